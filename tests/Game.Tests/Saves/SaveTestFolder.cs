using Knight;
using Knight.Platform;

namespace Game.Tests.Saves;

/// <summary>
/// A fresh data folder and a fresh holder for one test, with the log captured; puts everything back on dispose.
/// </summary>
public sealed class SaveTestFolder : IDisposable
{
    public string Dir { get; }
    public List<string> LogLines { get; } = new();
    private readonly Action<string> _oldSink;

    public SaveTestFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "gk-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Storage.SetDataDir(Dir);
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        _oldSink = Log.Sink;
        Log.Sink = line => LogLines.Add(line);
    }

    public string GameFile => Path.Combine(Dir, "gdt2.dtg");
    public string SettingFile => Path.Combine(Dir, "GameSeting.mlx");

    /// <summary>Every file in the folder by name, for "nothing else was created or changed" checks.</summary>
    public string[] FileNames() => Directory.GetFiles(Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Storage.ClearDataDir();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
