/*
 * Follows the mask transition and what it triggers: starting or finishing a stage, tips, adverts,
 * analytics and the refusal of a missing stage. SetMaskTransition closes the mask, a follow-up
 * action runs while it is closed, and then it opens again. The tests step a FlowGame until the
 * mask's radius or active state changes and compare frame counts at 60 a second. Some call
 * StartStage directly, to check its effects without the wait.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class TransitionTests
{
    [Theory]
    [InlineData(1f, 15)]
    [InlineData(0.5f, 30)] // the follow-up waits on game time, the mask on real time
    public void Start_stage_runs_its_follow_up_a_quarter_second_of_game_time_after_closing(float timeScale, int actFrames)
    {
        using var g = new FlowGame();
        GameUI._nChapterInGame = 1; GameUI._nStageInGame = 0;
        GCtr.SetMaskTransition(0f, 0.5f, GCtr.ActStartStage);
        Assert.True(g.mask.gameObject.activeSelf);

        int closedAt = g.FramesUntil(() => g.mask.Radius == 0f);
        // Closing takes half a second, which is 30 frames.
        Assert.Equal(30, closedAt);
        Assert.Equal("CHAPTER  1-1", g.mask.chapter.text);
        Assert.True(g.mask.chapter.gameObject.activeSelf);
        Assert.Equal(GCtr.strTips[0], g.mask.tip.text);
        Assert.Equal(1f, g.mask.Group(MaskTransition.ChildTip).alpha);
        Assert.False(PHome.ins!.gameObject.activeSelf);
        Assert.True(g.game.VCam!.enabled);
        Assert.Equal(1, AudioCtr.nBGM);
        // The screen is covered, but the follow-up has not run yet.
        Assert.Null(GCtr.stageRun);

        // Changed only now, so that both cases close under the same conditions.
        Time.timeScale = timeScale;
        int actAfter = g.FramesUntil(() => GCtr.stageRun != null);
        // A quarter second of game time is 15 frames at full speed and 30 at half speed; the extra
        // frame allows for rounding.
        Assert.InRange(actAfter, actFrames, actFrames + 1);
        Assert.Same(GameUI.ins!.boxStage, GCtr.stageRun!.transform.parent);

        // Fully open 1.5 s after closing began: the mask is switched off and the game runs at full speed.
        int openAt = closedAt + actAfter + g.FramesUntil(() => !g.mask.gameObject.activeSelf);
        // 30 frames closing, 30 closed and 30 opening. The total is the same at half speed because
        // the mask ignores the time scale.
        Assert.InRange(openAt, 90, 91);
        Assert.Equal(1f, g.mask.Radius);
        // In the second case this was 0.5, so the transition must have put it back.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.mask.chapter.gameObject.activeSelf);
        Assert.Equal(0f, g.mask.Group(MaskTransition.ChildTip).alpha);
    }

    [Fact]
    public void With_no_closed_time_the_follow_up_runs_next_frame_and_the_mask_opens_at_once()
    {
        using var g = new FlowGame();
        GCtr.nStage = 0;
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActStartStage);
        int closedAt = g.FramesUntil(() => g.mask.Radius == 0f);
        // Even with no closed time, the follow-up does not run in the frame that closes the mask.
        Assert.Null(GCtr.stageRun);
        g.Frames(1);
        Assert.NotNull(GCtr.stageRun);
        int openAt = closedAt + 1 + g.FramesUntil(() => !g.mask.gameObject.activeSelf);
        // Without the closed half second only 30 frames of closing and 30 of opening remain.
        Assert.InRange(openAt, 60, 61);
    }

    [Fact]
    public void Tips_come_in_turn_and_the_sixth_transition_shows_the_first_again()
    {
        using var g = new FlowGame();
        var shown = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            GCtr.SetMaskTransition(0f, 0f, 0);
            g.FramesUntil(() => g.mask.Radius == 0f);
            shown.Add(g.mask.tip.text);
            // The mask must be off again before the next round; otherwise the wait for radius 0
            // could be met by the old transition.
            g.FramesUntil(() => !g.mask.gameObject.activeSelf);
        }
        // This holds only while there are five tips and a fresh game starts at the first.
        Assert.Equal(GCtr.strTips.Append(GCtr.strTips[0]), shown);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    public void Finishing_a_stage_shows_an_interstitial_from_the_configured_stage_on(int stage, int interstitials)
    {
        using var g = new FlowGame(stages: 9);
        // With the limit at 5, stage index 4 shows nothing, while 5 itself and 6 show one each.
        DT.STAGETOSHOWADFULL = 5;
        GCtr.nStage = stage;
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActStageFinished);
        g.FramesUntil(() => !g.mask.gameObject.activeSelf);
        Assert.Equal(interstitials, g.Count("adverts: interstitial 0"));
    }

    [Fact]
    public void First_start_of_a_stage_below_twenty_is_tracked_once_ever()
    {
        using var g = new FlowGame(stages: 22);
        // The chapter counts from 1 and the stage from 0, so this pair is logged as 1_4.
        GameUI._nChapterInGame = 1; GameUI._nStageInGame = 3;
        GCtr.nStage = 3;
        GCtr.StartStage();
        GCtr.StartStage();
        // The second start logs nothing, and the mark st3 in CheckCallOne2 records that this stage
        // has been counted.
        Assert.Equal(1, g.Count("analytics: StartChapter_1_4"));
        Assert.Contains("st3", DT.CheckCallOne2);

        GameUI._nChapterInGame = 3; GameUI._nStageInGame = 2;
        // 20 is the first index that is not tracked, so neither the log line nor the mark may
        // appear. The fixture builds 22 stages so that this index exists.
        GCtr.nStage = 20;
        GCtr.StartStage();
        Assert.Equal(0, g.Count("analytics: StartChapter_3_3"));
        Assert.DoesNotContain("st20", DT.CheckCallOne2);
    }

    [Fact]
    public void Starting_a_stage_resets_the_camera_and_replaces_the_running_stage()
    {
        using var g = new FlowGame();
        GCtr.nStage = 1;
        GCtr.StartStage();
        var firstRun = GCtr.stageRun!;
        // A leftover count from the first run, which the restart has to clear.
        g.game.nReceive = 2;
        GCtr.StartStage();
        Assert.NotSame(firstRun, GCtr.stageRun);
        // The old run is replaced at once but only destroyed as the frame is run.
        g.Frames(1);
        Assert.True(firstRun.isDestroyed);
        Assert.Equal(0, g.game.nReceive);
        Assert.Equal(10f, GCtr.cmSatus);
        Assert.False(PCtr.gamePause);
    }

    [Fact]
    public void A_stage_without_a_file_is_refused_with_a_notice_and_the_flow_goes_home()
    {
        using var g = new FlowGame(stages: 1);
        // Only index 0 exists here, so StartStage has nothing to build from.
        GCtr.nStage = 5;
        GCtr.StartStage();
        Assert.Null(GCtr.stageRun);
        Assert.Equal(GCtr.strNoti[1], g.game.txNoti!.text);
        Assert.True(g.game.boxNoti!.activeSelf);
        Assert.Equal(1, g.Count("stage 5: there is no stage file"));
        // Nothing else in this test asks for a transition, so a closed mask shows that the refusal
        // started one itself.
        g.FramesUntil(() => g.mask.Radius == 0f);
        Assert.True(PHome.ins!.gameObject.activeSelf);
    }
}
