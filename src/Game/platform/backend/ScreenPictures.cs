using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// Copies of large upright pictures (backdrop layers), each in a texture of its own at exactly the pixels per unit
/// it is drawn at, drawn again when that changes. Placed on whole pixels and sampled without filtering, a copy shows
/// the same pixels the shapes would have, for one quad instead of hundreds of thin triangles.
/// </summary>
internal sealed class ScreenPictures
{
    private const int MaxSide = 4096;

    private sealed class Copy
    {
        public RenderTexture2D rt;
        public float unitPx;
        public Vector2 lo, hi;
        public ColumnSpans? spans;
    }

    private readonly Dictionary<IPicture, Copy> _copies = new();

    public enum Lookup { None, Ready, Bake }

    /// <summary>The copy for drawing at <paramref name="unitPx"/> pixels per unit; <see cref="Lookup.Bake"/> when it was
    /// just (re)made and must be drawn into first, <see cref="Lookup.None"/> when the picture is not kept.</summary>
    public Lookup Find(IPicture picture, float unitPx, Vector2 lo, Vector2 hi, out RenderTexture2D rt)
    {
        rt = default;
        if (!(unitPx > 0f) || !float.IsFinite(unitPx) || !(hi.X > lo.X) || !(hi.Y > lo.Y)) return Lookup.None;
        if (_copies.TryGetValue(picture, out var c) && MathF.Abs(c.unitPx - unitPx) < 1e-4f * unitPx && c.lo == lo && c.hi == hi)
        {
            rt = c.rt;
            return Lookup.Ready;
        }
        int w = (int)MathF.Ceiling((hi.X - lo.X) * unitPx), h = (int)MathF.Ceiling((hi.Y - lo.Y) * unitPx);
        if (w > MaxSide || h > MaxSide) return Lookup.None;
        if (c != null) Raylib.UnloadRenderTexture(c.rt);
        else { c = new Copy(); _copies[picture] = c; }
        c.rt = ColorTarget.Load(w, h);
        c.unitPx = unitPx; c.lo = lo; c.hi = hi;
        c.spans = null;
        if (!ColorTarget.Valid(c.rt)) { _copies.Remove(picture); return Lookup.None; }
        Raylib.SetTextureFilter(c.rt.Texture, TextureFilter.Point);
        rt = c.rt;
        return Lookup.Bake;
    }

    /// <summary>Which rows of each column of the picture's copy hold anything, read back once after it is drawn; null
    /// when it is not kept or could not be read.</summary>
    public ColumnSpans? Spans(IPicture picture) => _copies.TryGetValue(picture, out var c) ? c.spans : null;

    /// <summary>Reads the copy just drawn for <paramref name="picture"/> back, for <see cref="Spans"/>.</summary>
    public unsafe void Measure(IPicture picture)
    {
        if (!_copies.TryGetValue(picture, out var c)) return;
        var img = Raylib.LoadImageFromTexture(c.rt.Texture);
        try
        {
            if (img.Data == null || img.Width != c.rt.Texture.Width || img.Height != c.rt.Texture.Height || img.Format != PixelFormat.UncompressedR8G8B8A8) return;
            // Read back, a render texture's first row is the bottom of what was drawn into it.
            c.spans = ColumnSpans.FromPixels(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height, img.Width * 4, bottomUp: true);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public static void BeginBake(RenderTexture2D rt)
    {
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Coverage adds up as it does on screen, so a translucent shape over a solid one leaves the copy solid there.
        // (Translucent over nothing comes out darker than drawn directly: backdrop layers keep those out.)
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndBake()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The copy with its top-left corner at window pixel (x, y), one texel a pixel.</summary>
    public static void Quad(RenderTexture2D rt, float x, float y, RColor tint)
    {
        float w = rt.Texture.Width, h = rt.Texture.Height;
        Rlgl.SetTexture(rt.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // A render texture holds its top row at the far end.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
    }

    /// <summary>Window pixels [x0, x1) × [y0, y1) of the copy whose top-left corner is at window pixel (x, y), one texel a
    /// pixel: the same pixels <see cref="Quad"/> would give them.</summary>
    public static void QuadPart(RenderTexture2D rt, float x, float y, int x0, int y0, int x1, int y1, RColor tint)
    {
        float w = rt.Texture.Width, h = rt.Texture.Height;
        float u0 = (x0 - x) / w, u1 = (x1 - x) / w;
        float v0 = 1f - (y0 - y) / h, v1 = 1f - (y1 - y) / h;
        Rlgl.SetTexture(rt.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    public void Unload()
    {
        foreach (var c in _copies.Values) Raylib.UnloadRenderTexture(c.rt);
        _copies.Clear();
    }
}
