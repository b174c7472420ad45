using Knight;
using Knight.Platform;

namespace Game.Tests.Boot;

/// <summary>
/// The developer bot plays every shipped stage headless, starting from a save whose campaign stands at that stage
/// (so Play starts it), and each one must end cleared. New stage files join the list by themselves.
/// </summary>
[Collection("GlobalState")]
public class AutopilotStageTests
{
    /// <summary>Frames the bot gets per stage: about five and a half minutes of game time.</summary>
    private const int FrameBudget = 20000;


    [Theory]
    [MemberData(nameof(CampaignAt.ShippedStages), MemberType = typeof(CampaignAt))]
    public void Bot_finishes_the_stage_that_play_starts(int index, string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gk-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        var oldSink = Log.Sink;
        try
        {
            CampaignAt.Stage(index, dir);
            Log.Sink = line => { lock (lines) lines.Add(line); };
            int rc = Knight.Desktop.Program.Main(new[] { "--headless", "--offline", "--autopilot", "--frames", FrameBudget.ToString(), "--data-dir", dir });
            Log.Sink = oldSink;
            Assert.Equal(0, rc);

            DT.ResetToInitial();
            saveSystem.ResetPaths();
            saveSystem.LoadData();
            string tail;
            lock (lines) tail = string.Join("\n", lines.TakeLast(12));
            Assert.True(DT.STAR.Length > index + 1 && DT.STAR[index] >= 0, label + " was not finished; last bot lines:\n" + tail);
        }
        finally
        {
            Log.Sink = oldSink;
            Storage.ClearDataDir();
            saveSystem.ResetPaths();
            DT.ResetToInitial();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
