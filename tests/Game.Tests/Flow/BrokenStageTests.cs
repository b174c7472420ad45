/*
 * Puts a stage that fails to parse into a booted game, starts it through the mask transition and
 * checks the refusal.
 */
using Knight;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class BrokenStageTests
{
    [Fact]
    public void A_broken_stage_file_is_refused_with_a_notice_and_a_log_line_not_a_crash()
    {
        using var f = new FlowGame(1);
        GCtr.totalStage[0] = StageLibrary.FromText("1-1.stage", "stage name=\"x\" theme=meadow width=20 height=6\nstart x=2 y=2\nbogus x=1 y=1\n", "1-1");
        Assert.False(GCtr.totalStage[0].isValid);

        GCtr.SetMaskTransition(0f, 0.5f, 1);
        // Leaves ample time for the mask to close and its follow-up to try the stage.
        f.Frames(200);

        Assert.Null(GCtr.stageRun);
        Assert.StartsWith("This stage cannot be played: 1-1.stage:", f.game.txNoti!.text);
        Assert.True(f.Count("refused: 1-1.stage:") == 1);
    }
}
