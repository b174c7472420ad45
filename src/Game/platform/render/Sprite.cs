using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A small picture made by the game itself (pixel grids with a palette, or rendered shapes), kept as RGBA
/// pixels and uploaded to the GPU by the backend on first use.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly int width, height;
    public readonly Color[] pixels;
    /// <summary>Pixels per world unit (in canvas space: canvas pixels per sprite pixel is 1 × the scale given).</summary>
    public float pixelsPerUnit;
    /// <summary>Pivot in sprite pixels from the bottom-left.</summary>
    public Vector2 pivot;
    /// <summary>Backend texture handle; 0 until uploaded.</summary>
    public int textureId;
    // The one picture of it (see SpritePicture.For), kept here so the canvas's icons find theirs without a lookup.
    internal SpritePicture? picture;

    public Sprite(string name, int width, int height, Color[] pixels, float pixelsPerUnit = 16f, Vector2? pivot = null)
    {
        if (pixels.Length != width * height) throw new ArgumentException("sprite " + name + ": pixel count does not match size");
        this.name = name; this.width = width; this.height = height; this.pixels = pixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(width / 2f, height / 2f);
    }

    /// <summary>Builds a sprite from rows of palette characters ('.' or ' ' is transparent).</summary>
    public static Sprite FromRows(string name, IReadOnlyList<string> rows, IReadOnlyDictionary<char, Color> palette, float pixelsPerUnit = 16f)
    {
        int h = rows.Count, w = 0;
        foreach (var r in rows) w = Math.Max(w, r.Length);
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                char ch = rows[y][x];
                if (ch == '.' || ch == ' ') continue;
                if (!palette.TryGetValue(ch, out var c)) throw new FormatException("sprite " + name + ": row " + (y + 1) + " uses '" + ch + "', which the palette does not define");
                px[y * w + x] = c;
            }
        return new Sprite(name, w, h, px, pixelsPerUnit);
    }
}
