/*
 * Sends event codes through FScript.setTracking and reads back the file Analytics writes into a
 * temporary save folder. The constructor puts the device online, resets Analytics, marks it
 * started and pins its clock, so each test begins from the same state and knows the exact
 * timestamp. Lines() turns the file back into time and name pairs. The state is static, so Dispose
 * has to undo it before the next class in the collection runs.
 */
using System.Text.Json;
using Game.Tests.Saves;
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class AnalyticsTests : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public AnalyticsTests()
    {
        Device.ForceOffline = false;
        // Reset comes first, so that it cannot undo the started flag and the clock set after it.
        Analytics.Reset();
        Analytics.started = true;
        Analytics.UtcClock = () => new DateTime(2026, 12, 24, 8, 30, 15, 250, DateTimeKind.Utc);
    }

    public void Dispose()
    {
        Analytics.Reset();
        LCtr.isTracking = true;
        _folder.Dispose();
    }

    private string FilePath => Path.Combine(_folder.Dir, Analytics.FileName);

    /// <summary>
    /// A missing file counts as no events. Each line is parsed separately, so an event spread over
    /// two lines would throw here.
    /// </summary>
    private List<(string t, string name)> Lines()
    {
        var list = new List<(string, string)>();
        if (!File.Exists(FilePath)) return list;
        foreach (var line in File.ReadAllLines(FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            list.Add((doc.RootElement.GetProperty("t").GetString()!, doc.RootElement.GetProperty("name").GetString()!));
        }
        return list;
    }

    [Fact]
    public void Events_are_appended_in_order_one_json_line_each_with_the_name_exactly_as_built()
    {
        GameUI._nChapterInGame = 2; GameUI._nStageInGame = 4;
        // The expected names show how the arguments are used: -10000 adds nothing to the name, 7
        // ends up as its last digit, and -20000 goes with the text "2_5" as the ending.
        FScript.setTracking(4, -10000, "");
        FScript.setTracking(0, -20000, "2_5");
        FScript.setTracking(1, 7, "");
        FScript.setTracking(99, -10000, "");   // no such event: nothing
        Assert.Equal((byte)'{', File.ReadAllBytes(FilePath)[0]); // plain JSON lines, no byte-order mark
        Assert.Equal(new[] { ("2026-12-24T08:30:15.250Z", "HeroDie"), ("2026-12-24T08:30:15.250Z", "PassChapter_2_5"), ("2026-12-24T08:30:15.250Z", "FinishedWatchingVideo7") }, Lines());
        GameUI._nChapterInGame = 1; GameUI._nStageInGame = 0;
    }

    public static TheoryData<string> Gates() => new() { "offline", "tracking off", "not started" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Nothing_is_kept_offline_with_tracking_off_or_before_the_service_starts(string gate)
    {
        if (gate == "offline") Device.ForceOffline = true;
        if (gate == "tracking off") LCtr.isTracking = false;
        if (gate == "not started") Analytics.started = false;
        FScript.setTracking(4, -10000, "");
        // Dispose does not restore this flag, so it is put back here before the assertion can end
        // the test.
        Device.ForceOffline = false;
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Past_one_megabyte_the_file_rotates_keeping_one_old_copy()
    {
        // The file starts at MaxBytes - 9 bytes, newline included, so one more event passes the
        // limit. The old copy keeps exactly that length because the file is moved before the new
        // event is written.
        File.WriteAllText(FilePath, new string('x', (int)Analytics.MaxBytes - 10) + "\n");
        FScript.setTracking(4, -10000, "");
        string old = Path.Combine(_folder.Dir, Analytics.OldFileName);
        Assert.Equal(Analytics.MaxBytes - 9, new FileInfo(old).Length);
        Assert.Single(Lines());

        File.AppendAllText(FilePath, new string('y', (int)Analytics.MaxBytes) + "\n");
        FScript.setTracking(2, -10000, "");
        Assert.StartsWith("{", File.ReadAllText(old));   // the second rotation replaced the first copy
        Assert.Equal(new[] { "WatchVideoNotDone" }, Lines().Select(l => l.name));
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        FScript.setTracking(4, -10000, "");
        FScript.setTracking(4, -10000, "");
        Assert.Single(_folder.LogLines, l => l.Contains("cannot be written", StringComparison.Ordinal));
    }
}
