using System.Numerics;
using Knight.Platform;
using Raylib_cs;

namespace Game.Tests.Render;

/// <summary>
/// Circles and rounded rectangles on the screen go out as fans of their outline. A fan triangle wound the wrong way is
/// culled by the GL (the shape vanishes, or loses a wedge); too few segments show corners on the rim. So every triangle
/// of every fan must face the way the library keeps, every point must lie on the shape's true edge, and no chord may
/// fall further inside the curve than the tolerance.
/// </summary>
public class ScreenShapeTests
{
    // The same test the drawing uses to flip a triangle: below zero is the side the library keeps.
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static void AssertFanFaces(ReadOnlySpan<Vector2> p, string what)
    {
        for (int i = 1; i + 1 < p.Length; i++)
            Assert.True(Cross(p[0], p[i], p[i + 1]) <= 1e-3f, $"{what}: fan triangle {i} faces away");
        double area = 0;
        for (int i = 1; i + 1 < p.Length; i++) area -= Cross(p[0], p[i], p[i + 1]) / 2.0;
        Assert.True(area > 0, $"{what}: the fan covers nothing");
    }

    [Theory]
    [InlineData(1f, 2 * MathF.PI)]
    [InlineData(4f, MathF.PI / 2)]
    [InlineData(15f, 2 * MathF.PI)]
    [InlineData(40f, 2 * MathF.PI)]
    [InlineData(300f, MathF.PI / 2)]
    [InlineData(0.1f, MathF.PI / 2)]
    public void Segments_keep_every_chord_within_the_tolerance_and_are_no_more_than_needed(float radius, float radians)
    {
        int n = RaylibDraw.ArcSegments(radius, radians);
        Assert.True(n >= 1);
        double Sag(int segs) => radius * (1 - Math.Cos(radians / segs / 2));
        Assert.True(Sag(n) <= RaylibDraw.ArcTolerancePx + 1e-4, $"r={radius}: {n} segments leave {Sag(n):0.000} px");
        if (n > 1) Assert.True(Sag(n - 1) > RaylibDraw.ArcTolerancePx, $"r={radius}: {n - 1} segments would do");
    }

    [Theory]
    [InlineData(100f, 80f, 15f, 8)]
    [InlineData(5.5f, 3.25f, 2.4f, 36)]
    [InlineData(640f, 360f, 300f, 36)]
    public void Circle_fans_face_the_kept_way_with_every_point_on_the_rim(float cx, float cy, float r, int seg)
    {
        var p = new Vector2[seg];
        RaylibDraw.CircleOutline(p, new Vector2(cx, cy), r, seg);
        AssertFanFaces(p, $"circle r={r}");
        foreach (var q in p) Assert.Equal(r, Vector2.Distance(q, new Vector2(cx, cy)), 3);
    }

    [Theory]
    [InlineData(10f, 20f, 37f, 9f, 4f, 3)]      // a health bar's frame
    [InlineData(10f, 20f, 37f, 9f, 4.5f, 2)]    // a pill: the short sides are all curve
    [InlineData(0f, 0f, 30f, 30f, 15f, 8)]      // a circle made of four corners
    [InlineData(200f, 100f, 400f, 300f, 24f, 8)] // a panel
    public void Rounded_rectangle_fans_face_the_kept_way_and_hug_the_edge(float x, float y, float w, float h, float radius, int seg)
    {
        var rect = new Rectangle(x, y, w, h);
        var p = new Vector2[4 * (seg + 1)];
        RaylibDraw.RoundedRectOutline(p, rect, radius, seg);
        AssertFanFaces(p, $"{w}x{h} r={radius}");
        foreach (var q in p)
        {
            Assert.InRange(q.X, x - 1e-3f, x + w + 1e-3f);
            Assert.InRange(q.Y, y - 1e-3f, y + h + 1e-3f);
            // On a corner's arc: as far from the nearest corner centre as the radius.
            float cx = Math.Clamp(q.X, x + radius, x + w - radius), cy = Math.Clamp(q.Y, y + radius, y + h - radius);
            Assert.Equal(radius, Vector2.Distance(q, new Vector2(cx, cy)), 3);
        }
        // Each corner's arc ends where the straight side begins.
        Assert.Contains(p, q => Vector2.Distance(q, new Vector2(x, y + h - radius)) < 1e-3f);
        Assert.Contains(p, q => Vector2.Distance(q, new Vector2(x + w - radius, y)) < 1e-3f);
    }

    [Theory]
    [InlineData(20f, 26f, 0f, 360f, 25)]
    [InlineData(8f, 12f, -90f, 45f, 4)]
    [InlineData(30f, 31f, 170f, 190f, 1)]
    public void Ring_quads_face_the_kept_way_with_their_corners_on_both_rims(float inner, float outer, float startDeg, float endDeg, int seg)
    {
        var c = new Vector2(300f, 200f);
        var p = new Vector2[2 * (seg + 1)];
        RaylibDraw.RingPoints(p, c, inner, outer, startDeg, endDeg, seg);
        for (int i = 0; i < seg; i++)
        {
            Vector2 o0 = p[2 * i], i0 = p[2 * i + 1], o1 = p[2 * i + 2], i1 = p[2 * i + 3];
            // The two triangles the GL makes of quad (o0, i0, i1, o1).
            Assert.True(Cross(o0, i0, i1) < 0f, $"step {i}: first triangle faces away");
            Assert.True(Cross(o0, i1, o1) < 0f, $"step {i}: second triangle faces away");
        }
        for (int i = 0; i <= seg; i++)
        {
            Assert.Equal(outer, Vector2.Distance(p[2 * i], c), 3);
            Assert.Equal(inner, Vector2.Distance(p[2 * i + 1], c), 3);
        }
        // The band runs from the start angle to the end angle.
        Assert.Equal(c.X + outer * MathF.Cos(startDeg * MathF.PI / 180f), p[0].X, 3);
        Assert.Equal(c.Y + outer * MathF.Sin(endDeg * MathF.PI / 180f), p[2 * seg].Y, 3);
    }
}
