using System.Globalization;
using System.Numerics;

namespace Knight;

/*
 * Stage files (content/stages/C-S.stage, chapter C, stage S of that chapter, both from 1).
 *
 * Plain text, one statement per line. Blank lines are ignored, and so is everything after "//"
 * outside grid blocks. Every statement is a word followed by key=value pairs; a value with spaces
 * is written in double quotes ("Press jump twice"), \" inside quotes is a quote.
 *
 *   stage name="First Steps" theme=meadow width=300 height=16
 *   start x=3 y=2
 *
 *   grid x=0                  // a block of the tile grid, its left edge at column x (default 0)
 *   ..........                // exactly `height` rows, the first row is the top of the map,
 *   ####......                // the last is row y = 0; a short row is padded with air
 *   end
 *
 *   vase x=12 y=3             // objects: kind, then properties
 *
 * Units are tiles: one tile is one world unit, x grows to the right, y grows upward, row 0 is the
 * bottom of the map. An object at x, y stands in that cell: it is centred on x + 0.5 and its base is
 * at y (so an object on ground whose top row is 2 has y=3). Wide objects (w=) start at column x.
 *
 * Tiles:  .  air           #  ground (earth; its grass top is drawn wherever air is above it)
 *         B  stone block   r  red brick (breaks from below or by a blow, drops a coin)
 *         $  special brick (pays gold when bumped from below, dulls when spent)
 *         w  wall brick    (cracks under blows, breaks on the third)
 *         g  gray brick    (crumbles when touched from any side)
 *
 * Objects (required properties first; [optional=default]):
 *   vase x y                      breakable vase, 5-9 coins
 *   chest x y                     gold chest, 2-5 drops when struck
 *   gold x y [n=1 dx=1]           n coins in a row, dx apart
 *   gem x y [n=1 dx=1]            n gems in a row
 *   health x y                    a health item
 *   star x y n                    stage star number n (1..3); eating it also starts star mode
 *   platform x y [w=3 dx=0 dy=0 speed=2 wait=2]
 *                                 moving platform between (x, y) and (x+dx, y+dy)
 *   cloud x y [w=3 back=4]        fading cloud, comes back `back` seconds after it faded
 *   spike x y [w=1]               spikes (hurt)
 *   pit x y [w=1 h=1]             killing area (put one at the bottom of every gap)
 *   checkpoint x y                moves the revive point when touched
 *   end x y                       the end gate
 *   sign x y text [icon=none]     tutorial board; icon: none move jump double attack hand star
 *                                 danger skill magnet
 *   magnet x y [tickets=1]        magnet pickup (hand action); tickets=0: free, no price tag
 *   skill x y [tickets=1]         skill pickup (hand action); tickets=0: free, no price tag
 *   woodbox x y                   wooden box the knight can carry
 *   adpoint x y                   advert point
 *   newMonster x y id             marker before a monster's first appearance (id = monster kind)
 *   monster x y kind [devil=0]    a monster of kind 0..12 standing in the cell (a flyer's body rests
 *                                 on y); devil=1 makes it a devil monster (three times as strong)
 *   spawn x y kinds [delay=1]     spawn point: once the camera is near, creates the monsters of the
 *                                 comma list (kinds=1,1,2) one after another at (x, y), the first
 *                                 `delay` seconds after it wakes and then one every 2 s. Flyers
 *                                 appear with their body's centre at y.
 *
 * A patroller (kinds 0, 3, 4, 5, 6) glides between the two ends of its beat either side of where it
 * is placed; the whole beat must be clear of solid tiles, and a ground patroller's beat must have
 * ground under every column. Walkers must stand on ground.
 *
 * The validator reports every problem as file:line: message; a stage with problems does not start.
 */

/// <summary>One problem found in a stage file.</summary>
public readonly record struct StageProblem(string file, int line, string message)
{
    public override string ToString() => file + ":" + line + ": " + message;
}

public enum TileKind : byte { Air, Ground, Stone, RedBrick, SpecialBrick, WallBrick, GrayBrick }

/// <summary>One object line of a stage file.</summary>
public sealed class StageObjectSpec
{
    public string kind = "";
    public int line;
    public float x, y;
    public readonly Dictionary<string, string> props = new(StringComparer.Ordinal);

    public float Num(string key, float fallback) =>
        props.TryGetValue(key, out var s) && StageParser.TryNumber(s, out float v) ? v : fallback;

    public int Int(string key, int fallback) => (int)MathF.Round(Num(key, fallback));

    public string Text(string key, string fallback) => props.TryGetValue(key, out var s) ? s : fallback;

    /// <summary>The area the object takes, in tiles: (min x, min y, width, height).</summary>
    public Vector4 footprint;

    /// <summary>The monster kinds of a spawn point (its kinds= list), or the one kind of a monster.</summary>
    public int[] monsterKinds = Array.Empty<int>();
}

/// <summary>A parsed stage: header, tiles and objects, plus whatever was wrong with the file.</summary>
public sealed class StageData
{
    public string file = "";
    public string name = "";
    public string theme = "meadow";
    public int width, height;
    public bool hasStart;
    public int startX, startY;
    public int startLine;
    public TileKind[] tiles = Array.Empty<TileKind>();
    public readonly List<StageObjectSpec> objects = new();
    public readonly List<StageProblem> problems = new();

    public TileKind Tile(int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? tiles[y * width + x] : TileKind.Air;

    public static bool IsSolid(TileKind t) => t != TileKind.Air;
}

/// <summary>Reads the stage text format (described above) and checks it.</summary>
public static partial class StageParser
{
    public const int MaxStars = 3;
    public const int MaxWidth = 2000, MaxHeight = 64;

    private enum P { Number, Text }

    private sealed class Kind
    {
        public readonly string name;
        public readonly string[] required;
        public readonly (string key, P type, string fallback)[] optional;
        public readonly float width, height;
        public readonly bool wide;

        public Kind(string name, float width, float height, bool wide, string[] required, params (string, P, string)[] optional)
        {
            this.name = name; this.width = width; this.height = height; this.wide = wide;
            this.required = required; this.optional = optional;
        }
    }

    private static readonly string[] XY = { "x", "y" };

    private static readonly Kind[] Kinds =
    {
        new("vase", 1, 1.5f, false, XY),
        new("chest", 1.5f, 1.2f, false, XY),
        new("gold", 1, 1, false, XY, ("n", P.Number, "1"), ("dx", P.Number, "1")),
        new("gem", 1, 1, false, XY, ("n", P.Number, "1"), ("dx", P.Number, "1")),
        new("health", 1, 1, false, XY),
        new("star", 1, 1, false, new[] { "x", "y", "n" }),
        new("platform", 3, 0.5f, true, XY, ("w", P.Number, "3"), ("dx", P.Number, "0"), ("dy", P.Number, "0"), ("speed", P.Number, "2"), ("wait", P.Number, "2")),
        new("cloud", 3, 0.6f, true, XY, ("w", P.Number, "3"), ("back", P.Number, "4")),
        new("spike", 1, 0.6f, true, XY, ("w", P.Number, "1")),
        new("pit", 1, 1, true, XY, ("w", P.Number, "1"), ("h", P.Number, "1")),
        new("checkpoint", 1, 2.5f, false, XY),
        new("end", 2, 3, false, XY),
        new("sign", 1, 1.6f, false, new[] { "x", "y", "text" }, ("icon", P.Text, "none")),
        new("magnet", 1, 1.5f, false, XY, ("tickets", P.Number, "1")),
        new("skill", 1, 1.5f, false, XY, ("tickets", P.Number, "1")),
        new("woodbox", 1, 1, false, XY),
        new("adpoint", 1, 2, false, XY),
        new("newMonster", 1, 2, false, new[] { "x", "y", "id" }),
        new("monster", 1, 1, false, new[] { "x", "y", "kind" }, ("devil", P.Number, "0")),
        new("spawn", 1, 1, false, new[] { "x", "y", "kinds" }, ("delay", P.Number, "1")),
        new("boss", 1, 1, false, new[] { "x", "y", "kind" }, ("door", P.Text, ""), ("ground", P.Text, ""), ("fly", P.Text, "")),
        new("bossarea", 1, 8, false, XY, ("h", P.Number, "8")),
        new("callplace", 1, 1, false, XY, ("fly", P.Number, "0")),
    };

    /// <summary>Values that are read as text, not numbers.</summary>
    private static bool IsTextKey(string key) => key == "text" || key == "kinds" || IsLinkKey(key);

    /// <summary>The most monsters one spawn point may create.</summary>
    public const int MaxSpawnKinds = 20;

    public static readonly string[] SignIcons = { "none", "move", "jump", "double", "attack", "hand", "star", "danger", "skill", "magnet" };

    // Objects that the knight walks through are fine next to the start; these are the ones that would
    // hurt, block or trigger something the moment the knight appears.
    private static bool Harmless(string kind) => kind == "sign";

    private static string KnownKinds()
    {
        var names = new string[Kinds.Length + MoreKinds.Length + StationKinds.Length];
        for (int i = 0; i < Kinds.Length; i++) names[i] = Kinds[i].name;
        for (int i = 0; i < MoreKinds.Length; i++) names[Kinds.Length + i] = MoreKinds[i].name;
        for (int i = 0; i < StationKinds.Length; i++) names[Kinds.Length + MoreKinds.Length + i] = StationKinds[i].name;
        return string.Join(", ", names);
    }

    private static Kind? FindKind(string name)
    {
        foreach (var k in Kinds) if (k.name == name) return k;
        foreach (var k in MoreKinds) if (k.name == name) return k;
        foreach (var k in StationKinds) if (k.name == name) return k;
        return null;
    }

    public static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static TileKind? TileOf(char c) => c switch
    {
        '.' or ' ' => TileKind.Air,
        '#' => TileKind.Ground,
        'B' => TileKind.Stone,
        'r' => TileKind.RedBrick,
        '$' => TileKind.SpecialBrick,
        'w' => TileKind.WallBrick,
        'g' => TileKind.GrayBrick,
        _ => null,
    };

    /// <summary>Parses and checks one stage file's text; <see cref="StageData.problems"/> lists what is wrong.</summary>
    public static StageData Parse(string file, string text)
    {
        var d = new StageData { file = file };
        string[] lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int stageLine = 0;
        var gridBlocks = new List<(int line, int x, List<string> rows, List<int> rowLines)>();

        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            string raw = StripComment(lines[i]).Trim();
            if (raw.Length == 0) continue;
            if (!Tokenize(raw, out string word, out var pairs, out string? err))
            {
                d.problems.Add(new(file, ln, err!));
                continue;
            }

            if (word == "grid")
            {
                int gx = 0;
                foreach (var (k, v) in pairs)
                {
                    if (k != "x") { d.problems.Add(new(file, ln, "grid: unknown property \"" + k + "\" (only x)")); continue; }
                    if (!TryNumber(v, out float fx) || fx < 0 || fx > MaxWidth || fx != MathF.Floor(fx)) d.problems.Add(new(file, ln, "grid: x=\"" + v + "\" is not a whole number of columns"));
                    else gx = (int)fx;
                }
                var rows = new List<string>();
                var rowLines = new List<int>();
                int j = i + 1;
                for (; j < lines.Length; j++)
                {
                    string row = lines[j].TrimEnd('\r', ' ', '\t');
                    if (row.Trim() == "end") break;
                    rows.Add(row); rowLines.Add(j + 1);
                }
                if (j >= lines.Length) d.problems.Add(new(file, ln, "grid block is not closed by a line \"end\""));
                gridBlocks.Add((ln, gx, rows, rowLines));
                i = j;
                continue;
            }

            if (word == "stage")
            {
                if (stageLine != 0) { d.problems.Add(new(file, ln, "second \"stage\" line (the first is on line " + stageLine + ")")); continue; }
                stageLine = ln;
                ReadHeader(d, ln, pairs);
                continue;
            }

            if (word == "start")
            {
                if (d.hasStart) { d.problems.Add(new(file, ln, "second start point (the first is on line " + d.startLine + ")")); continue; }
                ReadStart(d, ln, pairs);
                continue;
            }

            if (word == "end") { if (pairs.Count == 0) { d.problems.Add(new(file, ln, "\"end\" without a grid block to close")); continue; } }

            ReadObject(d, ln, word, pairs);
        }

        if (stageLine == 0) d.problems.Add(new(file, 1, "no \"stage\" line with the stage's name, width and height"));
        if (d.width > 0 && d.height > 0)
        {
            d.tiles = new TileKind[d.width * d.height];
            foreach (var b in gridBlocks) ReadGrid(d, b.line, b.x, b.rows, b.rowLines);
            if (gridBlocks.Count == 0) d.problems.Add(new(file, stageLine, "no grid block: the stage has no ground"));
        }
        CheckWhole(d);
        CheckLinks(d);
        return d;
    }

    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"' && (i == 0 || line[i - 1] != '\\')) quoted = !quoted;
            else if (!quoted && line[i] == '/' && i + 1 < line.Length && line[i + 1] == '/') return line[..i];
        }
        return line;
    }

    /// <summary>Splits "word k=v k="v w" ..." into the word and its pairs, in order.</summary>
    internal static bool Tokenize(string s, out string word, out List<(string key, string value)> pairs, out string? error)
    {
        pairs = new List<(string, string)>();
        error = null;
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        word = s[..i];
        while (true)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            if (i >= s.Length) return true;
            int k0 = i;
            while (i < s.Length && s[i] != '=' && !char.IsWhiteSpace(s[i])) i++;
            string key = s[k0..i];
            if (i >= s.Length || s[i] != '=')
            {
                error = word + ": \"" + key + "\" is not a key=value pair";
                return false;
            }
            i++;
            string value;
            if (i < s.Length && s[i] == '"')
            {
                i++;
                var sb = new System.Text.StringBuilder();
                bool closed = false;
                while (i < s.Length)
                {
                    if (s[i] == '\\' && i + 1 < s.Length && s[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (s[i] == '"') { closed = true; i++; break; }
                    sb.Append(s[i++]);
                }
                if (!closed) { error = word + ": the quoted value of " + key + " is not closed"; return false; }
                value = sb.ToString();
            }
            else
            {
                int v0 = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                value = s[v0..i];
            }
            if (key.Length == 0) { error = word + ": a value without a key"; return false; }
            foreach (var p in pairs)
                if (p.key == key) { error = word + ": " + key + " is given twice"; return false; }
            pairs.Add((key, value));
        }
    }

    private static void ReadHeader(StageData d, int ln, List<(string key, string value)> pairs)
    {
        bool w = false, h = false;
        foreach (var (k, v) in pairs)
        {
            switch (k)
            {
                case "name": d.name = v; break;
                case "theme":
                    d.theme = v;
                    if (StageTheme.Find(v) == null) d.problems.Add(new(d.file, ln, "stage: unknown theme \"" + v + "\" (" + StageTheme.Names() + ")"));
                    break;
                case "width":
                case "height":
                    if (!TryNumber(v, out float f) || f != MathF.Floor(f) || f < 4 || f > (k == "width" ? MaxWidth : MaxHeight))
                    {
                        d.problems.Add(new(d.file, ln, "stage: " + k + "=\"" + v + "\" must be a whole number from 4 to " + (k == "width" ? MaxWidth : MaxHeight)));
                        continue;
                    }
                    if (k == "width") { d.width = (int)f; w = true; } else { d.height = (int)f; h = true; }
                    break;
                default:
                    d.problems.Add(new(d.file, ln, "stage: unknown property \"" + k + "\" (name, theme, width, height)"));
                    break;
            }
        }
        if (d.name.Length == 0) d.problems.Add(new(d.file, ln, "stage: missing property name"));
        if (!w) d.problems.Add(new(d.file, ln, "stage: missing property width"));
        if (!h) d.problems.Add(new(d.file, ln, "stage: missing property height"));
    }

    private static void ReadStart(StageData d, int ln, List<(string key, string value)> pairs)
    {
        float x = float.NaN, y = float.NaN;
        foreach (var (k, v) in pairs)
        {
            if (k != "x" && k != "y") { d.problems.Add(new(d.file, ln, "start: unknown property \"" + k + "\" (x, y)")); continue; }
            if (!TryNumber(v, out float f) || f != MathF.Floor(f)) { d.problems.Add(new(d.file, ln, "start: " + k + "=\"" + v + "\" is not a whole number")); continue; }
            if (k == "x") x = f; else y = f;
        }
        if (float.IsNaN(x)) d.problems.Add(new(d.file, ln, "start: missing property x"));
        if (float.IsNaN(y)) d.problems.Add(new(d.file, ln, "start: missing property y"));
        if (float.IsNaN(x) || float.IsNaN(y)) return;
        d.hasStart = true; d.startX = (int)x; d.startY = (int)y; d.startLine = ln;
    }

    private static void ReadObject(StageData d, int ln, string word, List<(string key, string value)> pairs)
    {
        var kind = FindKind(word);
        if (kind == null)
        {
            d.problems.Add(new(d.file, ln, "unknown object kind \"" + word + "\" (known: " + KnownKinds() + ")"));
            return;
        }
        var o = new StageObjectSpec { kind = word, line = ln };
        bool ok = true;
        foreach (var (k, v) in pairs)
        {
            bool isRequired = Array.IndexOf(kind.required, k) >= 0;
            P type = P.Number;
            bool known = isRequired;
            foreach (var opt in kind.optional) if (opt.key == k) { known = true; type = opt.type; }
            if (IsRevealLink(k)) known = true;
            if (!known)
            {
                d.problems.Add(new(d.file, ln, word + ": unknown property \"" + k + "\""));
                ok = false;
                continue;
            }
            if (IsTextKey(k) || (!isRequired && type == P.Text)) { o.props[k] = v; continue; }
            if (!TryNumber(v, out _))
            {
                d.problems.Add(new(d.file, ln, word + ": " + k + "=\"" + v + "\" is not a number"));
                ok = false;
                continue;
            }
            o.props[k] = v;
        }
        foreach (var r in kind.required)
            if (!o.props.ContainsKey(r)) { d.problems.Add(new(d.file, ln, word + ": missing property " + r)); ok = false; }
        if (!ok) return;

        o.x = o.Num("x", 0); o.y = o.Num("y", 0);
        float w = kind.wide ? o.Num("w", kind.width) : kind.width;
        float h = word == "pit" || HasHeight(word) ? o.Num("h", kind.height) : kind.height;
        if (kind.wide && w <= 0) { d.problems.Add(new(d.file, ln, word + ": w must be above 0")); return; }
        if (word == "pit" && h <= 0) { d.problems.Add(new(d.file, ln, "pit: h must be above 0")); return; }
        float left = kind.wide ? o.x : o.x + 0.5f - w / 2f;
        o.footprint = new Vector4(left, o.y, w, h);

        switch (word)
        {
            case "gold":
            case "gem":
                int n = o.Int("n", 1);
                if (n < 1 || n > 50) { d.problems.Add(new(d.file, ln, word + ": n must be from 1 to 50")); return; }
                float dx = o.Num("dx", 1);
                o.footprint = new Vector4(MathF.Min(left, left + dx * (n - 1)), o.y, MathF.Abs(dx) * (n - 1) + 1, 1);
                break;
            case "star":
                float sn = o.Num("n", 0);
                if (sn != MathF.Floor(sn) || sn < 1 || sn > MaxStars) { d.problems.Add(new(d.file, ln, "star: n must be 1, 2 or 3")); return; }
                break;
            case "platform":
                if (o.Num("speed", 2) <= 0) { d.problems.Add(new(d.file, ln, "platform: speed must be above 0")); return; }
                if (o.Num("wait", 2) < 0) { d.problems.Add(new(d.file, ln, "platform: wait must not be below 0")); return; }
                float pdx = o.Num("dx", 0), pdy = o.Num("dy", 0);
                o.footprint = new Vector4(MathF.Min(o.x, o.x + pdx), MathF.Min(o.y, o.y + pdy), w + MathF.Abs(pdx), 0.5f + MathF.Abs(pdy));
                break;
            case "cloud":
                if (o.Num("back", 4) < 0.5f) { d.problems.Add(new(d.file, ln, "cloud: back must be at least 0.5 seconds")); return; }
                break;
            case "sign":
                if (Array.IndexOf(SignIcons, o.Text("icon", "none")) < 0)
                {
                    d.problems.Add(new(d.file, ln, "sign: unknown icon \"" + o.Text("icon", "") + "\" (" + string.Join(", ", SignIcons) + ")"));
                    return;
                }
                if (o.Text("text", "").Length == 0) { d.problems.Add(new(d.file, ln, "sign: text is empty")); return; }
                break;
            case "newMonster":
                float id = o.Num("id", -1);
                if (id != MathF.Floor(id) || !EnemyFactory.IsKnownKind((int)id)) { d.problems.Add(new(d.file, ln, "newMonster: id=" + o.Text("id", "") + " is not a monster kind (" + KindRange() + ")")); return; }
                break;
            case "monster":
            {
                float mk = o.Num("kind", -1);
                if (mk != MathF.Floor(mk) || !EnemyFactory.IsKnownKind((int)mk)) { d.problems.Add(new(d.file, ln, "monster: kind=" + o.Text("kind", "") + " is not a monster kind (" + KindRange() + ")")); return; }
                float devil = o.Num("devil", 0);
                if (devil != 0 && devil != 1) { d.problems.Add(new(d.file, ln, "monster: devil must be 0 or 1")); return; }
                o.monsterKinds = new[] { (int)mk };
                o.footprint = MonsterFootprint((int)mk, o.x, o.y, false);
                break;
            }
            case "boss":
            case "bossarea":
            case "callplace":
                if (!ReadBossObject(d, o)) return;
                break;
            case "spawn":
            {
                if (!TryKindList(o.Text("kinds", ""), out var list, out string why)) { d.problems.Add(new(d.file, ln, "spawn: kinds=\"" + o.Text("kinds", "") + "\" " + why)); return; }
                if (o.Num("delay", 1) < 0) { d.problems.Add(new(d.file, ln, "spawn: delay must not be below 0")); return; }
                o.monsterKinds = list;
                var f = MonsterFootprint(list[0], o.x, o.y, true);
                for (int i = 1; i < list.Length; i++) f = Union(f, MonsterFootprint(list[i], o.x, o.y, true));
                o.footprint = f;
                break;
            }
            default:
                if (!CheckMoreKind(d, o)) return;
                break;
        }
        d.objects.Add(o);
    }

    private static string KindRange() => "0.." + (MonsterTemplates.Count - 1);

    /// <summary>Reads "1,1,2": one to <see cref="MaxSpawnKinds"/> known monster kinds.</summary>
    internal static bool TryKindList(string text, out int[] kinds, out string why)
    {
        kinds = Array.Empty<int>();
        string[] parts = text.Split(',');
        if (text.Trim().Length == 0) { why = "is empty: name at least one monster kind"; return false; }
        if (parts.Length > MaxSpawnKinds) { why = "names " + parts.Length + " monsters, at most " + MaxSpawnKinds; return false; }
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i].Trim();
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int k) || !EnemyFactory.IsKnownKind(k))
            {
                why = "has \"" + p + "\", which is not a monster kind (" + KindRange() + ")";
                return false;
            }
            list[i] = k;
        }
        kinds = list;
        why = "";
        return true;
    }

    /// <summary>Where a monster of <paramref name="kind"/> placed at the cell (x, y) sits.</summary>
    /// <param name="centredOnY">A spawn point puts flyers' centres on y; a placed flyer rests its body on y.</param>
    public static Vector3 MonsterPosition(int kind, float x, float y, bool centredOnY)
    {
        var tpl = MonsterTemplates.Get(kind);
        float lift = tpl != null && MonsterTemplates.IsFlyer(kind) && !centredOnY ? tpl.size.Y / 2f : 0f;
        return new Vector3(x + 0.5f, y + lift, 0f);
    }

    /// <summary>
    /// How far a patroller's centre travels either side of where it stands (it turns once within reach of an
    /// end of its beat), as x offsets; null for a monster that does not patrol.
    /// </summary>
    public static (float left, float right)? Beat(int kind)
    {
        var tpl = MonsterTemplates.Get(kind);
        if (tpl == null || tpl.body != MonsterBody.Glider || tpl.points.Length < 2) return null;
        float a = MathF.Min(tpl.points[0].X, tpl.points[1].X), b = MathF.Max(tpl.points[0].X, tpl.points[1].X);
        if (b - a <= 2f * EnemiesCtr.EndPointReach) return null;
        return (a + EnemiesCtr.EndPointReach, b - EnemiesCtr.EndPointReach);
    }

    /// <summary>The body's box, widened to the whole beat for a patroller.</summary>
    private static Vector4 MonsterFootprint(int kind, float x, float y, bool centredOnY)
    {
        var tpl = MonsterTemplates.Get(kind)!;
        var p = MonsterPosition(kind, x, y, centredOnY);
        float w = tpl.size.X, h = tpl.size.Y;
        bool flyer = MonsterTemplates.IsFlyer(kind);
        float bottom = flyer ? p.Y - h / 2f : p.Y;
        float left = p.X - w / 2f, right = p.X + w / 2f, top = bottom + h;
        if (Beat(kind) is var (bl, br))
        {
            left += bl; right += br;
            // The beat's ends may sit a little above the feet.
            float up = MathF.Max(tpl.points[0].Y, tpl.points[1].Y);
            if (up > 0) top += up;
        }
        return new Vector4(left, bottom, right - left, top - bottom);
    }

    private static Vector4 Union(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Z, b.X + b.Z), y1 = MathF.Max(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    private static void ReadGrid(StageData d, int ln, int gx, List<string> rows, List<int> rowLines)
    {
        if (rows.Count != d.height)
        {
            d.problems.Add(new(d.file, ln, "grid block has " + rows.Count + " rows, the stage is " + d.height + " high"));
            return;
        }
        for (int r = 0; r < rows.Count; r++)
        {
            string row = rows[r];
            int y = d.height - 1 - r;
            if (row.Length > d.width - gx)
            {
                d.problems.Add(new(d.file, rowLines[r], "grid row is " + row.Length + " long at column " + gx + ": it passes the stage's width " + d.width));
                continue;
            }
            for (int c = 0; c < row.Length; c++)
            {
                var t = TileOf(row[c]);
                if (t == null) { d.problems.Add(new(d.file, rowLines[r], "grid column " + (gx + c) + ": unknown tile '" + row[c] + "' (. # B r $ w g)")); continue; }
                d.tiles[y * d.width + gx + c] = t.Value;
            }
        }
    }

    private static void CheckWhole(StageData d)
    {
        if (!d.hasStart) d.problems.Add(new(d.file, 1, "no start point (add a line \"start x=.. y=..\")"));
        bool hasEnd = false;
        var starLines = new int[MaxStars + 1];
        int stars = 0;
        bool sized = d.width > 0 && d.height > 0;
        // The knight is one tile wide and two high where it appears.
        var start = new Vector4(d.startX, d.startY, 1, 2);

        if (d.hasStart && sized)
        {
            if (d.startX < 0 || d.startX >= d.width || d.startY < 0 || d.startY + 2 > d.height)
                d.problems.Add(new(d.file, d.startLine, "start point (" + d.startX + ", " + d.startY + ") is outside the map (" + d.width + " x " + d.height + ")"));
            else if (StageData.IsSolid(d.Tile(d.startX, d.startY)) || StageData.IsSolid(d.Tile(d.startX, d.startY + 1)))
                d.problems.Add(new(d.file, d.startLine, "start point (" + d.startX + ", " + d.startY + ") is inside solid tiles"));
        }

        foreach (var o in d.objects)
        {
            if (o.kind == "end") hasEnd = true;
            if (o.kind == "star")
            {
                int n = o.Int("n", 0);
                stars++;
                if (stars > MaxStars) d.problems.Add(new(d.file, o.line, "more than " + MaxStars + " stars in one stage"));
                else if (starLines[n] != 0) d.problems.Add(new(d.file, o.line, "star n=" + n + " is already on line " + starLines[n]));
                if (starLines[n] == 0) starLines[n] = o.line;
            }
            var f = o.footprint;
            if (sized && (f.X < 0 || f.Y < 0 || f.X + f.Z > d.width || f.Y + f.W > d.height))
                d.problems.Add(new(d.file, o.line, o.kind + " at (" + Fmt(o.x) + ", " + Fmt(o.y) + ") is outside the map (" + d.width + " x " + d.height + ")"));
            else if (d.hasStart && !Harmless(o.kind) && Overlaps(f, start))
                d.problems.Add(new(d.file, o.line, o.kind + " at (" + Fmt(o.x) + ", " + Fmt(o.y) + ") overlaps the start point (" + d.startX + ", " + d.startY + ")"));
            else if (sized && InsideSolid(d, f))
                d.problems.Add(new(d.file, o.line, o.kind + " at (" + Fmt(o.x) + ", " + Fmt(o.y) + ") is inside solid tiles"
                    + (o.kind == "monster" && Beat(o.monsterKinds[0]) != null ? " (its beat runs from " + Fmt(f.X) + " to " + Fmt(f.X + f.Z) + ")" : "")));
            else if (sized && o.monsterKinds.Length > 0) CheckFooting(d, o);
            else if (sized && IsStation(o.kind)) CheckStationFooting(d, o);
        }
        if (!hasEnd) d.problems.Add(new(d.file, 1, "no end point (add an object \"end x=.. y=..\")"));
        if (sized) CheckBossStage(d);
    }

    /// <summary>Ground monsters need ground under them: walkers under their feet, ground patrollers under the whole beat.</summary>
    private static void CheckFooting(StageData d, StageObjectSpec o)
    {
        foreach (int k in o.monsterKinds)
        {
            if (MonsterTemplates.IsFlyer(k)) continue;
            var p = MonsterPosition(k, o.x, o.y, o.kind == "spawn");
            int below = (int)MathF.Floor(p.Y - 0.05f);
            float from = p.X, to = p.X;
            if (Beat(k) is var (bl, br)) { from += bl; to += br; }
            for (int c = (int)MathF.Floor(from); c <= (int)MathF.Floor(to); c++)
            {
                if (StageData.IsSolid(d.Tile(c, below))) continue;
                string what = o.kind == "spawn" ? "spawn point's monster kind " + k : "monster kind " + k;
                d.problems.Add(new(d.file, o.line, what + " at (" + Fmt(o.x) + ", " + Fmt(o.y) + ") has no ground under column " + c
                    + (from != to ? " of its beat (" + Fmt(from) + " to " + Fmt(to) + ")" : "")));
                return;
            }
        }
    }

    private static bool InsideSolid(StageData d, Vector4 f)
    {
        // A hair inside the footprint, so an object resting on ground or against a wall is not counted.
        const float e = 0.05f;
        int x0 = (int)MathF.Floor(f.X + e), x1 = (int)MathF.Floor(f.X + f.Z - e);
        int y0 = (int)MathF.Floor(f.Y + e), y1 = (int)MathF.Floor(f.Y + f.W - e);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (StageData.IsSolid(d.Tile(x, y))) return true;
        return false;
    }

    private static bool Overlaps(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
