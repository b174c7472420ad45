using System.Globalization;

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
    // Numbers past the direct tables: a bounded table of the latest, so a long game of ever larger totals keeps
    // memory flat instead of remembering every total it ever showed.
    private static readonly RecentTexts _bigPlain = new(), _bigFormatted = new();

    /// <summary>The number as digits ("1234").</summary>
    public static string Plain(int n)
    {
        if ((uint)n < Direct) return _plain[n] ??= n.ToString(CultureInfo.InvariantCulture);
        return _bigPlain.Find(n) ?? _bigPlain.Keep(n, n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Makes the counter texts of every total a stage can plausibly reach, and the floating "+n"/"-n" numbers,
    /// so a stage's first pickups and hits of each new value find their text ready instead of building it
    /// mid-fight. Once per run; later calls do nothing.
    /// </summary>
    public static void PrepareCounters()
    {
        NumberTexts.Prepare();
        if (_formatted[Direct - 1] != null) return;
        for (int n = 0; n < Direct; n++) _formatted[n] ??= FScript.FormatNumber(n);
    }

    /// <summary>
    /// Shows the counter text of <paramref name="n"/> on a label: the cached text where there is one, otherwise the
    /// characters themselves, so a total past the tables (a long, rich stage) changes on every pickup without
    /// building a text.
    /// </summary>
    public static void ShowFormatted(Knight.Platform.UIText label, int n)
    {
        if ((uint)n < Direct) { label.text = Formatted(n); return; }
        Span<char> b = stackalloc char[32];
        label.SetChars(b[..FormatInto(n, b)]);
    }

    /// <summary>Shows the digits of <paramref name="n"/> on a label as <see cref="ShowFormatted"/> shows a counter: the
    /// cached text where there is one, otherwise the characters themselves.</summary>
    public static void ShowPlain(Knight.Platform.UIText label, int n)
    {
        if ((uint)n < Direct) { label.text = Plain(n); return; }
        Span<char> b = stackalloc char[16];
        label.SetChars(n.TryFormat(b, out int w, default, CultureInfo.InvariantCulture) ? b[..w] : ReadOnlySpan<char>.Empty);
    }

    /// <summary>Writes the text <see cref="FScript.FormatNumber"/> gives into <paramref name="dest"/> (32 characters
    /// hold any); returns its length.</summary>
    public static int FormatInto(long num, Span<char> dest)
    {
        var c = CultureInfo.InvariantCulture;
        int w;
        bool ok = num >= 100_000_000 ? (num / 1_000_000d).TryFormat(dest, out w, "0.#M", c)
            : num >= 1_000_000 ? (num / 1_000_000d).TryFormat(dest, out w, "0.##M", c)
            : num >= 100_000 ? (num / 1_000d).TryFormat(dest, out w, "0.#k", c)
            : num >= 10_000 ? (num / 1_000d).TryFormat(dest, out w, "0.##k", c)
            : num.TryFormat(dest, out w, "#,0", c);
        return ok ? w : 0;
    }

    /// <summary>The number as the short counter text of <see cref="FScript.FormatNumber"/> ("1,234", "12.5k").</summary>
    public static string Formatted(int n)
    {
        if ((uint)n < Direct) return _formatted[n] ??= FScript.FormatNumber(n);
        return _bigFormatted.Find(n) ?? _bigFormatted.Keep(n, FScript.FormatNumber(n));
    }
}

/// <summary>
/// The texts of the numbers asked for most lately, a fixed number of them: each number has one place, found
/// from its value, and a newer number with the same place takes it over. Memory never grows with the numbers.
/// </summary>
internal sealed class RecentTexts
{
    private const int Size = 256;
    private readonly int[] _keys = new int[Size];
    private readonly string?[] _texts = new string?[Size];

    private static int Place(int n) => (int)(((uint)n * 2654435769u) >> 24);

    public string? Find(int n)
    {
        int i = Place(n);
        return _texts[i] != null && _keys[i] == n ? _texts[i] : null;
    }

    public string Keep(int n, string text)
    {
        int i = Place(n);
        _keys[i] = n;
        _texts[i] = text;
        return text;
    }
}

/// <summary>
/// Texts of the form prefix + number + suffix ("lv.3", "5 Hit!"). The first <c>prepared</c> numbers are made
/// with the cache, so counting up through them never builds a text; numbers past them are kept in a bounded
/// table of recent ones.
/// </summary>
public sealed class NumberLabelCache
{
    private readonly string _prefix, _suffix;
    private readonly string[] _prepared;
    private readonly RecentTexts _recent = new();

    public NumberLabelCache(string prefix, string suffix = "", int prepared = 0)
    {
        _prefix = prefix; _suffix = suffix;
        _prepared = new string[Math.Max(0, prepared)];
        for (int i = 0; i < _prepared.Length; i++) _prepared[i] = Make(i);
    }

    private string Make(int n) => _prefix + NumberText.Plain(n) + _suffix;

    public string Get(int n)
    {
        if ((uint)n < (uint)_prepared.Length) return _prepared[n];
        return _recent.Find(n) ?? _recent.Keep(n, Make(n));
    }
}

/// <summary>
/// "current/maximum" texts for one maximum at a time. A new maximum (a stage start, an upgrade) makes the
/// whole table for it at once, so a fight that moves the current value never builds a text.
/// </summary>
public sealed class FractionTextCache
{
    /// <summary>A maximum beyond this gets no table: its texts are built when asked, so no value can size an allocation.</summary>
    public const int MaxTable = 1024;

    private string[] _texts = Array.Empty<string>();
    private int _max = -1;

    public string Get(int current, int max)
    {
        if (max != _max)
        {
            _max = max;
            if (max >= 0 && max < MaxTable)
            {
                string tail = "/" + NumberText.Plain(max);
                _texts = new string[max + 1];
                for (int i = 0; i <= max; i++) _texts[i] = NumberText.Plain(i) + tail;
            }
            else _texts = Array.Empty<string>();
        }
        if ((uint)current < (uint)_texts.Length) return _texts[current];
        return NumberText.Plain(current) + "/" + NumberText.Plain(max);
    }
}
