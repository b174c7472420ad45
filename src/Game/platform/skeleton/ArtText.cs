using System.Globalization;
using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Shared reading rules of the art text files (.skel, .anim): one statement per line, words split by spaces ("quoted words" keep theirs),
/// a word starting with '#' begins a comment, `key=value` options after the leading words.
/// Errors are collected as "file:line: message" so a file reports every problem at once.
/// </summary>
internal sealed class ArtText
{
    public readonly string file;
    public readonly List<string> errors;
    public int line;

    public ArtText(string file, List<string> errors) { this.file = file; this.errors = errors; }

    public void Error(string message) => errors.Add(file + ":" + line + ": " + message);

    public static List<string> Words(string text)
    {
        var words = new List<string>();
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] == '#') break;
            int start = i;
            if (text[i] == '"')
            {
                // A quoted word keeps its spaces ("Chest open").
                int close = text.IndexOf('"', i + 1);
                if (close < 0) close = text.Length;
                words.Add(text[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            words.Add(text[start..i]);
        }
        return words;
    }

    public static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public bool Float(string s, string what, out float v)
    {
        if (TryFloat(s, out v)) return true;
        Error("bad number \"" + s + "\" for " + what);
        return false;
    }

    public bool Vec(string s, string what, out Vector2 v)
    {
        v = default;
        int c = s.IndexOf(',');
        if (c > 0 && TryFloat(s[..c], out float x) && TryFloat(s[(c + 1)..], out float y)) { v = new Vector2(x, y); return true; }
        Error("bad point \"" + s + "\" for " + what + " (expected x,y)");
        return false;
    }

    /// <summary>Splits `key=value` words into a map; words without '=' are reported.</summary>
    public Dictionary<string, string> Options(List<string> words, int from)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = from; i < words.Count; i++)
        {
            string w = words[i];
            int eq = w.IndexOf('=');
            if (eq <= 0) { Error("expected key=value, got \"" + w + "\""); continue; }
            string k = w[..eq];
            if (map.ContainsKey(k)) Error("\"" + k + "\" given twice");
            map[k] = w[(eq + 1)..];
        }
        return map;
    }

    /// <summary>Reports option keys that the statement does not know (typos would otherwise be silently ignored).</summary>
    public void OnlyKeys(Dictionary<string, string> opts, string statement, params string[] allowed)
    {
        foreach (var k in opts.Keys)
            if (Array.IndexOf(allowed, k) < 0)
                Error("unknown option \"" + k + "\" for " + statement + " (allowed: " + string.Join(", ", allowed) + ")");
    }

    public float OptFloat(Dictionary<string, string> opts, string key, float fallback)
    {
        if (!opts.TryGetValue(key, out var s)) return fallback;
        return Float(s, key, out float v) ? v : fallback;
    }

    /// <summary>
    /// A key word "time:value[:curve]". Returns the value text; the curve defaults to linear.
    /// Times may be written "end" when <paramref name="end"/> is known.
    /// </summary>
    public bool Key(string word, out float time, out string value, out Curve curve)
    {
        time = 0; value = ""; curve = Curve.Linear;
        int c1 = word.IndexOf(':');
        if (c1 <= 0) { Error("bad key \"" + word + "\" (expected time:value or time:value:curve)"); return false; }
        if (!Float(word[..c1], "key time", out time)) return false;
        if (time < 0) { Error("key time " + word[..c1] + " is negative"); return false; }
        string rest = word[(c1 + 1)..];
        // Colour values may contain no ':'; the last ':' (if any) separates the curve.
        int c2 = rest.LastIndexOf(':');
        if (c2 >= 0)
        {
            string cname = rest[(c2 + 1)..];
            if (!Curves.TryParse(cname, out curve)) { Error("unknown curve \"" + cname + "\""); return false; }
            rest = rest[..c2];
        }
        if (rest.Length == 0) { Error("key \"" + word + "\" has no value"); return false; }
        value = rest;
        return true;
    }
}
