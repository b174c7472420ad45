/*
 * Damages save files in various ways and checks how LoadData and LoadSetting recover. For a bad
 * file the tests expect one warning in the log, the bytes kept under a new name ending in
 * .unreadable- and a UTC time stamp, DT left as it was, and a good file written from DT in its
 * place. Further cases cover a wrong root class, a false array length, an oversized file and a
 * list size beyond its array.
 */
using System.Text;
using Knight;

namespace Game.Tests.Saves;

/// <summary>A save that cannot be used is kept aside, logged once, and costs the player nothing that is in memory.</summary>
[Collection("GlobalState")]
public class UnreadableSaveTests
{
    public static TheoryData<string> Damages => new() { "truncated-half", "truncated-last-byte", "flipped-record-tag", "flipped-class-name", "flipped-member-name", "flipped-array-length", "empty", "not-a-save" };

    /// <summary>
    /// Returns a damaged version and leaves good untouched. Flips keep the file length, so these
    /// cases test the content checks rather than a short read.
    /// </summary>
    private static byte[] Damage(byte[] good, string how)
    {
        byte[] b = (byte[])good.Clone();
        int At(string s) => IndexOf(good, Encoding.UTF8.GetBytes(s));
        switch (how)
        {
            case "truncated-half": return good[..(good.Length / 2)];
            case "truncated-last-byte": return good[..^1];
            // Offset 93 is 17 header bytes plus 76 library bytes, the first byte of the root
            // record.
            case "flipped-record-tag": b[93] ^= 0x10; break;                  // the root's record type
            case "flipped-class-name": b[At("DTClass") + 1] ^= 0x01; break;   // "DUClass"
            // Turns the G into an E, giving "EOLD_UPGRADE".
            case "flipped-member-name": b[At("GOLD_UPGRADE")] ^= 0x02; break;
            // Changes the top byte of the little-endian length, so 30 becomes 30 + 2^30 =
            // 1073741854.
            case "flipped-array-length": b[LastArrayLengthOffset(good) + 3] ^= 0x40; break;
            case "empty": return Array.Empty<byte>();
            case "not-a-save": return Encoding.UTF8.GetBytes("{\"gold\": 99999}");
        }
        return b;
    }

    // The PACK_SHIELD array (30 booleans) is the last ArraySinglePrimitive; its length field follows tag and id.
    private static int LastArrayLengthOffset(byte[] file)
    {
        byte[] pattern = { 30, 0, 0, 0, 1 };   // length 30, element type Boolean
        // The pattern starts with the length, so the match is the offset of the length field
        // itself. PACK_WEAPON has 60 elements in this file and does not match.
        return IndexOf(file, pattern);
    }

    /// <summary>
    /// Throws when nothing matches, so a change of format cannot turn a damage case into an
    /// undamaged file.
    /// </summary>
    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("pattern not in file");
    }

    /// <summary>
    /// Saves non-default values and then resets DT, so anything leaking from the damaged file would
    /// differ from what the holder has.
    /// </summary>
    private static byte[] GoodGameFile(SaveTestFolder folder)
    {
        Holder.SetNonDefaults();
        saveSystem.SaveData();
        byte[] good = File.ReadAllBytes(folder.GameFile);
        DT.ResetToInitial();
        return good;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_game_file_is_moved_aside_logged_once_and_changes_nothing(string how)
    {
        using var folder = new SaveTestFolder();
        byte[] bad = Damage(GoodGameFile(folder), how);
        File.WriteAllBytes(folder.GameFile, bad);
        DT.MUSIC = 1; DT.VIBRATE = false;
        saveSystem.SaveSetting();
        DT.ResetToInitial();
        // This value exists in memory alone; finding it in the rewritten file at the end proves
        // that file came from DT.
        DT.GOLD = 77;
        // Keeps the reference, because Assert.Same below requires the very same array object, not
        // an equal copy.
        var star = DT.STAR;
        string before = Holder.Snapshot();

        // The start-up order: a bad game file must not keep the settings from loading.
        saveSystem.LoadData();
        // Taken between the two loads, since LoadSetting rightly changes MUSIC and VIBRATE.
        string afterGame = Holder.Snapshot();
        saveSystem.LoadSetting();

        Assert.Equal(before, afterGame);
        Assert.Same(star, DT.STAR);
        Assert.Equal(1, DT.MUSIC);
        Assert.False(DT.VIBRATE);

        string line = Assert.Single(folder.LogLines);
        Assert.StartsWith("[warn]", line);
        Assert.Contains(folder.GameFile, line);
        Assert.Contains("unreadable", line);

        string aside = Assert.Single(folder.FileNames(), n => n.StartsWith("gdt2.dtg.unreadable-", StringComparison.Ordinal));
        Assert.Matches(@"^gdt2\.dtg\.unreadable-\d{8}T\d{6}Z$", aside);
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(folder.Dir, aside)));

        // The game file is good again, with the values the holder kept.
        Assert.True(saveSystem.TryReadGame(folder.GameFile, out DTClass? rewritten, out string reason), reason);
        Assert.Equal(77, rewritten.GOLD);
    }

    [Fact]
    public void Damaged_settings_file_is_moved_aside_and_the_settings_keep_their_values()
    {
        using var folder = new SaveTestFolder();
        saveSystem.SaveSetting();
        byte[] b = File.ReadAllBytes(folder.SettingFile);
        b[94] ^= 0xFF;   // root object id
        // The tag is at 93, the id at 94 to 97 and the name's length byte at 98, so 100 is the
        // name's second letter: "SETTINGClass" becomes "SDTTINGClass".
        b[100] ^= 0x01;  // class name
        File.WriteAllBytes(folder.SettingFile, b);
        // The file was saved with the initial 3, so a 2 afterwards shows the value in memory won.
        DT.MUSIC = 2;

        saveSystem.LoadSetting();

        Assert.Equal(2, DT.MUSIC);
        Assert.Contains(folder.SettingFile, Assert.Single(folder.LogLines));
        Assert.Contains(folder.FileNames(), n => n.StartsWith("GameSeting.mlx.unreadable-", StringComparison.Ordinal));
        Assert.Equal(252, new FileInfo(folder.SettingFile).Length);
    }

    [Fact]
    public void Wrong_root_class_is_unreadable_and_says_so()
    {
        using var folder = new SaveTestFolder();
        // The file is well formed apart from the class name, so the refusal rests on the root
        // class check.
        File.WriteAllBytes(folder.GameFile, new GameFileBuilder { RootClass = "SETTINGClass" }.Build());

        saveSystem.LoadData();

        Assert.Contains("\"SETTINGClass\", not \"DTClass\"", Assert.Single(folder.LogLines));
        Assert.Equal(3, DT.LIFE);
    }

    /// <summary>A 200-byte file whose only array claims 2^30 elements.</summary>
    private static byte[] HostileFile()
    {
        var b = new RawBytes();
        b.U8(0).I32(1).I32(-1).I32(1).I32(0);
        b.U8(12).I32(2).Str(GameFileBuilder.OurLibrary);
        b.U8(5).I32(1).Str("DTClass").I32(1).Str("STAR").U8(7).U8(8).I32(2);
        b.U8(9).I32(3);
        // Claims 2^30 four-byte integers, or 4 GiB, under id 3, which the STAR member refers to.
        b.U8(15).I32(3).I32(1 << 30).U8(8);
        while (b.Length < 200) b.I32(7);
        // Padding grows four bytes at a time and can overshoot, so the result is cut to exactly
        // 200.
        return b.ToArray()[..200];
    }

    [Fact]
    public void Hostile_length_fails_without_allocating_what_it_claims()
    {
        using var folder = new SaveTestFolder();
        byte[] hostile = HostileFile();
        Assert.Equal(200, hostile.Length);
        File.WriteAllBytes(folder.GameFile, hostile);

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        saveSystem.LoadData();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("unreadable", Assert.Single(folder.LogLines));
        // The limit is 64 MiB, far above normal decoding and far below the 4 GiB claimed.
        Assert.True(allocated < 64L << 20, $"allocated {allocated} bytes for a 200-byte file");
        Assert.Equal(new[] { -1 }, DT.STAR);
    }

    [Fact]
    public void Oversized_file_is_refused_before_decoding()
    {
        using var folder = new SaveTestFolder();
        byte[] good = new GameFileBuilder().Build();
        // The front part is a valid file and the added zeros alone exceed 1 MiB, so the size must
        // be what refuses it.
        File.WriteAllBytes(folder.GameFile, good.Concat(new byte[(1 << 20) + 1]).ToArray());

        saveSystem.LoadData();

        Assert.Contains("bytes a save can be", Assert.Single(folder.LogLines));
    }

    [Fact]
    public void Size_beyond_the_backing_array_is_unreadable()
    {
        using var folder = new SaveTestFolder();
        // Two items are stored but _size says 2^30; the reader must reject this rather than read
        // past the array.
        File.WriteAllBytes(folder.GameFile, new GameFileBuilder { StringItems = new string?[] { "a", "b" }, StringSize = 1 << 30 }.Build());

        saveSystem.LoadData();

        Assert.Contains("_size", Assert.Single(folder.LogLines));
        Assert.Empty(DT.CheckCallOne2);
    }
}
