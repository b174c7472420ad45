/*
 * Exercises the HUD and the home screen through their handlers and reads back what changed. Each
 * test builds its own HudFixture, sets DT, GameUI or knight values, then calls a handler directly
 * or feeds input through Step. Results are read from the HUD's fields, from the calls stored by
 * RecordingKnight and from FlowRequests, whose last notice and last transition stay at -1 until
 * something is asked for. The classes share the GlobalState collection because much of this state
 * is static, and building a second fixture inside a test would reset it.
 */
using System.Numerics;
using Knight;
using Knight.Platform;
using Xunit;

namespace Game.Tests.Hud;

[Collection("GlobalState")]
public class PotionTests
{
    /// <summary>
    /// The healed value also selects the branch: 0 marks a refusal, which must leave potions,
    /// knight and disk alone. A notice of -1 means that none was asked for.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 100, 0, 0)]   // nothing to drink: notice 0
    [InlineData(3, 100, 100, 3, 0)]  // already full: notice 3
    [InlineData(3, 120, 100, 3, 0)]  // above full counts as full
    [InlineData(3, 30, 100, -1, 50)] // heals half the maximum
    [InlineData(1, 1, 101, -1, 50)]  // half by integer division
    public void Potion_refuses_or_heals_half(int potions, int health, int max, int notice, int healed)
    {
        using var f = new HudFixture();
        DT.ITEMBLOOD = potions;
        f.knight.Health = health; f.knight.MaxHealth = max;
        f.hud.SetUITop(0, 0);

        f.hud.BtUsingBlood();

        Assert.Equal(notice, FlowRequests.lastNotice);
        if (healed == 0)
        {
            Assert.Empty(f.knight.healed);
            Assert.Equal(potions, DT.ITEMBLOOD);
            Assert.False(File.Exists(saveSystem.path));
            return;
        }
        Assert.Equal(new[] { healed }, f.knight.healed);
        Assert.Equal(potions - 1, DT.ITEMBLOOD);
        Assert.Equal((potions - 1).ToString(), f.hud.txBloodCount.text);
        // The new count is on disk: a fresh load reads it back.
        DT.ResetToInitial();
        // The reset puts DT back to its initial 3 potions, so reading 2 or 0 here proves that the
        // count came from the save.
        saveSystem.LoadData();
        Assert.Equal(potions - 1, DT.ITEMBLOOD);
    }

    [Fact]
    public void Health_text_after_healing_to_full_shows_the_maximum_twice()
    {
        using var f = new HudFixture();
        f.knight.Health = 80; f.knight.MaxHealth = 120;
        // Half of 120 is 60, and 80 + 60 would be 140, so the knight's cap at 120 decides the
        // result.
        f.hud.BtUsingBlood();
        f.hud.SetUITop(4, 0);
        Assert.Equal("120/120", f.hud.txBlood.text);
        Assert.Equal(1f, f.hud.healthValue.fillAmount);
    }
}

[Collection("GlobalState")]
public class ControlTests
{
    [Fact]
    public void Gameplay_handlers_do_nothing_while_a_popup_pauses_the_game()
    {
        using var f = new HudFixture();
        var fbc = f.hud.GetComponent<FBC>()!;
        f.knight.Health = 10;
        f.hud.actBtHand = GameUI.HandWoodenBox;
        PCtr.gamePause = true;

        fbc.BtAttack(); fbc.BtSkill(); fbc.BtJump(); fbc.BtHand(); fbc.BtUsingBlood();
        // The buttons are on screen here, so only the pause can be what stops the keys.
        f.hud.btHand.SetActive(true); f.hud.btSkill.SetActive(true);
        f.Step(HudFixture.Holding(GameAction.Attack, GameAction.Jump, GameAction.Skill, GameAction.Hand, GameAction.Potion));

        Assert.Empty(f.knight.calls);
        Assert.Empty(f.knight.healed);
        Assert.Equal(3, DT.ITEMBLOOD);

        PCtr.gamePause = false;
        // The same two handlers work once the pause is lifted, and a wooden box as hand action
        // reaches the knight as SetCalves(false).
        fbc.BtJump(); fbc.BtHand();
        Assert.Equal(new[] { "jump", "calves False" }, f.knight.calls);
    }

    [Theory]
    [InlineData(GameAction.Jump, "jump")]
    [InlineData(GameAction.Attack, "attack")]
    public void A_key_press_reaches_the_knight_once_per_press(GameAction action, string call)
    {
        using var f = new HudFixture();
        f.Step(HudFixture.Holding(action), frames: 3); // held: one press, not three
        // An empty frame releases the key; without it the next frame would still belong to the
        // first hold.
        f.Step();
        f.Step(HudFixture.Holding(action));
        Assert.Equal(new[] { call, call }, f.knight.calls);
    }

    [Fact]
    public void Keys_only_press_buttons_that_are_on_screen()
    {
        using var f = new HudFixture();
        f.hud.actBtHand = GameUI.HandWoodenBox;
        f.Step(HudFixture.Holding(GameAction.Skill, GameAction.Hand));
        Assert.Empty(f.knight.calls); // skill locked, no hand prompt

        // Both keys must be let go first, or showing the buttons would meet keys already held and
        // no new press.
        f.Step();
        f.hud.btSkill.SetActive(true);
        f.hud.btHand.SetActive(true);
        f.Step(HudFixture.Holding(GameAction.Skill, GameAction.Hand));
        Assert.Equal(new[] { "skill", "calves False" }, f.knight.calls);

        // While the control panel is hidden (death, scripted sequences) keys do nothing.
        f.Step();
        f.hud.boxButton.SetActive(false);
        f.Step(HudFixture.Holding(GameAction.Jump, GameAction.Attack));
        Assert.Equal(2, f.knight.calls.Count);
    }

    [Fact]
    public void Clicking_an_on_screen_button_calls_its_handler()
    {
        using var f = new HudFixture();
        var centre = f.hud.btJump.GetComponent<UIRect>()!.canvasRect.center;
        f.Step(HudFixture.Pointer(centre, true));
        Assert.Empty(f.knight.calls); // a click lands on release
        f.Step(HudFixture.Pointer(centre, false));
        Assert.Equal(new[] { "jump" }, f.knight.calls);
    }

    [Fact]
    public void The_stick_follows_keys_and_pad_while_idle_and_the_pointer_while_held()
    {
        using var f = new HudFixture();
        var stick = PlayerCtr.variableJoystick;
        Assert.NotNull(stick); // handed to the knight on the first frame

        f.Step(HudFixture.Holding(GameAction.MoveRight));
        Assert.Equal(1f, stick!.Horizontal);
        f.Step(new InputFrame { axisX = -0.6f });
        Assert.Equal(-0.6f, stick.Horizontal, 3);

        var rect = f.hud.joystick.rect.canvasRect;
        // The left key stays down through press, drag and release, which puts key and pointer in
        // conflict: the drag to the right reads above 0.9, and letting go falls back to the key's
        // -1.
        var left = HudFixture.Holding(GameAction.MoveLeft);
        left.pointer = rect.center; left.pointerDown = true;
        f.Step(left);
        // A full width from the centre is half a width past the edge, enough to push the stick
        // close to its end.
        left.pointer = rect.center + new Vector2(rect.size.X, 0f);
        f.Step(left);
        Assert.True(stick.Horizontal > 0.9f, "the held stick wins over the keys");

        left.pointerDown = false;
        f.Step(left);
        Assert.Equal(-1f, stick.Horizontal);
        Assert.Equal(Vector2.Zero, f.hud.joystick.knobOffset);
    }
}

/// <summary>
/// The first argument of SetUITop picks the counter: 0 starts a stage, 1 is gold, 2 gems, 3 stars
/// and 4 health. Codes 1 and 2 add the second argument, while health is taken from the knight.
/// </summary>
[Collection("GlobalState")]
public class CounterTests
{
    [Fact]
    public void Counters_add_up_and_reset_at_stage_start()
    {
        using var f = new HudFixture();
        // The stage is counted from 0 and shown from 1, so chapter 2 with index 4 reads 2-5.
        GameUI._nChapterInGame = 2; GameUI._nStageInGame = 4;
        f.hud.SetUITop(0, 0);
        Assert.Equal("CHAP. 2-5", f.hud.txStage.text);

        f.hud.SetUITop(1, 600); f.hud.SetUITop(1, 900);
        f.hud.SetUITop(2, 3);
        f.hud.SetUITop(3, 1); f.hud.SetUITop(3, 1);
        f.knight.Health = 30;
        f.hud.SetUITop(4, 0);
        Assert.Equal("1,500", f.hud.txGold.text);
        Assert.Equal("3", f.hud.txGem.text);
        Assert.Equal(2, f.hud.groupStar.count);
        Assert.Equal("30/100", f.hud.txBlood.text);
        Assert.Equal(0.3f, f.hud.healthValue.fillAmount, 3);

        f.hud.SetUITop(0, 0);
        Assert.Equal((0, 0, 0, 0), (GameUI._GoldInStage, GameUI._GemInStage, GameUI._starInStage, GameUI._soulInStage));
        Assert.Equal("0", f.hud.txGold.text);
        Assert.Equal(0, f.hud.groupStar.count);
    }

    [Fact]
    public void Counter_updates_allocate_nothing_once_warm()
    {
        using var f = new HudFixture();
        // Starts from the same values each time, so the second run goes through the very same
        // numbers and texts kept from the first can be used again. 200 rounds of 7 end at 1,400.
        void Run()
        {
            GameUI._GoldInStage = 0; GameUI._GemInStage = 0;
            f.hud.iconHit.SetActive(false);
            for (int i = 0; i < 200; i++)
            {
                f.hud.SetUITop(1, 7);
                f.hud.SetUITop(2, 1);
                f.knight.Health = i % 101;
                f.hud.SetUITop(4, 0);
                f.hud.ShowHit();
            }
        }
        Run();
        // Counts this thread's allocations alone, so work on other threads doesn't disturb the
        // result. The first run is left out because one-time allocations may happen there.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1,400", f.hud.txGold.text);
    }

    [Fact]
    public void A_frame_of_hud_updates_and_drawing_allocates_nothing_once_warm()
    {
        using var f = new HudFixture();
        var world = new NullDraw(DrawSpace.World);
        var canvas = new NullDraw(DrawSpace.Canvas);
        var run = HudFixture.Holding(GameAction.MoveRight);
        f.hud.btHand2.SetActive(true);
        f.hud.boxCountDownStar.SetActive(true);
        // Steps the scene by hand instead of through f.Step, since each renderer must also be
        // drawn, with the drawer for its own space. The knight moves 0.1 units a frame, which
        // gives SetBGRMove a new position each time.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.knight.transform.position = new Vector3(i * 0.1f, 0, 0);
                f.hud.SetBGRMove(false);
                _ = PlayerCtr.variableJoystick!.Horizontal;
                Input.SetFrame(run);
                f.scene.Frame();
                f.scene.EndFrame();
                var list = f.scene.Renderers;
                for (int r = 0; r < list.Count; r++) list[r].Draw(list[r].space == DrawSpace.World ? world : canvas);
            }
        }
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

[Collection("GlobalState")]
public class HudShowTests
{
    [Fact]
    public void New_monster_banner_shows_once_ever_per_monster()
    {
        using var f = new HudFixture();
        f.hud.ShowNewMonster(3);
        Assert.True(f.hud.iconNewMonster.activeSelf);
        Assert.Same(f.hud.sprIconMonster[3], f.hud.newMonsterPortrait.sprite);

        // Hidden by hand, so that the icon can only be active again if the second call shows it.
        f.hud.iconNewMonster.SetActive(false);
        f.hud.ShowNewMonster(3);
        Assert.False(f.hud.iconNewMonster.activeSelf);

        // A later run of the game remembers it from the save.
        DT.ResetToInitial();
        saveSystem.LoadData();
        f.hud.ShowNewMonster(3);
        Assert.False(f.hud.iconNewMonster.activeSelf);
        f.hud.ShowNewMonster(4);
        Assert.True(f.hud.iconNewMonster.activeSelf);
    }

    [Fact]
    public void Hit_combo_counts_while_shown_and_starts_over_after_it_hides()
    {
        using var f = new HudFixture();
        f.hud.ShowHit(); f.hud.ShowHit(); f.hud.ShowHit();
        Assert.Equal("3 Hit!", f.hud.txHit.text);
        // Ninety frames are enough for the counter to hide; the next hit then starts at 1 instead
        // of 4.
        f.Step(frames: 90);
        Assert.False(f.hud.iconHit.activeSelf);
        f.hud.ShowHit();
        Assert.Equal("1 Hit!", f.hud.txHit.text);
    }

    [Fact]
    public void Win_flash_finishes_while_game_time_is_stopped()
    {
        using var f = new HudFixture();
        // At time scale 0 scaled time stands still, so the flash has to run on unscaled time to
        // end.
        Time.timeScale = 0f;
        f.hud.ShowScreenColor(0);
        Assert.True(f.hud.screenColor.activeSelf && f.hud.effWin[0].activeSelf && f.hud.effWin[1].activeSelf);
        f.Step(frames: 130);
        Assert.False(f.hud.screenColor.activeSelf || f.hud.effWin[0].activeSelf || f.hud.effWin[1].activeSelf);
    }

    [Fact]
    public void Hurt_flash_is_red_and_brief()
    {
        using var f = new HudFixture();
        f.hud.ShowScreenColor(1);
        // The alpha is forced to full before comparing, so only the colour counts and not how far
        // the fade has got.
        Assert.Equal(new Color(255, 0, 0), f.hud.screenColorImage.color.WithAlpha(1f));
        Assert.False(f.hud.effWin[0].activeSelf);
        f.Step(frames: 35);
        Assert.False(f.hud.screenColor.activeSelf);
    }

    [Fact]
    public void Boss_bar_width_follows_health_share()
    {
        using var f = new HudFixture();
        f.hud.SetUIBossHP(true, 200, 50);
        Assert.True(f.hud.boxBossHP.activeSelf);
        // 50 of 200 is a quarter, and 130.25 is a quarter of the full width of 521.
        Assert.Equal(new Vector2(130.25f, 25f), f.hud.bossHPValue.sizeDelta);
        f.hud.SetUIBossHP(false, 0, 0);
        Assert.False(f.hud.boxBossHP.activeSelf);
    }

    [Fact]
    public void Rate_box_counts_down_once_before_it_hides()
    {
        using var f = new HudFixture();
        f.hud.boxRateGame.SetActive(true);
        f.hud.ShowBoxRateGame(false);
        // The first call only uses up the countdown; the second one hides the box.
        Assert.True(f.hud.boxRateGame.activeSelf);
        f.hud.ShowBoxRateGame(false);
        Assert.False(f.hud.boxRateGame.activeSelf);
    }

    [Fact]
    public void Tree_layers_step_against_the_knight_and_return_on_reset()
    {
        using var f = new HudFixture();
        f.Step(frames: 10); // the start positions are recorded after 0.1 s
        // Copied, because the expected values must not change along with the HUD's arrays.
        var start = (Vector2[])f.hud.posTreeBgrBasic.Clone();
        f.knight.transform.position = new Vector3(5, 0, 0);
        f.hud.SetBGRMove(false);
        f.knight.transform.position = new Vector3(9, 0, 0); // however far, one step
        f.hud.SetBGRMove(false);
        // Two calls with the knight further right give two steps: 0.6 each for the near layer and
        // 0.2 for the far one, whether he moved 5 units or 4.
        Assert.Equal(start[2].X - 1.2f, f.hud.treeBgr[2].X, 3);
        Assert.Equal(start[0].X - 0.4f, f.hud.treeBgr[0].X, 3);
        f.hud.SetBGRMove(false); // standing still: no step
        Assert.Equal(start[2].X - 1.2f, f.hud.treeBgr[2].X, 3);
        f.knight.transform.position = new Vector3(2, 0, 0);
        f.hud.SetBGRMove(false);
        // One step back to the left undoes one of the two before it. The middle layer moves 0.4 a
        // step, so 0.8 - 0.4 = 0.4 remains.
        Assert.Equal(start[1].X - 0.4f, f.hud.treeBgr[1].X, 3);
        f.hud.SetBGRMove(true);
        Assert.Equal(start, f.hud.treeBgr);
    }
}

[Collection("GlobalState")]
public class HandActionTests
{
    /// <summary>
    /// Builds a pickup with two children, art first and price second; priceTag sets whether the
    /// price is active.
    /// </summary>
    private static GameObject Pickup(HudFixture f, bool priceTag)
    {
        var p = new GameObject("magnet", null, f.scene);
        new GameObject("art", p.transform, f.scene);
        new GameObject("price", p.transform, f.scene).SetActive(priceTag);
        return p;
    }

    /// <summary>
    /// The price is 3 here. It matters only while the price tag is active: with the tag, 3 tickets
    /// grant the magnet at once and 4 do not, and without it 10 tickets grant it.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]   // exactly the price: granted at once
    [InlineData(4, true, false)]  // more than the price: the offer opens instead
    [InlineData(10, false, true)] // no price tag: granted
    public void Magnet_offer_needs_strictly_more_tickets_than_the_price(int tickets, bool priceTag, bool granted)
    {
        using var f = new HudFixture();
        DT.TICKET = tickets;
        f.hud.actBtHand = GameUI.HandMagnet;
        f.hud.obTemp = Pickup(f, priceTag);
        f.hud.ActBtHand();
        Assert.Equal(granted, f.knight.calls.Contains("magnet True"));
    }

    [Fact]
    public void Key_under_a_key_door_is_taken_into_the_hud()
    {
        using var f = new HudFixture();
        var door = new GameObject("door", null, f.scene);
        var ctr = door.AddComponent<GoldDoorCtr>();
        var key = new GameObject("key", door.transform, f.scene);
        f.hud.actBtHand = GameUI.HandKeyOrLever;
        // Only the key is handed over; the door's GoldDoorCtr sits on its parent and has to be
        // reached from there.
        f.hud.obTemp = key;
        f.hud.ActBtHand();
        Assert.True(ctr.switchIsOn);
        Assert.False(key.activeSelf);
        Assert.True(f.hud.iconKey.activeSelf);
        Assert.Equal(6, FlowRequests.lastNotice);
    }
}

[Collection("GlobalState")]
public class HomeScreenTests
{
    /// <summary>
    /// The stages are listed and GCtr.ins is set before PHome is created, since the fixture leaves
    /// both empty. Passing 0 gives a home screen without stages.
    /// </summary>
    private static PHome Home(HudFixture f, int templates)
    {
        for (int i = 0; i < templates; i++) GCtr.totalStage.Add(TestStages.Blank("stage" + i));
        var g = new GameObject("Game", null, f.scene).AddComponent<GCtr>();
        GCtr.ins = g;
        return PHome.Create(f.scene);
    }

    [Fact]
    public void Opening_home_owns_the_starter_gear_shows_the_campaign_and_plays_home_music()
    {
        using var f = new HudFixture();
        DT.CHAPTER = 1; DT.STAGE = 3;
        // A value other than 0, so that the 0 read below shows that opening home changed it.
        AudioCtr.nBGM = 2;
        var home = Home(f, 3);
        Assert.True(DT.PACK_WEAPON[0] && DT.PACK_SHIELD[0]);
        Assert.Equal("CHAPTER 1-3", home.txChapter.text);
        // The highest stage index, counted from 0: three templates give 2.
        Assert.Equal(2, LCtr.maxStage);
        Assert.Equal(0, AudioCtr.nBGM);
        Assert.Equal("3/5", home.txHeart.text);
    }

    [Fact]
    public void Play_sets_the_campaign_stage_and_asks_for_a_stage_start()
    {
        using var f = new HudFixture();
        DT.CHAPTER = 1; DT.STAGE = 3; DT.WEAPPON_SELECT = 2;
        var home = Home(f, 3);
        home.BtPlay(false);
        // DT.STAGE counts from 1 and GCtr.nStage from 0, so stage 3 becomes index 2.
        Assert.Equal(2, GCtr.nStage);
        Assert.Equal((1, 2, 2), (GameUI._nChapterInGame, GameUI._nStageInGame, GameUI._idWeaponsInStage));
        Assert.True(GCtr.ins!.isClickBtPlay);
        Assert.Equal(1, FlowRequests.lastTransition);
    }

    [Fact]
    public void Play_beyond_the_built_stages_only_says_coming_soon()
    {
        using var f = new HudFixture();
        // Stage 4 is index 3, one past the last of three templates.
        DT.CHAPTER = 1; DT.STAGE = 4;
        GCtr.nStage = 0;
        var home = Home(f, 3);
        home.BtPlay(false);
        Assert.Equal(1, FlowRequests.lastNotice);
        Assert.Equal(-1, FlowRequests.lastTransition);
        Assert.Equal(0, GCtr.nStage);
    }

    [Fact]
    public void Stages_listed_after_the_home_screen_was_built_are_playable()
    {
        using var f = new HudFixture();
        var home = Home(f, 0);
        GCtr.totalStage.Add(TestStages.Blank("1-1"));
        // Nothing but the added stage and one frame comes between creation and play, so the stage
        // list must not be fixed at creation.
        f.Step();
        home.BtPlay(false);
        Assert.Equal(1, FlowRequests.lastTransition);
    }

    [Fact]
    public void Enter_presses_play_and_the_knight_does_not_jump_on_the_way()
    {
        using var f = new HudFixture();
        var home = Home(f, 3);
        f.Step(HudFixture.Holding(GameAction.Confirm));
        Assert.Equal(1, FlowRequests.transitionCount);
        f.Step();
        // Play and jump arrive in one frame: the home screen takes the press and the knight gets
        // nothing.
        f.Step(HudFixture.Holding(GameAction.MenuPress, GameAction.Jump));
        Assert.Equal(2, FlowRequests.transitionCount);
        Assert.Empty(f.knight.calls);

        var play = home.btPlay.GetComponent<UIRect>()!.canvasRect.center;
        f.Step(HudFixture.Pointer(play, true));
        f.Step(HudFixture.Pointer(play, false));
        Assert.Equal(3, FlowRequests.transitionCount);
    }
}
