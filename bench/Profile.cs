/*
 * Measures where a frame's time and managed bytes go. FrameProfile.Frame steps the scene in place
 * of the app's own step, wrapping each piece of work in a Begin and End pair that adds to a named
 * row; Report and ReportBytes print the rows gathered since the profile was made. Private parts of
 * the scene and the physics are reached by reflection once, in the constructor. AllocationTicks
 * stands apart: it listens to the runtime's events and tallies which types were being allocated.
 */
using System.Diagnostics;
using System.Reflection;
using Knight;
using Knight.Platform;

/// <summary>
/// Runs the scene's frame by hand, phase by phase and component by component, adding up the managed bytes
/// and the time each one takes. The order is the scene's own, so the frames are the ones the benchmark runs.
/// </summary>
sealed class FrameProfile
{
    private readonly Scene _scene;
    /// <summary>
    /// The scene's own list, not a copy, so components the scene adds to it later are profiled too.
    /// </summary>
    private readonly List<Component> _tracked;
    private readonly PhysicsWorld _physics;
    private readonly Action _gravity, _pull, _contacts, _dispatch;
    /// <summary>
    /// Rows by name; work that reports under the same name is added together.
    /// </summary>
    private readonly Dictionary<string, Cost> _costs = new();
    /// <summary>
    /// Each type's row name is built once and kept, so naming rows does not make new strings every
    /// frame.
    /// </summary>
    private readonly Dictionary<Type, string> _updateNames = new(), _lateNames = new(), _startNames = new();
    private int _frames;

    /// <summary>
    /// allocating counts the calls that took at least one byte, which tells a steady allocator from
    /// a rare one.
    /// </summary>
    private sealed class Cost { public long bytes, ticks; public int calls, allocating; }

    public FrameProfile(Scene scene)
    {
        _scene = scene;
        // The field is found by its name in text: renaming it in Scene still compiles, but fails
        // here at run time. The same holds for the method names given to Bind.
        _tracked = (List<Component>)typeof(Scene).GetField("_stepped", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(scene)!;
        _physics = (PhysicsWorld)scene.Physics!;
        _gravity = Bind("ApplyGravityAndMoves");
        _pull = Bind("Pull");
        _contacts = Bind("FindContacts");
        _dispatch = Bind("Dispatch");
    }

    /// <summary>
    /// Turns a private physics method into a delegate, so that calling it each frame avoids the
    /// argument arrays and boxing of a reflection call. It accepts a method with no parameters or a
    /// single float; another signature makes CreateDelegate throw.
    /// </summary>
    private Action Bind(string name)
    {
        var m = typeof(PhysicsWorld).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!;
        if (m.GetParameters().Length == 1)
        {
            var f = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), _physics, m);
            // The time step is read when the delegate is called, not when it is bound, so each
            // frame passes its own.
            return () => f(Time.deltaTime);
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), _physics, m);
    }

    // What a timed span with nothing in it reads (the clock's own latency): with 181 items that is most of what
    // their rows show, so the report takes it off each row (calls × this) in a column of its own.
    private double _pairUs = double.NaN;

    /// <summary>
    /// Averages 20000 empty spans, seven times over, and keeps the lowest average, since
    /// interruptions can only add time. For example, 5000 ticks in all at 10,000,000 a second are
    /// 500 us, or 0.025 us a span. The row is removed before each round to start from zero, and at
    /// the end to stay out of the report.
    /// </summary>
    private double PairCost()
    {
        const string key = "(empty span)";
        var best = double.MaxValue;
        for (int round = 0; round < 7; round++)
        {
            const int n = 20000;
            _costs.Remove(key);
            for (int i = 0; i < n; i++) { Begin(); End(key); }
            double us = _costs[key].ticks * 1e6 / Stopwatch.Frequency / n;
            if (us < best) best = us;
        }
        _costs.Remove(key);
        return best;
    }

    /// <summary>
    /// There is one pair of start values, so spans cannot nest: a second Begin before End would
    /// overwrite the first.
    /// </summary>
    private long _b, _t;
    /// <summary>
    /// The clock is read last here and first in End, which keeps the byte counter's own cost out of
    /// the time. Only bytes allocated on the calling thread are seen.
    /// </summary>
    private void Begin() { _b = GC.GetAllocatedBytesForCurrentThread(); _t = Stopwatch.GetTimestamp(); }
    private void End(string name)
    {
        long t = Stopwatch.GetTimestamp() - _t, b = GC.GetAllocatedBytesForCurrentThread() - _b;
        // Both readings are taken by now, so the memory a new row needs is charged to nobody.
        if (!_costs.TryGetValue(name, out var c)) _costs[name] = c = new Cost();
        c.bytes += b; c.ticks += t; c.calls++; if (b > 0) c.allocating++;
    }

    private static string NameOf(Dictionary<Type, string> names, Component c, string phase)
    {
        var t = c.GetType();
        if (!names.TryGetValue(t, out var s)) names[t] = s = phase + " " + t.Name;
        return s;
    }

    private readonly Dictionary<IFrameSystem, string> _systemNames = new();
    /// <summary>
    /// Names are cached per system object, but two systems of one type get equal names and so share
    /// a row.
    /// </summary>
    private string SystemName(IFrameSystem s)
    {
        if (!_systemNames.TryGetValue(s, out var name)) _systemNames[s] = name = "system " + s.GetType().Name;
        return name;
    }

    public void Frame(GameApp app, IBackend backend, in InputFrame input)
    {
        _frames++;
        Begin(); Input.SetFrame(input); app.ui.Process(); End("ui.Process");

        Scene.Active?.MakeActive();
        Time.BeginFrame();
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // The count is fixed before the loop: a component added by a Start or an Update waits for
        // the next frame's pass.
        int n = _tracked.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tracked[i];
            if (!c.lifeLive) continue;
            if (!c.lifeStarted)
            {
                // Marked before the call, so Start is not run a second time if it throws or if the
                // flag is looked at during it.
                c.lifeStarted = true;
                var sn = NameOf(_startNames, c, "Start");
                Begin(); c.Start(); End(sn);
                // Start may have ended the component's own life, in which case its Update must not
                // follow.
                if (!c.lifeLive) continue;
            }
            if ((c.hooks & Component.Hooks.Update) == 0) continue;
            var un = NameOf(_updateNames, c, "Update");
            Begin(); c.Update(); End(un);
        }

        // With no scaled time passing, all the physics is skipped, while the routines and
        // animators below still run and receive the unscaled step.
        if (dt > 0f)
        {
            Begin(); _physics.SyncTransforms(); End("physics.SyncTransforms");
            Begin(); _gravity(); End("physics.ApplyGravityAndMoves");
            Begin(); _physics.world.Step(dt); End("physics.world.Step");
            Begin(); _pull(); End("physics.Pull");
            Begin(); _contacts(); End("physics.FindContacts");
            Begin(); _dispatch(); End("physics.Dispatch");
        }

        Begin(); _scene.Routines.Step(dt, udt); End("routines");
        Begin(); _scene.Delayed.Step(dt); End("delayed calls");
        for (int i = 0; i < _scene.Animators.Count; i++)
        {
            var an = SystemName(_scene.Animators[i]);
            Begin(); _scene.Animators[i].Step(dt, udt); End(an);
        }
        // Counted again to take in components added during the frame; those not yet started are
        // passed over by the lifeStarted test.
        n = _tracked.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tracked[i];
            if (c.lifeLive && c.lifeStarted && (c.hooks & Component.Hooks.LateUpdate) != 0) { var ln = NameOf(_lateNames, c, "LateUpdate"); Begin(); c.LateUpdate(); End(ln); }
        }

        // Either one row for the whole render or one per renderer type. DrawEach does not call the
        // backend's Render, so in that mode the backend is given nothing to draw here.
        if (DrawByType) DrawEach();
        else { Begin(); backend.Render(_scene); End("render"); }
        Begin(); backend.Present(); _scene.EndFrame(); End("end of frame");
    }

    private bool _drawByType;
    /// <summary>Draws each renderer on its own, timed by its type, on surfaces of the profile's own.</summary>
    public bool DrawByType
    {
        get => _drawByType;
        set
        {
            _drawByType = value;
            // A new surface meets every cached picture for the first time and notes it, which the game's surface did
            // long ago: one untimed pass first, so the rows show the frames as they recur.
            if (value) DrawAll();
        }
    }
    private readonly NullDraw _world = new(DrawSpace.World), _canvas = new(DrawSpace.Canvas);
    private readonly Dictionary<Type, string> _drawNames = new();

    private void DrawAll()
    {
        var list = _scene.Renderers;
        list.Sort();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.isActiveAndEnabled) r.Draw(r.space == DrawSpace.World ? _world : _canvas);
        }
    }

    /// <summary>
    /// There is no view test, so renderers outside the view are drawn and timed as well, and the
    /// rows need not add up to the single render row.
    /// </summary>
    private void DrawEach()
    {
        var list = _scene.Renderers;
        Begin(); list.Sort(); End("render sort");
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled) continue;
            var name = NameOf(_drawNames, r, "Draw");
            Begin(); r.Draw(r.space == DrawSpace.World ? _world : _canvas); End(name);
        }
    }

    /// <summary>Managed bytes of all the frames so far.</summary>
    public long TotalBytes
    {
        get { long b = 0; foreach (var c in _costs.Values) b += c.bytes; return b; }
    }

    /// <summary>The phases that allocated, most bytes first: bytes, calls that allocated, and calls.</summary>
    public void ReportBytes(string indent)
    {
        var rows = new List<KeyValuePair<string, Cost>>();
        foreach (var r in _costs) if (r.Value.bytes > 0) rows.Add(r);
        rows.Sort((x, y) => y.Value.bytes.CompareTo(x.Value.bytes));
        foreach (var r in rows)
            Console.WriteLine($"{indent}{r.Key,-44} bytes={r.Value.bytes,10} allocating={r.Value.allocating,7} calls={r.Value.calls,9}");
    }

    public void Report()
    {
        // NaN marks the cost as not yet measured; it is measured at the first report and then
        // reused.
        if (double.IsNaN(_pairUs)) _pairUs = PairCost();
        // Time per frame less the clock's share: 400 calls over 100 frames at 0.05 us a pair take
        // off 0.2 us. A very short row can come out slightly negative.
        double Net(Cost c) => c.ticks * 1e6 / Stopwatch.Frequency / _frames - c.calls * _pairUs / _frames;
        var rows = new List<KeyValuePair<string, Cost>>(_costs);
        rows.Sort((x, y) => Net(y.Value).CompareTo(Net(x.Value)));
        Console.WriteLine(FormattableString.Invariant($"profile: one timing pair costs {_pairUs * 1000:0} ns; net_us is us/frame less that for each call"));
        Console.WriteLine($"{"phase",-44} {"us/frame",9} {"net_us",8} {"bytes/frame",12} {"calls",8} {"allocating",10} {"bytes",10}");
        foreach (var r in rows)
        {
            double us = r.Value.ticks * 1e6 / Stopwatch.Frequency / _frames;
            // Hides rows under 0.5 us a frame unless they allocated; the test uses the raw time,
            // not the net.
            if (us < 0.5 && r.Value.bytes == 0) continue;
            Console.WriteLine(FormattableString.Invariant($"{r.Key,-44} {us,9:0.0} {Net(r.Value),8:0.0} {(double)r.Value.bytes / _frames,12:0.0} {r.Value.calls,8} {r.Value.allocating,10} {r.Value.bytes,10}"));
        }
    }
}

/// <summary>Counts the runtime's sampled allocation ticks by type name (one tick per ~100 KB allocated).</summary>
sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    /// <summary>
    /// Events can arrive on other threads than the one that reports, so _byType is touched only
    /// under this lock.
    /// </summary>
    private readonly object _gate = new();

    /// <summary>
    /// The base constructor may call this before a derived constructor's body would run; the fields
    /// are ready because C# runs field initialisers first.
    /// </summary>
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matching the start of the name also accepts forms of the event with a suffix.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
        // PayloadNames and Payload run in parallel, so the name's index finds its value; a missing
        // or non-string value is tallied under "?".
        int i = e.PayloadNames.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        lock (_gate) _byType[name] = _byType.GetValueOrDefault(name) + 1;
    }

    public void Report()
    {
        lock (_gate)
        {
            var rows = new List<KeyValuePair<string, int>>(_byType);
            rows.Sort((x, y) => y.Value.CompareTo(x.Value));
            foreach (var r in rows) Console.WriteLine($"  tick {r.Value,5}  {r.Key}");
        }
    }
}
