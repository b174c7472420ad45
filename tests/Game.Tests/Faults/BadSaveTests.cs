/*
 * Saves progress with damaged fields, boots the game headless on it, and checks the repaired
 * state, the log and the copy kept aside. WriteProgress puts the damaged files in a temporary
 * folder and BootAndPressPlay drives the game from them; the asserts then read static state in DT,
 * GCtr and PlayerCtr. Other tests deny the read, flip random bits before a plain load, or check
 * number texts. The constructor redirects the log into a list, and Dispose must put the static
 * state back for the tests that follow. xUnit builds a new instance per case, so folders and logs
 * are not shared.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Faults;

/// <summary>
/// Saves the format accepts but the game cannot live with: each one must start the game, reach a stage from
/// Play, name the field, the value and the file in one log line, keep the original aside once, and keep the
/// rest of the progress.
/// </summary>
[Collection("GlobalState")]
public class BadSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-faults-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the previous sink before
    /// it is replaced.
    /// </summary>
    private readonly Action<string> _oldSink = Log.Sink;

    public BadSaveTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Sink = _log.Add;
    }

    /// <summary>
    /// Runs after failed tests too, which matters for ReadFault: a test that stops before clearing
    /// it would otherwise make later tests fail to read their saves.
    /// </summary>
    public void Dispose()
    {
        Log.Sink = _oldSink;
        Storage.ReadFault = null;
        Storage.ClearDataDir();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        // A folder that cannot be deleted because of an IOException is left behind without failing
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string GameFile => Path.Combine(_dir, "gdt2.dtg");
    private string SettingFile => Path.Combine(_dir, "GameSeting.mlx");

    // Progress worth keeping: two stages cleared, 1-3 unlocked, some gold.
    private void WriteProgress(Action damage)
    {
        // The folder is chosen before the paths are reset and anything is saved, so the files land
        // in this test's directory.
        Storage.SetDataDir(_dir);
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        DT.GOLD = 4321; DT.GEM = 55; DT.STAR = new[] { 3, 2, -1 }; DT.CHAPTER = 1; DT.STAGE = 3;
        // Runs after the good values are set, so it can overwrite them, and before the save, so
        // the damage reaches the disk.
        damage();
        saveSystem.SaveData();
        saveSystem.SaveSetting();
        // Clears memory again, so whatever the boot shows must have been read from the files.
        DT.ResetToInitial();
    }

    /// <summary>
    /// Steps the game 240 times without a window. Confirm is held for steps 130 to 133 only,
    /// leaving 130 steps for the start and 106 after the press for the stage to open.
    /// </summary>
    private GameApp BootAndPressPlay()
    {
        var app = new GameApp(new GameOptions { headless = true, dataDir = _dir, offline = true });
        var backend = new HeadlessBackend();
        for (int i = 0; i < 240; i++)
        {
            bool press = i >= 130 && i < 134;
            app.Step(new InputFrame { held = press ? Input.Bit(GameAction.Confirm) : 0u });
            backend.Render(app.scene);
            app.scene.EndFrame();
        }
        return app;
    }

    /// <summary>
    /// The case name is also the key that Damage switches on, so a new row needs a matching case
    /// there or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Saves => new()
    {
        // name of the case, the text its one log line must carry
        { "LIFE_MAX at the int limit", "LIFE_MAX = 2147483647" },
        { "LIFE_MAX with a flipped bit", "LIFE_MAX = 536870917" },
        { "LIFE_MAX with three flipped bits", "LIFE_MAX = 1879048197" },
        { "empty PACK_WEAPON", "PACK_WEAPON has 0 elements" },
        { "empty PACK_SHIELD", "PACK_SHIELD has 0 elements" },
        { "CHAPTER with a flipped bit", "CHAPTER = 17" },
        { "STAGE with a flipped bit", "STAGE = 67" },
        { "PLAYER_HEALTH_BASIC at the int limit", "PLAYER_HEALTH_BASIC = 2147483647" },
        { "selected weapon beyond the tables", "WEAPPON_SELECT = 4096" },
        { "negative souls", "SOUL = -8" },
        { "short DAY_CHECK", "DAY_CHECK has 2 elements" },
        { "a star count of 9", "STAR[1] = 9" },
    };

    private static void Damage(string name)
    {
        switch (name)
        {
            case "LIFE_MAX at the int limit": DT.LIFE_MAX = int.MaxValue; break;
            // Bit 29 is clear in 5, so flipping it adds 536870912 and gives the 536870917 expected
            // in the log.
            case "LIFE_MAX with a flipped bit": DT.LIFE_MAX = 5 ^ (1 << 29); break;
            // Adds bits 28, 29 and 30 to 5, giving 1879048197. The sign bit is untouched, so the
            // value stays positive and a check for negatives alone would miss it.
            case "LIFE_MAX with three flipped bits": DT.LIFE_MAX = 5 ^ (1 << 29) ^ (1 << 30) ^ (1 << 28); break;
            case "empty PACK_WEAPON": DT.PACK_WEAPON = Array.Empty<bool>(); break;
            case "empty PACK_SHIELD": DT.PACK_SHIELD = Array.Empty<bool>(); break;
            // 1 with bit 4 flipped is 17; the STAGE case below turns 3 into 67 in the same way
            // with bit 6.
            case "CHAPTER with a flipped bit": DT.CHAPTER = 1 ^ 16; break;
            case "STAGE with a flipped bit": DT.STAGE = 3 ^ 64; break;
            case "PLAYER_HEALTH_BASIC at the int limit": DT.PLAYER_HEALTH_BASIC = int.MaxValue; break;
            case "selected weapon beyond the tables": DT.WEAPPON_SELECT = 4096; break;
            case "negative souls": DT.SOUL = -8; break;
            case "short DAY_CHECK": DT.DAY_CHECK = new[] { "01/01/2026", "02/01/2026" }; break;
            case "a star count of 9": DT.STAR = new[] { 3, 9, -1 }; break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_out_of_range_is_repaired_named_and_kept_aside_and_Play_reaches_the_stage(string name, string logged)
    {
        WriteProgress(() => Damage(name));
        // Read before the boot, because the boot writes the repaired record over this file.
        byte[] original = File.ReadAllBytes(GameFile);

        BootAndPressPlay();

        Assert.Equal(0, Scene.ExceptionCount);
        // Single both requires exactly one matching line and returns it, so a repair logged twice
        // fails here.
        string line = Assert.Single(_log, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Contains(GameFile, line);
        string aside = Assert.Single(Directory.GetFiles(_dir, "gdt2.dtg.unreadable-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.NotNull(GCtr.stageRun);
        // The index starts at 0, so 2 is the third stage. This holds for the damaged CHAPTER and
        // STAGE cases as well, so their repair must still lead to the furthest stage.
        Assert.Equal(2, GCtr.nStage);                      // Play opened 1-3, the furthest stage
        // The lower bound catches a health sum that overflowed to a negative number, the upper one
        // a basic health of 2147483647 that slipped through.
        Assert.True(PlayerCtr.ins!.MaxHealth > 0 && PlayerCtr.ins.MaxHealth < 10_000_000);
        Assert.Equal(4321, DT.GOLD);
        Assert.Equal(3, DT.STAR.Length);

        // The repaired record went back to disk: the next start has nothing to repair and keeps no second copy.
        _log.Clear();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        // GOLD was reset just before, so the 4321 checked below has to come from the repaired
        // file.
        saveSystem.LoadData();
        Assert.DoesNotContain(_log, l => l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "gdt2.dtg.unreadable-*"));
        Assert.Equal(4321, DT.GOLD);
    }

    [Theory]
    [InlineData(99L, 0L, "MUSIC = 99")]
    [InlineData(3L, -7L, "STAGETOSHOWADFULL = -7")]
    public void A_settings_file_out_of_range_is_repaired_and_named(long music, long stageToShow, string logged)
    {
        WriteProgress(() => { DT.MUSIC = music; DT.STAGETOSHOWADFULL = stageToShow; });

        BootAndPressPlay();

        Assert.Equal(0, Scene.ExceptionCount);
        Assert.Contains(SettingFile, Assert.Single(_log, l => l.Contains(logged, StringComparison.Ordinal)));
        Assert.Single(Directory.GetFiles(_dir, "GameSeting.mlx.unreadable-*"));
        Assert.InRange(DT.MUSIC, 0, 3);
        Assert.True(DT.STAGETOSHOWADFULL >= 0);
        // Repairing the settings file must not cost anything in the game file, which was saved
        // undamaged.
        Assert.Equal(4321, DT.GOLD);
    }

    [Fact]
    public void A_game_file_the_game_may_not_read_is_left_in_place_and_never_saved_over()
    {
        WriteProgress(() => { });
        byte[] original = File.ReadAllBytes(GameFile);
        // Throws only for the game file, so the settings still load. That is why the asserts below
        // expect one path to be blocked and the other not.
        Storage.ReadFault = p => { if (p.EndsWith("gdt2.dtg", StringComparison.Ordinal)) throw new UnauthorizedAccessException("Access to the path is denied."); };

        var app = BootAndPressPlay();
        // Called while the read fault is still active; the byte comparison below shows that this
        // save left the file alone.
        saveSystem.SaveData();                      // what a stage clear or a purchase would do

        Assert.Equal(0, Scene.ExceptionCount);
        Assert.Equal(original, File.ReadAllBytes(GameFile));
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
        // The failed read and the refused save together may produce only one line naming the file.
        string line = Assert.Single(_log, l => l.Contains(GameFile, StringComparison.Ordinal));
        Assert.StartsWith("[error]", line);
        Assert.Contains("Access to the path is denied", line);
        Assert.Contains("will not save over it", line);
        Assert.True(saveSystem.IsBlocked(saveSystem.path));
        Assert.False(saveSystem.IsBlocked(saveSystem.path2));
        Assert.NotNull(app.scene);

        // Once the file can be read again the progress is all there.
        Storage.ReadFault = null;
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        // Loading after the paths are reset must succeed although the file was blocked earlier in
        // the same process.
        saveSystem.LoadData();
        Assert.Equal(4321, DT.GOLD);
    }

    [Fact]
    public void A_selection_the_save_allows_but_the_tables_lack_falls_back_to_the_first_row()
    {
        // Unlike 4096 in the table above, 40 and 29 pass the save's own range check, so the
        // missing row is only noticed against the loaded tables.
        WriteProgress(() => { DT.WEAPPON_SELECT = 40; DT.SHIELD_SELECT = 29; });

        BootAndPressPlay();

        Assert.Equal(0, Scene.ExceptionCount);
        Assert.Single(_log, l => l.Contains("WEAPPON_SELECT = 40 has no row in PACK WEAPON", StringComparison.Ordinal));
        Assert.Single(_log, l => l.Contains("SHIELD_SELECT = 29 has no row in PACK SHIELD", StringComparison.Ordinal));
        Assert.Equal((0, 0), (DT.WEAPPON_SELECT, DT.SHIELD_SELECT));
        Assert.NotNull(GCtr.stageRun);
    }

    /// <summary>Seeded flips per run; set GK_SAVE_FLIPS for a longer hunt.</summary>
    private static int Flips => int.TryParse(Environment.GetEnvironmentVariable("GK_SAVE_FLIPS"), out int n) && n > 0 ? n : 300;

    [Fact]
    public void Whatever_a_flipped_save_holds_the_loaded_state_is_within_every_range()
    {
        WriteProgress(() => { Game.Tests.Saves.Holder.SetNonDefaults(); });
        byte[] good = File.ReadAllBytes(GameFile);
        var problems = new List<string>();
        for (int seed = 0; seed < Flips; seed++)
        {
            // The seed is the loop index, so each run repeats the same damage and a reported seed
            // can be replayed.
            var rng = new Random(seed);
            byte[] b = (byte[])good.Clone();
            // The loop bound is drawn again on each pass, which gives one to three flips. Two
            // flips can hit the same bit and cancel out.
            for (int k = 0; k < 1 + rng.Next(3); k++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
            // Removes what the previous seed left, including files the load wrote or kept aside,
            // so each seed starts from a single game file.
            foreach (string f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(GameFile, b);
            saveSystem.ResetPaths();
            DT.ResetToInitial();
            try
            {
                saveSystem.LoadData();
                // Repair serves as the checker here: an entry in the list it returns is a field
                // the load left out of range.
                var left = SaveRanges.Repair(new DTClass());
                if (left.Count > 0) problems.Add($"seed {seed}: still out of range after load: {left[0]}");
            }
            catch (Exception e)
            {
                // An exception is recorded like a bad range, so one failing seed does not hide the
                // rest; the final message shows the first five.
                problems.Add($"seed {seed}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
    }

    [Fact]
    public void Number_texts_take_any_int_without_sizing_anything_by_it()
    {
        var cache = new FractionTextCache();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal("3/2147483647", cache.Get(3, int.MaxValue));
        Assert.Equal("-1/536870917", cache.Get(-1, 536870917));
        Assert.Equal("2147483647/-5", cache.Get(int.MaxValue, -5));
        // The three texts together must stay under 1 MiB on this thread. An array sized by
        // 2147483647 would go far beyond that.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Equal("3/5", cache.Get(3, 5));
        // Asking twice for a small pair must return the same string object, so the cache still
        // avoids new allocations.
        Assert.Same(cache.Get(3, 5), cache.Get(3, 5));
    }
}
