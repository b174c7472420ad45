namespace Knight.Platform;

/// <summary>
/// The game's console log. A handful of lines per run; tests can capture them through <see cref="Sink"/>.
/// </summary>
public static class Log
{
    /// <summary>Where log lines go; replaced by tests and the headless runner to capture output.</summary>
    public static Action<string> Sink = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink("[info] " + message);
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
