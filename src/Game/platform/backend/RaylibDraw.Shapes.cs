using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

// Circles, rings and rounded rectangles placed straight on the screen go out as quads of our own (a filled shape as one
// fan), with no more segments than keep every chord within a fifth of a pixel of the true curve. A software GL pays about
// the same for each triangle on the main thread whatever its size, and the library's own rounded rectangle spends 42
// triangles on a health bar whose corners are four pixels across (eight segments a corner); the fan of the same outline
// needs 14. Without multisampling a pixel changes only where its centre lies between the old chord and the new one, a
// fifth of a pixel at most, on the rim. Shapes drawn into a picture's copy keep the library's drawing, so every copy
// stays as it was.
internal sealed partial class RaylibDraw
{
    /// <summary>How far inside the true curve, in window pixels, the middle of a segment may fall.</summary>
    internal const float ArcTolerancePx = 0.2f;

    private Vector2[] _outline = new Vector2[64];

    /// <summary>Segments for an arc of <paramref name="radians"/> at <paramref name="radiusPx"/> so that no chord's middle
    /// lies more than <see cref="ArcTolerancePx"/> inside the arc; at least one.</summary>
    internal static int ArcSegments(float radiusPx, float radians)
    {
        if (!(radiusPx > ArcTolerancePx) || !(radians > 0f)) return 1;
        // A chord spanning angle a falls r·(1 − cos(a/2)) short of the arc at its middle.
        float step = 2f * MathF.Acos(1f - ArcTolerancePx / radiusPx);
        return Math.Max(1, (int)MathF.Ceiling(radians / step - 1e-4f));
    }

    /// <summary>A circle's outline of <paramref name="seg"/> points, wound the way the library keeps (see <see cref="Fan"/>).</summary>
    internal static void CircleOutline(Span<Vector2> dst, Vector2 c, float r, int seg)
    {
        // Going round backwards runs clockwise on a y-down screen.
        float step = 2f * MathF.PI / seg;
        for (int i = 0; i < seg; i++)
        {
            float a = -i * step;
            dst[i] = new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
        }
    }

    /// <summary>A rounded rectangle's outline, <paramref name="seg"/> segments a corner (4·(seg + 1) points), wound as
    /// <see cref="CircleOutline"/> is. <paramref name="radius"/> is at most half the shorter side.</summary>
    internal static void RoundedRectOutline(Span<Vector2> dst, Rectangle r, float radius, int seg)
    {
        float x0 = r.X + radius, x1 = r.X + r.Width - radius, y0 = r.Y + radius, y1 = r.Y + r.Height - radius;
        // Corners bottom-left, bottom-right, top-right, top-left, each from its start angle a quarter turn backwards.
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner == 1 || corner == 2 ? x1 : x0, cy = corner < 2 ? y1 : y0;
            float start = (2 - corner) * (MathF.PI / 2f); // 180°, 90°, 0°, −90°: the bottom-left corner starts at the left side
            for (int i = 0; i <= seg; i++)
            {
                float a = start - i * (MathF.PI / 2f) / seg;
                dst[k++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
    }

    /// <summary>A ring's band from <paramref name="startDeg"/> to <paramref name="endDeg"/> (degrees, clockwise on the
    /// screen, start below end) in <paramref name="seg"/> steps: 2·(seg + 1) points, the outer and the inner one of each
    /// step in turn. Step i's quad is outer i, inner i, inner i + 1, outer i + 1, as the library's own ring goes.</summary>
    internal static void RingPoints(Span<Vector2> dst, Vector2 c, float inner, float outer, float startDeg, float endDeg, int seg)
    {
        float a0 = startDeg * (MathF.PI / 180f), step = (endDeg - startDeg) * (MathF.PI / 180f) / seg;
        for (int i = 0; i <= seg; i++)
        {
            float a = a0 + i * step, cos = MathF.Cos(a), sin = MathF.Sin(a);
            dst[2 * i] = new Vector2(c.X + cos * outer, c.Y + sin * outer);
            dst[2 * i + 1] = new Vector2(c.X + cos * inner, c.Y + sin * inner);
        }
    }

    private void QuadRing(Vector2 c, float inner, float outer, float startDeg, float endDeg, int seg, RColor col)
    {
        int n = 2 * (seg + 1);
        if (_outline.Length < n) _outline = new Vector2[n * 2];
        RingPoints(_outline, c, inner, outer, startDeg, endDeg, seg);
        Rlgl.SetTexture(_atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        _atlas.WhiteTexCoord();
        for (int i = 0; i < seg; i++)
        {
            var o0 = _outline[2 * i]; var i0 = _outline[2 * i + 1]; var o1 = _outline[2 * i + 2]; var i1 = _outline[2 * i + 3];
            Rlgl.Vertex2f(o0.X, o0.Y);
            Rlgl.Vertex2f(i0.X, i0.Y);
            Rlgl.Vertex2f(i1.X, i1.Y);
            Rlgl.Vertex2f(o1.X, o1.Y);
        }
        Rlgl.End();
    }

    // Shapes go through the library while a picture is drawn into a copy (so copies stay as they were) and when there is
    // no atlas (its white texel is what the fans are drawn with).
    private bool OwnShapes => !_baking && _atlas.Ready;

    private void FanCircle(Vector2 c, float r, int seg, RColor col)
    {
        if (_outline.Length < seg) _outline = new Vector2[seg * 2];
        CircleOutline(_outline, c, r, seg);
        Fan(_outline.AsSpan(0, seg), col);
    }

    private void FanRoundedRect(Rectangle r, float radius, int seg, RColor col)
    {
        int n = 4 * (seg + 1);
        if (_outline.Length < n) _outline = new Vector2[n * 2];
        RoundedRectOutline(_outline, r, radius, seg);
        Fan(_outline.AsSpan(0, n), col);
    }

    /// <summary>A convex outline as a fan from its first point, two triangles a quad (the last quad's second triangle
    /// empty when the count is odd). The library draws only triangles whose corners run clockwise on the y-down screen
    /// (counter-clockwise in its own terms): the outline must run that way.</summary>
    private void Fan(ReadOnlySpan<Vector2> p, RColor col)
    {
        if (p.Length < 3) return;
        Rlgl.SetTexture(_atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        _atlas.WhiteTexCoord();
        var o = p[0];
        for (int i = 1; i + 1 < p.Length; i += 2)
        {
            var b = p[i + 1];
            var d = i + 2 < p.Length ? p[i + 2] : b;
            Rlgl.Vertex2f(o.X, o.Y);
            Rlgl.Vertex2f(p[i].X, p[i].Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
    }
}
