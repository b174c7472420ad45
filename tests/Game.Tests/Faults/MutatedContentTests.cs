/*
 * Feeds damaged copies of editable files to their parsers and collects the exceptions that escape.
 * For each kind, Shipped supplies a good text, Mutate damages it once per seed, and ParseAs hands
 * it to the matching parser. The kind strings in Kinds tie these together, so a new one needs a
 * case in ParseAs and a source in Shipped. Results are ignored; only a throw fails the test.
 */
using System.Text;
using Knight;
using Knight.Platform;

namespace Game.Tests.Faults;

/// <summary>
/// Every parser of a file a player or modder may edit, fed the shipped file with seeded damage: truncation,
/// flipped characters, extreme and negative numbers, lost and doubled lines. None may throw; what they refuse is
/// named with the file.
/// </summary>
[Collection("GlobalState")]
public class MutatedContentTests
{
    /// <summary>Damaged copies per file in a normal run; set GK_CONTENT_MUTATIONS for a longer hunt.</summary>
    private static int Mutations => int.TryParse(Environment.GetEnvironmentVariable("GK_CONTENT_MUTATIONS"), out int n) && n > 0 ? n : 150;

    private static string Content(string rel) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", rel));

    /// <summary>
    /// Includes both int limits, a number too large for a long, 1e39 which exceeds the range of a
    /// float, and texts such as 0x10 that a plain decimal parse refuses.
    /// </summary>
    private static readonly string[] Numbers = { "2147483647", "-2147483648", "99999999999999999999", "-1", "0", "NaN", "1e39", "-0.0", "∞", "0x10" };

    /// <summary>The shipped text with one seeded kind of damage.</summary>
    public static string Mutate(string text, int seed)
    {
        var rng = new Random(seed);
        var lines = text.Split('\n').ToList();
        switch (seed % 7)
        {
            // Keeps between none and all but one of the characters, so an empty document is among
            // the results.
            case 0: return text[..rng.Next(text.Length)];
            case 1:
            {
                var b = new StringBuilder(text);
                // The escape \0 ends after the zero, so the last three characters are a null
                // character, an x and a 9.
                const string odd = "=#:,.-{}[]()\"' \t\0x9";
                // The bound is drawn anew on each pass, giving one to eight replacements with
                // short runs more likely. Overwriting a line break joins two lines.
                for (int k = 0; k < 1 + rng.Next(8); k++) b[rng.Next(b.Length)] = odd[rng.Next(odd.Length)];
                return b.ToString();
            }
            case 2:
            {
                // Every number on a line becomes an extreme one.
                int at = rng.Next(lines.Count);
                // Each number gets its own draw, and a decimal such as 12.5 is replaced whole.
                // Digits inside names are hit too, and a line without digits stays as it was.
                lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], @"-?\d+(\.\d+)?", _ => Numbers[rng.Next(Numbers.Length)]);
                return string.Join('\n', lines);
            }
            case 3: lines.RemoveAt(rng.Next(lines.Count)); return string.Join('\n', lines);
            case 4: { int at = rng.Next(lines.Count); lines.Insert(at, lines[at]); return string.Join('\n', lines); }
            case 5:
            {
                int at = rng.Next(lines.Count);
                string[] words = lines[at].Split(' ');
                // Replaces a word whether or not it was a number, so names can become numbers; a
                // line of one word is left alone.
                if (words.Length > 1) words[rng.Next(words.Length)] = Numbers[rng.Next(Numbers.Length)];
                lines[at] = string.Join(' ', words);
                return string.Join('\n', lines);
            }
            default:
            {
                // A line's fields shifted or cut at a comma.
                int at = rng.Next(lines.Count);
                int comma = lines[at].IndexOf(',');
                // Turns "a,b,c" into either "a" or ",a,b,c". A line without a comma always gets
                // one in front.
                lines[at] = comma >= 0 && rng.Next(2) == 0 ? lines[at][..comma] : "," + lines[at];
                return string.Join('\n', lines);
            }
        }
    }

    public static TheoryData<string> Kinds => new()
    {
        "skeletons/knight.skel", "skeletons/monster3.skel", "skeletons/boss1.skel", "animators/chest.anim", "animators/popup.anim",
        "audio/effects.sfx", "audio/music/" + "", "palette.txt", "stages/1-1.stage", "stages/1-6.stage",
        "tables/ENEMIES LEVEL.csv", "tables/PACK WEAPON.csv", "tables/SHOPS.csv", "input.cfg", "replay",
        "adverts/promotions.txt", "remote document", "prefs.txt",
    };

    /// <summary>
    /// The lists and out values for reported problems are thrown away, since only exceptions count
    /// here. Tables are split into lines first because ApplyTable takes an array of lines.
    /// </summary>
    private static void ParseAs(string kind, string text)
    {
        switch (kind)
        {
            case var k when k.EndsWith(".skel", StringComparison.Ordinal): SkeletonParser.Parse(Path.GetFileName(k), text, Palette.Shared, out _); break;
            case var k when k.EndsWith(".anim", StringComparison.Ordinal): AnimatorData.Parse(Path.GetFileName(k), text, out _); break;
            case "audio/effects.sfx": SfxParser.Parse("effects.sfx", text, new List<string>()); break;
            case "audio/music/": MusicParser.Parse("m.mus", text, new List<string>()); break;
            case "palette.txt": Palette.Parse("palette.txt", text, new List<string>()); break;
            case var k when k.EndsWith(".stage", StringComparison.Ordinal): StageParser.Parse(k, text); break;
            case "tables/ENEMIES LEVEL.csv": GCtr.ApplyTable(GCtr.TableEnemiesLevel, "t", text.Split('\n')); break;
            case "tables/PACK WEAPON.csv": GCtr.ApplyTable(GCtr.TablePackWeapon, "t", text.Split('\n')); break;
            case "tables/SHOPS.csv": GCtr.ApplyTable(GCtr.TableShops, "t", text.Split('\n')); break;
            case "input.cfg": new InputMap().Parse(text, "input.cfg"); break;
            case "replay": InputReplay.Parse(text, "r.replay", out _); break;
            case "adverts/promotions.txt": Promotions.Parse(text, "promotions.txt", new List<Promotion>(), _ => { }); break;
            case "remote document": RemoteConfig.Apply(text, "remote"); break;
            case "prefs.txt": new DesktopPrefs().Parse(text, "prefs.txt"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Kinds that name a real content file fall through to Content. The input map and preferences
    /// are produced by their own Format, so the undamaged text is in the form the matching Parse
    /// reads.
    /// </summary>
    private static string Shipped(string kind) => kind switch
    {
        "audio/music/" => File.ReadAllText(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "audio", "music"), "*.mus")[0]),
        "input.cfg" => new InputMap().Format(),
        "prefs.txt" => new DesktopPrefs { windowX = 40, windowY = 30, windowWidth = 1280, windowHeight = 720 }.Format(),
        "remote document" => """{ "BannerFullConfig": 2, "StageToShowAdFull": 7, "ShowPointAdInter": true, "ShowInterWhenPlayGame": false }""",
        "replay" => File.ReadAllText(ReplayPath()),
        _ => Content(kind),
    };

    /// <summary>
    /// The compiler fills in the path of this source file, so the replay is read from the source
    /// tree, not the build output. Callers must leave the argument out.
    /// </summary>
    private static string ReplayPath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", "stage-1-1.replay");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damaged_content_is_refused_or_read_but_never_throws(string kind)
    {
        using var folder = new Game.Tests.Saves.SaveTestFolder();   // the remote document saves the settings it applies
        string shipped = Shipped(kind);
        var thrown = new List<string>();
        try
        {
            for (int seed = 0; seed < Mutations; seed++)
            {
                string text = Mutate(shipped, seed);
                // Caught per seed so the remaining seeds still run. Only the first failure carries
                // a stack trace, which keeps the final message readable.
                try { ParseAs(kind, text); }
                catch (Exception e) { thrown.Add($"seed {seed}: {e.GetType().Name}: {e.Message}" + (thrown.Count == 0 ? "\n" + e.StackTrace : "")); }
            }
        }
        finally
        {
            // The table kinds apply damaged rows to GCtr's static tables, so this is called even
            // if the loop is cut short.
            GCtr.loadOff();
        }
        Assert.True(thrown.Count == 0, kind + " threw " + thrown.Count + " times:\n" + string.Join("\n", thrown.Take(8)));
    }
}
