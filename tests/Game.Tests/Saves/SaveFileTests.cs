/*
 * Checks the exact bytes saveSystem writes for the settings and game files, and that loading them
 * restores the static DT holder. A typical test opens a SaveTestFolder, which points storage at an
 * empty temporary folder and resets DT, then saves, resets DT again and loads, so a value seen
 * afterwards must have come from disk. DT, the paths and the log sink are static, so the class
 * joins the GlobalState collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Formats.Nrbf;
using System.Text;
using Knight;

namespace Game.Tests.Saves;

[Collection("GlobalState")]
public class SaveFileTests
{
    private static byte[] ExpectedSettingFile(long music, bool vibrate, long ads, long rating, long language, long banner, long stage)
    {
        var header = new RawBytes().U8(0).I32(1).I32(-1).I32(1).I32(0).ToArray();
        var library = new RawBytes().U8(12).I32(2).Str("GildedKnightLib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null").ToArray();
        // Seven names are followed by seven member kinds and seven type codes in the same order: 1
        // for the bool VIBRATE, 9 for the six longs. The values carry no names, so they must
        // follow that order too.
        var cls = new RawBytes().U8(5).I32(1).Str("SETTINGClass").I32(7)
            .Str("MUSIC").Str("VIBRATE").Str("ADS").Str("RATING").Str("LANGUAGE").Str("BANNERFULLCONFIG").Str("STAGETOSHOWADFULL")
            .U8(0).U8(0).U8(0).U8(0).U8(0).U8(0).U8(0)
            .U8(9).U8(1).U8(9).U8(9).U8(9).U8(9).U8(9)
            .I32(2).ToArray();
        var values = new RawBytes().I64(music).Bool(vibrate).I64(ads).I64(rating).I64(language).I64(banner).I64(stage).ToArray();
        var end = new byte[] { 11 };

        // Each string here has a one-byte length prefix, so library is 1 + 4 + 1 + 70 = 76, and
        // values is six longs and a bool, 49. The five parts add up to 252.
        Assert.Equal(new[] { 17, 76, 109, 49, 1 }, new[] { header.Length, library.Length, cls.Length, values.Length, end.Length });
        return header.Concat(library).Concat(cls).Concat(values).Concat(end).ToArray();
    }

    [Fact]
    public void Cold_start_creates_both_files_and_the_settings_file_has_the_fixed_layout()
    {
        using var folder = new SaveTestFolder();
        Directory.Delete(folder.Dir);   // the data folder itself is created on first use

        saveSystem.LoadData();
        saveSystem.LoadSetting();

        Assert.True(File.Exists(folder.GameFile));
        Assert.Equal(ExpectedSettingFile(3, true, 1, 0, 0, 0, 5), File.ReadAllBytes(folder.SettingFile));
        Assert.Empty(folder.LogLines);
        Assert.Equal(new[] { "GameSeting.mlx", "gdt2.dtg" }, folder.FileNames());   // no temporary file left behind
    }

    [Fact]
    public void Settings_file_stays_252_bytes_whatever_the_values()
    {
        using var folder = new SaveTestFolder();
        DT.MUSIC = 1; DT.VIBRATE = false; DT.ADS = long.MinValue; DT.RATING = 1; DT.LANGUAGE = -1; DT.BANNERFULLCONFIG = long.MaxValue; DT.STAGETOSHOWADFULL = 0;
        // No value needs more room than another, since longs take eight bytes even at their
        // extremes.
        DT.GAMESETTING("no such setting", 99, true);   // writes the file and changes nothing

        Assert.Equal(ExpectedSettingFile(1, false, long.MinValue, 1, -1, long.MaxValue, 0), File.ReadAllBytes(folder.SettingFile));

        DT.ResetToInitial();
        saveSystem.LoadSetting();
        Assert.Equal(1, DT.MUSIC);
        Assert.False(DT.VIBRATE);
        Assert.Equal(long.MaxValue, DT.BANNERFULLCONFIG);
    }

    [Fact]
    public void Every_saved_field_round_trips_and_the_unsaved_switches_do_not()
    {
        using var folder = new SaveTestFolder();
        Holder.SetNonDefaults();
        saveSystem.SaveData();
        // There is no SaveSetting call here: these two calls write the settings file that
        // LoadSetting reads below.
        DT.GAMESETTING("SHOWPOINTADINTER", 0, true);
        DT.GAMESETTING("SHOWINTERWHENTPLAYGAME", 0, true);
        // Both switches are set to false after the write and before the snapshot, so they must be
        // false again after the reload, whatever the calls above had set.
        DT.SHOWPOINTADINTER = false;
        DT.SHOWINTERWHENTPLAYGAME = false;
        string expected = Holder.Snapshot();

        DT.ResetToInitial();
        // Proves the reset really changed the holder; otherwise the final comparison could pass
        // without any load.
        Assert.NotEqual(expected, Holder.Snapshot());
        saveSystem.LoadData();
        saveSystem.LoadSetting();

        Assert.Equal(expected, Holder.Snapshot());
        Assert.Empty(folder.LogLines);
    }

    [Fact]
    public void Game_file_uses_the_record_spellings_shares_repeated_strings_and_real_list_capacity()
    {
        using var folder = new SaveTestFolder();
        for (int i = 0; i < 5; i++) DT.CheckCallOne2.Add("st" + i);   // capacity 0 → 4 → 8
        DT.CheckCallOne.Add(DT.CHECKCALLONE.loadStageHelp);          // capacity 4
        saveSystem.SaveData();
        byte[] bytes = File.ReadAllBytes(folder.GameFile);
        string text = Encoding.UTF8.GetString(bytes);

        // The spellings cross over: the file has WEAPON_SELECT and PACK_WEAPPON where DT has
        // WEAPPON_SELECT and PACK_WEAPON.
        Assert.Contains("WEAPON_SELECT", text);
        Assert.Contains("PACK_WEAPPON", text);
        Assert.DoesNotContain("WEAPPON_SELECT", text);
        Assert.Equal(1, CountOf(text, "10/07/21"));   // nine slots, one string object
        Assert.Equal(1, CountOf(text, "value__"));     // later enum elements reuse the first one's metadata

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // The backing array is stored at full capacity, so five strings give a length of 8 with
        // _size 5.
        Assert.Equal(8, root.GetClassRecord("CheckCallOne2")!.GetArrayRecord("_items")!.Lengths[0]);
        Assert.Equal(5, root.GetClassRecord("CheckCallOne2")!.GetInt32("_size"));
        Assert.Equal(4, root.GetClassRecord("CheckCallOne")!.GetArrayRecord("_items")!.Lengths[0]);
        Assert.Equal(new[] { "CheckCallOne", "CheckCallOne2", "LIFE" }, root.MemberNames.Take(3));
        Assert.Equal("STAR", root.MemberNames.ElementAt(14));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var folder = new SaveTestFolder();
        saveSystem.SaveData();
        DT.GOLD = 5;
        saveSystem.SaveData();

        Assert.Equal(new[] { "gdt2.dtg" }, folder.FileNames());
        DT.ResetToInitial();
        saveSystem.LoadData();
        Assert.Equal(5, DT.GOLD);
    }

    /// <summary>
    /// Counts ordinal matches, moving on one character after each hit, so overlapping ones count:
    /// "aa" occurs twice in "aaa".
    /// </summary>
    private static int CountOf(string haystack, string needle)
    {
        int n = 0;
        for (int i = haystack.IndexOf(needle, StringComparison.Ordinal); i >= 0; i = haystack.IndexOf(needle, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
