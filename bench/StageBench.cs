/*
 * Runs the headless stage reports and prints their figures to the console. Run builds one
 * BusyStage and picks a report by its sub-command, while Scaling builds a new stage for each load;
 * both hand the stage to Measure for timings. Measure warms the stage up, then takes time,
 * allocation and live counts frame by frame into a Result. The world carries on from frame to
 * frame, so warm-up has to come before the counters are first read. Every stage made here is
 * cleaned up in a finally block, even when a report throws.
 */
using System.Diagnostics;
using Knight;
using Knight.Platform;

/// <summary>The busy stage, headless: the whole frame and the simulation alone, against the engine's own step of
/// the same world in the same frames.</summary>
static class StageBench
{
    /// <summary>
    /// WindowBench and the window profile read Enemies and Pooled too, so changing them changes
    /// those loads. The ratio labels in Scaling also assume 40 and 150.
    /// </summary>
    public const int Enemies = 40, Pooled = 150, Measured = 1200;

    public sealed class Result
    {
        /// <summary>
        /// Milliseconds per frame; sim and engine are parts of the same frames that frame covers.
        /// </summary>
        public Spread frame, sim, engine;
        public int enemiesMin, pooledMin, bodies, warmFrames;
        public long bytes, jitDuring;
        public int frames;
        public uint state;
        /// <summary>
        /// Whole-number division: 1199 bytes over 1200 frames reads 0. It needs at least one frame.
        /// </summary>
        public long BytesPerFrame => bytes / frames;
    }

    public static Result Measure(BusyStage stage, int frames)
    {
        // The minimums start at int.MaxValue so that the first frame's counts replace them.
        var r = new Result { frames = frames, enemiesMin = int.MaxValue, pooledMin = int.MaxValue };
        r.warmFrames = stage.WarmUp();
        var frame = new double[frames];
        var sim = new double[frames];
        var engine = new double[frames];
        // Milliseconds per stopwatch tick: at 1,000,000,000 ticks a second, 2,500,000 ticks come
        // to 2.5 ms.
        double tick = 1000.0 / Stopwatch.Frequency;
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        // Read after the three arrays exist, or their 24 bytes per frame would be charged to the
        // game. Only this thread's allocations count, and the live counts taken inside the loop
        // are included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            stage.Frame(out long simTicks);
            frame[i] = (Stopwatch.GetTimestamp() - t0) * tick;
            sim[i] = simTicks * tick;
            engine[i] = stage.physics.engineStepTicks * tick;
            // Counting walks two short lists; it sits outside the timed span.
            int e = stage.LiveEnemies(), p = stage.LivePooled();
            if (e < r.enemiesMin) r.enemiesMin = e;
            if (p < r.pooledMin) r.pooledMin = p;
        }
        // Taken before the Spreads are built, so that their work stays out of the byte count.
        r.bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        r.jitDuring = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
        r.frame = new Spread(frame);
        r.sim = new Spread(sim);
        r.engine = new Spread(engine);
        r.bodies = stage.physics.world.BodyList.Count;
        r.state = stage.StateHash();
        return r;
    }

    public static void Run(string sub, string[] args)
    {
        // profile and phases take the load after the frame count, to look into any scaling row: stage profile 600 160 150
        int enemies = Enemies, pooled = Pooled;
        // args[0] is the mode and args[1] the sub-command, so the loads sit at 3 and 4. Both must
        // be given: "stage profile 600 160" keeps the default load.
        if ((sub == "profile" || sub == "phases" || sub == "allocs") && args.Length > 4) { enemies = int.Parse(args[3]); pooled = int.Parse(args[4]); }
        var stage = new BusyStage(new HeadlessBackend(), enemies, pooled, "stage");
        try
        {
            if (sub == "profile") { Profile(stage, args); return; }
            if (sub == "phases") { Phases(stage, args.Length > 2 ? int.Parse(args[2]) : 600); return; }
            if (sub == "allocs") { stage.WarmUp(); AllocsWarm(stage, args.Length > 2 ? int.Parse(args[2]) : 3000); return; }
            // No warm-up here, so frame numbers in the output count from the stage's first frame.
            if (sub == "hash") { Hash(stage, args.Length > 2 ? int.Parse(args[2]) : 2000); return; }
            if (sub == "draws") { stage.WarmUp(minFrames: 300); DrawCount.Report(stage.app.scene); return; }
            // Reached by an empty sub-command and by any name not matched above.
            var r = Measure(stage, Measured);
            Console.WriteLine("stage: " + stage.DropSpread());
            Console.WriteLine($"stage: enemies_live>={r.enemiesMin} pooled_live>={r.pooledMin} bodies={r.bodies} warmup_frames={r.warmFrames} " +
                              $"methods_compiled_while_timing={r.jitDuring} frames={r.frames} state={r.state:x8}");
            Console.WriteLine("stage: frame_ms " + r.frame);
            Console.WriteLine("stage: sim_ms " + r.sim + "   (the game's update and physics, no drawing)");
            Console.WriteLine("stage: engine_step_ms " + r.engine + "   (the physics engine's own step of this world, inside the same frames)");
            Console.WriteLine(FormattableString.Invariant(
                $"bench: frame_ms={r.frame.median:0.000} physics_ms={r.engine.median:0.000} ratio={r.frame.median / r.engine.median:0.00} bytes_per_frame={r.BytesPerFrame}"));
        }
        finally { stage.Cleanup(); }
    }

    /// <summary>The frame cost at several loads, each on a fresh game in this process.</summary>
    public static void Scaling()
    {
        (int enemies, int pooled)[] loads = { (10, Pooled), (Enemies, Pooled), (160, Pooled), (Enemies, 50), (Enemies, 300) };
        var results = new Result[loads.Length];
        for (int i = 0; i < loads.Length; i++)
        {
            var (e, p) = loads[i];
            var stage = new BusyStage(new HeadlessBackend(), e, p, "scale");
            // Cleaned up before the next load starts; only the Result outlives the stage.
            try { results[i] = Measure(stage, 600); }
            finally { stage.Cleanup(); }
            var r = results[i];
            Console.WriteLine(FormattableString.Invariant(
                $"scaling: enemies={e,3} pooled={p,3} live={r.enemiesMin,3}/{r.pooledMin,3} frame_ms={r.frame.median:0.000} sim_ms={r.sim.median:0.000} p99={r.frame.p99:0.000} engine_ms={r.engine.median:0.000} bytes_per_frame={r.BytesPerFrame}"));
        }
        // The indexes follow the order of loads, with row 1 as the base, so reordering that table
        // breaks these ratios. If row 1 takes 2 ms and row 2 takes 6 ms, this gives 3.00, below
        // the 4.00 of linear growth.
        double e160 = results[2].frame.median / results[1].frame.median;
        double p300 = results[4].frame.median / results[1].frame.median;
        double p300from50 = results[4].frame.median / results[3].frame.median;
        Console.WriteLine(FormattableString.Invariant(
            $"scaling: enemies_160_over_40={e160:0.00} (linear 4.00) pooled_300_over_150={p300:0.00} (linear 2.00) pooled_300_over_50={p300from50:0.00} (linear 6.00)"));
    }

    private static void Profile(BusyStage stage, string[] args)
    {
        stage.WarmUp();
        var prof = new FrameProfile(stage.app.scene);
        prof.DrawByType = Environment.GetEnvironmentVariable("GK_DRAWS") == "1";
        int frames = args.Length > 2 ? int.Parse(args[2]) : 600;
        // Created after the warm-up, and null unless GK_TICKS is 1; using accepts a null.
        using var ticks = Environment.GetEnvironmentVariable("GK_TICKS") == "1" ? new AllocationTicks() : null;
        for (int i = 0; i < frames; i++) prof.Frame(stage.app, stage.backend, stage.NextInput());
        prof.Report();
        Thread.Sleep(500);
        ticks?.Report();
    }

    // A fixed number of frames, then the bits of every body's pose every 100 frames: an optimisation that keeps
    // the simulation as it was prints the same lines before and after.
    private static void Hash(BusyStage stage, int frames)
    {
        // Counting from 1 puts the first line at frame 100: 2000 frames print 20 lines, and fewer
        // than 100 print none.
        for (int i = 1; i <= frames; i++)
        {
            stage.Frame();
            if (i % 100 == 0) Console.WriteLine($"hash: frame={i} state={stage.StateHash():x8} enemies={stage.LiveEnemies()} pooled={stage.LivePooled()}");
        }
    }

    // Warm frames alone, for a trace of the runtime's object allocation events taken from outside (the frames
    // of interest are the ones below this method on the stack).
    private static void AllocsWarm(BusyStage stage, int frames)
    {
        // The caller has already warmed the stage up; the printed figure is a total, not per
        // frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) stage.Frame();
        Console.WriteLine($"allocs: frames={frames} bytes={GC.GetAllocatedBytesForCurrentThread() - before}");
    }

    /// <summary>
    /// Splits allocation, not time, between the update and the rest of the frame. The calls keep
    /// the order of a normal frame, with EndFrame last.
    /// </summary>
    private static void Phases(BusyStage stage, int n)
    {
        stage.WarmUp();
        long sim = 0, rest = 0;
        for (int i = 0; i < n; i++)
        {
            // Fetched before the first reading, so making the input is charged to neither phase.
            var input = stage.NextInput();
            long a = GC.GetAllocatedBytesForCurrentThread();
            stage.app.Step(input);
            long b = GC.GetAllocatedBytesForCurrentThread();
            stage.backend.Render(stage.app.scene);
            stage.backend.Present();
            stage.app.scene.EndFrame();
            long c = GC.GetAllocatedBytesForCurrentThread();
            sim += b - a; rest += c - b;
        }
        Console.WriteLine($"stage phases bytes/frame: simulation={sim / n} drawing and end of frame={rest / n}");
    }
}
