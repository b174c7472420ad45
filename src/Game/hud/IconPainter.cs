using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Paints small anti-aliased pictures into sprite pixels from shapes (discs, polygons, rounded boxes), each
/// laid over the last. Sixteen samples per pixel keep the edges soft at any scale the HUD draws them.
/// Coordinates are sprite pixels, x right and y down.
/// </summary>
public sealed class IconPainter
{
    private readonly int _w, _h;
    private readonly Vector4[] _px;
    // Sprite pixels per drawing unit: a picture drawn for 48 pixels paints at 256 with a scale of 256/48.
    private readonly float _scale;

    public IconPainter(int width, int height, float scale = 1f)
    {
        _w = width; _h = height;
        _scale = scale > 0f ? scale : 1f;
        _px = new Vector4[width * height];
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 64f)
    {
        var c = new Color[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            float a = p.W;
            c[i] = a <= 0f ? Color.Clear : new Color(ToByte(p.X / a), ToByte(p.Y / a), ToByte(p.Z / a), ToByte(a));
        }
        return new Sprite(name, _w, _h, c, pixelsPerUnit);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    public IconPainter Disc(float cx, float cy, float r, Color c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, c, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r);

    public IconPainter Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f);

    public IconPainter Ring(float cx, float cy, float r0, float r1, Color c) =>
        Fill(cx - r1, cy - r1, cx + r1, cy + r1, c, (x, y) =>
        {
            float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            return d <= r1 * r1 && d >= r0 * r0;
        });

    public IconPainter Box(float x0, float y0, float x1, float y1, float radius, Color c) =>
        Fill(x0, y0, x1, y1, c, (x, y) =>
        {
            float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
            float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && qx * qx + qy * qy <= radius * radius;
        });

    /// <summary>Any simple polygon, convex or not (even-odd rule).</summary>
    public IconPainter Poly(Color c, params Vector2[] pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return Fill(x0, y0, x1, y1, c, (x, y) => Inside(pts, x, y));
    }

    /// <summary>The same polygon grown about a centre: an outline when painted under the real one.</summary>
    public static Vector2[] Grow(Vector2[] pts, Vector2 centre, float by)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - centre;
            float len = d.Length();
            r[i] = len < 1e-4f ? pts[i] : pts[i] + d / len * by;
        }
        return r;
    }

    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var r = new Vector2[points * 2];
        for (int i = 0; i < r.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float rad = (i & 1) == 0 ? outer : inner;
            r[i] = new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
        }
        return r;
    }

    private static bool Inside(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private IconPainter Fill(float x0, float y0, float x1, float y1, Color c, Func<float, float, bool> test)
    {
        float k = _scale;
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 * k)), iy0 = Math.Max(0, (int)MathF.Floor(y0 * k));
        int ix1 = Math.Min(_w - 1, (int)MathF.Ceiling(x1 * k)), iy1 = Math.Min(_h - 1, (int)MathF.Ceiling(y1 * k));
        var src = new Vector4(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
        for (int py = iy0; py <= iy1; py++)
            for (int px = ix0; px <= ix1; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (test((px + (sx + 0.5f) / 4f) / k, (py + (sy + 0.5f) / 4f) / k)) hits++;
                if (hits == 0) continue;
                float a = src.W * hits / 16f;
                // Premultiplied "over": colour channels carry their alpha until ToSprite divides it out.
                ref var d = ref _px[py * _w + px];
                d = new Vector4(src.X * a, src.Y * a, src.Z * a, a) + d * (1f - a);
            }
        return this;
    }
}
