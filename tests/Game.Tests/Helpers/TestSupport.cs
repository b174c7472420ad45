using Knight.Platform;

namespace Game.Tests.Helpers;

/// <summary>Collects log lines for the life of the object, then puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<string> _previous = Log.Sink;
    public List<string> Lines { get; } = new();

    public LogCapture() { Log.Sink = Lines.Add; }

    public void Dispose() => Log.Sink = _previous;
}

/// <summary>A throw-away content folder that <see cref="Resources"/> reads from until disposed.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string? _previous = Resources.RootOverride;
    /// <summary>A private folder holding the content folder, so tests can put files just outside it.</summary>
    public string Base { get; } = Path.Combine(Path.GetTempPath(), "gk-" + Guid.NewGuid().ToString("N"));
    public string Root { get; }

    public TempContent()
    {
        Root = Path.Combine(Base, "content");
        Directory.CreateDirectory(Path.Combine(Root, "tables"));
        Resources.RootOverride = Root;
    }

    /// <summary>Writes text exactly as given (no line-ending translation).</summary>
    public TempContent With(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public TempContent WithTable(string name, string text) => With("tables/" + name + ".csv", text);

    public void Dispose()
    {
        Resources.RootOverride = _previous;
        try { Directory.Delete(Base, recursive: true); } catch (IOException) { }
    }
}
