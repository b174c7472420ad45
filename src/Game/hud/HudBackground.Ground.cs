using Knight.Platform;

namespace Knight;

// The stage's solid ground covers the lower part of the view in front of the backdrop; a window leaves the backdrop
// out behind it.
public sealed partial class HudBackground
{
    // The tiles built last and what of their ground is solid; used only while those tiles are drawn in this scene.
    private static StageTilesRenderer? _tiles;
    private static GroundColumns? _ground;

    /// <summary>Called as a stage's tiles are built.</summary>
    internal static void NoteStage(StageTilesRenderer tiles, StageData data)
    {
        _tiles = tiles;
        _ground = GroundColumns.Of(data);
    }

    private IOpaqueGround? StageGround()
    {
        var t = _tiles;
        if (t == null || _ground == null) return null;
        if (t.gameObject.isDestroyed) { _tiles = null; _ground = null; return null; }
        return t.isActiveAndEnabled && t.gameObject.scene == gameObject.scene ? _ground : null;
    }
}

/// <summary>
/// How high each column of a stage is solid ground or stone without a break from its bottom row, with the earth the
/// tiles draw below the map: all of it opaque, whatever is drawn over it.
/// </summary>
internal sealed class GroundColumns : IOpaqueGround
{
    /// <summary>How far below the map's bottom row the tiles draw earth under a solid column.</summary>
    public const float EarthDepth = StageTilesRenderer.EarthDepth;

    private readonly int[] _rows;

    private GroundColumns(int[] rows) { _rows = rows; }

    /// <summary>Null when the stage's ground is not drawn wholly opaque (a translucent colour in its theme).</summary>
    public static GroundColumns? Of(StageData d)
    {
        if (d.width <= 0 || d.height <= 0 || d.tiles.Length != d.width * d.height) return null;
        var th = StageTheme.Find(d.theme) ?? StageTheme.Meadow;
        if (th.ground.a != 255 || th.groundDark.a != 255 || th.stone.a != 255) return null;
        var rows = new int[d.width];
        for (int x = 0; x < d.width; x++)
        {
            int y = 0;
            while (y < d.height && StageBuilder.IsGround(d.Tile(x, y))) y++;
            rows[x] = y;
        }
        return new GroundColumns(rows);
    }

    public bool SolidTop(float x0, float x1, float bottom, out float top)
    {
        top = 0f;
        // Past the map's ends nothing is drawn, and below its earth neither.
        if (!(x0 >= 0f) || !(x1 < _rows.Length) || !(x1 >= x0) || !(bottom >= -EarthDepth)) return false;
        int rows = int.MaxValue;
        for (int c = (int)x0, end = (int)x1; c <= end; c++)
        {
            if (_rows[c] < rows) rows = _rows[c];
            if (rows == 0) return false;
        }
        top = rows;
        return true;
    }
}
