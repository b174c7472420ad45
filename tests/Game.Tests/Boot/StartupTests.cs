/*
 * Covers two parts of startup: the exit when no display can be found, and the saving, loading and
 * parsing of DesktopPrefs. Both touch process-wide state, namely environment variables,
 * Console.Error, DesktopPrefs.current and PlayerCtr.forgivingJumps. The fields capture the old
 * values and Dispose puts them back.
 */
using Knight;

namespace Game.Tests.Boot;

/// <summary>How the executable starts where it cannot open a window, and the preferences file it keeps.</summary>
[Collection("GlobalState")]
public class StartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance per test, so these initializers run before the test body changes
    /// anything.
    /// </summary>
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
    private readonly DesktopPrefs _prefs = DesktopPrefs.current;
    private readonly bool _jumps = PlayerCtr.forgivingJumps;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
        DesktopPrefs.current = _prefs;
        PlayerCtr.forgivingJumps = _jumps;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        // The two variables name X11 and Wayland displays, so on other systems the test returns
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("DISPLAY", "");
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        try { rc = Knight.Desktop.Program.Main(new[] { "--frames", "5", "--data-dir", _dir }); }
        finally { Console.SetError(old); }

        Assert.Equal(1, rc);
        Assert.Equal("no display found: run with --headless, or under xvfb-run", err.ToString().Trim());
    }

    [Fact]
    public void Preferences_round_trip_and_a_bad_line_costs_only_itself()
    {
        var prefs = new DesktopPrefs
        {
            forgivingJumps = false, touchControls = TouchControlsMode.On,
            windowX = 40, windowY = -12, windowWidth = 1600, windowHeight = 900, fullscreen = true,
        };
        Directory.CreateDirectory(_dir);
        prefs.Save(_dir);
        var back = DesktopPrefs.Load(_dir);
        // Comparing the formatted text covers every setting that is written to the file in one
        // assertion.
        Assert.Equal(prefs.Format(), back.Format());
        // The round trip must also reach the static switch that the player code reads, not just
        // the object.
        Assert.False(PlayerCtr.forgivingJumps);

        var mixed = new DesktopPrefs();
        var problems = mixed.Parse("forgiving_jumps = maybe\ntouch_controls = off\nwindow = 0 0 99999 10\nbrightness = 3\nfullscreen = on\n", "prefs.txt");
        // Cutting at the first space leaves file and line number: 1 has a bad value, 3 a bad
        // window size, 4 an unknown name.
        Assert.Equal(new[] { "prefs.txt:1:", "prefs.txt:3:", "prefs.txt:4:" }, problems.Select(p => p[..p.IndexOf(' ')]));
        Assert.True(mixed.forgivingJumps);                       // the bad value kept the default
        Assert.Equal(TouchControlsMode.Off, mixed.touchControls); // the good lines around it still count
        // A bad window line is dropped as a whole, so the width keeps its default of 0.
        Assert.Equal(0, mixed.windowWidth);
        Assert.True(mixed.fullscreen);
    }
}
