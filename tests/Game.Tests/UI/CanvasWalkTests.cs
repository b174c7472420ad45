using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

/// <summary>
/// The canvas works each rectangle and each widget's shading out on its way down the tree; these hold it to what
/// every widget works out on its own by climbing to the root, over a tree with the awkward cases in it, and check
/// that a change deep in the tree shows on the very next frame.
/// </summary>
[Collection("GlobalState")]
public class CanvasWalkTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private sealed class Tree
    {
        public UIRect popup = null!, inner = null!, bare = null!;
        public UIGroup fade = null!;
        public UIButton held = null!, off = null!;
        public UIImage deep = null!;
        public UIText label = null!;
    }

    // Scaled, turned and moved parents; a fading group; a held button and a disabled one with children; an object
    // with no rectangle between two that have one; several widgets on one object.
    private Tree Build()
    {
        var t = new Tree();
        t.popup = _kit.Rect("popup", new Vector2(640, 360), new Vector2(600, 400));
        t.popup.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        t.popup.transform.localRotationZ = 7f;
        t.popup.Add<UIImage>().AsPanel(new Color(40, 60, 90), new Color(10, 10, 20), 18f, 4f);
        t.fade = t.popup.Add<UIGroup>();
        t.fade.alpha = 0.7f;

        t.inner = UIRect.Create("inner", t.popup.transform).Stretch(20f, 30f, 40f, 10f);
        t.inner.transform.localPosition = new Vector3(3f, -5f, 0f);
        t.held = t.inner.Add<UIButton>();
        t.inner.Add<UIImage>().color = new Color(200, 180, 90, 230);

        var holder = new GameObject("no rect", t.inner.transform);
        t.bare = UIRect.Create("bare", holder.transform).Place(new Vector2(1f, 0f), new Vector2(-30f, 20f), new Vector2(90f, 50f), new Vector2(1f, 0f));
        t.label = t.bare.Add<UIText>();
        t.label.text = "Go <color=#ff8800>now</color>";
        t.label.fontSize = 20f;
        var under = t.bare.Add<UIImage>();
        under.shape = UIShape.Circle;
        under.color = new Color(90, 200, 120, 200);

        var offRect = UIRect.Create("off", t.popup.transform).Place(Vector2.Zero, new Vector2(80f, 60f), new Vector2(120f, 40f));
        t.off = offRect.Add<UIButton>();
        t.off.interactable = false;
        offRect.Add<UIImage>().shape = UIShape.Rounded;
        var sub = UIRect.Create("sub", offRect.transform).Stretch(4f, 4f, 4f, 4f);
        sub.transform.localScale = new Vector3(1.1f, 0.9f, 1f);
        t.deep = sub.Add<UIImage>();
        t.deep.fillMethod = FillMethod.Horizontal;
        t.deep.fillAmount = 0.4f;
        t.deep.outlineWidth = 2f;
        return t;
    }

    // What each widget draws when it climbs the tree itself, in the canvas's order.
    private static RecordingDraw Climbed(GameObject root)
    {
        var g = new RecordingDraw();
        void Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            foreach (var c in go.components)
                if (c is UIGraphic gr && c.isActiveAndEnabled) gr.PaintNow(g);
            foreach (var ch in go.transform.children) Visit(ch.gameObject);
        }
        Visit(root);
        return g;
    }

    private void AssertSameAsClimb()
    {
        // A panel turns into a cached picture once its look has held for a few draws: let every one settle first,
        // so both draws below find the same state.
        for (int i = 0; i < 3; i++) _kit.Draw();
        var walked = _kit.Draw().calls;
        var climbed = Climbed(_kit.root.gameObject).calls;
        Assert.NotEmpty(walked);
        Assert.Equal(climbed, walked); // bit for bit: the record compares every float exactly
    }

    [Fact]
    public void The_walk_draws_exactly_what_each_widget_works_out_on_its_own()
    {
        var t = Build();
        // Held down, so its darkening and shrink reach the widgets below it.
        _kit.Frame(new Vector2(640, 360), true);
        Assert.True(t.held.showsPressed);
        AssertSameAsClimb();
        _kit.Frame(new Vector2(640, 360), false);
        AssertSameAsClimb();
    }

    [Fact]
    public void A_change_deep_in_the_tree_is_drawn_the_next_frame()
    {
        var t = Build();
        _kit.Idle();
        var before = _kit.Draw().calls;

        var changes = new (string what, Action change)[]
        {
            ("text", () => t.label.text = "Stop"),
            ("colour", () => t.deep.color = new Color(10, 250, 10)),
            ("size", () => t.bare.sizeDelta = new Vector2(140f, 70f)),
            ("anchor", () => t.bare.anchorMin = new Vector2(0.5f, 0f)),
            ("scale", () => t.inner.transform.localScale = new Vector3(1.3f, 1.3f, 1f)),
            ("fade", () => t.fade.alpha = 0.25f),
            ("enabled again", () => t.off.interactable = true),
            ("hidden", () => t.bare.gameObject.SetActive(false)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            _kit.Idle();
            var after = _kit.Draw().calls;
            Assert.False(before.SequenceEqual(after), what + " changed nothing on screen");
            AssertSameAsClimb();
            before = after;
        }
    }

    [Fact]
    public void A_widget_is_drawn_once_a_frame_as_it_moves_in_and_out_of_canvases()
    {
        // Whether a canvas draws a widget, or it draws on its own, is kept between frames: each change must show.
        var icon = _kit.Rect("icon", new Vector2(100, 100), new Vector2(40, 40)).Add<UIImage>();
        icon.color = new Color(250, 20, 20);
        var loose = new GameObject("loose");
        var other = UIRect.Create("other").Stretch();
        var otherCanvas = other.Add<UICanvas>();
        var steps = new (string what, Action change)[]
        {
            ("under the canvas", () => { }),
            ("moved out of every canvas", () => icon.transform.SetParent(loose.transform)),
            ("moved under another canvas", () => icon.transform.SetParent(other.transform)),
            ("that canvas switched off", () => otherCanvas.enabled = false),
            ("that canvas back on", () => otherCanvas.enabled = true),
            ("its holder moved out", () => other.transform.SetParent(loose.transform)),
            ("the canvas added again", () => loose.AddComponent<UICanvas>()),
        };
        foreach (var (what, change) in steps)
        {
            change();
            _kit.Idle();
            Assert.True(_kit.Draw().calls.Count(c => c.color == icon.color) == 1, what);
        }
    }

    [Fact]
    public void A_fully_faded_group_hides_everything_under_it_and_comes_back()
    {
        var t = Build();
        t.fade.alpha = 0f;
        _kit.Idle();
        Assert.Empty(_kit.Draw().calls);
        t.fade.alpha = 1f;
        _kit.Idle();
        AssertSameAsClimb();
    }
}
