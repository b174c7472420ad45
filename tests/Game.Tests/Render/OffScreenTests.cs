using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// Renderers wholly outside the camera's view are not drawn. Skipping one that shows even a sliver would leave a
/// hole in the picture, so the tests look at the edge of the view, at a view that comes back, and at whether the
/// box each kind of renderer reports really holds everything it draws.
/// </summary>
[Collection("GlobalState")]
public class OffScreenTests
{
    private sealed class Probe : Renderer
    {
        public readonly List<string> log;
        public float reach = 1f;
        public bool tells = true;
        public Probe(List<string> log) { this.log = log; }
        public override bool GetDrawBounds(out Vector2 min, out Vector2 max)
        {
            if (!tells) { min = max = default; return false; }
            return Around(reach, out min, out max);
        }
        public override void Draw(IDraw g) => log.Add(gameObject.name);
    }

    private static (Scene scene, Camera cam) ViewAtOrigin()
    {
        Time.Reset();
        var scene = new Scene();
        var camGo = new GameObject("camera", scene: scene);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.MakeMain();
        return (scene, cam);
    }

    private static Probe Put(Scene scene, List<string> log, string name, Vector2 at, DrawSpace space = DrawSpace.World, bool tells = true)
    {
        var go = new GameObject(name, scene: scene);
        go.transform.localPosition = new Vector3(at, 0f);
        return go.AddComponent(new Probe(log) { space = space, tells = tells });
    }

    private static string[] Drawn(Scene scene, List<string> log)
    {
        log.Clear();
        new HeadlessBackend().Render(scene);
        return log.ToArray();
    }

    // Half the view is 17.78 by 10 units; a probe reaches 1 unit from its spot and the view is widened by its margin.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(17.78f + ViewBox.Margin + 0.9f, 0f, true)]    // only its edge inside the widened view
    [InlineData(17.78f + ViewBox.Margin + 1.1f, 0f, false)]
    [InlineData(-(17.78f + ViewBox.Margin + 0.9f), 0f, true)]
    [InlineData(-(17.78f + ViewBox.Margin + 1.1f), 0f, false)]
    [InlineData(0f, 10f + ViewBox.Margin + 0.9f, true)]
    [InlineData(0f, 10f + ViewBox.Margin + 1.1f, false)]
    [InlineData(0f, -(10f + ViewBox.Margin + 1.1f), false)]
    [InlineData(17.78f + ViewBox.Margin + 0.9f, 10f + ViewBox.Margin + 0.9f, true)] // a corner overlapping the corner
    public void A_world_renderer_is_drawn_while_any_of_its_box_is_in_view(float x, float y, bool drawn)
    {
        var (scene, cam) = ViewAtOrigin();
        var log = new List<string>();
        Put(scene, log, "probe", new Vector2(x, y));
        Assert.Equal(drawn, Drawn(scene, log).Length == 1);
        Done(scene, cam);
    }

    // The main camera is shared by every scene: leave none behind for the tests that follow.
    private static void Done(Scene scene, Camera cam)
    {
        GameObject.Destroy(cam.gameObject);
        scene.EndFrame();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void What_was_skipped_off_screen_is_drawn_again_once_the_view_or_the_object_comes_back()
    {
        var (scene, cam) = ViewAtOrigin();
        var log = new List<string>();
        var far = Put(scene, log, "far", new Vector2(40f, 0f));
        Put(scene, log, "near", Vector2.Zero);
        Assert.Equal(new[] { "near" }, Drawn(scene, log));

        cam.transform.localPosition = new Vector3(35f, 0f, 0f);
        Assert.Equal(new[] { "far" }, Drawn(scene, log));

        // The camera's shake counts: the view is where the shake puts it.
        cam.transform.localPosition = Vector3.Zero;
        cam.shakeOffset = new Vector2(22f, 0f);
        Assert.Equal(new[] { "far" }, Drawn(scene, log));
        cam.shakeOffset = Vector2.Zero;
        Assert.Equal(new[] { "near" }, Drawn(scene, log));

        far.transform.localPosition = new Vector3(3f, 0f, 0f);
        Assert.Equal(new[] { "far", "near" }, Drawn(scene, log));
        // A parent that moves carries its child out of view.
        var holder = new GameObject("holder", scene: scene);
        far.transform.SetParent(holder.transform);
        holder.transform.localPosition = new Vector3(0f, -40f, 0f);
        Assert.Equal(new[] { "near" }, Drawn(scene, log));
        Done(scene, cam);
    }

    [Fact]
    public void Canvas_renderers_and_those_that_cannot_tell_where_they_draw_are_always_drawn()
    {
        var (scene, cam) = ViewAtOrigin();
        var log = new List<string>();
        Put(scene, log, "panel", new Vector2(500f, 500f), DrawSpace.Canvas);
        Put(scene, log, "backdrop", new Vector2(500f, 500f), tells: false);
        Assert.Equal(new[] { "backdrop", "panel" }, Drawn(scene, log));
        Done(scene, cam);
    }

    /// <summary>Counts shapes and lines of text by kind.</summary>
    private sealed class Tally : IDraw
    {
        public int shapes, texts;
        public DrawSpace space => DrawSpace.World;
        public void Rect(Vector2 min, Vector2 size, Color color) => shapes++;
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => shapes++;
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => shapes++;
        public void Circle(Vector2 center, float radius, Color color) => shapes++;
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => shapes++;
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => shapes++;
        public void Line(Vector2 a, Vector2 b, float width, Color color) => shapes++;
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => shapes++;
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => shapes++;
        public void Text(string text, Vector2 pos, float size, Color color) => texts++;
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => shapes++;
        public void PushFill(Color color, float phase) { }
        public void PopFill() { }
        public void BeginClip(Vector2 min, Vector2 size) { }
        public void EndClip() { }
    }

    [Fact]
    public void A_board_out_of_view_still_hands_over_its_line_of_text_but_no_shape()
    {
        // A window caches the glyphs of text that holds its size a few frames: a board scrolling in finds them ready.
        var (scene, cam) = ViewAtOrigin();
        var board = new GameObject("board", scene: scene);
        board.AddComponent(new SignRenderer { text = "Jump", icon = "jump" });
        var g = new Tally();
        scene.Renderers.Sort();
        scene.Renderers.DrawSpace(DrawSpace.World, g);
        Assert.True(g.shapes > 3 && g.texts == 1, $"in view: {g.shapes} shapes, {g.texts} texts");

        board.transform.localPosition = new Vector3(60f, 0f, 0f);
        g = new Tally();
        scene.Renderers.DrawSpace(DrawSpace.World, g);
        Assert.Equal((0, 1), (g.shapes, g.texts));
        Done(scene, cam);
    }

    [Fact]
    public void A_change_of_order_after_a_frame_is_drawn_in_the_new_order()
    {
        // Sorting is skipped while nothing changed; a layer or order set later must still reorder the next frame.
        var (scene, cam) = ViewAtOrigin();
        var log = new List<string>();
        var a = Put(scene, log, "a", Vector2.Zero);
        var b = Put(scene, log, "b", Vector2.Zero);
        var c = Put(scene, log, "c", Vector2.Zero);
        Assert.Equal(new[] { "a", "b", "c" }, Drawn(scene, log));
        a.sortingOrder = 5;
        Assert.Equal(new[] { "b", "c", "a" }, Drawn(scene, log));
        c.sortingLayer = -1;
        Assert.Equal(new[] { "c", "b", "a" }, Drawn(scene, log));
        b.enabled = false;
        b.enabled = true; // back in: it became live last, so it draws after its equals
        b.sortingOrder = 5;
        Assert.Equal(new[] { "c", "a", "b" }, Drawn(scene, log));
        b.space = DrawSpace.Canvas;
        Assert.Equal(new[] { "c", "a", "b" }, Drawn(scene, log));
        b.space = DrawSpace.World;
        b.sortingOrder = 0;
        Assert.Equal(new[] { "c", "b", "a" }, Drawn(scene, log));
        Done(scene, cam);
    }
}
