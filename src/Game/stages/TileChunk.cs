using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// One block of a stage's cells (<see cref="Width"/> × <see cref="Height"/>) whose ground and stone never change, as
/// one picture: a window draws it once into a texture at the scale in use and then places it as one quad. Its box is
/// the cells that hold ground or stone, and a third of a tile above the top ones, where the grass tufts and the cap's
/// line reach into the air. Bricks are not in it: they break, dull, crack and crumble, and stay drawn live.
/// </summary>
internal sealed class TileChunk : IChunkPicture
{
    // Eight columns by four rows: low enough that a block's box holds little air over stepped ground (every texel of
    // it is filled, air or not), wide enough that a screen takes a dozen or so.
    public const int Width = 8, Height = 4;
    /// <summary>How far above a top cell its tufts and cap line reach, in tiles: a third, a whole number of pixels at
    /// the usual scales (12 at 36 pixels a tile).</summary>
    public const float Reach = 1f / 3f;

    /// <summary>The cells painted, inclusive.</summary>
    public readonly int x0, y0, x1, y1;
    private readonly Vector2 _lo, _hi;
    private readonly ShapePicture _shapes;

    public TileChunk(StageTilesRenderer tiles, int x0, int y0, int x1, int y1, bool reachesUp)
    {
        this.x0 = x0; this.y0 = y0; this.x1 = x1; this.y1 = y1;
        _lo = new Vector2(x0, y0);
        _hi = new Vector2(x1 + 1, y1 + 1 + (reachesUp ? Reach : 0f));
        _shapes = new ShapePicture(g => tiles.PaintChunk(g, this), StageArt.Outline);
    }

    public Color EdgeColor => StageArt.Outline;

    public void GetBounds(out Vector2 min, out Vector2 max) { min = _lo; max = _hi; }

    public void Paint(IDraw g, in Matrix3x2 transform, Color tint) => _shapes.Paint(g, transform, tint);
}
