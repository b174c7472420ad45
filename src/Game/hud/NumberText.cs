namespace Knight;

/// <summary>
/// Counter texts made once and reused: the HUD rewrites its counters on every pickup and hit, and a new
/// string each time would be garbage in the middle of play.
/// </summary>
public static class NumberText
{
    private const int Direct = 4096;
    private static readonly string?[] _plain = new string?[Direct];
    private static readonly string?[] _formatted = new string?[Direct];
    private static readonly Dictionary<int, string> _bigPlain = new(), _bigFormatted = new();

    /// <summary>The number as digits ("1234").</summary>
    public static string Plain(int n)
    {
        if ((uint)n < Direct) return _plain[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_bigPlain.TryGetValue(n, out var s)) _bigPlain[n] = s = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>
    /// Makes the counter texts of every total a stage can plausibly reach, so a stage's first pickups of each
    /// new total find their text ready instead of building it mid-fight. Once per run; later calls do nothing.
    /// </summary>
    public static void PrepareCounters()
    {
        if (_formatted[Direct - 1] != null) return;
        for (int n = 0; n < Direct; n++) _formatted[n] ??= FScript.FormatNumber(n);
    }

    /// <summary>The number as the short counter text of <see cref="FScript.FormatNumber"/> ("1,234", "12.5k").</summary>
    public static string Formatted(int n)
    {
        if ((uint)n < Direct) return _formatted[n] ??= FScript.FormatNumber(n);
        if (!_bigFormatted.TryGetValue(n, out var s)) _bigFormatted[n] = s = FScript.FormatNumber(n);
        return s;
    }
}

/// <summary>Texts of the form prefix + number + suffix ("lv.3", "5 Hit!"), cached per number.</summary>
public sealed class NumberLabelCache
{
    private readonly string _prefix, _suffix;
    private readonly Dictionary<int, string> _texts = new();

    public NumberLabelCache(string prefix, string suffix = "") { _prefix = prefix; _suffix = suffix; }

    public string Get(int n)
    {
        if (!_texts.TryGetValue(n, out var s)) _texts[n] = s = _prefix + NumberText.Plain(n) + _suffix;
        return s;
    }
}

/// <summary>"current/maximum" texts for one maximum at a time; a new maximum (an upgrade) starts a new table.</summary>
public sealed class FractionTextCache
{
    /// <summary>A maximum beyond this gets no table: its texts are built when asked, so no value can size an allocation.</summary>
    public const int MaxTable = 1024;

    private string?[] _texts = Array.Empty<string?>();
    private int _max = -1;

    public string Get(int current, int max)
    {
        if (max != _max)
        {
            _max = max;
            _texts = max >= 0 && max < MaxTable ? new string?[max + 1] : Array.Empty<string?>();
        }
        if ((uint)current < (uint)_texts.Length)
            return _texts[current] ??= NumberText.Plain(current) + "/" + NumberText.Plain(max);
        return NumberText.Plain(current) + "/" + NumberText.Plain(max);
    }
}
