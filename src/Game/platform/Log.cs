namespace Knight.Platform;

/// <summary>
/// The game's console log. A handful of lines per run; tests can capture them through <see cref="Sink"/>.
/// </summary>
public static class Log
{
    private static readonly Action<string> Console = NativeStderr.WriteLine;
    // Set per flow of execution: a test that captures the log gets the lines of its own code (and of the
    // threads and tasks it starts), never those of a test running beside it, and putting the old sink back
    // cannot undo another test's capture.
    private static readonly AsyncLocal<Action<string>?> _sink = new();

    /// <summary>
    /// Where log lines go; replaced by tests and the headless runner to capture output. Setting it changes it for
    /// the code that sets it and everything that code starts afterwards.
    /// </summary>
    public static Action<string> Sink
    {
        get => _sink.Value ?? Console;
        set => _sink.Value = value;
    }

    public static void Info(string message) => Sink("[info] " + message);
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
