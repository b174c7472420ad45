/*
 * Runs the save inspector's import command in-process against a temporary save folder and checks
 * its exit code, its output, the files on disk and the state that loads afterwards. A test writes
 * known progress with SaveProgress, passes a JSON document through Import, then calls Reload so
 * that its asserts see what reached the disk. DT and saveSystem are static, so the class sits in
 * the GlobalState collection, whose tests xUnit does not run in parallel with each other.
 */
using Game.Tests.Saves;
using Knight;

namespace Game.Tests.Faults;

/// <summary>
/// <c>save import</c> onto a player's progress: a partial or odd document changes only what it names, is held to
/// the load ranges, and the files it replaces are kept in a backup folder first.
/// </summary>
[Collection("GlobalState")]
public class BadImportTests
{
    /// <summary>
    /// Writes the document under a random name, so two imports in one test do not collide, and
    /// captures both output streams in memory. Extra arguments such as --replace go at the end of
    /// the command line.
    /// </summary>
    private static (int code, string stdout, string stderr) Import(SaveTestFolder folder, string json, params string[] extra)
    {
        string file = Path.Combine(folder.Dir, "doc-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        File.WriteAllText(file, json);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SaveInspector.Run(new[] { "save", "import", file, "--data-dir", folder.Dir }.Concat(extra).ToArray(), o, e);
        return (code, o.ToString(), e.ToString());
    }

    private static void SaveProgress()
    {
        // LIFE_MAX is not set here, which is why the table rows expect 5 wherever it is left alone
        // or refused.
        DT.GOLD = 4321; DT.GEM = 55; DT.STAR = new[] { 3, 2, -1 }; DT.STAGE = 3; DT.MUSIC = 3;
        saveSystem.SaveData();
        saveSystem.SaveSetting();
    }

    private static void Reload()
    {
        // Resetting before the load means that a field the files fail to restore shows its initial
        // value instead of the one still in memory.
        DT.ResetToInitial();
        saveSystem.ResetPaths();
        saveSystem.LoadData();
        saveSystem.LoadSetting();
    }

    /// <summary>
    /// A refused value falls back by field: LIFE_MAX 1000000000 ends at 5 and GOLD -50 ends at 0.
    /// With --replace, GOLD also ends at 0, because the document does not name it.
    /// </summary>
    public static TheoryData<string, string[], int, int, long, string[]> Documents => new()
    {
        // document, extra arguments, GOLD after, LIFE_MAX after, MUSIC after, lines the output must carry
        { """{"settings":{"MUSIC":0}}""", new string[0], 4321, 5, 0, new[] { "settings.MUSIC: 3 -> 0" } },
        { """{"game":{"GOLD":10}}""", new string[0], 10, 5, 3, new[] { "game.GOLD: 4321 -> 10" } },
        { """{}""", new string[0], 4321, 5, 3, new[] { "no field changed" } },
        { """{"game":{"LIFE_MAX":1000000000}}""", new string[0], 4321, 5, 3, new[] { "LIFE_MAX = 1000000000 is outside 1..99, now 5" } },
        { """{"game":{"GOLD":-50,"STAGE":9}}""", new string[0], 0, 5, 3, new[] { "GOLD = -50 is outside", "STAGE = 9 do not match" } },
        { """{"settings":{"MUSIC":0}}""", new[] { "--replace" }, 0, 5, 0, new[] { "game.GOLD: 4321 -> 0", "(replaced)" } },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Import_merges_onto_the_saved_state_checks_ranges_backs_up_and_prints_the_changes(
        string json, string[] extra, int gold, int lifeMax, long music, string[] output)
    {
        using var folder = new SaveTestFolder();
        SaveProgress();
        byte[] game = File.ReadAllBytes(folder.GameFile), settings = File.ReadAllBytes(folder.SettingFile);

        var r = Import(folder, json, extra);

        Assert.Equal(0, r.code);
        foreach (string line in output) Assert.Contains(line, r.stdout + r.stderr);
        // A backup is expected for every row, even the empty document that changes nothing.
        string backup = Assert.Single(Directory.GetDirectories(folder.Dir, "backup-*"));
        Assert.Matches(@"backup-\d{8}T\d{6}Z$", backup);
        Assert.Equal(game, File.ReadAllBytes(Path.Combine(backup, "gdt2.dtg")));
        Assert.Equal(settings, File.ReadAllBytes(Path.Combine(backup, "GameSeting.mlx")));
        Assert.Contains(backup, r.stdout);

        Reload();
        Assert.Equal(gold, DT.GOLD);
        Assert.Equal(lifeMax, DT.LIFE_MAX);
        Assert.Equal(music, DT.MUSIC);
        // Under --replace the unnamed STAR does not keep its saved value, so only merges are
        // checked. The row with STAGE 9 must keep all three stars too.
        if (extra.Length == 0) Assert.Equal(new[] { 3, 2, -1 }, DT.STAR);
        Assert.DoesNotContain(folder.LogLines, l => l.StartsWith("[warn]", StringComparison.Ordinal));   // what import wrote needs no repair
    }

    [Fact]
    public void Import_onto_an_unreadable_save_writes_nothing_unless_told_to_replace_it()
    {
        using var folder = new SaveTestFolder();
        SaveProgress();
        // Keeps the first 200 bytes, a save cut off in the middle; the slice itself throws if the
        // file is shorter than that.
        byte[] broken = File.ReadAllBytes(folder.GameFile)[..200];
        File.WriteAllBytes(folder.GameFile, broken);

        var merge = Import(folder, """{"game":{"GOLD":7}}""");
        Assert.Equal(2, merge.code);
        Assert.Contains(folder.GameFile + " is unreadable", merge.stderr);
        Assert.Contains("--replace", merge.stderr);
        Assert.Equal(broken, File.ReadAllBytes(folder.GameFile));
        Assert.Empty(Directory.GetDirectories(folder.Dir, "backup-*"));

        var replace = Import(folder, """{"game":{"GOLD":7}}""", "--replace");
        Assert.Equal(0, replace.code);
        // Finding a single backup also shows that the refused attempt before left none, and its
        // bytes are those of the broken file.
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(Assert.Single(Directory.GetDirectories(folder.Dir, "backup-*")), "gdt2.dtg")));
        Reload();
        Assert.Equal(7, DT.GOLD);
    }

    [Fact]
    public void An_oversized_document_is_refused_before_parsing()
    {
        using var folder = new SaveTestFolder();
        SaveProgress();
        // Trailing spaces are legal JSON, so only the size can cause the refusal: 11 characters
        // plus 1048577 spaces is 1048588 bytes, just over 1 MiB.
        var r = Import(folder, "{\"game\":{}}" + new string(' ', (1 << 20) + 1));

        Assert.Equal(2, r.code);
        Assert.Contains("bytes", r.stderr);
        Assert.Empty(Directory.GetDirectories(folder.Dir, "backup-*"));
    }
}
