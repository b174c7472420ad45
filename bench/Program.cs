using System.Diagnostics;
using Knight;
using Knight.Platform;

// Frame benchmarks. "engine": the showcase with 200 animated skeletons and 300 physics bodies. "stage": a busy
// stage, headless, against the engine's own step of the same world. "scaling": the stage at several loads.
// "window": the busy stage drawn in a window beside a bare loop of textured quads. "start": start-up time and
// peak memory of the executable against a bare window.
string mode = args.Length > 0 ? args[0] : "engine";
int warm = 900, measured = 600;

switch (mode)
{
    case "stage":
        StageBench.Run(args.Length > 1 ? args[1] : "", args);
        return 0;
    case "scaling":
        StageBench.Scaling();
        return 0;
    case "window":
        return WindowBench.Run(args);
    case "window-profile":
        return WindowProfile(args);
    case "start":
        return StartBench.Run(args);
    case "bare-window":
        return StartBench.BareWindow(args);
    case "play":
        PlayAllocs.Run(args);
        return 0;
    case "phases":
        Phases();
        return 0;
    case "engine":
        RunEngine();
        return 0;
    default:
        Console.Error.WriteLine("bench: unknown mode '" + mode + "' (modes: engine, stage, scaling, window, start)");
        return 2;
}

// The busy stage in a window, phase by phase: what the window adds to each phase of the headless frame.
int WindowProfile(string[] a)
{
    var backend = new RaylibBackend("Gilded Knight benchmark", new InputMap(), default, false, targetFps: 0);
    var stage = new BusyStage(backend, StageBench.Enemies, StageBench.Pooled, "wprof");
    try
    {
        stage.WarmUp(minFrames: 300);
        var prof = new FrameProfile(stage.app.scene);
        int frames = a.Length > 1 ? int.Parse(a[1]) : 600;
        for (int i = 0; i < frames; i++) prof.Frame(stage.app, stage.backend, stage.NextInput());
        prof.Report();
        return 0;
    }
    finally { stage.Cleanup(); backend.Dispose(); }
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
