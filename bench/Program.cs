using System.Diagnostics;
using Knight;
using Knight.Platform;

// Headless frame benchmark. "engine": the showcase with 200 animated skeletons and 300 physics bodies.
// Prints the median milliseconds per frame and the managed bytes allocated per frame after warm-up.
string mode = args.Length > 0 ? args[0] : "engine";
int warm = 300, measured = 600;

switch (mode)
{
    case "phases":
        Phases();
        return 0;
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
    int skeletons = args.Length > 1 ? int.Parse(args[1]) : 200;
    int bodies = args.Length > 2 ? int.Parse(args[2]) : 300;
    var app = new GameApp(new GameOptions { headless = true, showcase = true, dataDir = dir, showcaseSkeletons = skeletons, showcaseBodies = bodies });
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
    Console.WriteLine($"engine: skeletons={skeletons + 1} bodies={bodies + 1} frames={measured}");
    Console.WriteLine($"bench: frame_ms={median:0.000} bytes_per_frame={bytes / measured}");
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

void Phases()
{
    var app = new GameApp(new GameOptions { headless = true, showcase = true, dataDir = Path.GetTempPath() + "gk-ph" });
    var backend = new HeadlessBackend();
    for (int i = 0; i < warm; i++) Frame(app, backend);
    long ui = 0, frame = 0, render = 0, end = 0;
    for (int i = 0; i < measured; i++)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        Input.SetFrame(default); app.ui.Process();
        long b = GC.GetAllocatedBytesForCurrentThread();
        app.scene.Frame();
        long c = GC.GetAllocatedBytesForCurrentThread();
        backend.Render(app.scene); backend.Present();
        long d = GC.GetAllocatedBytesForCurrentThread();
        app.scene.EndFrame();
        long e = GC.GetAllocatedBytesForCurrentThread();
        ui += b - a; frame += c - b; render += d - c; end += e - d;
    }
    Console.WriteLine($"phases bytes/frame: ui={ui / measured} frame={frame / measured} render={render / measured} end={end / measured}");
}

static void Frame(GameApp app, IBackend backend)
{
    app.Step(default);
    backend.Render(app.scene);
    backend.Present();
    app.scene.EndFrame();
}
