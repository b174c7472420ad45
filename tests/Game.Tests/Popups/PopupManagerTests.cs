/*
 * Checks the rules PCtr applies to popups: build on first show, reuse afterwards, front order,
 * pause flag, camera parking and tap guarding. Popups are shown and hidden through its static
 * methods, while the fixture advances frames so that openings and closings can run. Waits of about
 * 0.6 seconds carry a popup past its opening or closing, and shorter ones land inside it.
 * Transitions are recorded as codes, so no stage is loaded.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

/// <summary>
/// The popups, pause flag and time scale are static, so these tests share a collection that xUnit
/// does not run in parallel. xUnit makes a new instance for each test, which gives each one a fresh
/// fixture.
/// </summary>
[Collection("GlobalState")]
public class PopupManagerTests : IDisposable
{
    private readonly PopupFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_popup_is_built_once_reused_and_brought_to_the_front()
    {
        int built = 0;
        var real = f.root.prePopGameOver!;
        // Wraps the real builder to count its calls; the popup itself is built as usual.
        f.root.prePopGameOver = r => { built++; return real(r); };

        PCtr._PGameOver(true);
        var first = PCtr.popGameOver;
        Assert.NotNull(first);
        PCtr._PConfirm(true, 0);
        // The last sibling is the one in front.
        Assert.Equal(f.root.transform.childCount - 1, PCtr.popConfirm!.transform.GetSiblingIndex());

        PCtr._PGameOver(false);
        Assert.False(first!.activeSelf);
        PCtr._PGameOver(true);

        Assert.Same(first, PCtr.popGameOver);
        Assert.Equal(1, built);
        Assert.True(first.activeSelf);
        Assert.Equal(f.root.transform.childCount - 1, first.transform.GetSiblingIndex());
        // Game over and confirmation only: showing game over twice must not leave a second copy
        // under the root.
        Assert.Equal(2, f.root.transform.childCount);
    }

    [Fact]
    public void Hiding_a_popup_never_shown_and_showing_one_not_built_yet_do_nothing()
    {
        // Without a builder a show request has nothing to create, and must leave the field null
        // and the root empty.
        f.root.prePopShops = f.root.prePopGetFunction = null; // as if not built
        PCtr._PGameOver(false);
        PCtr._PSettings(false);
        PCtr._PShops(true);
        PCtr._PGetFunction(true, 1);

        Assert.Null(PCtr.popGameOver);
        Assert.Null(PCtr.popShops);
        Assert.Null(PCtr.popGetFunction);
        Assert.Equal(0, f.root.transform.childCount);
    }

    [Fact]
    public void Showing_a_popup_that_is_open_does_not_replay_its_opening()
    {
        PCtr._PGameOver(true);
        f.Seconds(0.6f);
        var pop = PCtr.popGameOver!.GetComponent<PGameOvers>()!;
        Assert.True(pop.checkClick);

        PCtr._PGameOver(true);
        f.Frames(1);

        // One frame after the repeated call, taps are still accepted and the box is at full size,
        // as the finished opening left them.
        Assert.True(pop.checkClick);
        Assert.Equal(Vector3.One, pop.box.localScale);
    }

    [Fact]
    public void Taps_during_the_opening_and_a_second_tap_while_closing_are_ignored()
    {
        PCtr._PGameOver(true);
        var pop = PCtr.popGameOver!.GetComponent<PGameOvers>()!;
        // Ten frames are about a sixth of a second, still inside the opening.
        f.Frames(10);
        pop.BtGoHome();
        Assert.Empty(f.transitions);

        f.Seconds(0.5f);
        PopupFixture.Button(PCtr.popGameOver!, "btRepplay").Click();
        f.Frames(5);
        // The close started by the first button is running, so only code 3 may be recorded and the
        // choice to play again must stand.
        PopupFixture.Button(PCtr.popGameOver!, "btGoHome").Click();

        Assert.Equal(new[] { 3 }, f.transitions);
        Assert.True(pop.isPlayAgain);
        f.Seconds(0.6f);
        Assert.False(PCtr.popGameOver!.activeSelf);
    }

    [Fact]
    public void Modal_popups_hold_the_pause_flag_until_their_close_ends_and_the_confirmation_does_not()
    {
        PCtr._PReviva(true);
        Assert.True(PCtr.gamePause);
        f.Seconds(0.6f);
        PCtr.popReviva!.GetComponent<PRevive>()!.BtNo();
        f.Seconds(0.3f);
        Assert.True(PCtr.gamePause);
        // Hiding a popup that is not shown must not release the pause still held by the closing
        // one.
        PCtr._PGameOver(false);
        // With the 0.3 seconds before it, this passes the end of the close, where the flag is
        // released.
        f.Seconds(0.4f);
        Assert.False(PCtr.popReviva!.activeSelf);
        Assert.False(PCtr.gamePause);

        PCtr._PConfirm(true, 0);
        f.Seconds(0.6f);
        Assert.False(PCtr.gamePause);
    }

    [Fact]
    public void In_stage_popups_park_the_camera_target_when_open_and_put_it_back_at_the_knight_on_close()
    {
        var knight = new GameObject("Knight", null, f.scene);
        knight.transform.position = new Vector3(12f, 3f, 0f);
        var follow = new GameObject("follow", null, f.scene);
        follow.transform.position = new Vector3(12f, 5f, 0f);
        PlayerCtr.ins = knight.AddComponent<PlayerCtr>();
        PlayerCtr.ins.obCmFollow = follow;
        try
        {
            PCtr._PGameOver(true);
            f.Frames(5);
            // During the opening the target has not moved yet; it is parked only once the popup is
            // open.
            Assert.Equal(5f, follow.transform.position.Y);
            f.Seconds(0.5f);
            // Parked 1000 units below where it stood, at y = -995.
            Assert.Equal(new Vector3(12f, 5f - 1000f, 0f), follow.transform.position);

            PCtr.popGameOver!.GetComponent<PGameOvers>()!.BtGoHome();
            // The target goes to the knight at y = 3, not to its earlier height of 5, and does so
            // in the call itself without waiting for a frame.
            Assert.Equal(knight.transform.position, follow.transform.position);
        }
        finally { PlayerCtr.ins = null; }
    }

    /// <summary>
    /// Runs with the time scale at 0, so the popup has to answer while game time stands still. No
    /// leaves the scale at 0, and yes sets it back to 1 and records code 2.
    /// </summary>
    [Fact]
    public void Yes_to_leaving_the_level_restores_time_and_goes_home_and_no_stays()
    {
        Time.timeScale = 0f;
        PCtr._PConfirm(true, 0);
        var pop = PCtr.popConfirm!.GetComponent<PConfirm>()!;
        Assert.Equal("Are you certain you'd like to leave this level?", pop.txContent.text);
        f.Seconds(0.6f);
        pop.BTYesOrNo(false);
        Assert.Empty(f.transitions);
        Assert.Equal(0f, Time.timeScale);

        f.Seconds(0.6f);
        PCtr._PConfirm(true, 0);
        f.Seconds(0.6f);
        pop.BTYesOrNo(true);
        Assert.Equal(new[] { 2 }, f.transitions);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_loading_cover_fills_by_a_fixed_step_and_closes_itself_when_full()
    {
        PCtr._PLoading(true);
        var cover = PCtr.popLoading!.GetComponent<PLoading>()!;
        f.Frames(300);
        Assert.True(PCtr.popLoading!.activeSelf);
        // About 0.9 after 300 frames is a step of 0.003, so the cover is full after some 334
        // frames and gone by 340.
        Assert.InRange(cover.imgValue.fillAmount, 0.89f, 0.91f);
        f.Frames(40);
        Assert.False(PCtr.popLoading!.activeSelf);

        PCtr._PLoading(true);
        // The cover is reused, so its fill must start from zero again.
        Assert.Equal(0f, cover.imgValue.fillAmount);
    }

    [Fact]
    public void The_frame_shows_lives_and_counters()
    {
        DT.LIFE = 3; DT.LIFE_MAX = 5; DT.GOLD = 12_345; DT.GEM = 7; DT.TICKET = 10;
        // No frame runs before the texts are read, so showing the popup must fill the frame from
        // the counters at once.
        PCtr._PReviva(true);
        var frame = PCtr.popReviva!.GetComponentInChildren<BgrPopupCtr>()!;
        Assert.Equal("3/5", frame.txHeart.text);
        Assert.Equal(FScript.FormatNumber(12_345), frame.txGold.text);
        Assert.Equal("7", frame.txGem.text);
        Assert.True(frame.boxTop.activeSelf);
        Assert.False(frame.boxAdNative.activeSelf);
    }

    [Fact]
    public void Every_built_popup_draws_without_errors()
    {
        // The counter is static and may already hold errors from earlier tests, so only its change
        // is checked.
        int before = Scene.ExceptionCount;
        PCtr._PCompleted(true);
        PCtr._PReviva(true);
        PCtr._PGameOver(true);
        PCtr._PConfirm(true, 0);
        PCtr._PShowGift(true, new[] { 0, 1, 2, 3, 4, 5, 6 }, new[] { 1, 1, 1, 1, 1, 1, 1 });
        PCtr._PLoading(true);
        var backend = new HeadlessBackend();
        // Rendering after each of the 90 frames draws the popups during their openings as well as
        // once open.
        for (int i = 0; i < 90; i++) { f.Frames(1); backend.Render(f.scene); }
        Assert.Equal(before, Scene.ExceptionCount);
    }
}
