/*
 * Plays the game by key presses and clicks from the loading screen to a video's outcome, with no
 * recording receivers in between. DieInStage brings the knight to the revive popup; the two revive
 * tests then finish or skip the video and look at the knight, the revive counter and the game over
 * popup. The bonus test opens the stage complete popup directly.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

/// <summary>The two videos a new player meets first, played through the real popups of stage 1-1.</summary>
[Collection("GlobalState")]
public class VideoInStageTests
{
    /// <summary>
    /// Holds the key for a few frames, then runs one frame without it, so the next call is a new
    /// press and not a longer hold.
    /// </summary>
    private static void Key(AdWorld w, GameAction a, int frames = 3)
    {
        for (int i = 0; i < frames; i++) w.app.Step(new InputFrame { held = Input.Bit(a) });
        w.Frames(1);
    }

    /// <summary>
    /// The waits follow the screens: loading, the way into the stage, then the death until the
    /// revive popup is up. The returned popup has its video button ready to press.
    /// </summary>
    private static PRevive DieInStage(AdWorld w)
    {
        w.Seconds(2f);                       // the loading screen counts to 100 % and fades
        Key(w, GameAction.Confirm);          // Play
        w.Seconds(3f);
        Assert.NotNull(GCtr.stageRun);
        DT.LIFE = 0;                         // only the video can pay for the revive
        PlayerCtr.ins!.Dead();
        w.Seconds(3.5f);
        Assert.True(PCtr.IsShown(PCtr.popReviva));
        var pop = PCtr.popReviva!.GetComponent<PRevive>()!;
        Assert.True(pop.btAd.interactable);
        return pop;
    }

    [Fact]
    public void Watching_the_revive_video_to_its_end_brings_the_knight_back_into_the_stage()
    {
        using var w = new AdWorld();
        var pop = DieInStage(w);
        pop.btAd.Click();
        Assert.True(w.card!.IsUp);
        w.Seconds(AdSettings.VideoSeconds);
        Key(w, GameAction.MenuPress);        // the card's close button has the focus
        // Covers both the delay before the outcome and the revive itself, so the knight is back
        // with full health and free to move.
        w.Seconds(1.5f);

        var knight = PlayerCtr.ins!;
        Assert.False(w.card.IsUp);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(knight.MaxHealth, knight.Health);
        Assert.False(knight.isFreezed);
        Assert.Equal(1, GCtr.ins!.nReceive);
        Assert.False(PCtr.IsShown(PCtr.popGameOver));
        Assert.Contains("FinishedWatchingVideo", w.Events());
    }

    [Fact]
    public void Skipping_the_revive_video_ends_the_run_in_game_over()
    {
        using var w = new AdWorld();
        var pop = DieInStage(w);
        pop.btAd.Click();
        // Two seconds are less than the video's length, so the back key skips it and no reward is
        // earned.
        w.Seconds(2f);
        Key(w, GameAction.MenuBack);
        w.Seconds(1.5f);
        Assert.True(PCtr.IsShown(PCtr.popGameOver));
        Assert.Equal(0, GCtr.ins!.nReceive);
        Assert.Equal(0, PlayerCtr.ins!.Health);
        Assert.Contains("WatchVideoNotDone", w.Events());
    }

    [Fact]
    public void The_stage_complete_bonus_video_hands_out_the_bonus_item()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        PCtr._PCompleted(true);
        // Gives the popup time to play its opening and bring up the bonus button, which the next
        // lines need active and interactable.
        w.Seconds(4f);
        var pop = PCtr.popCompleted!.GetComponent<PCompleteds>()!;
        Assert.True(pop.btGift.gameObject.activeInHierarchy && pop.btGift.interactable);
        pop.btGift.Click();
        Assert.True(w.card!.IsUp);
        w.Seconds(AdSettings.VideoSeconds);
        w.card.btSkip.Click();
        // Just longer than the delay between closing the card and delivering the outcome.
        w.Seconds(0.2f);
        Assert.True(PCtr.IsShown(PCtr.popShowGift));
        Assert.False(pop.btGift.interactable);   // once per opening
    }
}
