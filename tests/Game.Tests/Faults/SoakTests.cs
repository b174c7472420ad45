/*
 * Runs the soak against a save in which the whole game is cleared and checks that it replays
 * stages instead of standing still. The save is written to the test folder first, then the runner
 * boots headless from that same folder, and its counters and the captured log are checked.
 */
using Game.Tests.Saves;
using Knight;
using Knight.Platform;

namespace Game.Tests.Faults;

[Collection("GlobalState")]
public class SoakTests
{
    [Fact]
    public void With_every_built_stage_cleared_the_soak_replays_stages_from_the_list_instead_of_idling()
    {
        using var folder = new SaveTestFolder();
        // The whole game cleared: Play has nothing left to open.
        DT.STAR = Enumerable.Repeat(3, SaveRanges.MaxStarLength - 1).Append(-1).ToArray();
        // One past the last chapter leaves no chapter to open. The values have to be set before
        // SaveData, which puts them where the runner will load them.
        DT.CHAPTER = SaveRanges.Chapters + 1; DT.STAGE = 1;
        saveSystem.SaveData();
        saveSystem.SaveSetting();

        var soak = new SoakRunner(new GameOptions { headless = true, dataDir = folder.Dir, seed = 77, offline = true });
        soak.RunFrames(3_000);

        Assert.Equal(0, Scene.ExceptionCount);
        Assert.True(soak.stagesReplayed >= 1, "replayed " + soak.stagesReplayed);
        Assert.True(soak.stagesStarted >= 1, $"started {soak.stagesStarted}, replayed {soak.stagesReplayed}");
        Assert.Contains(folder.LogLines, l => l.Contains("replaying them from the stage list", StringComparison.Ordinal));
    }
}
