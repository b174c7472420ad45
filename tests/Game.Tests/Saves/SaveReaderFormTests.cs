/*
 * Feeds the save decoder game files built by GameFileBuilder, varying how lists, nulls, strings,
 * enums and array lengths are stored, and checks that DT ends up the same. Load writes the built
 * file, and ReadBack decodes it with TryReadGame and copies the record into DT through setData.
 * This path skips LoadData, and so its range checks. The last test sends the game's own output
 * through the same reader.
 */
using Knight;

namespace Game.Tests.Saves;

/// <summary>Game files written with the other record forms the format allows must load the same.</summary>
[Collection("GlobalState")]
public class SaveReaderFormTests
{
    // The builder writes every int as its member's position so a mix-up shows; those values are far outside the
    // ranges a start-up load holds a record to, so these tests read through the decoder alone (ranges: SaveRangeTests).
    private static void Load(SaveTestFolder folder, GameFileBuilder file)
    {
        File.WriteAllBytes(folder.GameFile, file.Build());
        ReadBack(folder);
        Assert.Empty(folder.LogLines);
    }

    /// <summary>
    /// Decoding yields a record, and setData is the step that puts it into DT. The reason doubles
    /// as the assertion message, so a failed read says why.
    /// </summary>
    private static void ReadBack(SaveTestFolder folder)
    {
        Assert.True(saveSystem.TryReadGame(folder.GameFile, out DTClass? record, out string reason), reason);
        record.setData();
    }

    [Fact]
    public void String_list_uses_only_size_elements_of_its_backing_array()
    {
        using var folder = new SaveTestFolder();
        Load(folder, new GameFileBuilder { StringItems = new[] { "st0", "ms3", "st1", null }, StringSize = 3 });

        Assert.Equal(new[] { "st0", "ms3", "st1" }, DT.CheckCallOne2);
        Assert.Equal(4, DT.LIFE);
        // The file's WEAPON_SELECT must land in the differently spelled DT field.
        Assert.Equal(GameFileBuilder.IntValue("WEAPON_SELECT"), DT.WEAPPON_SELECT);
        Assert.Equal(GameFileBuilder.IntValue("CHAPTER"), DT.CHAPTER);
        Assert.Equal(GameFileBuilder.IntValue("STAGE"), DT.STAGE);
        Assert.Equal(GameFileBuilder.IntValue("SHIELD_SELECT"), DT.SHIELD_SELECT);
    }

    /// <summary>
    /// The forms differ in how a run of nulls is stored: one record per null, one record with a
    /// single-byte count (255 at most), or one with a four-byte count, which 300 needs. A reader
    /// that miscounts a run loses its place in the array.
    /// </summary>
    [Theory]
    [InlineData(NullRun.EachObjectNull, 1)]
    [InlineData(NullRun.EachObjectNull, 5)]
    [InlineData(NullRun.Multiple256, 13)]
    [InlineData(NullRun.Multiple256, 255)]
    [InlineData(NullRun.Multiple, 300)]
    public void Null_runs_in_the_string_list_are_read_in_every_form(NullRun form, int nulls)
    {
        using var folder = new SaveTestFolder();
        var items = new string?[] { "st0", "st1", "st2" }.Concat(new string?[nulls]).ToArray();
        Load(folder, new GameFileBuilder { StringItems = items, StringSize = 3, Nulls = form });

        Assert.Equal(new[] { "st0", "st1", "st2" }, DT.CheckCallOne2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Day_check_as_shared_or_separate_strings_reads_the_same(bool shared)
    {
        using var folder = new SaveTestFolder();
        // The third date differs from the other eight, so a string reference resolved to the wrong
        // object shows up.
        var dates = new[] { "03/03/2025", "03/03/2025", "04/03/2025", "03/03/2025", "03/03/2025", "03/03/2025", "03/03/2025", "03/03/2025", "03/03/2025" };
        Load(folder, new GameFileBuilder { DayCheck = dates, DayCheckShared = shared });

        Assert.Equal(dates, DT.DAY_CHECK);
    }

    /// <summary>
    /// Two elements are in use, so capacity 4 leaves two spare slots and capacity 8 leaves six; the
    /// spare ones must not reach the list.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 4)]
    [InlineData(true, 8)]
    public void Enum_list_reads_with_or_without_reused_class_metadata(bool reuse, int capacity)
    {
        using var folder = new SaveTestFolder();
        Load(folder, new GameFileBuilder { Enums = new[] { 0, 0 }, EnumCapacity = capacity, EnumsReuseMetadata = reuse });

        Assert.Equal(new[] { DT.CHECKCALLONE.loadStageHelp, DT.CHECKCALLONE.loadStageHelp }, DT.CheckCallOne);
    }

    [Fact]
    public void A_different_library_name_reads_fine()
    {
        using var folder = new SaveTestFolder();
        // The library name and version in the file are not matched against the game's own.
        Load(folder, new GameFileBuilder { LibraryName = "Assembly-Other, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", Life = 2 });

        Assert.Equal(2, DT.LIFE);
        Assert.Equal(3, DT.CheckCallOne2.Count);
    }

    [Fact]
    public void Array_lengths_are_taken_as_stored()
    {
        using var folder = new SaveTestFolder();
        // The decoder accepts 12 weapons and 31 shields, although SetNonDefaults uses 60 and 30.
        // The last weapon flag is set so that a short read is noticed.
        var weapons = new bool[12];
        weapons[11] = true;
        Load(folder, new GameFileBuilder { Star = new[] { 3, 3, 2, 1, -1 }, Weapons = weapons, Shields = new bool[31] });

        Assert.Equal(new[] { 3, 3, 2, 1, -1 }, DT.STAR);
        Assert.Equal(weapons, DT.PACK_WEAPON);
        Assert.Equal(31, DT.PACK_SHIELD.Length);
    }

    [Fact]
    public void Games_own_file_reads_with_the_same_decoder_as_a_foreign_one()
    {
        // The builder and the game's writer are independent; both must produce what the other's reader expects.
        using var folder = new SaveTestFolder();
        Load(folder, new GameFileBuilder());
        string fromForeign = Holder.Snapshot();
        // Overwrites the builder's file with the game's own, which ReadBack then decodes.
        saveSystem.SaveData();
        DT.ResetToInitial();
        ReadBack(folder);

        Assert.Equal(fromForeign, Holder.Snapshot());
    }
}
