using System.Globalization;
using System.Text;
using Knight.Platform;

namespace Knight;

/// <summary>When the on-screen stick and buttons are drawn.</summary>
public enum TouchControlsMode
{
    /// <summary>While the mouse or a finger uses them; keys and pads fade them out.</summary>
    Auto,
    /// <summary>Always drawn.</summary>
    On,
    /// <summary>Never drawn (they still answer a click where they would be).</summary>
    Off,
}

/// <summary>
/// The desktop build's own preferences: the play assists and the window's place. They live in a small text
/// file beside the save files ("prefs.txt"), one "name = value" a line, so the two save files keep their
/// exact format. A bad line is reported with its number and ignored; the rest of the file still counts.
/// </summary>
public sealed class DesktopPrefs
{
    public const string FileName = "prefs.txt";

    /// <summary>Coyote time and a buffered jump; off plays the jump exactly by its plain rules.</summary>
    public bool forgivingJumps = true;
    public TouchControlsMode touchControls = TouchControlsMode.Auto;

    /// <summary>Window position and size in screen pixels; a size of 0 means "never saved".</summary>
    public int windowX, windowY, windowWidth, windowHeight;
    public bool fullscreen;
    /// <summary>Master volume in percent, 0..100.</summary>
    public int volume = 100;

    /// <summary>The preferences in use; <see cref="Load"/> replaces them.</summary>
    public static DesktopPrefs current = new();

    /// <summary>Where the file lives: the data folder (which is a temporary one in tests and tools).</summary>
    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>Reads the file from <paramref name="dataDir"/> into <see cref="current"/>; a missing file means defaults.</summary>
    public static DesktopPrefs Load(string dataDir)
    {
        var prefs = new DesktopPrefs();
        string path = PathIn(dataDir);
        if (File.Exists(path))
        {
            if (Storage.TryReadText(path, Storage.MaxConfigBytes, FileName, out string text, out string reason))
                foreach (var problem in prefs.Parse(text, FileName)) Log.Warn(problem);
            else
                Log.Warn(reason + "; using the defaults");
        }
        current = prefs;
        Display.masterVolume = prefs.volume / 100f;
        PlayerCtr.forgivingJumps = prefs.forgivingJumps;
        return prefs;
    }

    /// <summary>Writes the file; a failure is a log line, never a lost game.</summary>
    public void Save(string dataDir)
    {
        try
        {
            Storage.WriteAllBytesAtomic(PathIn(dataDir), Encoding.UTF8.GetBytes(Format()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn(FileName + ": cannot be written (" + e.Message + ")");
        }
    }

    /// <summary>Reads "name = value" lines; returns the problems as "file:line: message".</summary>
    public List<string> Parse(string text, string fileName)
    {
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            string where = fileName + ":" + (n + 1) + ": ";
            if (eq <= 0) { problems.Add(where + "expected \"name = value\""); continue; }
            string name = line[..eq].Trim().ToLowerInvariant();
            string value = line[(eq + 1)..].Trim();
            string? error = name switch
            {
                "forgiving_jumps" => ReadSwitch(value, ref forgivingJumps),
                "touch_controls" => ReadControls(value),
                "fullscreen" => ReadSwitch(value, ref fullscreen),
                "window" => ReadWindow(value),
                "volume" => ReadVolume(value),
                _ => "unknown setting \"" + name + "\"",
            };
            if (error != null) problems.Add(where + error);
        }
        return problems;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("# Gilded Knight desktop preferences. The game rewrites this file when they change.\n");
        sb.Append("# Jumps forgive a late press off a ledge and an early press before landing: on | off\n");
        sb.Append("forgiving_jumps = ").Append(forgivingJumps ? "on" : "off").Append('\n');
        sb.Append("# On-screen stick and buttons: auto (while the mouse uses them) | on | off\n");
        sb.Append("touch_controls = ").Append(touchControls.ToString().ToLowerInvariant()).Append('\n');
        if (windowWidth > 0 && windowHeight > 0)
            sb.Append("window = ").Append(string.Join(' ', I(windowX), I(windowY), I(windowWidth), I(windowHeight))).Append('\n');
        sb.Append("fullscreen = ").Append(fullscreen ? "on" : "off").Append('\n');
        sb.Append("# Master volume in percent: 0 to 100\n");
        sb.Append("volume = ").Append(I(volume)).Append('\n');
        return sb.ToString();
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string? ReadSwitch(string value, ref bool target)
    {
        switch (value.ToLowerInvariant())
        {
            case "on": case "true": case "1": case "yes": target = true; return null;
            case "off": case "false": case "0": case "no": target = false; return null;
            default: return "\"" + value + "\" is not on or off";
        }
    }

    private string? ReadControls(string value)
    {
        switch (value.ToLowerInvariant())
        {
            case "auto": touchControls = TouchControlsMode.Auto; return null;
            case "on": touchControls = TouchControlsMode.On; return null;
            case "off": touchControls = TouchControlsMode.Off; return null;
            default: return "\"" + value + "\" is not auto, on or off";
        }
    }

    // Four whole numbers: x y width height. A size far beyond any screen is a typo, not a window.
    private string? ReadWindow(string value)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return "window needs four numbers: x y width height";
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
                return "\"" + parts[i] + "\" is not a whole number";
        if (v[2] < MinWindowWidth || v[3] < MinWindowHeight || v[2] > MaxWindowSide || v[3] > MaxWindowSide)
            return "window size " + v[2] + "x" + v[3] + " is outside " + MinWindowWidth + "x" + MinWindowHeight + " to " + MaxWindowSide + "x" + MaxWindowSide;
        // Compared both ways rather than through Math.Abs, which throws on int.MinValue.
        if (v[0] < -MaxWindowSide || v[0] > MaxWindowSide || v[1] < -MaxWindowSide || v[1] > MaxWindowSide) return "window position is off every screen";
        (windowX, windowY, windowWidth, windowHeight) = (v[0], v[1], v[2], v[3]);
        return null;
    }

    private string? ReadVolume(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0 || v > 100)
            return "volume \"" + value + "\" is not a whole number from 0 to 100";
        volume = v;
        return null;
    }

    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 16384;
}
