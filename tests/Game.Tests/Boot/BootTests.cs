/*
 * Boots the game headless on a throwaway data folder and checks its first seconds: the loading
 * counter, the frame at which services start, the save files and the switching of the main camera.
 * A test builds its GameApp through Boot, advances it by frames with RunHeadless, then reads
 * static state such as NC.ins, DT and LCtr. That state is shared by the whole process, so the
 * class belongs to the GlobalState collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Boot;

[Collection("GlobalState")]
public class BootTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The flag is static, so a value left behind by an offline test would reach the tests that
        // follow.
        Device.ForceOffline = false;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameApp Boot(bool offline = false) =>
        new(new GameOptions { headless = true, dataDir = _dir, offline = offline });

    [Fact]
    public void Loading_screen_counts_one_per_frame_starts_services_once_and_hides()
    {
        var app = Boot();
        var seen = new List<string>();
        var startedAt = new Dictionary<string, int>();
        for (int f = 1; f <= 130; f++)
        {
            // Stepping one frame at a time ties every text and service start to its frame number;
            // TryAdd keeps the first frame a service was seen.
            app.RunHeadless(1);
            if (app.loading.gameObject.activeSelf) seen.Add(app.loading.text);
            foreach (var s in NC.ins!.started) startedAt.TryAdd(s, f);
        }
        Assert.Equal("1%", seen[0]);
        // The list counts from zero, so index 99 is what frame 100 showed.
        Assert.Equal("100%", seen[99]);
        Assert.DoesNotContain("101%", seen);
        // The text stays at 100% while the screen fades, so repeats are dropped before counting.
        Assert.Equal(100, seen.Distinct().Count());
        Assert.False(app.loading.gameObject.activeSelf);   // hidden after its fade
        Assert.True(PHome.ins!.gameObject.activeInHierarchy);

        Assert.Equal(new[] { "ads", "leaderboarder", LCtr.SocialLoginKey, LCtr.AnalyticsKey }, NC.ins!.started);
        Assert.Equal(10, startedAt["ads"]);
        Assert.Equal(15, startedAt["leaderboarder"]);
        Assert.Equal(20, startedAt[LCtr.SocialLoginKey]);
        Assert.Equal(35, startedAt[LCtr.AnalyticsKey]);

        Assert.Equal("CHAPTER 1-1", PHome.ins.txChapter.text);
        Assert.Matches(@"^\d\d/\d\d/\d{4}$", LCtr.TODAY);
        Assert.Equal(0.5f, LCtr.CM);
        Assert.Equal(GCtr.CameraScreenY, GCtr.cameraScreenY); // the boot routine ran its second step
        Assert.True(GCtr.PW_name.Length > 0);                 // tables read on the first frame
    }

    [Fact]
    public void Offline_boot_starts_no_service_but_still_finishes_loading()
    {
        var app = Boot(offline: true);
        app.RunHeadless(130);
        Assert.False(LCtr.CONNECT);
        Assert.Empty(NC.ins!.started);
        Assert.False(app.loading.gameObject.activeSelf);
    }

    [Fact]
    public void Cold_start_writes_both_files_and_a_warm_start_reads_them()
    {
        Boot().RunHeadless(2);
        Assert.True(File.Exists(Path.Combine(_dir, "gdt2.dtg")));
        Assert.Equal(252, new FileInfo(Path.Combine(_dir, "GameSeting.mlx")).Length);

        // The -1 marks stage 4 as open but not cleared, which agrees with STAGE = 4.
        DT.CHAPTER = 1; DT.STAGE = 4; DT.STAR = new[] { 3, 2, 3, -1 }; DT.GOLD = 77;
        saveSystem.SaveData();
        var warm = Boot();
        warm.RunHeadless(130);
        Assert.Equal(4, DT.STAGE);
        Assert.Equal(77, DT.GOLD);
        Assert.Equal("CHAPTER 1-4", PHome.ins!.txChapter.text);
    }

    [Theory]
    [InlineData(false)] // the usual start: the world is drawn again from the second frame
    [InlineData(true)]  // the loading screen gone before its second frame must not leave the world undrawn
    public void The_world_hidden_under_the_first_loading_frame_is_drawn_again(bool hiddenAtOnce)
    {
        var app = Boot();
        var cam = Camera.main!;
        app.RunHeadless(1);
        Assert.False(cam.enabled);
        // In this case no frame runs between hiding and the check, so hiding alone has to enable
        // the camera.
        if (hiddenAtOnce) app.loading.gameObject.SetActive(false);
        else app.RunHeadless(1);
        Assert.True(cam.enabled);
        // Long enough to pass the normal end of loading, which must not switch the camera off
        // again.
        app.RunHeadless(200);
        Assert.True(cam.enabled);
    }
}
