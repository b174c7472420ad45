/*
 * Walks the menus, popups and pause of the whole game, mostly by keys and once by mouse alone. The
 * constructor runs past the loading screen, so a test begins on the home screen with Play focused.
 * Key, Esc and Click send a press, a release and some settling frames through Run; tests then read
 * the focus scope, the focused button's name and the PCtr popups. Popups animate and take the
 * focus over several frames, so checks made too soon after a press would see the previous state.
 * Time.timeScale and the static holders are shared, hence the GlobalState collection.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Boot;

/// <summary>The whole game headless, driven through its menus by keys only, the way a keyboard or pad player does.</summary>
[Collection("GlobalState")]
public class MenuScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-menu-" + Guid.NewGuid().ToString("N"));
    private readonly GameApp _app;
    private readonly HeadlessBackend _backend = new();

    public MenuScenarioTests()
    {
        _app = new GameApp(new GameOptions { headless = true, dataDir = _dir, offline = true });
        Run(130); // the loading screen counts to 100 % and fades
    }

    public void Dispose()
    {
        // A test may end with the game paused; the static time scale would then freeze the next
        // one.
        Time.timeScale = 1f;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Run(int frames, uint held = 0)
    {
        for (int i = 0; i < frames; i++)
        {
            _app.Step(new InputFrame { held = held });
            _backend.Render(_app.scene);
            _app.scene.EndFrame();
        }
    }

    /// <summary>Presses and releases a key, then lets the menus animate.</summary>
    private void Key(GameAction a, int settle = 40)
    {
        // Held for three frames, then released by the settling frames, so that two calls in a row
        // count as two presses.
        Run(3, Input.Bit(a));
        Run(settle);
    }

    /// <summary>Esc: the keyboard's back and pause key at once.</summary>
    private void Esc(int settle = 40)
    {
        // Both actions go down in the same frames because the physical key triggers both; the game
        // must react to them as one step back.
        Run(3, Keys(GameAction.Back, GameAction.MenuBack));
        Run(settle);
    }

    private static uint Keys(params GameAction[] actions)
    {
        uint h = 0;
        // Each action has its own bit in the mask, so OR lets several be held in one frame.
        foreach (var a in actions) h |= Input.Bit(a);
        return h;
    }

    /// <summary>
    /// Gives "none" when nothing has the focus, which lets a test assert that state by name.
    /// </summary>
    private string Focused => _app.ui.focus.focused?.gameObject.name ?? "none";

    [Fact]
    public void Keys_during_a_gift_reveal_press_nothing_it_covers_and_the_popup_under_it_gets_its_focus_back()
    {
        PCtr._PDailyRewards(true);
        Run(40);
        Assert.Equal("btGetReward", Focused);
        // Only ten frames follow, so the checks below fall in the middle of the reveal.
        Key(GameAction.MenuPress, 10);
        Assert.IsType<PShowGift>(_app.ui.focus.scope);
        // The reveal owns the scope but offers no button, so key presses have nothing to act on.
        Assert.Equal("none", Focused);
        // Enter and Esc mid-reveal neither close the calendar nor claim again.
        Key(GameAction.MenuPress, 5);
        Esc(5);
        Assert.True(PCtr.IsShown(PCtr.popDailyRewards));
        // Waits for the reveal to close by itself, in steps of 10 frames and for 600 at most, so a
        // reveal that never ends fails the next assertion instead of hanging.
        for (int i = 0; i < 60 && PCtr.IsShown(PCtr.popShowGift); i++) Run(10);
        Assert.False(PCtr.IsShown(PCtr.popShowGift));
        Assert.IsType<PDailyRewards>(_app.ui.focus.scope);
        Assert.NotEqual("none", Focused);
        Assert.True(PCtr.IsShown(PCtr.popDailyRewards));
    }

    [Fact]
    public void Esc_on_home_opens_the_settings_and_Esc_closes_them_again()
    {
        Assert.IsType<PHome>(_app.ui.focus.scope);
        Esc();
        Assert.True(PCtr.IsShown(PCtr.popSetting));
        Assert.IsType<PSettings>(_app.ui.focus.scope);
        Assert.Equal("btBack", Focused);
        Assert.Equal(1f, Time.timeScale); // no stage to pause on the home screen

        var settings = PCtr.popSetting!.GetComponent<PSettings>()!;
        // Left from RESUME goes by the row of extra switches (the play assists) to CONTROLS; HOME is dimmed
        // on the home screen, so the focus passes over it.
        Key(GameAction.MenuLeft);
        Key(GameAction.MenuLeft);
        Key(GameAction.MenuLeft);
        Assert.Equal("btControls", Focused);
        Key(GameAction.MenuPress);
        Assert.True(settings.pageControls.activeSelf);
        Assert.Contains("Esc", settings.txControlsKeys.text);
        Assert.Equal("btControlsBack", Focused);
        Esc();
        Assert.True(PCtr.IsShown(PCtr.popSetting), "Esc on the controls page goes back to the switches");
        Assert.False(settings.pageControls.activeSelf);
        Assert.Equal("btControls", Focused);

        Esc();
        Assert.False(PCtr.IsShown(PCtr.popSetting));
        Assert.IsType<PHome>(_app.ui.focus.scope);
        Assert.True(PCtr.OverHome);
    }

    [Fact]
    public void Esc_in_a_stage_pauses_it_the_knight_stays_put_and_the_pause_can_leave_the_level()
    {
        // The long settle covers the mask transition, so the stage is running when the method goes
        // on.
        Key(GameAction.MenuPress, 200); // Play is focused first
        Assert.False(PCtr.OverHome);
        var knight = PlayerCtr.ins!;
        // No scope means that no menu takes the keys, so they go to the knight.
        Assert.Null(_app.ui.focus.scope);

        Esc();
        Assert.True(PCtr.IsShown(PCtr.popSetting));
        Assert.Equal(0f, Time.timeScale);
        float x = knight.transform.position.X;
        Run(60, Keys(GameAction.MoveRight, GameAction.Jump, GameAction.Attack));
        // Exact equality is intended: at time scale 0 he must not move at all, even with move,
        // jump and attack held.
        Assert.Equal(x, knight.transform.position.X);
        Assert.True(PCtr.IsShown(PCtr.popSetting), "jump and attack do not touch the pause");

        Esc();
        Assert.False(PCtr.IsShown(PCtr.popSetting));
        Assert.Equal(1f, Time.timeScale);
        Run(30, Keys(GameAction.MoveRight));
        Assert.True(knight.transform.position.X > x + 0.2f, "the knight walks again after the pause");

        // Pause, HOME, then "no" keeps the pause; HOME and "yes" leave the level.
        Esc();
        Key(GameAction.MenuLeft);
        Key(GameAction.MenuPress);
        Assert.True(PCtr.IsShown(PCtr.popConfirm));
        Assert.Equal("btNo", Focused);
        // Esc has to answer "no" here: only the question closes, and the pause under it gets its
        // focus back on HOME.
        Esc();
        Assert.False(PCtr.IsShown(PCtr.popConfirm));
        Assert.True(PCtr.IsShown(PCtr.popSetting));
        Assert.Equal("btGoHome", Focused);
        Key(GameAction.MenuPress);
        // The question opens on btNo again, so one step left reaches btYes.
        Key(GameAction.MenuLeft);
        Assert.Equal("btYes", Focused);
        Key(GameAction.MenuPress, 200);
        // Leaving has to clear the running stage and also restore the time scale that the pause
        // had set to 0.
        Assert.Null(GCtr.stageRun);
        Assert.True(PCtr.OverHome);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_opens_on_request_only_in_a_running_stage()
    {
        Assert.False(PSettings.OpenPause(), "not on the home screen");
        Key(GameAction.MenuPress, 200);
        // The return value tells whether this call opened the pause, so a second call while it is
        // open gives false.
        Assert.True(PSettings.OpenPause());
        Assert.False(PSettings.OpenPause(), "already open");
        // The time scale is read only after some frames, once the popup has had time to open.
        Run(40);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData("magnet", 166)]
    [InlineData("skill", 207)]
    public void On_a_new_game_the_hand_buys_the_pickups_of_1_1_for_tickets(string kind, int x)
    {
        Key(GameAction.MenuPress, 200);
        var knight = PlayerCtr.ins!;
        // The starting balance is pinned because the prices below are worked out from it.
        Assert.Equal(10, DT.TICKET);
        var pickups = new List<GameObject>();
        var renderers = new List<PickupRenderer>();
        GCtr.stageRun!.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            // The renderer sits on a child; the pickup's name and position belong to the parent.
            var go = r.transform.parent!.gameObject;
            // Adding 0.5 turns the column into its centre: for column 166 a magnet within 1 unit
            // of 166.5 matches.
            if (go.name == kind && MathF.Abs(go.transform.position.X - (x + 0.5f)) < 1f) pickups.Add(go);
        }
        var pickup = Assert.Single(pickups);
        Assert.True(pickup.transform.GetChild(1).gameObject.activeSelf, "the price tag shows");
        // Placed almost on top of the pickup, so the hand action has it in reach once the knight
        // has settled.
        knight.transform.position = pickup.transform.position + new System.Numerics.Vector3(-0.2f, 0.1f, 0f);
        Run(20);

        Key(GameAction.Hand);
        Assert.True(PCtr.IsShown(PCtr.popGetFunction));
        Assert.Equal("bTicket", Focused);
        Key(GameAction.MenuPress, 240);
        // From 10 tickets the magnet costs 3 and leaves 7; the skill costs 6 and leaves 4.
        Assert.Equal(kind == "magnet" ? 7 : 4, DT.TICKET);
        Assert.False(PCtr.IsShown(PCtr.popGetFunction));
        Assert.False(pickup.activeSelf, "collected");
        if (kind == "magnet") Assert.True(knight.effMagnet!.activeSelf);
        else Assert.True(knight.actSkill);
    }

    /// <summary>Walks the focus to <paramref name="target"/> with arrow presses only; false if it never gets there.</summary>
    private bool ArrowTo(UIButton target)
    {
        // The limit keeps a focus that circles between buttons from looping for ever; a step makes
        // one press, or two when the first did not move.
        for (int step = 0; step < 16; step++)
        {
            var at = _app.ui.focus.focused;
            if (at == target) return true;
            if (at == null) return false;
            var d = target.rect.canvasRect.center - at.rect.canvasRect.center;
            // The longer axis is tried first. Canvas Y grows downwards, so a target 300 right and
            // 100 below gets MenuRight; equal distances go to the vertical key.
            var key = MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? (d.X > 0 ? GameAction.MenuRight : GameAction.MenuLeft)
                : (d.Y > 0 ? GameAction.MenuDown : GameAction.MenuUp);
            Key(key, 2);
            // The focus did not move, so the other axis is tried: in the same example, MenuDown.
            if (_app.ui.focus.focused == at) Key(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.Y > 0 ? GameAction.MenuDown : GameAction.MenuUp) : (d.X > 0 ? GameAction.MenuRight : GameAction.MenuLeft), 2);
        }
        return _app.ui.focus.focused == target;
    }

    [Fact]
    public void Every_home_button_is_reached_by_arrows_and_every_popup_it_opens_closes_with_Esc()
    {
        var home = Assert.IsType<PHome>(_app.ui.focus.scope);
        var play = home.btPlay.GetComponentInChildren<UIButton>();
        // A copy is needed, because the focus system's own list changes as popups open and close
        // during the loop.
        var buttons = new List<UIButton>(_app.ui.focus.buttons);
        Assert.Contains(home.btChooseStage, buttons);
        Assert.Contains(home.btShop, buttons);
        Assert.Contains(home.btSetting, buttons);
        int opened = 0;
        foreach (var b in buttons)
        {
            if (b == play) continue; // starts the stage: the other scenarios go there
            Assert.True(ArrowTo(b), "the arrows reach " + b.gameObject.name + " (stuck on " + Focused + ")");
            // The result depends on the button: a popup takes the scope, or the scope stays with
            // home and there is nothing to close.
            Key(GameAction.MenuPress, 45);
            if (_app.ui.focus.scope is PHome) continue; // a free gift without a video only says so
            opened++;
            // The popup is remembered before Esc moves the scope away, so that it can be checked
            // as hidden afterwards.
            var popup = (Component)_app.ui.focus.scope!;
            // Up to four presses are allowed, as one button may lead to more than one layer to
            // back out of.
            for (int i = 0; i < 4 && _app.ui.focus.scope is not PHome; i++) Esc(45);
            Assert.True(_app.ui.focus.scope is PHome, "Esc leads back home from " + popup.gameObject.name);
            Assert.False(popup.gameObject.activeInHierarchy);
        }
        // Guards against a loop that passes only because no button opened anything.
        Assert.True(opened >= 3, "the stage list, the shop and the settings open");
        Assert.True(PCtr.OverHome);
    }

    private void Click(UIButton b, int settle = 45)
    {
        // The centre is read at the time of the click, so the button must have finished moving
        // into place.
        var at = b.rect.canvasRect.center;
        for (int i = 0; i < 3; i++) { _app.Step(new InputFrame { pointer = at, pointerDown = true }); _backend.Render(_app.scene); _app.scene.EndFrame(); }
        // A frame with the pointer still on the button but no longer down completes the click.
        _app.Step(new InputFrame { pointer = at });
        _backend.Render(_app.scene);
        _app.scene.EndFrame();
        Run(settle);
    }

    [Fact]
    public void The_mouse_alone_opens_and_closes_the_settings_the_stage_list_and_the_shop()
    {
        var home = PHome.ins!;
        Click(home.btSetting);
        Assert.True(PCtr.IsShown(PCtr.popSetting));
        Click(PCtr.popSetting!.GetComponent<PSettings>()!.btBack);
        Assert.False(PCtr.IsShown(PCtr.popSetting));

        Click(home.btChooseStage);
        var list = PCtr.popSelectStage!.GetComponent<PSelectStage>()!;
        Assert.True(PCtr.IsShown(PCtr.popSelectStage));
        Click(list.btRight);
        Assert.Equal(2, list.nChapter);
        Click(list.btExit);
        Assert.False(PCtr.IsShown(PCtr.popSelectStage));

        Click(home.btShop);
        Assert.True(PCtr.IsShown(PCtr.popShops));
        Click(PCtr.popShops!.GetComponent<PShops>()!.btExit);
        Assert.False(PCtr.IsShown(PCtr.popShops));
        Assert.True(PCtr.OverHome);
    }
}
