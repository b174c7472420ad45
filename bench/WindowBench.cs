using System.Diagnostics;
using System.Numerics;
using Knight.Platform;
using Raylib_cs;

/// <summary>
/// The busy stage in a real window, whole frames timed (drawing and presenting included), then in the same
/// process and window a bare Raylib loop drawing as many textured quads as the game drew shapes and pictures.
/// </summary>
static class WindowBench
{
    public static int Run(string[] args)
    {
        bool msaa = Array.IndexOf(args, "--no-msaa") < 0;
        int shot = Array.IndexOf(args, "--screenshot");
        string? screenshot = shot >= 0 && shot + 1 < args.Length ? args[shot + 1] : null;
        const int frames = 600;

        var backend = new RaylibBackend("Gilded Knight benchmark", new InputMap(), msaa, targetFps: 0);
        var stage = new BusyStage(backend, StageBench.Enemies, StageBench.Pooled, "window");
        try
        {
            int warm = stage.WarmUp(minFrames: 300);
            var times = new double[frames];
            var draws = new double[frames];
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                stage.Frame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                draws[i] = backend.DrawsLastFrame;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
            int live = stage.LiveEnemies(), pooled = stage.LivePooled();
            if (screenshot != null && !backend.SaveScreenshot(screenshot)) Console.Error.WriteLine("bench: no screenshot written");
            var game = new Spread(times);
            int quads = (int)new Spread(draws).median;

            var bare = BareQuads(quads, frames);
            long peakKb = StartBench.PeakResidentKb(Environment.ProcessId);
            Console.WriteLine($"window: msaa={(msaa ? "on" : "off")} enemies_live={live} pooled_live={pooled} warmup_frames={warm} methods_compiled_while_timing={jit} draws_per_frame={quads}");
            Console.WriteLine("window: frame_ms " + game + "   (update, drawing and present of the busy stage)");
            Console.WriteLine("window: bare_ms " + bare + $"   (a bare loop drawing {quads} textured quads)");
            Console.WriteLine($"window: peak_resident_mb={peakKb / 1024}");
            Console.WriteLine(FormattableString.Invariant(
                $"bench: frame_ms={game.median:0.000} bare_ms={bare.median:0.000} ratio={game.median / bare.median:0.00} bytes_per_frame={bytes / frames}"));
            return 0;
        }
        finally
        {
            stage.Cleanup();
            backend.Dispose();
        }
    }

    // Quads of a typical sprite's size spread over the view, from one small texture, as a plain Raylib program
    // would draw them.
    private static Spread BareQuads(int quads, int frames)
    {
        var img = Raylib.GenImageChecked(32, 32, 8, 8, new Raylib_cs.Color(230, 190, 60, 255), new Raylib_cs.Color(120, 80, 30, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var src = new Rectangle(0, 0, 32, 32);
        var times = new double[frames];
        for (int w = 0; w < 120; w++) Frame();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Raylib.UnloadTexture(tex);
        return new Spread(times);

        void Frame()
        {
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
}
