using System.Globalization;

namespace Knight.Platform;

/// <summary>One "key = value" line of an audio definition file, with where it came from.</summary>
internal readonly record struct AudioLine(int Line, string Key, string Value);

/// <summary>A "[name]" section of an audio definition file and the lines under it.</summary>
internal sealed class AudioSection
{
    public AudioSection(string name, int line) { Name = name; Line = line; }
    public string Name { get; }
    public int Line { get; }
    public List<AudioLine> Lines { get; } = new();
}

/// <summary>
/// The shared line format of effect and music files: '#' after a space or at the start of a line begins a comment, "[name]" opens a section,
/// every other non-blank line is "key = value". Lines before the first section belong to a section with
/// an empty name.
/// </summary>
internal static class AudioText
{
    public static List<AudioSection> Split(string file, string text, List<string> problems)
    {
        var sections = new List<AudioSection>();
        var current = new AudioSection("", 0);
        sections.Add(current);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = CommentStart(line);
            if (hash >= 0) line = line.Substring(0, hash);
            line = line.Trim();
            if (line.Length == 0) continue;
            if (line[0] == '[')
            {
                if (line[^1] != ']' || line.Length < 3)
                {
                    problems.Add($"{file}:{lineNo}: malformed section header '{line}' (expected [name])");
                    current = new AudioSection("", lineNo); // swallow its lines so they don't land in the previous section
                    continue;
                }
                current = new AudioSection(line.Substring(1, line.Length - 2).Trim(), lineNo);
                sections.Add(current);
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                problems.Add($"{file}:{lineNo}: expected 'key = value' but found '{line}'");
                continue;
            }
            current.Lines.Add(new AudioLine(lineNo, line.Substring(0, eq).Trim().ToLowerInvariant(), line.Substring(eq + 1).Trim()));
        }
        return sections;
    }

    /// <summary>'#' opens a comment at the start of a line or after a space; inside a word it is a sharp (C#5).</summary>
    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    public static bool TryNumber(string value, out double number)
    {
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            && !double.IsNaN(number) && !double.IsInfinity(number);
    }

    /// <summary>Stable 32-bit hash of a name, used to seed noise so every clip renders the same on every run.</summary>
    public static uint StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}

/// <summary>Small xorshift generator; each clip owns one so renders never depend on shared random state.</summary>
internal struct NoiseSource
{
    private uint _state;
    public NoiseSource(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
