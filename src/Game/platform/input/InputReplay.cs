using System.Globalization;
using System.Numerics;
using System.Text;

namespace Knight.Platform;

/// <summary>
/// A recorded run: the seed and one <see cref="InputFrame"/> per frame. Stored as text, runs of identical
/// frames on one line:
///   gilded-knight replay 1
///   seed 12345
///   &lt;count&gt; &lt;held bits, hex&gt; &lt;axisX&gt; &lt;pointer x&gt; &lt;pointer y&gt; &lt;pointer down 0|1&gt;
/// With the same seed the game is deterministic, so playing the frames back repeats the run exactly.
/// </summary>
public sealed class InputReplay
{
    public const string Magic = "gilded-knight replay 1";

    public int seed;
    public readonly List<InputFrame> frames = new();

    public int Count => frames.Count;

    /// <summary>The frame to play at <paramref name="index"/>; nothing pressed past the end.</summary>
    public InputFrame this[int index] => index < frames.Count ? frames[index] : default;

    public void Add(in InputFrame f) => frames.Add(f);

    private static bool Same(in InputFrame a, in InputFrame b) =>
        a.held == b.held && a.axisX == b.axisX && a.pointer == b.pointer && a.pointerDown == b.pointerDown;

    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n').Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        int i = 0;
        while (i < frames.Count)
        {
            int j = i + 1;
            while (j < frames.Count && Same(frames[i], frames[j])) j++;
            var f = frames[i];
            sb.Append((j - i).ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.held.ToString("x", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.axisX.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.pointer.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.pointer.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.pointerDown ? '1' : '0').Append('\n');
            i = j;
        }
        return sb.ToString();
    }

    public void Save(string path) => File.WriteAllText(path, Format());

    /// <summary>Parses a replay; on a problem returns null and names the file, the line and what is wrong.</summary>
    public static InputReplay? Parse(string text, string fileName, out string? error)
    {
        error = null;
        var r = new InputReplay();
        var lines = text.Split('\n');
        if (lines.Length < 2 || lines[0].TrimEnd('\r') != Magic) { error = fileName + ":1: not a replay file (expected \"" + Magic + "\")"; return null; }
        var seedLine = lines[1].TrimEnd('\r').Split(' ');
        if (seedLine.Length != 2 || seedLine[0] != "seed" || !int.TryParse(seedLine[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.seed))
        { error = fileName + ":2: expected \"seed <number>\""; return null; }
        const int MaxFrames = 60 * 60 * 60 * 4; // four hours
        for (int n = 2; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var f = new InputFrame();
            if (p.Length != 6
                || !int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 1
                || !uint.TryParse(p[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out f.held)
                || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out f.axisX)
                || !float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
                || !float.TryParse(p[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float py)
                || (p[5] != "0" && p[5] != "1"))
            {
                error = fileName + ":" + (n + 1) + ": expected \"<count> <held hex> <axis> <x> <y> <0|1>\"";
                return null;
            }
            if (count > MaxFrames - r.frames.Count) { error = fileName + ":" + (n + 1) + ": replay longer than four hours"; return null; }
            f.pointer = new Vector2(px, py);
            f.pointerDown = p[5] == "1";
            for (int k = 0; k < count; k++) r.frames.Add(f);
        }
        return r;
    }

    public static InputReplay? Load(string path, out string? error)
    {
        if (!Storage.TryReadText(path, Storage.MaxContentBytes, "a replay", out string text, out string reason))
        {
            error = reason;
            return null;
        }
        return Parse(text, path, out error);
    }
}
