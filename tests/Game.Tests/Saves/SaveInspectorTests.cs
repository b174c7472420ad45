/*
 * Runs the save dump and save import commands through SaveInspector.Run and checks their exit
 * code, output and effect on disk. Dump turns the two save files into JSON with a "game" and a
 * "settings" part; import turns such JSON back into files. The tests pin three exit codes: 0 for
 * success, 1 for a dump that lacks the game file, and 2 for bad input, bad arguments or an
 * unreadable file. Tests that must leave the disk alone compare the folder's contents before and
 * after the command.
 */
using System.Text.Json;
using Knight;

namespace Game.Tests.Saves;

[Collection("GlobalState")]
public class SaveInspectorTests
{
    /// <summary>
    /// Calls the command in process with string writers in place of the console, so output and
    /// errors can be checked apart.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SaveInspector.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Maps file name to bytes for the files directly in the folder; subfolders are not visited.
    /// </summary>
    private static Dictionary<string, byte[]> Contents(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void Dump_then_import_into_an_empty_folder_reproduces_both_files()
    {
        using var folder = new SaveTestFolder();
        Holder.SetNonDefaults();
        saveSystem.SaveData();
        saveSystem.SaveSetting();
        string expected = Holder.Snapshot();
        // The holder goes back to initial values before the dump, so the non-default values
        // checked below can come from the files alone.
        DT.ResetToInitial();
        string initial = Holder.Snapshot();

        var dump = Run("save", "dump", "--data-dir", folder.Dir);
        Assert.Equal(0, dump.code);
        using (var doc = JsonDocument.Parse(dump.stdout))
        {
            var game = doc.RootElement.GetProperty("game");
            // JSON keys follow the DT spelling, not the one stored in the game file, which is why
            // WEAPON_SELECT must be absent below.
            Assert.Equal(17, game.GetProperty("WEAPPON_SELECT").GetInt32());
            Assert.True(game.GetProperty("PACK_WEAPON")[59].GetBoolean());
            // The list is dumped by its element count, 5, not by its larger capacity, and enum
            // elements appear as numbers.
            Assert.Equal(5, game.GetProperty("CheckCallOne").GetArrayLength());
            Assert.Equal(0, game.GetProperty("CheckCallOne")[0].GetInt32());
            Assert.Equal(7, doc.RootElement.GetProperty("settings").EnumerateObject().Count());
            Assert.False(game.TryGetProperty("WEAPON_SELECT", out _));
        }
        Assert.Equal(initial, Holder.Snapshot());   // dump reads the files, not into the holder

        string json = Path.Combine(folder.Dir, "state.json");
        File.WriteAllText(json, dump.stdout);
        // This folder does not exist yet, so the import has to create it. It lies inside the test
        // folder and is deleted with it.
        string target = Path.Combine(folder.Dir, "restored");
        var import = Run("save", "import", json, "--data-dir", target);
        Assert.Equal(0, import.code);

        DT.ResetToInitial();
        saveSystem.ResetPaths();
        saveSystem.LoadData();
        saveSystem.LoadSetting();
        Assert.Equal(expected, Holder.Snapshot());
        Assert.Equal(new[] { "GameSeting.mlx", "gdt2.dtg" }, Directory.GetFiles(target).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Import_starts_from_initial_values_for_missing_keys()
    {
        using var folder = new SaveTestFolder();
        string json = Path.Combine(folder.Dir, "partial.json");
        File.WriteAllText(json, """{ "game": { "GOLD": 500, "STAR": [3, -1] }, "settings": { "VIBRATE": false } }""");
        // If the import started from the live holder, this 1 would be written to the file and LIFE
        // would load as 1 instead of the initial 3.
        DT.LIFE = 1;   // leftover state must not leak into the import

        Assert.Equal(0, Run("save", "import", json, "--data-dir", folder.Dir).code);

        DT.ResetToInitial();
        saveSystem.LoadData();
        saveSystem.LoadSetting();
        Assert.Equal(500, DT.GOLD);
        Assert.Equal(new[] { 3, -1 }, DT.STAR);
        Assert.Equal(3, DT.LIFE);
        Assert.False(DT.VIBRATE);
        Assert.Equal(5, DT.STAGETOSHOWADFULL);
    }

    /// <summary>
    /// The cases cover names, types, structure and syntax. 3000000000 is above the int limit of
    /// 2147483647 and 1.5 is not whole, so both fail as 32-bit integers. WEAPON_SELECT is refused
    /// although the game file uses it, because import accepts the DT spelling. Array errors give
    /// the index, as in PACK_WEAPON[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "game": { "GOLDD": 1 } }""", "unknown key game.GOLDD")]
    [InlineData("""{ "game": { "WEAPON_SELECT": 1 } }""", "unknown key game.WEAPON_SELECT")]
    [InlineData("""{ "game": {}, "extra": 1 }""", "unknown key extra")]
    [InlineData("""{ "game": { "GOLD": "lots" } }""", "game.GOLD must be a 32-bit integer, got a string")]
    [InlineData("""{ "game": { "GOLD": 3000000000 } }""", "game.GOLD must be a 32-bit integer")]
    [InlineData("""{ "game": { "GOLD": 1.5 } }""", "game.GOLD must be a 32-bit integer")]
    [InlineData("""{ "game": { "PACK_WEAPON": [true, 1] } }""", "game.PACK_WEAPON[1] must be true or false")]
    [InlineData("""{ "game": { "DAY_CHECK": "10/07/21" } }""", "game.DAY_CHECK must be an array, got a string")]
    [InlineData("""{ "settings": { "VIBRATE": "yes" } }""", "settings.VIBRATE must be true or false")]
    [InlineData("""{ "settings": { "MUSIC": 3, "MUSIC": 1 } }""", "duplicate key settings.MUSIC")]
    [InlineData("""[1, 2]""", "the top level must be an object")]
    [InlineData("""{ "game": """, "not valid JSON")]
    public void Bad_import_is_reported_by_name_and_writes_nothing(string content, string message)
    {
        using var folder = new SaveTestFolder();
        saveSystem.SaveData();
        saveSystem.SaveSetting();
        string json = Path.Combine(folder.Dir, "bad.json");
        File.WriteAllText(json, content);
        // Taken after bad.json is written, so the snapshot holds both saves and the input itself.
        var before = Contents(folder.Dir);

        var r = Run("save", "import", json, "--data-dir", folder.Dir);

        Assert.Equal(2, r.code);
        Assert.Contains(message, r.stderr);
        Assert.Contains(json, r.stderr);
        var after = Contents(folder.Dir);
        // Comparing names as well as bytes also catches a leftover temporary file.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }

    [Fact]
    public void Dump_of_an_unreadable_file_names_it_and_touches_nothing()
    {
        using var folder = new SaveTestFolder();
        saveSystem.SaveSetting();
        // Keeps the first 300 bytes of a well-formed file, so the data breaks off part-way.
        File.WriteAllBytes(folder.GameFile, new GameFileBuilder().Build()[..300]);
        var before = Contents(folder.Dir);

        var r = Run("save", "dump", "--data-dir", folder.Dir);

        Assert.Equal(2, r.code);
        Assert.Contains(folder.GameFile + " is unreadable", r.stderr);
        // LoadData moves a bad file aside and logs a warning; dump must do neither and reports on
        // stderr instead.
        Assert.Equal(before.Keys.Order(), Contents(folder.Dir).Keys.Order());
        Assert.Equal(before["gdt2.dtg"], File.ReadAllBytes(folder.GameFile));
        Assert.Empty(folder.LogLines);
    }

    [Fact]
    public void Dump_says_when_the_folder_or_a_file_is_missing()
    {
        using var folder = new SaveTestFolder();
        string nowhere = Path.Combine(folder.Dir, "nowhere");

        var noFolder = Run("save", "dump", "--data-dir", nowhere);
        Assert.Equal(2, noFolder.code);
        Assert.Contains(nowhere + " does not exist", noFolder.stderr);
        // Asking for a dump must not create the folder as a side effect.
        Assert.False(Directory.Exists(nowhere));

        saveSystem.SaveSetting();
        var noGame = Run("save", "dump", "--data-dir", folder.Dir);
        // A missing game file is milder than a missing folder: the code is 1 and the JSON is still
        // printed, with game as null and the settings filled in.
        Assert.Equal(1, noGame.code);
        Assert.Contains("no game file at " + folder.GameFile, noGame.stderr);
        using var doc = JsonDocument.Parse(noGame.stdout);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("game").ValueKind);
        Assert.Equal(3, doc.RootElement.GetProperty("settings").GetProperty("MUSIC").GetInt64());
    }

    /// <summary>
    /// In order: no subcommand, an unknown one, import without its file, --data-dir without a
    /// value, and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("save")]
    [InlineData("save", "frobnicate")]
    [InlineData("save", "import")]
    [InlineData("save", "dump", "--data-dir")]
    [InlineData("save", "dump", "--verbose")]
    public void Bad_command_lines_print_usage(params string[] args)
    {
        var r = Run(args);
        Assert.Equal(2, r.code);
        Assert.Contains("usage: save dump", r.stderr);
    }
}
