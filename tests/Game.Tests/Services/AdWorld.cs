using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

/// <summary>
/// The whole game booted headless (online unless asked otherwise) in a throw-away data folder, past the
/// start of the advert service, with the log captured so the analytics events can be read back.
/// </summary>
public sealed class AdWorld : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-ads-" + Guid.NewGuid().ToString("N"));
    private readonly Action<string> _oldSink;
    private readonly List<string> _log = new();
    public readonly GameApp app;

    public AdWorld(bool offline = false, Action<GameOptions>? options = null)
    {
        _oldSink = Log.Sink;
        Log.Sink = line => { lock (_log) _log.Add(line); };
        var o = new GameOptions { headless = true, dataDir = _dir, offline = offline };
        options?.Invoke(o);
        app = new GameApp(o);
        app.RunHeadless(12); // the launcher starts the advert service on its tenth frame
    }

    public string DataDir => _dir;
    public NC nc => NC.ins!;
    public AdCard? card => NC.ins!.card;

    public void Frames(int n) => app.RunHeadless(n);

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>Runs until every slot has had time to load.</summary>
    public void UntilLoaded() => Seconds(AdSettings.LoadSeconds + 0.1f);

    /// <summary>Analytics events sent so far, in order.</summary>
    public List<string> Events()
    {
        const string prefix = "analytics: ";
        var list = new List<string>();
        lock (_log)
            foreach (var l in _log)
            {
                int i = l.IndexOf(prefix, StringComparison.Ordinal);
                if (i >= 0) list.Add(l.Substring(i + prefix.Length));
            }
        return list;
    }

    public bool Logged(string text) { lock (_log) return _log.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    public string Notice => GCtr.ins!.boxNoti!.activeSelf ? GCtr.ins.txNoti!.text : "";

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Time.timeScale = 1f;
        AdSettings.Reset();
        Analytics.Reset();
        GCtr.stageRun = null;
        PopupHooks.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A popup stand-in that remembers what the advert layer told it.</summary>
public sealed class RecordingReceiver : Component, IAdReceiver
{
    public readonly List<bool> calls = new();
    public void AdHandle(bool isDone) => calls.Add(isDone);
}
