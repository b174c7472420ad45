using System.Diagnostics;
using System.Numerics;
using Knight;
using Knight.Platform;

/// <summary>
/// Stage 1-1 made busy: a number of enemies of mixed kinds fighting the knight, and a number of gold drops
/// from the pool lying about, all kept alive while the benchmark measures (the knight and the enemies are
/// healed every frame, a drop that was picked up is flung again). The counts are read back each frame so the
/// report says what was really there.
/// </summary>
sealed class BusyStage
{
    public readonly GameApp app;
    public readonly IBackend backend;
    public readonly PhysicsWorld physics;
    private readonly PlayerCtr _knight;
    private readonly List<EnemiesCtr> _enemies = new();
    private readonly List<GameObject> _drops = new();
    private readonly Vector3[] _dropHome;
    private readonly InputFrame[] _script = new InputFrame[180];
    private int _frame;
    public readonly string dataDir;

    public BusyStage(IBackend backend, int enemies, int pooled, string tag)
    {
        this.backend = backend;
        dataDir = Path.Combine(Path.GetTempPath(), "gk-bench-" + tag + "-" + Environment.ProcessId);
        app = new GameApp(new GameOptions { headless = backend is HeadlessBackend, dataDir = dataDir, seed = 7 });
        for (int i = 0; i < 140; i++) Plain();
        GCtr.nStage = 0;
        GameUI._nChapterInGame = 1; GameUI._nStageInGame = 0;
        PlayerCtr.ins!.SetUpdateBasicValue();
        GCtr.SetMaskTransition(0, 0.5f, 1);
        for (int i = 0; i < 150; i++) Plain();
        physics = PhysicsWorld.Current!;
        _knight = PlayerCtr.ins!;
        var kp = _knight.transform.position;
        var parent = GameUI.ins!.box;
        FillPools(parent);

        int[] kinds = { 0, 1, 2, 3, 7, 9, 10, 4, 5, 11 };
        for (int i = 0; i < enemies; i++)
        {
            int k = kinds[i % kinds.Length];
            bool flyer = k == 4 || k == 5 || k == 11 || k == 12;
            var e = EnemyFactory.Create(k, i % 7 == 0, new Vector3(kp.X + 3 + (i % 20) * 1.1f, kp.Y + (flyer ? 4 : 0.5f) + (i / 20) * 0.3f, 0), parent);
            if (e != null) _enemies.Add(e);
        }

        // The drop pool holds 40; the benchmark's pool is as large as the count it asks for, and every slot is
        // taken once here, so measuring never meets a slot's first use.
        OB.RegisterTemplate(StageObjects.PoolGoldDrop, "gold drop", Math.Max(StageObjects.GoldDropSlots, pooled), StageObjects.BuildGoldDrop);
        _dropHome = new Vector3[pooled];
        for (int i = 0; i < pooled; i++)
        {
            // Ahead of the knight among the enemies, out of its reach, scattered over the ground as a fight leaves them.
            _dropHome[i] = new Vector3(kp.X + 10 + (i % 50) * 0.36f, kp.Y + 1.5f + (i / 50) * 0.7f, 0);
            var go = StageObjects.FlingDrop(_dropHome[i], TypeItem.Gold, 2, 4);
            if (go != null) _drops.Add(go);
        }

        // The stage start made room for what the stage held then; the enemies and drops above came after it.
        GCtr.PrepareForStage();

        // A fixed fight: walk right, walk back, swing now and then, jump now and then.
        for (int f = 0; f < _script.Length; f++)
        {
            var input = new InputFrame { held = f < 90 ? Input.Bit(GameAction.MoveRight) : Input.Bit(GameAction.MoveLeft) };
            if (f % 20 < 3) input.held |= Input.Bit(GameAction.Attack);
            if (f % 70 == 0) input.held |= Input.Bit(GameAction.Jump);
            _script[f] = input;
        }
    }

    private void Plain()
    {
        app.Step(default);
        backend.Render(app.scene);
        backend.Present();
        app.scene.EndFrame();
    }

    /// <summary>Keeps everyone in the fight, then runs one whole frame.</summary>
    public void Frame()
    {
        KeepAlive();
        app.Step(_script[_frame++ % _script.Length]);
        backend.Render(app.scene);
        backend.Present();
        app.scene.EndFrame();
    }

    /// <summary>The frame split in two: the simulation, then the drawing and end of frame.</summary>
    public void Frame(out long simTicks)
    {
        KeepAlive();
        long t0 = Stopwatch.GetTimestamp();
        app.Step(_script[_frame++ % _script.Length]);
        simTicks = Stopwatch.GetTimestamp() - t0;
        backend.Render(app.scene);
        backend.Present();
        app.scene.EndFrame();
    }

    /// <summary>The frame split in three: simulation, drawing (the calls into the backend), presenting.</summary>
    public void Frame(out long simTicks, out long drawTicks, out long presentTicks)
    {
        KeepAlive();
        long t0 = Stopwatch.GetTimestamp();
        app.Step(_script[_frame++ % _script.Length]);
        long t1 = Stopwatch.GetTimestamp();
        backend.Render(app.scene);
        long t2 = Stopwatch.GetTimestamp();
        backend.Present();
        app.scene.EndFrame();
        long t3 = Stopwatch.GetTimestamp();
        simTicks = t1 - t0; drawTicks = t2 - t1; presentTicks = t3 - t2;
    }

    public InputFrame NextInput() { KeepAlive(); return _script[_frame++ % _script.Length]; }

    private void KeepAlive()
    {
        _knight.Health = _knight.MaxHealth;
        for (int i = 0; i < _enemies.Count; i++) _enemies[i].Health = _enemies[i].MaxHealth;
        for (int i = 0; i < _drops.Count; i++)
        {
            var go = _drops[i];
            if (go.activeSelf) continue;
            go.SetActive(true);
            go.transform.position = _dropHome[i];
        }
    }

    public int LiveEnemies()
    {
        int n = 0;
        for (int i = 0; i < _enemies.Count; i++) if (_enemies[i].gameObject.activeInHierarchy) n++;
        return n;
    }

    public string DropSpread()
    {
        float lo = float.MaxValue, hi = float.MinValue, xl = float.MaxValue, xh = float.MinValue;
        foreach (var d in _drops) { var p = d.transform.position; lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); xl = MathF.Min(xl, p.X); xh = MathF.Max(xh, p.X); }
        var k = _knight.transform.position;
        return $"drops x {xl:0.0}..{xh:0.0} y {lo:0.0}..{hi:0.0} knight {k.X:0.0},{k.Y:0.0}";
    }

    public int LivePooled()
    {
        int n = 0;
        for (int i = 0; i < _drops.Count; i++) if (_drops[i].activeInHierarchy) n++;
        return n;
    }

    /// <summary>Runs frames until the runtime has compiled nothing new for a whole second of frames
    /// (tiered compilation included), at least <paramref name="minFrames"/>; returns the frames run.</summary>
    public int WarmUp(int minFrames = 600, int maxFrames = 20000)
    {
        int frames = 0;
        long quietSince = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (frames < maxFrames)
        {
            Frame();
            frames++;
            if ((frames & 31) != 0) continue;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = Stopwatch.GetTimestamp(); continue; }
            if (frames >= minFrames && Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= 1.0) break;
        }
        return frames;
    }

    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    // The pool makes each slot's instance the first time the slot comes round, so a fresh stage allocates until every
    // ring has gone round once. Going round the rings of the fight's effects, shots and drops here, then parking
    // them, measures the stage as it runs once warm rather than its first minute.
    private static void FillPools(Transform? parent)
    {
        int[] kinds = { 0, 1, 2, 15, 18, 21, 22, 25, 28, 29, 30 };
        var pool = OB.ins!;
        foreach (int id in kinds)
        {
            for (int i = 0; i < pool.Objs[id]._SIZE; i++) OB._CREATEOB(id, OB.ParkedAt, parent, Vector3.One);
            pool.rs(id);
        }
    }

    /// <summary>Bits of every body's pose: an optimisation that keeps the simulation as it was keeps this value.</summary>
    public uint StateHash()
    {
        uint h = 2166136261;
        foreach (var b in physics.world.BodyList)
        {
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.Position.X)) * 16777619;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.Position.Y)) * 16777619;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.LinearVelocity.X)) * 16777619;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(b.LinearVelocity.Y)) * 16777619;
        }
        return h;
    }
}

/// <summary>Median, 99th percentile and worst of a run of timings.</summary>
readonly struct Spread
{
    public readonly double median, p99, max;

    public Spread(double[] ms)
    {
        var s = (double[])ms.Clone();
        Array.Sort(s);
        median = s[s.Length / 2];
        p99 = s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        max = s[^1];
    }

    public override string ToString() => FormattableString.Invariant($"median={median:0.000} p99={p99:0.000} max={max:0.000}");
}
