using System.Diagnostics;
using Knight.Platform;
using Raylib_cs;

/// <summary>
/// Start-up of the real executable, timed from launch until it says its first frame is on the screen (and until
/// it exits), against a bare Raylib window doing the same; and the peak resident memory of each, read while they
/// run. A headless run is timed to its exit: there the whole one-frame run is the figure.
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
            Console.WriteLine(FormattableString.Invariant($"start: headless_frames_1_s={headless.exit:0.000} (first frame at {headless.first:0.000}) peak_resident_mb={headless.mb}"));
            var busy = Launch(exe, "--headless --frames 600 --data-dir " + Quote(data));
            Console.WriteLine(FormattableString.Invariant($"start: headless_frames_600_peak_resident_mb={busy.mb}"));
            if (!window)
            {
                Console.WriteLine("start: no display; run under xvfb-run for the window figures");
                Console.WriteLine(FormattableString.Invariant($"bench: headless_s={headless.exit:0.000} headless_mb={headless.mb}"));
                return 0;
            }
            string self = Environment.ProcessPath!;
            string selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? Quote(typeof(StartBench).Assembly.Location) + " bare-window" : "bare-window";
            // Turn about, so a machine that gets busier or quieter during the runs weighs on both alike.
            var bareRuns = new Timing[runs];
            var gameRuns = new Timing[runs];
            for (int i = 0; i < runs; i++)
            {
                bareRuns[i] = Launch(self, selfArgs);
                gameRuns[i] = Launch(exe, "--frames 1 --data-dir " + Quote(data));
            }
            int next = 0, nextGame = 0;
            var bare = Repeat(runs, () => bareRuns[next++]);
            var game = Repeat(runs, () => gameRuns[nextGame++]);
            var title = Launch(exe, "--frames 600 --data-dir " + Quote(data));
            Console.WriteLine(FormattableString.Invariant($"start: bare_window_first_frame_s={bare.first:0.000} exit_s={bare.exit:0.000} peak_resident_mb={bare.mb}"));
            Console.WriteLine(FormattableString.Invariant($"start: game_window_first_frame_s={game.first:0.000} exit_s={game.exit:0.000} peak_resident_mb={game.mb} ratio={game.first / bare.first:0.00}"));
            Console.WriteLine(FormattableString.Invariant($"start: game_window_frames_600_peak_resident_mb={title.mb}"));
            Console.WriteLine(FormattableString.Invariant(
                $"bench: first_frame_s={game.first:0.000} bare_s={bare.first:0.000} ratio={game.first / bare.first:0.00} headless_s={headless.exit:0.000} window_mb={Math.Max(game.mb, title.mb)} headless_mb={Math.Max(headless.mb, busy.mb)}"));
            return 0;
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>What a bare program does to show its first frame: open the window, clear it, present, close.</summary>
    public static int BareWindow(string[] args)
    {
        // The same announcement the game makes, at the same cost, so both are timed to the same moment.
        if (Array.IndexOf(args, "--trace-start") >= 0) StartTrace.Enable();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The same window the game opens: multisampled where the game would multisample.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Knight.Platform.RaylibBackend.GpuLikely() ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 60, 255));
        Raylib.EndDrawing();
        StartTrace.Mark(StartTrace.FirstFrameMark);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Medians over the runs of the first shown frame and of the whole run, and the highest peak.</summary>
    private static Timing Repeat(int runs, Func<Timing> run)
    {
        var first = new double[runs];
        var exit = new double[runs];
        long mb = 0;
        for (int i = 0; i < runs; i++) { var r = run(); first[i] = r.first; exit[i] = r.exit; mb = Math.Max(mb, r.mb); }
        Array.Sort(first);
        Array.Sort(exit);
        return new Timing(first[runs / 2], exit[runs / 2], mb);
    }

    /// <summary>Seconds from launch to the line saying the first frame was shown, and to the exit; peak MB.</summary>
    private readonly record struct Timing(double first, double exit, long mb);

    private static Timing Launch(string exe, string args)
    {
        var psi = new ProcessStartInfo(exe, args + " --trace-start") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var clock = Stopwatch.StartNew();
        long firstTicks = 0;
        void Watch(string? line)
        {
            if (line != null && line.Contains(StartTrace.FirstFrameMark, StringComparison.Ordinal))
                Interlocked.CompareExchange(ref firstTicks, clock.ElapsedTicks, 0);
        }
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => Watch(e.Data);
        p.ErrorDataReceived += (_, e) => Watch(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(2)) peak = Math.Max(peak, PeakResidentKb(p.Id));
        double exit = clock.Elapsed.TotalSeconds;
        p.WaitForExit(); // the last lines of output are in
        if (p.ExitCode != 0) Console.Error.WriteLine($"bench: {Path.GetFileName(exe)} {args} exited {p.ExitCode}");
        long ticks = Interlocked.Read(ref firstTicks);
        if (ticks == 0) Console.Error.WriteLine($"bench: {Path.GetFileName(exe)} {args} never said its first frame was shown; timing its exit");
        double first = ticks == 0 ? exit : (double)ticks / Stopwatch.Frequency;
        return new Timing(first, exit, peak / 1024);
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
