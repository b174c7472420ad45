/*
 * Compares drawings as text: Shapes turns draw calls into rounded strings, and the tests check
 * that a ShapePicture placed by a matrix leaves the same list, in the same order, as the art drawn
 * directly. Art takes a centre and a scale, so it gives both the picture's content at the origin
 * and the reference at the target place. Picture is called through IDraw because Shapes does not
 * declare it itself.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Engine;

/// <summary>A cached picture must look like its art drawn in place: placing it is the same as drawing there.</summary>
public class PictureTests
{
    /// <summary>Keeps every shape as the points (and radii) it covers, rounded, for comparing two drawings.</summary>
    private sealed class Shapes : IDraw
    {
        public readonly List<string> seen = new();
        public DrawSpace space => DrawSpace.World;
        /// <summary>
        /// Rounding to three decimals absorbs float error: placing by matrix and adding offsets
        /// directly need not agree in the last bits.
        /// </summary>
        private static string F(Vector2 p) => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)}";
        private static string K(Color c) => $"{c.r}.{c.g}.{c.b}.{c.a}";
        /// <summary>
        /// Recorded as its four corners, so it equals a quad given the same corners in this order:
        /// min 0,0 and size 2,1 become 0,0 2,0 2,1 0,1.
        /// </summary>
        public void Rect(Vector2 min, Vector2 size, Color color) => Quad(min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y), color);
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => seen.Add($"quad {F(a)} {F(b)} {F(c)} {F(d)} {K(color)}");
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => seen.Add($"tri {F(a)} {F(b)} {F(c)} {K(color)}");
        public void Circle(Vector2 center, float radius, Color color) => seen.Add($"circle {F(center)} {MathF.Round(radius, 3)} {K(color)}");
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => seen.Add($"ring {F(center)} {MathF.Round(outerRadius, 3)}");
        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            var s = "poly";
            foreach (var p in points) s += " " + F(p);
            seen.Add(s + " " + K(color));
        }
        public void Line(Vector2 a, Vector2 b, float width, Color color) => seen.Add($"line {F(a)} {F(b)} {MathF.Round(width, 3)}");
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => seen.Add($"rrect {F(min)} {F(size)} {MathF.Round(radius, 3)} {K(color)}");
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => seen.Add($"rrecto {F(min)} {F(size)}");
        public void Text(string text, Vector2 pos, float size, Color color) => seen.Add($"text {text} {F(pos)} {MathF.Round(size, 3)}");
        public Vector2 MeasureText(string text, float size) => new(text.Length * size, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => seen.Add("sprite");
        public void PushFill(Color color, float phase) { }
        public void PopFill() { }
        public void BeginClip(Vector2 min, Vector2 size) { }
        public void EndClip() { }
    }

    private static readonly Color Gold = new(250, 200, 40), Dark = new(30, 20, 10);

    // The same art at an origin and a radius: what a renderer drew before its look became a picture.
    private static void Art(IDraw g, Vector2 c, float s)
    {
        g.Circle(c, 0.4f * s, Dark);
        g.Circle(c, 0.3f * s, Gold);
        Span<Vector2> tri = stackalloc Vector2[] { c + new Vector2(-0.1f, 0) * s, c + new Vector2(0.1f, 0) * s, c + new Vector2(0, 0.2f) * s };
        g.Polygon(tri, Dark);
        g.RoundedRect(c + new Vector2(-0.2f, -0.35f) * s, new Vector2(0.4f, 0.1f) * s, 0.02f * s, Gold);
        g.Line(c, c + new Vector2(0.3f, 0.3f) * s, 0.05f * s, Dark);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(12.5f, -3f, 1f)]
    [InlineData(4f, 7f, 2.5f)]
    [InlineData(-1f, 2f, 0.4f)]
    public void A_placed_picture_draws_what_the_art_draws_in_place(float x, float y, float s)
    {
        // Built at the origin with scale 1, so only the matrix carries x, y and s. At 4,7 with s =
        // 2.5 the outer circle's radius of 0.4 must come out as 1.
        var picture = new ShapePicture(g => Art(g, Vector2.Zero, 1f), Dark);
        var placed = new Shapes();
        IDraw surface = placed;
        surface.Picture(picture, new Matrix3x2(s, 0, 0, s, x, y), Color.White);
        var direct = new Shapes();
        Art(direct, new Vector2(x, y), s);
        Assert.Equal(direct.seen, placed.seen);

        picture.GetBounds(out var lo, out var hi);
        // Bounds are in the picture's own space and so are the same in each case. The circle of
        // radius 0.4 sets them; the line, for one, reaches only 0.3 plus half its width, 0.325.
        Assert.Equal(new Vector2(-0.4f, -0.4f), lo, new Vector2Comparer());
        Assert.Equal(new Vector2(0.4f, 0.4f), hi, new Vector2Comparer());
    }

    [Fact]
    public void A_tint_multiplies_every_colour_of_the_picture()
    {
        var picture = new ShapePicture(g => g.Circle(Vector2.Zero, 1f, Gold), Gold);
        var placed = new Shapes();
        ((IDraw)placed).Picture(picture, Matrix3x2.Identity, new Color(255, 255, 255, 128));
        // The tint's full channels leave Gold's red, green and blue as they are; only its alpha of
        // 128 shows in the result.
        Assert.Equal(new[] { $"circle 0,0 1 {Gold.r}.{Gold.g}.{Gold.b}.128" }, placed.seen);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Nearness cannot be expressed as a hash, so all vectors share one; otherwise two vectors
        /// that Equals accepts could hash apart.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
