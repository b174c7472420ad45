using Knight.Platform;

namespace Knight.Desktop;

/// <summary>
/// Opening and closing the game window: a clear refusal where there is no display, and the window's place
/// remembered in the preferences file between runs.
/// </summary>
public static class DesktopWindow
{
    public const string NoDisplayLine = "no display found: run with --headless, or under xvfb-run";

    /// <summary>
    /// Without a display to talk to, the window library crashes inside its own start-up rather than failing,
    /// so on Linux the display is tried first: none named, or an X display that does not answer, is "missing".
    /// </summary>
    public static bool DisplayMissing()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return !XDisplayAnswers();
    }

    private static bool XDisplayAnswers()
    {
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X library: the window library could not reach the display either
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>What the window needs before it opens: where it was last time, and the controls.</summary>
    public sealed record Plan(WindowPlacement place, InputMap map);

    /// <summary>
    /// Reads the window's place and the controls, and makes the key hints name them (the game shows hints as it
    /// is built, which may be before the window is open); null (after printing the reason) without a display.
    /// </summary>
    public static Plan? Prepare(TextWriter err)
    {
        if (DisplayMissing()) { err.WriteLine(NoDisplayLine); return null; }
        var prefs = DesktopPrefs.Load(Storage.DataDirPath);
        var place = new WindowPlacement
        {
            x = prefs.windowX, y = prefs.windowY, width = prefs.windowWidth, height = prefs.windowHeight,
            fullscreen = prefs.fullscreen,
        };
        var map = InputMap.LoadOrCreate(Storage.DataDir);
        KeyHints.Configure(map);
        return new Plan(place, map);
    }

    /// <summary>The window where it was last time; null (after printing the reason) when none can be opened.</summary>
    public static RaylibBackend? Open(TextWriter err, bool msaa = true)
    {
        var plan = Prepare(err);
        return plan == null ? null : Open(err, plan, msaa);
    }

    public static RaylibBackend? Open(TextWriter err, Plan plan, bool msaa)
    {
        try
        {
            return new RaylibBackend("Gilded Knight", plan.map, plan.place, msaa);
        }
        catch (NoDisplayException e)
        {
            err.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Remembers where the window is, then closes it.</summary>
    public static void Close(IBackend backend)
    {
        if (backend is RaylibBackend window)
        {
            var p = window.Placement;
            var prefs = DesktopPrefs.current;
            if (p.known) (prefs.windowX, prefs.windowY, prefs.windowWidth, prefs.windowHeight) = (p.x, p.y, p.width, p.height);
            prefs.fullscreen = p.fullscreen;
            prefs.Save(Storage.DataDir);
        }
        backend.Dispose();
    }
}
