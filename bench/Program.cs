using System.Diagnostics;
using Knight;
using Knight.Platform;

// Headless frame benchmark. "engine": the showcase with 200 animated skeletons and 300 physics bodies.
// Prints the median milliseconds per frame and the managed bytes allocated per frame after warm-up.
string mode = args.Length > 0 ? args[0] : "engine";
int warm = 300, measured = 600;

switch (mode)
{
    case "engine":
        RunEngine();
        return 0;
    default:
        Console.Error.WriteLine("bench: unknown mode '" + mode + "' (modes: engine)");
        return 2;
}

void RunEngine()
{
    var dir = Path.Combine(Path.GetTempPath(), "gk-bench-" + Environment.ProcessId);
    var app = new GameApp(new GameOptions { headless = true, showcase = true, dataDir = dir, showcaseSkeletons = 200, showcaseBodies = 300 });
    var backend = new HeadlessBackend();
    var times = new double[measured];
    for (int i = 0; i < warm; i++) Frame(app, backend);
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = new Stopwatch();
    for (int i = 0; i < measured; i++)
    {
        sw.Restart();
        Frame(app, backend);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    double median = times[measured / 2];
    Console.WriteLine($"engine: skeletons=201 bodies=301 frames={measured}");
    Console.WriteLine($"bench: frame_ms={median:0.000} bytes_per_frame={bytes / measured}");
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

static void Frame(GameApp app, IBackend backend)
{
    app.Step(default);
    backend.Render(app.scene);
    backend.Present();
    app.scene.EndFrame();
}
