using Knight;

namespace Game.Tests.Boot;

/// <summary>The committed replay plays 1-1 from a cold start to the results popup, headless, with its own seed.</summary>
[Collection("GlobalState")]
public class ReplayScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private static string ReplayPath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "stage-1-1.replay");

    [Fact]
    public void Committed_replay_finishes_stage_1_1_and_saves_the_progress()
    {
        var path = ReplayPath();
        Assert.True(File.Exists(path), "missing " + path);

        int rc = Knight.Desktop.Program.Main(new[] { "--headless", "--replay", path, "--data-dir", _dir });

        Assert.Equal(0, rc);
        Assert.NotNull(PCtr.popCompleted);
        Assert.True(PCtr.popCompleted!.activeInHierarchy, "the results popup is open at the end");

        // What a player would see after a restart: read the save file back, not the in-memory holder.
        DT.ResetToInitial();
        saveSystem.ResetPaths();
        saveSystem.LoadData();
        Assert.Equal(1, DT.CHAPTER);
        Assert.Equal(2, DT.STAGE);
        Assert.Equal(2, DT.STAR.Length);
        Assert.InRange(DT.STAR[0], 1, 3);
        Assert.Equal(-1, DT.STAR[1]);
        Assert.True(DT.GOLD > 0, "the stage's gold was banked");
    }
}
