using System.Globalization;

namespace Knight.Platform;

/// <summary>
/// The game's named colours, read from content/palette.txt (`name = #RRGGBB` lines, `#` comments).
/// Art files name colours through it so one edit recolours everything that shares a name.
/// </summary>
public sealed class Palette
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public int Count => _colors.Count;
    public IEnumerable<string> Names => _colors.Keys;

    private static Palette? _shared;

    /// <summary>Folder that holds palette.txt, skeletons/ and animators/; tests may point it elsewhere.</summary>
    public static string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The shipped palette, loaded on first use. A broken palette file is logged and the good lines are kept,
    /// so art still draws (unknown names then fail loudly where they are used).
    /// </summary>
    public static Palette Shared
    {
        get
        {
            if (_shared != null) return _shared;
            string path = Path.Combine(ContentRoot, "palette.txt");
            if (!Storage.TryReadText(path, Storage.MaxContentBytes, "a palette", out string text, out string reason))
            {
                Log.Error(reason + "; drawing without named colours");
                return _shared = new Palette();
            }
            var errors = new List<string>();
            _shared = Parse("palette.txt", text, errors);
            foreach (var err in errors) Log.Error(err);
            return _shared;
        }
        set => _shared = value;
    }

    public void Set(string name, Color c) => _colors[name] = c;

    public bool TryGet(string name, out Color c) => _colors.TryGetValue(name, out c);

    /// <summary>The colour of a name; throws with the name when it is missing (use at load time only).</summary>
    public Color this[string name] =>
        _colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException("palette has no colour \"" + name + "\"");

    /// <summary>
    /// Resolves a colour token: "#RRGGBB[AA]", a palette name, or either followed by "@alpha" (0..1),
    /// e.g. "starAura@0.3". Returns false for anything else.
    /// </summary>
    public bool TryResolve(string token, out Color c)
    {
        c = default;
        string body = token;
        float alpha = -1f;
        int at = token.IndexOf('@');
        if (at >= 0)
        {
            body = token[..at];
            if (!float.TryParse(token.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out alpha) || alpha < 0f || alpha > 1f)
                return false;
        }
        if (body.Length > 0 && body[0] == '#') { if (!Color.TryParseHex(body, out c)) return false; }
        else if (!_colors.TryGetValue(body, out c)) return false;
        if (alpha >= 0f) c = c.WithAlpha(alpha);
        return true;
    }

    /// <summary>Parses palette text. Every bad line adds "file:line: message" to <paramref name="errors"/> and is skipped.</summary>
    public static Palette Parse(string fileName, string text, List<string> errors)
    {
        var p = new Palette();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            // A '#' right after '=' starts the colour, not a comment.
            int eq = line.IndexOf('=');
            if (hash >= 0 && (eq < 0 || hash < eq)) line = line[..hash];
            else if (hash >= 0)
            {
                int comment = line.IndexOf('#', hash + 1);
                if (comment >= 0) line = line[..comment];
            }
            line = line.Trim();
            if (line.Length == 0) continue;
            string where = fileName + ":" + (i + 1) + ": ";
            // Measured again on what is left: a comment may have taken the '=' with it.
            eq = line.IndexOf('=');
            if (eq < 0) { errors.Add(where + "expected `name = #RRGGBB`"); continue; }
            string name = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (name.Length == 0 || !IsName(name)) { errors.Add(where + "bad colour name \"" + name + "\" (letters, digits and _ only)"); continue; }
            if (!Color.TryParseHex(value, out var c) || value.Length == 0 || value[0] != '#')
            { errors.Add(where + "\"" + value + "\" is not a colour (#RRGGBB or #RRGGBBAA)"); continue; }
            if (p._colors.ContainsKey(name)) { errors.Add(where + "colour \"" + name + "\" is defined twice"); continue; }
            p._colors[name] = c;
        }
        return p;
    }

    private static bool IsName(string s)
    {
        foreach (char ch in s) if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return false;
        return !char.IsAsciiDigit(s[0]);
    }
}
