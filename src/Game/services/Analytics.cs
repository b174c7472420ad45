using System.Globalization;
using System.Text;
using System.Text.Json;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The analytics service of our own: one JSON line per event, {"t": UTC time, "name": event}, appended to
/// analytics.jsonl in the data folder. The file is capped: past <see cref="MaxBytes"/> it becomes
/// analytics.jsonl.1 (one old copy, replaced each time) and a new file starts. A folder that cannot be
/// written makes the service go quiet with one warning; the game never notices.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.jsonl.1";
    public const long MaxBytes = 1 << 20;

    private static bool _quiet;
    // A byte-order mark would make the first line no longer plain JSON for line-by-line readers.
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The service was started at boot (it sends nothing before, as on a device without network).</summary>
    public static bool started;

    /// <summary>Overrides the clock for the time stamps (tests).</summary>
    public static Func<DateTime>? UtcClock;

    public static string PathNow => Path.Combine(Storage.DataDir, FileName);

    /// <summary>Events are kept only once the service has started, while tracking is on and the game is not offline.</summary>
    public static bool Enabled => started && LCtr.isTracking && !Device.ForceOffline;

    public static void Reset() { _quiet = false; started = false; UtcClock = null; }

    public static void Send(string name)
    {
        if (!Enabled || _quiet) return;
        DateTime t = UtcClock != null ? UtcClock() : DateTime.UtcNow;
        string line = Line(t, name);
        string path = FileName;
        try
        {
            path = PathNow;
            var info = new FileInfo(path);
            if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(line) > MaxBytes)
                File.Move(path, Path.Combine(Storage.DataDir, OldFileName), overwrite: true);
            File.AppendAllText(path, line, NoMark);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is System.Security.SecurityException)
        {
            _quiet = true;
            Log.Warn("analytics: " + path + " cannot be written (" + e.Message + "); events are no longer kept in this run");
        }
    }

    /// <summary>One event as its line in the file, with its line feed.</summary>
    public static string Line(DateTime utc, string name)
    {
        var sb = new StringBuilder(64);
        sb.Append("{\"t\": ");
        sb.Append(JsonSerializer.Serialize(utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)));
        sb.Append(", \"name\": ");
        sb.Append(JsonSerializer.Serialize(name));
        sb.Append("}\n");
        return sb.ToString();
    }
}
