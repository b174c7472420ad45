using System.Diagnostics;
using System.Numerics;
using Knight.Platform;
using Raylib_cs;

/// <summary>
/// The busy stage in a real window, whole frames timed (drawing and presenting included), side by side in one
/// process and window with the same stage drawn shape by shape (pictures not cached) and with a bare Raylib
/// loop drawing as many textured quads as the game handed to Raylib. The three run in alternating blocks so a
/// machine busy with other work weighs on each alike.
/// </summary>
static class WindowBench
{
    private const int Rounds = 6, Block = 100;

    public static int Run(string[] args)
    {
        bool msaa = Array.IndexOf(args, "--msaa") >= 0 || (Array.IndexOf(args, "--no-msaa") < 0 && RaylibBackend.GpuLikely());
        int shot = Array.IndexOf(args, "--screenshot");
        string? screenshot = shot >= 0 && shot + 1 < args.Length ? args[shot + 1] : null;

        var backend = new RaylibBackend("Gilded Knight benchmark", new InputMap(), default, msaa, targetFps: 0);
        var stage = new BusyStage(backend, StageBench.Enemies, StageBench.Pooled, "window");
        try
        {
            int fixedFrames = Array.IndexOf(args, "--shot-after");
            if (fixedFrames >= 0 && fixedFrames + 1 < args.Length && int.TryParse(args[fixedFrames + 1], out int count))
            {
                // A set number of frames from the start and no warm-up, so two builds' screenshots can be compared
                // byte for byte.
                for (int i = 0; i < count; i++) stage.Frame();
                if (screenshot == null || !backend.SaveScreenshot(screenshot)) Console.Error.WriteLine("bench: no screenshot written");
                return 0;
            }
            int warm = stage.WarmUp(minFrames: 300);
            int only = Array.IndexOf(args, "--game-only");
            if (only >= 0)
            {
                // Only the game's frames, for an outside profiler to sample.
                double secs = only + 1 < args.Length && double.TryParse(args[only + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 20;
                Console.WriteLine($"window: game frames only for {secs} s (pid {Environment.ProcessId})");
                var sw = Stopwatch.StartNew();
                int frames = 0;
                var (m0, o0) = ThreadCpuMs();
                while (sw.Elapsed.TotalSeconds < secs) { stage.Frame(); frames++; }
                var (m1, o1) = ThreadCpuMs();
                if (screenshot != null) backend.SaveScreenshot(screenshot);
                // CPU time varies less than the wall clock on a machine busy with other work.
                Console.WriteLine(FormattableString.Invariant(
                    $"window: {frames} frames, {sw.Elapsed.TotalMilliseconds / frames:0.000} ms each, cpu_ms main={(m1 - m0) / frames:0.00} other_threads={(o1 - o0) / frames:0.00}"));
                Console.WriteLine(CountGlCalls(stage, backend));
                return 0;
            }
            backend.CachePictures = false;
            for (int i = 0; i < 100; i++) stage.Frame();
            backend.CachePictures = true;
            stage.Frame();
            int quads = backend.DrawsLastFrame;
            var backdropPx = backend.BackdropPixelsLastFrame;
            var bareTex = BareTexture();
            for (int i = 0; i < 60; i++) Bare(bareTex, quads);
            GlCalls.Install(_ => GlCalls.Kinds - 1);
            GlCalls.Reset();
            Bare(bareTex, quads);
            string bareGl = $"bare loop: {GlCalls.draws} calls, {GlCalls.triangles} triangles";
            GlCalls.Uninstall();

            int n = Rounds * Block;
            var cached = new double[n]; var direct = new double[n]; var bare = new double[n];
            var sim = new double[n]; var draw = new double[n]; var present = new double[n];
            // The busy stage's draw count moves from frame to frame (monsters and drops come and go): each bare frame
            // draws as many quads as the game frame of the same place in its round, not one count read before timing.
            var draws = new int[n];
            double tick = 1000.0 / Stopwatch.Frequency;
            long bytes = 0;
            double gameMain = 0, gameOthers = 0, bareMain = 0, bareOthers = 0;
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            for (int r = 0; r < Rounds; r++)
            {
                backend.CachePictures = true;
                // Read before the allocation count starts: reading the thread times allocates.
                var (m0, o0) = ThreadCpuMs();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    stage.Frame(out long s1, out long d1, out long p1);
                    int k = r * Block + i;
                    cached[k] = (Stopwatch.GetTimestamp() - t0) * tick;
                    sim[k] = s1 * tick; draw[k] = d1 * tick; present[k] = p1 * tick;
                    draws[k] = backend.DrawsLastFrame;
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                var (m1, o1) = ThreadCpuMs();
                gameMain += m1 - m0; gameOthers += o1 - o0;
                backend.CachePictures = false;
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    stage.Frame();
                    direct[r * Block + i] = (Stopwatch.GetTimestamp() - t0) * tick;
                }
                (m0, o0) = ThreadCpuMs();
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Bare(bareTex, draws[r * Block + i]);
                    bare[r * Block + i] = (Stopwatch.GetTimestamp() - t0) * tick;
                }
                (m1, o1) = ThreadCpuMs();
                bareMain += m1 - m0; bareOthers += o1 - o0;
            }
            backend.CachePictures = true;
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
            Raylib.UnloadTexture(bareTex);
            for (int i = 0; i < 3; i++) stage.Frame();
            if (screenshot != null && !backend.SaveScreenshot(screenshot)) Console.Error.WriteLine("bench: no screenshot written");
            // Counted after the timed frames, which so stay the frames of the fight they always were.
            string glCalls = CountGlCalls(stage, backend);

            var game = new Spread(cached); var shapes = new Spread(direct); var loop = new Spread(bare);
            long peakKb = StartBench.PeakResidentKb(Environment.ProcessId);
            Array.Sort(draws);
            string drawCount = $"{draws[n / 2]} (timed frames {draws[0]}..{draws[n - 1]})";
            Console.WriteLine($"window: msaa={(msaa ? "on" : "off")} enemies_live={stage.LiveEnemies()} pooled_live={stage.LivePooled()} warmup_frames={warm} methods_compiled_while_timing={jit} draws_per_frame={drawCount}");
            Console.WriteLine("window: frame_ms " + game + "   (update, drawing and present of the busy stage)");
            Console.WriteLine("window:   sim_ms " + new Spread(sim) + "   draw_calls_ms " + new Spread(draw) + "   present_ms " + new Spread(present));
            Console.WriteLine("window: shapes_ms " + shapes + "   (the same frames with pictures drawn shape by shape)");
            Console.WriteLine("window: bare_ms " + loop + $"   (a bare loop drawing, frame by frame, as many textured quads as the game frame it stands beside: median {draws[n / 2]})");
            if (!double.IsNaN(gameMain))
                Console.WriteLine(FormattableString.Invariant(
                    $"window: cpu_ms per frame: game main={gameMain / n:0.00} other_threads={gameOthers / n:0.00}   bare main={bareMain / n:0.00} other_threads={bareOthers / n:0.00}   (other threads: a software GL's rasteriser)"));
            Console.WriteLine(glCalls + "   " + bareGl);
            Console.WriteLine($"window: backdrop_px whole={backdropPx.whole} drawn={backdropPx.drawn}   (pixels of the view the backdrop layers span, and those drawn)");
            Console.WriteLine($"window: peak_resident_mb={peakKb / 1024}");
            Console.WriteLine(FormattableString.Invariant(
                $"bench: frame_ms={game.median:0.000} bare_ms={loop.median:0.000} ratio={game.median / loop.median:0.00} shapes_ms={shapes.median:0.000} bytes_per_frame={bytes / n}"));
            return 0;
        }
        finally
        {
            stage.Cleanup();
            backend.Dispose();
        }
    }

    private const int CountFrames = 100;

    /// <summary>GL draw calls per frame over a block of untimed frames, what began each call (a texture switch inside a
    /// batch, or a new batch and why), and the triangles sent: the GL's fixed cost per call and its cost per triangle
    /// are most of a software GL's work on the main thread.</summary>
    private static string CountGlCalls(BusyStage stage, RaylibBackend backend)
    {
        if (!GlCalls.Install(backend.TextureKind)) return "window: gl_draws_per_frame=? (the window library's GL functions were not found)";
        var perFrame = new int[CountFrames];
        var switches = new long[GlCalls.Kinds, GlCalls.Kinds];
        var breaks = new long[GlCalls.breaks.Length];
        long flushes = 0, empty = 0, triangles = 0, lines = 0;
        try
        {
            for (int f = 0; f < CountFrames; f++)
            {
                GlCalls.Reset();
                stage.Frame();
                perFrame[f] = GlCalls.draws;
                flushes += GlCalls.flushes; empty += GlCalls.empty; triangles += GlCalls.triangles; lines += GlCalls.lines;
                for (int i = 0; i < breaks.Length; i++) breaks[i] += GlCalls.breaks[i];
                for (int i = 0; i < GlCalls.Kinds; i++)
                    for (int j = 0; j < GlCalls.Kinds; j++) switches[i, j] += GlCalls.switches[i, j];
            }
        }
        finally { GlCalls.Uninstall(); }
        Array.Sort(perFrame);
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append(inv, $"window: gl_draws_per_frame={perFrame[CountFrames / 2]} (frames {perFrame[0]}..{perFrame[CountFrames - 1]}) batches_per_frame={(double)flushes / CountFrames:0.0} empty_calls={(double)empty / CountFrames:0.0} triangles_per_frame={triangles / CountFrames} lines_per_frame={lines / CountFrames}");
        sb.Append("\nwindow:   a call begins, per frame:");
        for (int i = 0; i < breaks.Length; i++)
            if (breaks[i] > 0) sb.Append(inv, $" {(GlCalls.Break)i}={(double)breaks[i] / CountFrames:0.0}");
        sb.Append("   texture switches:");
        for (int i = 0; i < GlCalls.Kinds; i++)
            for (int j = 0; j < GlCalls.Kinds; j++)
                if (switches[i, j] > 0) sb.Append(inv, $" {GlCalls.KindNames[i]}>{GlCalls.KindNames[j]}={(double)switches[i, j] / CountFrames:0.0}");
        return sb.ToString();
    }

    /// <summary>CPU time so far of the main thread and of all the process's other threads together (where a software
    /// GL fills the frame), in ms; NaN where the system does not say (only Linux's /proc is read).</summary>
    private static (double main, double others) ThreadCpuMs()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return (double.NaN, double.NaN);
        double main = 0, others = 0;
        string self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var dir in Directory.GetDirectories(tasks))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; } // the thread ended meanwhile
            // After the name in parentheses: state is field 3, utime and stime fields 14 and 15, in clock ticks.
            var f = stat.Substring(stat.LastIndexOf(')') + 2).Split(' ');
            if (f.Length < 13 || !long.TryParse(f[11], out long user) || !long.TryParse(f[12], out long sys)) continue;
            double ms = (user + sys) * 1000.0 / ClockTicksPerSecond;
            if (Path.GetFileName(dir) == self) main += ms; else others += ms;
        }
        return (main, others);
    }

    // The kernel reports thread times in USER_HZ ticks, 100 a second on every Linux build that matters here.
    private const double ClockTicksPerSecond = 100.0;

    private static Texture2D BareTexture()
    {
        var img = Raylib.GenImageChecked(32, 32, 8, 8, new Raylib_cs.Color(230, 190, 60, 255), new Raylib_cs.Color(120, 80, 30, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    // Quads of a typical sprite's size spread over the view, from one small texture, as a plain Raylib program
    // would draw them.
    private static void Bare(Texture2D tex, int quads)
    {
        var src = new Rectangle(0, 0, 32, 32);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 60, 255));
        for (int q = 0; q < quads; q++)
        {
            float x = (q * 37) % 1240, y = (q * 53) % 680;
            Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, 40, 40), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }
}
