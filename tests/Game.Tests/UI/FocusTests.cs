/*
 * Drives keyboard focus in the UI through simulated frames and checks which button is focused,
 * clicked or ringed. Tests build full-screen scopes with buttons on a UIKit, then call Step, which
 * hands one input frame to Input and runs the UI and the scene on it; Tap and MouseAt are built on
 * Step. Results come from the kit's focus object, the click list the buttons write to and the
 * recorded drawing. Held keys are rebuilt at every Step, while the pointer and the stick keep
 * their values until a test changes them.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

/// <summary>A popup stand-in: a full-screen veil that holds the keys while it shows.</summary>
internal sealed class TestScope : Component, IFocusScope
{
    public bool accepts = true;
    public UIButton? first;
    public int backs;
    public bool acceptsFocusInput => accepts;
    public UIButton? firstFocus => first;
    public void FocusBack() => backs++;
}

/// <summary>
/// Input is static, so the class joins a shared xunit collection, whose tests do not run in
/// parallel with each other.
/// </summary>
[Collection("GlobalState")]
public class FocusTests : IDisposable
{
    private readonly UIKit _kit = new();
    private readonly List<string> _clicks = new();
    private InputFrame _frame;

    public void Dispose() => _kit.Dispose();

    private TestScope Scope(string name)
    {
        // Scopes are siblings under the kit's root, so the one created last lies on top and should
        // get the keys.
        var r = UIRect.Create(name, _kit.root.transform).Stretch();
        r.Add<UIImage>().color = new Color(0, 0, 0, 100);
        return r.Add<TestScope>();
    }

    private UIButton Button(TestScope scope, string name, float x, float y, float w = 120f, float h = 60f)
    {
        // The parent spans the whole canvas, so x and y are the button's centre in the same
        // coordinates MouseAt takes.
        var b = _kit.Button(name, new Vector2(x, y), new Vector2(w, h), scope.GetComponent<UIRect>());
        b.onClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    private void Step(params GameAction[] held)
    {
        // Starting from zero makes a key left out of the call count as released in this frame.
        _frame.held = 0;
        foreach (var a in held) _frame.held |= Input.Bit(a);
        Input.SetFrame(_frame);
        _kit.ui.Process();
        _kit.scene.Frame();
        _kit.scene.EndFrame();
    }

    private void MouseAt(Vector2 p) { _frame.pointer = p; Step(); }

    /// <summary>
    /// The empty second step releases the key, so another Tap of it is a new press and not a hold.
    /// </summary>
    private void Tap(GameAction a) { Step(a); Step(); }

    private string Focused => _kit.ui.focus.focused?.gameObject.name ?? "none";

    // A grid of three rows: a b c / d e / a wide bottom button.
    private TestScope Grid()
    {
        var s = Scope("grid");
        Button(s, "a", 300, 200); Button(s, "b", 500, 200); Button(s, "c", 700, 200);
        Button(s, "d", 400, 350); Button(s, "e", 600, 350);
        Button(s, "wide", 500, 500, 500, 80);
        return s;
    }

    /// <summary>
    /// Where two buttons are equally near, the rows expect the left one, also added first: from b
    /// at x 500, d at 400 and e at 600 are both 100 aside and 150 below, and d wins.
    /// </summary>
    [Theory]
    [InlineData("a", GameAction.MenuRight, "b")]
    [InlineData("c", GameAction.MenuRight, "c")]      // nothing further: the focus stays
    [InlineData("a", GameAction.MenuDown, "d")]       // the nearest below, though not straight under
    [InlineData("b", GameAction.MenuDown, "d")]
    [InlineData("e", GameAction.MenuUp, "b")]
    [InlineData("d", GameAction.MenuRight, "e")]
    [InlineData("e", GameAction.MenuDown, "wide")]
    [InlineData("wide", GameAction.MenuUp, "d")]
    [InlineData("a", GameAction.MenuUp, "a")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(string from, GameAction key, string expected)
    {
        var s = Grid();
        Step();
        Assert.Same(s, _kit.ui.focus.scope);
        foreach (var b in _kit.ui.focus.buttons) if (b.gameObject.name == from) _kit.ui.focus.Focus(b);
        Assert.Equal(from, Focused);
        Tap(key);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_Esc_backs_out_only_while_the_scope_takes_input()
    {
        var s = Grid();
        // Children keep the order in which Grid adds them, so index 4 is the fifth button. It is
        // set before the first Step, when the scope takes the focus.
        s.first = s.transform.GetChild(4).gameObject.GetComponent<UIButton>(); // "e"
        Step();
        Assert.Equal("e", Focused);
        Tap(GameAction.MenuPress);
        Tap(GameAction.Confirm);
        Assert.Equal(new[] { "e", "e" }, _clicks);
        Tap(GameAction.MenuBack);
        Assert.Equal(1, s.backs);

        s.accepts = false; // opening or closing
        Tap(GameAction.MenuPress);
        Tap(GameAction.MenuBack);
        Assert.Equal(2, _clicks.Count);
        Assert.Equal(1, s.backs);
        Tap(GameAction.MenuLeft); // it still moves, so the player sees where the press will land
        Assert.Equal("d", Focused);
    }

    [Fact]
    public void Held_arrow_repeats_after_a_pause()
    {
        var s = Scope("row");
        for (int i = 0; i < 5; i++) Button(s, "b" + i, 100 + i * 150, 300);
        Step();
        Step(GameAction.MenuRight);
        Assert.Equal("b1", Focused);
        // Stops two frames short of RepeatDelay at 60 frames a second, so no repeat may have fired
        // yet.
        for (int i = 0; i < (int)(UIFocus.RepeatDelay * 60f) - 2; i++) Step(GameAction.MenuRight);
        Assert.Equal("b1", Focused);
        // Two frames finish the delay and the rest cover one RepeatEvery with two to spare, so two
        // repeats fit: b1 to b2 as the delay ends, then b3.
        for (int i = 0; i < 4 + (int)(UIFocus.RepeatEvery * 60f); i++) Step(GameAction.MenuRight);
        Assert.Equal("b3", Focused);
    }

    [Fact]
    public void The_topmost_scope_has_the_keys_and_the_one_below_gets_its_button_back()
    {
        var under = Grid();
        Step();
        Tap(GameAction.MenuRight);
        Assert.Equal("b", Focused);

        var over = Scope("popup");
        Button(over, "yes", 500, 300);
        Button(over, "no", 700, 300);
        Step();
        Assert.Same(over, _kit.ui.focus.scope);
        Assert.Equal("yes", Focused);
        Assert.DoesNotContain(_kit.ui.focus.buttons, b => b.gameObject.name == "a"); // the grid is out of reach
        Tap(GameAction.MenuBack);
        Assert.Equal(1, over.backs);
        Assert.Equal(0, under.backs);

        // The grid must resume at b, where it was left, and not at a, where it first opened.
        over.gameObject.SetActive(false);
        Step();
        Assert.Same(under, _kit.ui.focus.scope);
        Assert.Equal("b", Focused);
    }

    [Fact]
    public void The_game_under_a_scope_hears_no_keys_until_they_are_released()
    {
        var s = Scope("popup");
        Button(s, "ok", 500, 300);
        _frame.axisX = 1f;
        Step(GameAction.MoveRight, GameAction.Jump, GameAction.Screenshot);
        Assert.False(Input.Get(GameAction.MoveRight));
        Assert.False(Input.GetDown(GameAction.Jump));
        Assert.Equal(0f, Input.axisX);
        Assert.True(Input.GetDown(GameAction.Screenshot));   // the window's own key: a screenshot of a popup

        s.gameObject.SetActive(false);
        Step(GameAction.MoveRight, GameAction.Jump);   // still held from before: still the menu's
        Assert.False(Input.Get(GameAction.MoveRight));
        Assert.Equal(1f, Input.axisX);                 // the stick is blocked only while the scope shows
        // One frame with nothing held releases the keys; only then does Jump count as a new press
        // for the game.
        Step();
        Step(GameAction.Jump);
        Assert.True(Input.GetDown(GameAction.Jump));
    }

    [Fact]
    public void The_mouse_over_a_button_focuses_it_and_the_highlight_stays_on_the_last_one()
    {
        var s = Grid();
        Step();
        Assert.True(_kit.ui.focus.ringVisible); // keyboard players see where they are from the start
        MouseAt(new Vector2(700, 200));
        Assert.Equal("c", Focused);
        MouseAt(new Vector2(1000, 650)); // over the veil, no button
        Assert.Equal("c", Focused);
        // The pointer still rests on the veil during this step and must not disturb the move.
        Step(GameAction.MenuLeft);
        Assert.Equal("b", Focused);
        var ring = _kit.Draw().Of("outline").Where(c => c.color == new FocusRing().color).ToList();
        Assert.Single(ring);
        // Button b is centred on x 500 and 120 wide, so it spans 440 to 560 and the ring must
        // reach past both edges.
        Assert.True(ring[0].a.X < 440 && ring[0].a.X + ring[0].b.X > 560, "the highlight surrounds b");
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_skipped()
    {
        var s = Scope("popup");
        Button(s, "a", 300, 300);
        Button(s, "b", 500, 300).interactable = false;
        Button(s, "c", 700, 300);
        Step();
        Tap(GameAction.MenuRight);
        Assert.Equal("c", Focused);
        // The disabled b is left out of the list itself, not just stepped over by the arrows.
        Assert.Equal(2, _kit.ui.focus.buttons.Count);
    }

    /// <summary>
    /// Tells the focus ring from other outlines by colour alone, using the default of a new
    /// FocusRing.
    /// </summary>
    private int Rings() => _kit.Draw().Of("outline").Count(c => c.color == new FocusRing().color);

    [Fact]
    public void A_scope_that_comes_up_during_a_frame_gets_no_highlight_over_it_until_it_has_the_keys()
    {
        var popup = Scope("popup");
        var video = Button(popup, "video", 500, 300);
        var card = Scope("card");
        Button(card, "skip", 900, 600);
        // Hidden for now, so the popup holds the keys although the card was created later.
        card.gameObject.SetActive(false);
        // The press opens a card over the popup, in the middle of the frame, as a video button does.
        video.onClick.AddListener(() => card.gameObject.SetActive(true));
        Step();
        Assert.Equal(1, Rings());

        Step(GameAction.MenuPress);
        Assert.Equal(0, Rings());   // the popup's button lies under the card now
        Step();
        Assert.Same(card, _kit.ui.focus.scope);
        Assert.Equal("skip", Focused);
        Assert.Equal(1, Rings());
    }
}
