using System.Diagnostics;
using Knight;
using Knight.Platform;

// Headless frame benchmark. "engine": the showcase with 200 animated skeletons and 300 physics bodies.
// Prints the median milliseconds per frame and the managed bytes allocated per frame after warm-up.
string mode = args.Length > 0 ? args[0] : "engine";
int warm = 900, measured = 600;

switch (mode)
{
    case "stage":
        RunStage(args.Length > 1 ? args[1] : "");
        return 0;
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

// A busy stage: 40 active enemies of mixed kinds fighting the knight and 150 live pooled objects, against a
// bare Aether world with the same bodies stepped in the same process.
void RunStage(string sub)
{
    var dir = Path.Combine(Path.GetTempPath(), "gk-bench-stage-" + Environment.ProcessId);
    var app = new GameApp(new GameOptions { headless = true, dataDir = dir, seed = 7 });
    var backend = new HeadlessBackend();
    for (int i = 0; i < 140; i++) Frame(app, backend);
    GCtr.nStage = 0;
    GameUI._nChapterInGame = 1; GameUI._nStageInGame = 0;
    PlayerCtr.ins!.SetUpdateBasicValue();
    GCtr.SetMaskTransition(0, 0.5f, 1);
    for (int i = 0; i < 150; i++) Frame(app, backend);
    var knight = PlayerCtr.ins!;
    var kp = knight.transform.position;
    var parent = GameUI.ins!.box;
    FillPools(parent);
    int[] kinds = { 0, 1, 2, 3, 7, 9, 10, 4, 5, 11 };
    for (int i = 0; i < 40; i++)
    {
        int k = kinds[i % kinds.Length];
        bool flyer = k == 4 || k == 5 || k == 11 || k == 12;
        EnemyFactory.Create(k, i % 7 == 0, new System.Numerics.Vector3(kp.X + 3 + (i % 20) * 1.1f, kp.Y + (flyer ? 4 : 0.5f) + (i / 20) * 0.3f, 0), parent);
    }
    // 150 live pooled objects: gold drops and effects handed out by the pool.
    for (int i = 0; i < 150; i++)
        OB._CREATEOB(i % 3 == 0 ? 16 : i % 3 == 1 ? 7 : 9, new System.Numerics.Vector3(kp.X - 5 + (i % 30) * 0.3f, kp.Y + 2 + (i / 30) * 0.5f, 0), parent, System.Numerics.Vector3.One);

    var input = new InputFrame();
    int frameNo = 0;
    InputFrame Fight()
    {
        frameNo++;
        // Keep the knight in the fight: it cannot die, it swings, it turns now and then.
        knight.Health = knight.MaxHealth;
        input.held = (frameNo / 90) % 2 == 0 ? Input.Bit(GameAction.MoveRight) : Input.Bit(GameAction.MoveLeft);
        if (frameNo % 20 < 3) input.held |= Input.Bit(GameAction.Attack);
        if (frameNo % 70 == 0) input.held |= Input.Bit(GameAction.Jump);
        return input;
    }
    void StageFrame()
    {
        app.Step(Fight());
        backend.Render(app.scene);
        backend.Present();
        app.scene.EndFrame();
    }

    for (int i = 0; i < warm; i++) StageFrame();
    int enemies = CountEnemies(app);
    if (sub == "profile")
    {
        if (Environment.GetEnvironmentVariable("GK_NOCCD") == "1") nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var prof = new FrameProfile(app.scene);
        prof.DrawByType = Environment.GetEnvironmentVariable("GK_DRAWS") == "1";
        int frames = args.Length > 2 ? int.Parse(args[2]) : measured;
        using var ticks = Environment.GetEnvironmentVariable("GK_TICKS") == "1" ? new AllocationTicks() : null;
        for (int i = 0; i < frames; i++) prof.Frame(app, backend, Fight());
        prof.Report();
        Thread.Sleep(500);
        ticks?.Report();
        return;
    }
    if (sub == "phases")
    {
        long ph = 0, rest = 0, aether = 0;
        for (int i = 0; i < measured; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            PhysicsWorld.Current!.world.Step(Time.FrameSeconds);
            aether += GC.GetAllocatedBytesForCurrentThread() - a0;
            long a = GC.GetAllocatedBytesForCurrentThread();
            var w = PhysicsWorld.Current!;
            w.Step(Time.FrameSeconds, Time.FrameSeconds);
            long b = GC.GetAllocatedBytesForCurrentThread();
            StageFrame();
            long c = GC.GetAllocatedBytesForCurrentThread();
            ph += b - a; rest += c - b;
        }
        Console.WriteLine($"stage phases bytes/frame: aether step alone={aether / measured} extra physics step={ph / measured} frame={rest / measured}");
        return;
    }
    var times = new double[measured];
    var sw = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < measured; i++)
    {
        sw.Restart();
        StageFrame();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    double frameMs = times[measured / 2];

    // The same bodies in a bare world: every body of the game's world copied as a box, stepped alone.
    var bare = BareWorld.CopyOf(PhysicsWorld.Current!.world);
    for (int i = 0; i < warm; i++) bare.Step(Time.FrameSeconds);
    var ptimes = new double[measured];
    for (int i = 0; i < measured; i++)
    {
        sw.Restart();
        bare.Step(Time.FrameSeconds);
        ptimes[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(ptimes);
    double physMs = ptimes[measured / 2];
    Console.WriteLine($"stage: enemies_active={enemies} pooled_live={CountPooled(app)} bodies={bare.BodyList.Count} frames={measured} state={StateHash(app):x8}");
    Console.WriteLine(FormattableString.Invariant($"stage: frame_ms_p10={times[measured / 10]:0.000} physics_ms_p10={ptimes[measured / 10]:0.000}"));
    Console.WriteLine(FormattableString.Invariant($"bench: frame_ms={frameMs:0.000} physics_ms={physMs:0.000} ratio={frameMs / physMs:0.00} bytes_per_frame={bytes / measured}"));
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

// The pool makes each slot's instance the first time the slot comes round, so a fresh stage allocates until every
// ring has gone round once. Going round the rings of the fight's effects, shots and drops here, then parking
// them, measures the stage as it runs once warm rather than its first minute.
static void FillPools(Transform? parent)
{
    int[] kinds = { 0, 1, 2, 15, 18, 21, 22, 25, 28, 29, 30 };
    var pool = OB.ins!;
    foreach (int id in kinds)
    {
        for (int i = 0; i < pool.Objs[id]._SIZE; i++) OB._CREATEOB(id, OB.ParkedAt, parent, System.Numerics.Vector3.One);
        pool.rs(id);
    }
}

static int CountEnemies(GameApp app)
{
    var list = new List<EnemiesCtr>();
    app.scene.FindObjectsOfType(list);
    return list.Count;
}

// Bits of every body's pose after the measured frames: an optimisation that keeps the simulation as it was
// keeps this value.
static uint StateHash(GameApp app)
{
    uint h = 2166136261;
    foreach (var b in PhysicsWorld.Current!.world.BodyList)
    {
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.Position.X)) * 16777619;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.Position.Y)) * 16777619;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.LinearVelocity.X)) * 16777619;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.LinearVelocity.Y)) * 16777619;
    }
    return h;
}

static int CountPooled(GameApp app)
{
    int n = 0;
    var box = GameUI.ins!.box!;
    for (int i = 0; i < box.childCount; i++) if (box.GetChild(i).gameObject.activeSelf) n++;
    return n;
}

static void Frame(GameApp app, IBackend backend)
{
    app.Step(default);
    backend.Render(app.scene);
    backend.Present();
    app.scene.EndFrame();
}
