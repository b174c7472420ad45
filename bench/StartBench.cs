using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// Start-up of the real executable, timed from launch until it exits after its first frame, against a bare
/// Raylib window doing the same; and the peak resident memory of each, read while they run.
/// </summary>
static class StartBench
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--exe");
        string? exe = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : FindGame();
        if (exe == null || !File.Exists(exe))
        {
            Console.Error.WriteLine("bench: build the game first (dotnet build -c Release src/Desktop), or name it with --exe PATH");
            return 2;
        }
        Console.WriteLine("start: " + exe);
        bool window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        const int runs = 5;
        var data = Directory.CreateTempSubdirectory("gk-bench-start-").FullName;
        try
        {
            var headless = Repeat(runs, () => Launch(exe, "--headless --frames 1 --data-dir " + Quote(data)));
            Console.WriteLine(FormattableString.Invariant($"start: headless_frames_1_s={headless.s:0.000} peak_resident_mb={headless.mb}"));
            var busy = Launch(exe, "--headless --frames 600 --data-dir " + Quote(data));
            Console.WriteLine(FormattableString.Invariant($"start: headless_frames_600_peak_resident_mb={busy.mb}"));
            if (!window)
            {
                Console.WriteLine("start: no display; run under xvfb-run for the window figures");
                Console.WriteLine(FormattableString.Invariant($"bench: headless_s={headless.s:0.000} headless_mb={headless.mb}"));
                return 0;
            }
            string self = Environment.ProcessPath!;
            string selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? Quote(typeof(StartBench).Assembly.Location) + " bare-window" : "bare-window";
            var bare = Repeat(runs, () => Launch(self, selfArgs));
            var game = Repeat(runs, () => Launch(exe, "--frames 1 --data-dir " + Quote(data)));
            var title = Launch(exe, "--frames 600 --data-dir " + Quote(data));
            Console.WriteLine(FormattableString.Invariant($"start: bare_window_first_frame_s={bare.s:0.000} peak_resident_mb={bare.mb}"));
            Console.WriteLine(FormattableString.Invariant($"start: game_window_first_frame_s={game.s:0.000} peak_resident_mb={game.mb} ratio={game.s / bare.s:0.00}"));
            Console.WriteLine(FormattableString.Invariant($"start: game_window_frames_600_peak_resident_mb={title.mb}"));
            Console.WriteLine(FormattableString.Invariant(
                $"bench: first_frame_s={game.s:0.000} bare_s={bare.s:0.000} ratio={game.s / bare.s:0.00} headless_s={headless.s:0.000} window_mb={Math.Max(game.mb, title.mb)} headless_mb={Math.Max(headless.mb, busy.mb)}"));
            return 0;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>What a bare program does to show its first frame: open the window, clear it, present, close.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The same window the game opens: multisampled where the game would multisample.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Knight.Platform.RaylibBackend.GpuLikely() ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 40, 60, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static (double s, long mb) Repeat(int runs, Func<(double s, long mb)> run)
    {
        var s = new double[runs];
        long mb = 0;
        for (int i = 0; i < runs; i++) { var r = run(); s[i] = r.s; mb = Math.Max(mb, r.mb); }
        Array.Sort(s);
        return (s[runs / 2], mb);
    }

    private static (double s, long mb) Launch(string exe, string args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(2)) peak = Math.Max(peak, PeakResidentKb(p.Id));
        double s = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) Console.Error.WriteLine($"bench: {Path.GetFileName(exe)} {args} exited {p.ExitCode}");
        return (s, peak / 1024);
    }

    /// <summary>The high-water mark of resident memory of a live process, in kB (0 once it is gone).</summary>
    public static long PeakResidentKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static string Quote(string s) => "\"" + s + "\"";

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "GildedKnight.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string exe = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "gilded-knight");
                if (File.Exists(exe)) return exe;
            }
        }
        return null;
    }
}
