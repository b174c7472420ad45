using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

[Collection("GlobalState")]
public class ButtonTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private static readonly Vector2 Inside = new(200, 200), Outside = new(400, 400);

    [Fact]
    public void Clicks_on_release_inside_only()
    {
        var bt = _kit.Button("btPlay", new Vector2(200, 200), new Vector2(120, 60));
        int clicks = 0;
        bt.onClick.AddListener(() => clicks++);

        _kit.Frame(Inside, true);
        Assert.Equal(0, clicks); // nothing on press
        Assert.True(bt.isPressed);
        _kit.Frame(Inside, false);
        Assert.Equal(1, clicks);

        _kit.Gesture(Inside, new Vector2(230, 210), Outside);          // dragged off, let go outside
        _kit.Gesture(Outside, Inside);                                 // pressed elsewhere, released on it
        Assert.Equal(1, clicks);

        _kit.Gesture(Inside, Outside, new Vector2(210, 195));          // off and back on again
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_pointer_and_draws_dimmed()
    {
        var bt = _kit.Button("btBuy", new Vector2(200, 200), new Vector2(120, 60));
        int clicks = 0;
        bt.onClick.AddListener(() => clicks++);
        bt.interactable = false;

        _kit.Gesture(Inside);
        bt.Click();
        Assert.Equal(0, clicks);
        Assert.Equal(127, _kit.Draw().Of("rect").Single().color.a, 1f);

        bt.interactable = true;
        Assert.Equal(255, _kit.Draw().Of("rect").Single().color.a);
        _kit.Gesture(Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Held_buttons_draw_smaller_and_darker()
    {
        var bt = _kit.Button("btAttack", new Vector2(200, 200), new Vector2(100, 100));
        bt.GetComponent<UIImage>()!.color = new Color(200, 200, 200);
        _kit.Frame(Inside, true);
        var held = _kit.Draw().Of("rect").Single();
        Assert.Equal(new Vector2(95, 95), held.b);
        Assert.True(held.color.r < 200);

        _kit.Frame(Outside, true); // still held, but the pointer left: back to normal
        var off = _kit.Draw().Of("rect").Single();
        Assert.Equal(new Vector2(100, 100), off.b);
        Assert.Equal(200, off.color.r);
    }

    [Fact]
    public void The_topmost_of_overlapping_targets_takes_the_press()
    {
        var a = _kit.Button("a", new Vector2(200, 200), new Vector2(100, 100));
        var b = _kit.Button("b", new Vector2(220, 200), new Vector2(100, 100));
        string last = "";
        a.onClick.AddListener(() => last = "a");
        b.onClick.AddListener(() => last = "b");

        _kit.Gesture(new Vector2(210, 200));
        Assert.Equal("b", last); // later sibling draws on top

        a.transform.SetAsLastSibling(); // what the popup manager does to bring a popup forward
        _kit.Gesture(new Vector2(210, 200));
        Assert.Equal("a", last);

        // A plain image over both swallows the press; a label over it that is no raycast target does not.
        var cover = _kit.Rect("cover", new Vector2(210, 200), new Vector2(40, 40)).Add<UIImage>();
        var label = _kit.Rect("label", new Vector2(210, 200), new Vector2(40, 40)).Add<UIText>();
        label.text = "x";
        last = "";
        _kit.Gesture(new Vector2(210, 200));
        Assert.Equal("", last);
        cover.raycastTarget = false;
        _kit.Gesture(new Vector2(210, 200));
        Assert.Equal("a", last);
    }

    [Fact]
    public void Of_overlapping_canvases_the_one_drawn_last_by_sorting_order_takes_the_press()
    {
        // A canvas made later but ordered below, as the HUD is under the popups: no frame is drawn in between,
        // so the order the press follows is the pointer's own, not one left behind by the renderer.
        var a = _kit.Button("a", new Vector2(200, 200), new Vector2(100, 100));
        var lowRoot = UIRect.Create("low canvas").Stretch();
        var low = lowRoot.Add<UICanvas>();
        var b = _kit.Button("b", new Vector2(200, 200), new Vector2(100, 100), lowRoot);
        string last = "";
        a.onClick.AddListener(() => last = "a");
        b.onClick.AddListener(() => last = "b");

        foreach (var (kitOrder, lowOrder, expected) in new[] { (5, 0, "a"), (0, 5, "b"), (3, 3, "b"), (-1, 2, "b"), (2, -1, "a") })
        {
            _kit.canvas.sortingOrder = kitOrder;
            low.sortingOrder = lowOrder;
            last = "";
            _kit.Gesture(new Vector2(200, 200));
            Assert.True(expected == last, "orders " + kitOrder + " and " + lowOrder + ": expected " + expected + ", got '" + last + "'");
        }
    }

    [Fact]
    public void A_press_on_a_child_widget_reaches_the_button_above_it()
    {
        var bt = _kit.Button("btShop", new Vector2(200, 200), new Vector2(200, 100));
        var icon = UIRect.Create("icon", bt.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)).Add<UIImage>();
        int clicks = 0;
        bt.onClick.AddListener(() => clicks++);
        _kit.Gesture(new Vector2(200, 200));
        Assert.Equal(1, clicks);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Groups_lock_or_let_through_a_whole_panel()
    {
        var under = _kit.Button("under", new Vector2(200, 200), new Vector2(100, 100));
        var panel = _kit.Rect("popup", new Vector2(200, 200), new Vector2(300, 300));
        var group = panel.Add<UIGroup>();
        var img = panel.Add<UIImage>();
        var over = _kit.Button("over", new Vector2(150, 150), new Vector2(300, 300), panel);
        over.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        string last = "";
        under.onClick.AddListener(() => last += "u");
        over.onClick.AddListener(() => last += "o");

        group.interactable = false;
        _kit.Gesture(Inside);
        Assert.Equal("", last); // locked, but still covering what lies below

        group.blocksRaycasts = false;
        _kit.Gesture(Inside);
        Assert.Equal("u", last);

        group.interactable = true; group.blocksRaycasts = true;
        _kit.Gesture(Inside);
        Assert.Equal("uo", last);

        group.alpha = 0.5f;
        img.color = new Color(255, 255, 255, 200);
        var rects = _kit.Draw().Of("rect").ToList();
        Assert.Equal(100, rects[1].color.a, 1f); // the panel: its own 200 halved by the group
        Assert.Equal(127, rects[2].color.a, 1f); // the button on it
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        var bt = _kit.Button("bt", new Vector2(200, 200), new Vector2(100, 100));
        bool second = false;
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            bt.onClick.AddListener(() => throw new InvalidOperationException("boom"));
            bt.onClick.AddListener(() => second = true);
            _kit.Gesture(Inside);
        }
        finally { Log.Sink = old; }
        Assert.True(second);
        Assert.Contains(lines, l => l.Contains("boom"));
    }
}

[Collection("GlobalState")]
public class JoystickTests : IDisposable
{
    private readonly UIKit _kit = new();
    private readonly UIJoystick _stick;
    private static readonly Vector2 Centre = new(200, 500);

    public JoystickTests()
    {
        // 200 px square: travel radius 100.
        _stick = _kit.Rect("stick", Centre, new Vector2(200, 200)).Add<UIJoystick>();
        _stick.deadZone = 0.1f;
    }

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(50f, 0f, 0.5f)]
    [InlineData(-30f, 0f, -0.3f)]
    [InlineData(100f, 0f, 1f)]
    [InlineData(400f, 0f, 1f)]      // dragged far past the ring: clamped
    [InlineData(-400f, 0f, -1f)]
    [InlineData(-400f, 400f, -0.7071f)] // clamped along the diagonal
    [InlineData(8f, 0f, 0f)]        // inside the dead zone
    [InlineData(-9f, -80f, 0f)]     // pushing up, barely sideways: no walking
    [InlineData(60f, 80f, 0.6f)]    // exactly on the ring
    public void Horizontal_is_knob_offset_over_radius(float dx, float dy, float expected)
    {
        _kit.Frame(Centre + new Vector2(1, 0), true);
        _kit.Frame(Centre + new Vector2(dx, dy), true);
        Assert.Equal(expected, _stick.Horizontal, 3);
        Assert.InRange(_stick.knobOffset.Length(), 0f, 100.001f);
    }

    [Fact]
    public void Release_and_reset_recentre_the_stick()
    {
        _kit.Frame(Centre, true);
        _kit.Frame(Centre + new Vector2(90, 0), true);
        Assert.True(_stick.Horizontal > 0.8f);
        _kit.Frame(Centre + new Vector2(90, 0), false);
        Assert.Equal(0f, _stick.Horizontal);
        Assert.Equal(Vector2.Zero, _stick.knobOffset);

        _kit.Frame(Centre, true);
        _kit.Frame(Centre + new Vector2(-90, 0), true);
        _stick.Reset(); // the knight's death or a popup resets it mid-press
        Assert.Equal(0f, _stick.Horizontal);
        Assert.Equal(Vector2.Zero, _stick.knobOffset);
    }

    [Fact]
    public void Only_a_press_inside_grabs_the_stick_but_a_grabbed_stick_follows_anywhere()
    {
        _kit.Frame(Centre + new Vector2(300, 0), true);
        _kit.Frame(Centre + new Vector2(50, 0), true);
        Assert.Equal(0f, _stick.Horizontal);
        _kit.Idle();

        _kit.Frame(Centre, true);
        _kit.Frame(new Vector2(1000, Centre.Y), true);
        Assert.Equal(1f, _stick.Horizontal, 2);
    }
}

/// <summary>The pointer's target follows what is under it now, not where things were, even when the pointer rests.</summary>
[Collection("GlobalState")]
public class StillPointerTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Fact]
    public void What_moves_under_a_resting_pointer_is_what_it_is_over()
    {
        var rest = new Vector2(300, 300);
        var a = _kit.Button("a", rest, new Vector2(100, 100));
        var panel = _kit.Rect("panel", new Vector2(900, 300), new Vector2(200, 200));
        var b = _kit.Button("b", new Vector2(100, 100), new Vector2(100, 100), panel);
        _kit.Frame(rest, false);
        Assert.True(_kit.ui.pointerOverUI);
        Assert.Same(a.gameObject, _kit.ui.Raycast(rest));

        // A button slides out from under the pointer and a panel's child slides in; the pointer never moves.
        a.rect.anchoredPosition = new Vector2(600, 600);
        panel.anchoredPosition = new Vector2(300, 300);
        _kit.Frame(rest, false);
        Assert.True(_kit.ui.pointerOverUI);
        Assert.Same(b.gameObject, _kit.ui.Raycast(rest));
        _kit.Frame(rest, true);
        Assert.True(b.isPressed);
        Assert.False(a.isPressed);
        _kit.Frame(rest, false);

        panel.transform.localPosition = new Vector3(250f, 0f, 0f); // nudged off by its transform alone
        _kit.Frame(rest, false);
        Assert.False(_kit.ui.pointerOverUI);
        Assert.Null(_kit.ui.Raycast(rest));
    }
}

/// <summary>Which canvases and loose widgets the pointer looks at, as they come and go.</summary>
[Collection("GlobalState")]
public class PointerTargetSetTests : IDisposable
{
    private readonly UIKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Canvases_and_loose_widgets_take_presses_only_while_live_and_in_drawing_order()
    {
        var at = new Vector2(200, 200);
        var a = _kit.Button("a", at, new Vector2(100, 100));
        var topRoot = UIRect.Create("top canvas").Stretch();
        var top = topRoot.Add<UICanvas>();
        top.sortingOrder = 10;
        var b = _kit.Button("b", at, new Vector2(100, 100), topRoot);
        // A widget outside every canvas, drawn between the two: it swallows presses when it is in front.
        var loose = UIRect.Create("loose").Place(Vector2.Zero, at, new Vector2(100, 100)).Add<UIImage>();
        loose.sortingOrder = 5;
        string last = "";
        a.onClick.AddListener(() => last = "a");
        b.onClick.AddListener(() => last = "b");

        var cases = new (string what, Action setup, string expected)[]
        {
            ("top canvas in front", () => { }, "b"),
            ("top canvas off", () => top.enabled = false, ""),              // the loose widget is next in front
            // With its canvas off, a widget draws on its own, ordered by itself: b's picture came after the kit's canvas.
            ("loose widget off too", () => loose.enabled = false, "b"),
            ("b's canvas and picture both off", () => b.GetComponent<UIImage>()!.enabled = false, "a"),
            ("b's picture back", () => b.GetComponent<UIImage>()!.enabled = true, "b"),
            ("top canvas back", () => top.enabled = true, "b"),
            ("top canvas's object hidden", () => topRoot.gameObject.SetActive(false), "a"),
            ("loose widget back", () => loose.enabled = true, ""),
            ("loose widget behind the kit's canvas", () => loose.sortingOrder = -1, "a"),
            ("top canvas shown again", () => topRoot.gameObject.SetActive(true), "b"),
        };
        foreach (var (what, setup, expected) in cases)
        {
            setup();
            last = "";
            _kit.Gesture(at);
            Assert.True(expected == last, what + ": expected '" + expected + "', got '" + last + "'");
        }
    }
}
