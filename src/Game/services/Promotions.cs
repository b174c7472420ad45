using Knight.Platform;

namespace Knight;

/// <summary>One promotion of the game's own features: what the house adverts show.</summary>
public readonly record struct Promotion(IconKind icon, string headline, string text, string callToAction);

/// <summary>
/// The promotions from content/adverts/promotions.txt. A bad line is named (file:line and why) and skipped;
/// with no good line at all one built-in promotion keeps the adverts working.
/// </summary>
public static class Promotions
{
    public const string FileName = "adverts/promotions.txt";
    private static List<Promotion>? _all;

    private static readonly Promotion Fallback = new(IconKind.Lucky, "GILDED KNIGHT", "Fight on, knight: new stages await.", "PLAY");

    public static int Count => All.Count;

    public static Promotion Get(int i)
    {
        var all = All;
        return i >= 0 && i < all.Count ? all[i] : all[0];
    }

    public static List<Promotion> All => _all ??= Load();

    /// <summary>Reads the file again on the next use (tests point the content folder elsewhere).</summary>
    public static void Reload() => _all = null;

    private static List<Promotion> Load()
    {
        var list = new List<Promotion>();
        string? text = Resources.ReadText(FileName);
        if (text != null) Parse(text, FileName, list, Log.Warn);
        if (list.Count == 0)
        {
            Log.Warn(FileName + ": no usable promotion; the adverts show a built-in one");
            list.Add(Fallback);
        }
        return list;
    }

    /// <summary>Adds the good lines of <paramref name="text"/> to <paramref name="into"/>; each bad one is reported.</summary>
    public static void Parse(string text, string file, List<Promotion> into, Action<string> problem)
    {
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = file + ":" + (i + 1) + ": ";
            string[] parts = line.Split('|');
            if (parts.Length != 4) { problem(where + "needs icon | headline | text | call to action (" + parts.Length + " fields)"); continue; }
            for (int k = 0; k < 4; k++) parts[k] = parts[k].Trim();
            if (!TryIcon(parts[0], out var icon)) { problem(where + "unknown icon '" + parts[0] + "'"); continue; }
            if (parts[1].Length == 0 || parts[3].Length == 0) { problem(where + "headline and call to action must not be empty"); continue; }
            into.Add(new Promotion(icon, parts[1], parts[2], parts[3]));
        }
    }

    private static bool TryIcon(string s, out IconKind icon)
    {
        switch (s)
        {
            case "gold": icon = IconKind.Gold; return true;
            case "gem": icon = IconKind.Gem; return true;
            case "life": icon = IconKind.Life; return true;
            case "ticket": icon = IconKind.Ticket; return true;
            case "blood": icon = IconKind.Blood; return true;
            case "lucky": icon = IconKind.Lucky; return true;
            case "key": icon = IconKind.Key; return true;
            case "star": icon = IconKind.Star; return true;
            case "soul": icon = IconKind.Soul; return true;
        }
        icon = IconKind.Gold;
        return false;
    }
}
