/*
 * Checks the static helpers of FScript, Device and Resources: once-only keys, vibration, dates and
 * text loading. xunit builds a new instance for each test, so the constructor and Dispose put a
 * reset of DT and the vibration record on both sides of it. Tests that change Device.ForceOffline
 * or Device.Clock restore the old value themselves in a finally block.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Helpers;

[Collection("GlobalState")]
public class FScriptStateTests : IDisposable
{
    public FScriptStateTests()
    {
        DT.ResetToInitial();
        Device.ResetVibrations();
    }

    public void Dispose()
    {
        DT.ResetToInitial();
        Device.ResetVibrations();
    }

    [Fact]
    public void Once_only_flags_are_true_once_per_key()
    {
        // The first call for a key records it and answers true, and a repeat answers false. The
        // list keeps the order of first use, so the second st3 adds no entry.
        Assert.True(FScript.checkCallOnce2("st3"));
        Assert.False(FScript.checkCallOnce2("st3"));
        Assert.True(FScript.checkCallOnce2("ms3"));
        Assert.Equal(new[] { "st3", "ms3" }, DT.CheckCallOne2);

        Assert.True(FScript.checkCallOnce(DT.CHECKCALLONE.loadStageHelp));
        Assert.False(FScript.checkCallOnce(DT.CHECKCALLONE.loadStageHelp));
        Assert.Single(DT.CheckCallOne);
    }

    [Fact]
    public void Vibration_follows_the_setting()
    {
        DT.VIBRATE = false;
        FScript.VibratePhone(1);
        FScript.VibratePhone(2);
        Assert.Equal(0, Device.VibrationCount);
        Assert.Empty(Device.Vibrations);

        DT.VIBRATE = true;
        FScript.VibratePhone(1);
        FScript.VibratePhone(2);
        Assert.Equal(2, Device.VibrationCount);
        Assert.Equal(new[] { 1, 2 }, Device.Vibrations);
    }

    [Fact]
    public void Vibration_history_stays_bounded()
    {
        // Ten calls past the limit: the count goes on to VibrationHistory + 10 while the list
        // stays at VibrationHistory entries.
        for (int i = 0; i < Device.VibrationHistory + 10; i++) Device.Vibrate(i % 3);
        Assert.Equal(Device.VibrationHistory + 10, Device.VibrationCount);
        Assert.Equal(Device.VibrationHistory, Device.Vibrations.Count);
    }

    [Fact]
    public void Forced_offline_is_never_reachable()
    {
        bool previous = Device.ForceOffline;
        try
        {
            Device.ForceOffline = true;
            Assert.False(FScript.checkConect());
        }
        finally { Device.ForceOffline = previous; }
    }

    [Fact]
    public void Load_file_keeps_carriage_returns_and_the_final_empty_line()
    {
        // The split is on the line feed alone, so the first line keeps its carriage return, and
        // the text after the last line feed becomes an empty third entry.
        using var content = new TempContent().WithTable(GCtr.TableShops, "a,1\r\nb,2\n");
        Assert.Equal(new[] { "a,1\r", "b,2", "" }, FScript.loadFile(GCtr.TableShops));
    }

    [Fact]
    public void Missing_resource_gives_no_lines_and_one_log_line()
    {
        using var content = new TempContent();
        using var log = new LogCapture();
        Assert.Empty(FScript.loadFile(GCtr.TablePackShield));
        string line = Assert.Single(log.Lines);
        Assert.Contains("tables/PACK SHIELD.csv", line);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("tables/../../outside.txt")]
    [InlineData("/etc/hostname")]
    public void Resources_never_read_outside_the_content_folder(string path)
    {
        using var content = new TempContent();
        // The file really exists beside the content folder, so for the two climbing paths a null
        // comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(content.Base, "outside.txt"), "secret");
        using var log = new LogCapture();
        Assert.Null(Resources.ReadText(path));
        Assert.Contains("not a path inside the content folder", Assert.Single(log.Lines));
    }

    [Fact]
    public void Dates_use_the_pinned_clock_and_invariant_format()
    {
        var previous = Device.Clock;
        try
        {
            // A slash in a date format stands for the culture's own separator, so the expected
            // text holds on every machine only with invariant formatting.
            Device.Clock = () => new DateTime(2024, 3, 7, 23, 59, 0);
            Assert.Equal("07/03/2024", Device.FormatDate(Device.Now, "dd/MM/yyyy"));
        }
        finally { Device.Clock = previous; }
    }
}
