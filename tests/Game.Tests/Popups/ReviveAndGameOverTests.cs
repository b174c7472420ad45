/*
 * Opens the revive popup and the game-over popup through PCtr's static calls, lets the fixture
 * move game time forward, presses buttons and reads back lives, saves, notices and transitions.
 * The popups take their input from statics such as DT.LIFE and GameUI, so a test sets those before
 * opening. Declining a revive, or failing its video, leads on to the game-over popup, which is why
 * the two are tested together. xUnit builds a new instance, and with it a new fixture, for each
 * test, and classes in the same collection do not run in parallel, which matters because the
 * statics are shared.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class ReviveAndGameOverTests : IDisposable
{
    private readonly PopupFixture f = new();

    public void Dispose() => f.Dispose();

    private PRevive Open()
    {
        PCtr._PReviva(true);
        f.Seconds(0.6f);
        return PCtr.popReviva!.GetComponent<PRevive>()!;
    }

    [Fact]
    public void Keys_still_mashed_from_the_death_press_nothing_until_a_moment_after_the_popups_land()
    {
        DT.LIFE = 4;
        var revive = Open();                       // landed: the mouse works at once
        Assert.True(revive.checkClick);
        // Mouse and focus input open at different times: 0.6 s after opening checkClick is already
        // true, while focus input is still refused and is only accepted by 1.35 s.
        Assert.False(revive.acceptsFocusInput);    // a jump still held from the fall would spend a life
        f.Seconds(0.75f);
        Assert.True(revive.acceptsFocusInput);

        PopupFixture.Button(PCtr.popReviva!, "btNo").Click();
        f.Seconds(0.6f);
        var over = PCtr.popGameOver!.GetComponent<PGameOvers>()!;
        Assert.False(over.acceptsFocusInput);
        f.Seconds(0.75f);
        Assert.True(over.acceptsFocusInput);
        Assert.Equal(4, DT.LIFE);
    }

    [Fact]
    public void A_life_revives_the_knight_and_the_spent_life_is_saved()
    {
        DT.LIFE = 2;
        var pop = Open();
        Assert.Equal("2/5", pop.txLife.text);
        PopupFixture.Button(PCtr.popReviva!, "btLife").Click();

        Assert.Equal(1, DT.LIFE);
        Assert.Equal(1, f.Saved().LIFE);
        Assert.Equal(1, f.revives);
        Assert.Null(PCtr.popGameOver);
        // One life is still left here, so a second press is stopped by the revive already made and
        // not by an empty count.
        PopupFixture.Button(PCtr.popReviva!, "btLife").Click();
        Assert.Equal(1, DT.LIFE);
    }

    [Fact]
    public void Without_lives_or_videos_nothing_revives_and_the_dimmed_video_button_says_why()
    {
        DT.LIFE = 0;
        // The hook reports that no video is ready and records notice 12 only when asked to warn.
        // The single 12 expected below therefore shows that dimming the button asks silently and
        // only the press warns.
        PopupHooks.videoLoaded = warn => { if (warn) f.notices.Add(12); return false; };
        var pop = Open();
        Assert.False(pop.btLife.interactable);
        Assert.Equal(PopupLook.DimmedAlpha, pop.btAd.GetComponent<UIGraphic>()!.alpha);
        pop.btLife.Click();
        pop.btAd.Click();
        Assert.Equal(new byte[] { 12 }, f.notices);
        Assert.Equal(0, DT.LIFE);
        Assert.Equal(0, f.revives);
        Assert.True(PCtr.popReviva!.activeSelf);
    }

    [Fact]
    public void Declining_opens_game_over_at_once_without_costing_a_life()
    {
        DT.LIFE = 3;
        var pop = Open();
        PopupFixture.Button(PCtr.popReviva!, "btNo").Click();

        // No time passes between the press and this check, so game over has to open within the
        // click itself.
        Assert.True(PCtr.IsShown(PCtr.popGameOver));
        Assert.Equal(3, DT.LIFE);
        Assert.Equal(0, f.revives);
    }

    [Fact]
    public void An_unfinished_revive_video_ends_in_game_over()
    {
        var pop = Open();
        pop.Receive(false);
        Assert.True(PCtr.IsShown(PCtr.popGameOver));
        Assert.Equal(0, f.revives);
    }

    [Fact]
    public void Game_over_names_the_stage_and_home_goes_home()
    {
        // The stage index counts from zero and the chapter from one, so chapter 2 with index 4 is
        // shown as "CHAPTER 2-5".
        GameUI._nChapterInGame = 2; GameUI._nStageInGame = 4;
        PCtr._PGameOver(true);
        var pop = PCtr.popGameOver!.GetComponent<PGameOvers>()!;
        Assert.Equal("CHAPTER 2-5", pop.txStage.text);
        f.Seconds(0.6f);
        pop.BtGoHome();
        Assert.Equal(new[] { 2 }, f.transitions);
        GameUI._nChapterInGame = 1; GameUI._nStageInGame = 0;
    }
}
