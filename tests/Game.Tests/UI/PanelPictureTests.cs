/*
 * Draws a widget for six frames and compares the shapes of the first with those of the last, when
 * a cached picture has taken their place. PictureCounter acts as the drawing surface: it counts
 * the pictures it gets and paints them back through itself, so both frames end up as plain shape
 * calls in a RecordingDraw. A second test runs a partly filled bar for as many frames and expects
 * no picture.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

/// <summary>
/// A panel or disc that holds its size goes out as one cached picture; what the picture paints must be what the
/// widget drew shape by shape before: same place, size, corners and colours, with fades, a held button's darkening
/// and a popup's scale carried by the placement and the tint.
/// </summary>
public class PanelPictureTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Each name is one theory case; "panel" matches none of the special branches and gets the
    /// plain look.
    /// </summary>
    public static TheoryData<string> Looks => new() { "panel", "faded", "pressed", "disc", "grown" };

    [Theory, MemberData(nameof(Looks))]
    public void A_held_panel_becomes_one_picture_that_paints_what_the_shapes_drew(string look)
    {
        var centre = new Vector2(400, 300);
        var bt = _kit.Button("panel", centre, new Vector2(220, 90));
        var img = bt.GetComponent<UIImage>()!;
        if (look == "disc") { img.shape = UIShape.Circle; img.color = new Color(90, 96, 140); img.outlineWidth = 5f; img.outlineColor = new Color(30, 26, 44); }
        else img.AsPanel(new Color(60, 64, 100, 200), new Color(30, 26, 44), 18f, 4f);
        if (look == "faded") bt.gameObject.AddComponent<UIGroup>().alpha = 0.5f;
        if (look == "grown") bt.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        // The pointer rests on the button in every look, but only this one holds it down.
        bool held = look == "pressed";

        var frames = new List<(int pictures, List<RecordingDraw.Call> calls)>();
        // Six frames leave time for the switch; only the first and the last are checked.
        for (int i = 0; i < 6; i++)
        {
            _kit.Frame(centre, held);
            // A new counter each frame keeps the counts and calls of the frames apart.
            var g = new PictureCounter();
            // Calls are later compared by their place in the list, so the drawing order has to be
            // settled first.
            _kit.scene.Renderers.Sort();
            _kit.scene.Renderers.DrawSpace(DrawSpace.Canvas, g);
            frames.Add((g.pictures, g.inner.calls));
        }

        Assert.Equal(0, frames[0].pictures); // shapes while it is new
        Assert.Equal(1, frames[^1].pictures);
        var before = frames[0].calls;
        var after = frames[^1].calls;
        // Equal kinds in equal order also mean equal length, which the indexed loop below relies
        // on.
        Assert.Equal(before.Select(c => c.kind), after.Select(c => c.kind));
        // Red starts at 60, so a lower value shows that the darkening reaches the picture too.
        if (held) Assert.True(after[0].color.r < 60, "the held button should be drawn darker, got " + after[0].color);
        for (int i = 0; i < before.Count; i++)
        {
            var (a, b) = (before[i], after[i]);
            Assert.True(Vector2.Distance(a.a, b.a) < 0.01f && Vector2.Distance(a.b, b.b) < 0.01f, $"{a.kind}: {a.a} {a.b} became {b.a} {b.b}");
            Assert.True(MathF.Abs(a.f1 - b.f1) < 0.01f && MathF.Abs(a.f2 - b.f2) < 0.01f, $"{a.kind}: {a.f1} {a.f2} became {b.f1} {b.f2}");
            // Tinting a picture can round differently from drawing the shape in its final colour,
            // so each channel may be off by one.
            Assert.True(Math.Abs(a.color.r - b.color.r) <= 1 && Math.Abs(a.color.g - b.color.g) <= 1
                && Math.Abs(a.color.b - b.color.b) <= 1 && Math.Abs(a.color.a - b.color.a) <= 1, $"{a.kind}: {a.color} became {b.color}");
        }
    }

    [Fact]
    public void A_bar_that_is_filling_stays_shapes()
    {
        var img = _kit.Rect("bar", new Vector2(300, 50), new Vector2(200, 20)).Add<UIImage>().AsPanel(new Color(255, 200, 60), new Color(30, 26, 44), 10f, 3f);
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0.4f;
        // The amount stays at 0.4 throughout, so it is the partial fill, not a changing size, that
        // keeps the bar as shapes.
        for (int i = 0; i < 6; i++)
        {
            _kit.Idle();
            var g = new PictureCounter();
            _kit.scene.Renderers.DrawSpace(DrawSpace.Canvas, g);
            Assert.Equal(0, g.pictures);
            // 0.4 of the 200 width is 80. Single also fails if a second rounded rectangle is
            // drawn.
            Assert.Equal(200f * 0.4f, g.inner.calls.Single(c => c.kind == "rrect").b.X, 3);
        }
    }

    /// <summary>Counts pictures and has them paint onto a recording surface, as a surface without a cache does.</summary>
    private sealed class PictureCounter : IDraw
    {
        public readonly RecordingDraw inner = new();
        public int pictures;
        public DrawSpace space => inner.space;
        /// <summary>
        /// Painting onto this and not onto inner means a picture within a picture would be counted
        /// too.
        /// </summary>
        public void Picture(IPicture picture, Matrix3x2 transform, Color tint) { pictures++; picture.Paint(this, transform, tint); }
        /// <summary>
        /// Calls other than Picture pass through unchanged, so the recording holds just what was
        /// asked of the surface.
        /// </summary>
        public void Rect(Vector2 min, Vector2 size, Color color) => inner.Rect(min, size, color);
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => inner.Quad(a, b, c, d, color);
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => inner.Triangle(a, b, c, color);
        public void Circle(Vector2 center, float radius, Color color) => inner.Circle(center, radius, color);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => inner.Ring(center, innerRadius, outerRadius, startDeg, endDeg, color);
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => inner.Polygon(points, color);
        public void Line(Vector2 a, Vector2 b, float width, Color color) => inner.Line(a, b, width, color);
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => inner.RoundedRect(min, size, radius, color);
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => inner.RoundedRectOutline(min, size, radius, width, color);
        public void Text(string text, Vector2 pos, float size, Color color) => inner.Text(text, pos, size, color);
        public Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => inner.Sprite(sprite, transform, tint);
        public void PushFill(Color color, float phase) => inner.PushFill(color, phase);
        public void PopFill() => inner.PopFill();
        public void BeginClip(Vector2 min, Vector2 size) => inner.BeginClip(min, size);
        public void EndClip() => inner.EndClip();
    }
}
