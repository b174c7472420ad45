/*
 * Gives the flow tests a real GameApp that runs without a window, filled with blank stages and
 * stepped by frame count. Much of the game's state is static, so two instances must not overlap;
 * Dispose restores the log sink and resets the time scale, the run and the stage list.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

/// <summary>A whole game booted headless in a throw-away data folder, with the log captured.</summary>
public sealed class FlowGame : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-flow-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string> _oldSink;
    public readonly List<string> log = new();
    public readonly GameApp app;

    public FlowGame(int stages = 3)
    {
        _oldSink = Log.Sink;
        // Shares its lock with Count, so a line logged from another thread cannot change the list
        // during a search.
        Log.Sink = line => { lock (log) log.Add(line); };
        app = new GameApp(new GameOptions { headless = true, dataDir = _dir, offline = true });
        app.RunHeadless(2);
        // Replaced after the boot frames, so stage indices in the tests refer to these blanks.
        GCtr.totalStage = new List<StageTemplate>();
        for (int i = 0; i < stages; i++) GCtr.totalStage.Add(TestStages.Blank("stage " + i));
        GCtr.nStage = 0;
        GameUI._nChapterInGame = 1;
        GameUI._nStageInGame = 0;
    }

    public GCtr game => GCtr.ins!;
    public MaskTransition mask => game.MaskTransition!;

    public void Frames(int n) => app.RunHeadless(n);

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many it took (fails past the limit).</summary>
    public int FramesUntil(Func<bool> done, int limit = 600)
    {
        // Steps before it asks, so the smallest result is 1, even if the condition already held.
        for (int i = 1; i <= limit; i++)
        {
            app.RunHeadless(1);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException("condition not reached in " + limit + " frames");
    }

    public int Count(string text) { lock (log) return log.Count(l => l.Contains(text, StringComparison.Ordinal)); }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Time.timeScale = 1f;
        GCtr.stageRun = null;
        GCtr.totalStage = new List<StageTemplate>();
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
