/*
 * Checks UI layout on a canvas of 1280 × 720 at the reference window size, with y growing
 * downwards. The tests place rectangles under the kit's root and compare their canvasRect with
 * values worked out by hand, after anchoring, stretching, scaling or a window resize. UIScaler is
 * static, so a resize reaches beyond one test and the class runs in the shared GlobalState
 * collection.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

[Collection("GlobalState")]
public class LayoutTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Theory]
    // Matching width and height halfway (0.5) in log space: the scale is the geometric mean of the two ratios.
    [InlineData(1280f, 720f, 1f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 1.5f, 1280f, 720f)]
    [InlineData(2560f, 720f, 1.41421356f, 1810.1934f, 509.1169f)]   // √(2 × 1)
    [InlineData(1280f, 1440f, 1.41421356f, 905.0967f, 1018.2338f)]  // √(1 × 2)
    public void Canvas_scale_blends_width_and_height_matching(float w, float h, float scale, float canvasW, float canvasH)
    {
        Assert.Equal(0.5f, Canvas.matchWidthOrHeight);
        Assert.Equal(scale, Canvas.ScaleFactor(w, h, 0.5f), 4);
        // The canvas is the window divided by the scale: 2560 / 1.4142 = 1810.19 and 720 / 1.4142
        // = 509.12.
        var size = UIScaler.CanvasSizeFor(w, h);
        Assert.Equal(canvasW, size.X, 1);
        Assert.Equal(canvasH, size.Y, 1);
        var centre = UIScaler.WindowToCanvas(new Vector2(w / 2f, h / 2f), w, h);
        Assert.Equal(canvasW / 2f, centre.X, 1);
        Assert.Equal(canvasH / 2f, centre.Y, 1);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_children_inside_their_parent()
    {
        // A 400×200 panel centred on the canvas: it spans (440, 260)–(840, 460).
        var panel = UIRect.Create("panel", _kit.root.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        Assert.Equal(new CanvasRect(new Vector2(440, 260), new Vector2(400, 200)), panel.canvasRect);

        // With no pivot given, the anchor serves as one: the panel's top right corner (840, 260)
        // shifts to (830, 270), and the width of 50 puts the left edge at 780.
        var close = UIRect.Create("close", panel.transform).Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(50, 20));
        Assert.Equal(new CanvasRect(new Vector2(780, 270), new Vector2(50, 20)), close.canvasRect);

        // The insets come off the parent's size: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        var inset = UIRect.Create("inset", panel.transform).Stretch(left: 10, top: 20, right: 30, bottom: 40);
        Assert.Equal(new CanvasRect(new Vector2(450, 280), new Vector2(360, 140)), inset.canvasRect);

        // Bottom strip: anchors across the bottom edge, 30 px tall, pivot on the bottom edge.
        var strip = UIRect.Create("strip", panel.transform);
        strip.anchorMin = new Vector2(0f, 1f); strip.anchorMax = new Vector2(1f, 1f); strip.pivot = new Vector2(0.5f, 1f);
        // sizeDelta adds to the span between the anchors, so 0 keeps the full 400 and the height
        // is 0 + 30.
        strip.sizeDelta = new Vector2(0f, 30f);
        Assert.Equal(new CanvasRect(new Vector2(440, 430), new Vector2(400, 30)), strip.canvasRect);
    }

    [Fact]
    public void Scale_of_a_panel_shrinks_its_children_about_its_pivot_and_hit_tests_follow()
    {
        var panel = UIRect.Create("box", _kit.root.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var corner = UIRect.Create("corner", panel.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40), Vector2.Zero);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);

        // Halved about its centre (640, 360), the panel starts at 640 - 100 and 360 - 50, and the
        // child stays in its corner.
        Assert.Equal(new CanvasRect(new Vector2(540, 310), new Vector2(200, 100)), panel.canvasRect);
        Assert.Equal(new CanvasRect(new Vector2(540, 310), new Vector2(20, 20)), corner.canvasRect);
        Assert.True(corner.ContainsCanvasPoint(new Vector2(555, 325)));
        Assert.False(corner.ContainsCanvasPoint(new Vector2(445, 265))); // inside it only before the scale
    }

    [Fact]
    public void Edge_anchored_widgets_follow_the_canvas_edges_on_a_wider_window()
    {
        var pause = UIRect.Create("pause", _kit.root.transform).Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(60, 60));
        Assert.Equal(new Vector2(1200, 20), pause.canvasRect.min);

        UIScaler.Resize(2560f, 720f);
        // The 80 is the margin of 20 plus the width of 60, taken from the new right edge.
        Assert.Equal(1810.19f - 80f, pause.canvasRect.min.X, 1);
        Assert.Equal(20f, pause.canvasRect.min.Y, 3);
    }
}
