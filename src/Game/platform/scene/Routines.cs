using System.Collections;

namespace Knight.Platform;

/// <summary>Something a routine can yield to wait on (tweens, other routines, conditions).</summary>
public interface IWait
{
    /// <summary>Asked once per frame during the routine phase; true keeps the routine suspended.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Wait <see cref="seconds"/> of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait real seconds: keeps popups and transitions moving while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public bool KeepWaiting => !_predicate();
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWait
{
    internal Component? owner;
    internal readonly Stack<IEnumerator> stack = new(4);
    internal float waitScaled, waitUnscaled;
    internal IWait? waitOn;
    internal bool waitEndOfFrame;
    internal int startFrame;
    // Started without a handle: nobody can hold it, so the runner reuses it once done.
    internal bool pooled;
    public bool isDone { get; internal set; }
    public bool KeepWaiting => !isDone;
}

/// <summary>
/// Runs the timed routines (C# iterators). A routine runs up to its first yield when started; it then
/// resumes in the routine phase of later frames. Routines started during the phase join from the next frame,
/// so the list is never changed while it is walked.
/// </summary>
public sealed class RoutineRunner
{
    // Sized for a crowd's worth of hit flashes at once, and the free records made up front, so a fight that is
    // busier than any before it does not grow them in the middle of play.
    private const int Prepared = 128;
    private readonly List<Routine> _active = new(Prepared * 2);
    private readonly List<Routine> _pending = new(Prepared * 2);
    private readonly List<Routine> _endOfFrame = new(Prepared);

    private readonly Stack<Routine> _free = new(Prepared * 2);

    public RoutineRunner()
    {
        for (int i = 0; i < Prepared; i++) _free.Push(new Routine { pooled = true });
    }

    public int Count => _active.Count + _pending.Count;

    /// <summary>
    /// Starts a routine nobody will stop or wait on by handle (a hit flash started on every blow): its record
    /// is reused, so starting it allocates nothing once warm.
    /// </summary>
    public void Run(Component? owner, IEnumerator body)
    {
        var r = _free.Count > 0 ? _free.Pop() : new Routine { pooled = true };
        r.owner = owner; r.startFrame = Time.frameCount; r.isDone = false;
        r.waitScaled = 0; r.waitUnscaled = 0; r.waitEndOfFrame = false;
        r.stack.Push(body);
        Advance(r);
        if (!r.isDone) _pending.Add(r); else Recycle(r);
    }

    public Routine Start(Component? owner, IEnumerator body)
    {
        // Routines are started a few times a second at most; handles stay valid forever, so no reuse.
        var r = new Routine { owner = owner, startFrame = Time.frameCount };
        r.stack.Push(body);
        Advance(r);
        if (!r.isDone) _pending.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.isDone = true;

    public void StopAllFor(Component owner)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].owner == owner) _active[i].isDone = true;
        for (int i = 0; i < _pending.Count; i++) if (_pending[i].owner == owner) _pending[i].isDone = true;
    }

    /// <summary>The routine phase of a frame.</summary>
    public void Step(float dt, float unscaledDt)
    {
        // Routines started in an earlier frame (or between frames) join now; those started this frame wait.
        int keep = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.startFrame < Time.frameCount) _active.Add(p); else _pending[keep++] = p;
        }
        _pending.RemoveRange(keep, _pending.Count - keep);
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.isDone || r.waitEndOfFrame) continue;
            if (r.waitScaled > 0) { r.waitScaled -= dt; if (r.waitScaled > 0) continue; }
            if (r.waitUnscaled > 0) { r.waitUnscaled -= unscaledDt; if (r.waitUnscaled > 0) continue; }
            if (r.waitOn != null) { if (r.waitOn.KeepWaiting) continue; r.waitOn = null; }
            Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines that waited for the end of the frame (after drawing).</summary>
    public void EndOfFrame()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].waitEndOfFrame && !_active[i].isDone) _endOfFrame.Add(_active[i]);
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            var r = _endOfFrame[i];
            r.waitEndOfFrame = false;
            Advance(r);
        }
        _endOfFrame.Clear();
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.isDone) { Recycle(r); continue; }
            _active[w++] = r;
        }
        _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].isDone) Recycle(_pending[i]); else _active.Add(_pending[i]);
        }
        _pending.Clear();
    }

    private void Recycle(Routine r)
    {
        // A reusable body left unfinished (stopped, or failed) is free again for its owner.
        foreach (var it in r.stack) if (it is ReusableRoutine rr) rr.busy = false;
        r.owner = null; r.stack.Clear(); r.waitOn = null;
        if (r.pooled) _free.Push(r);
    }

    private static void Advance(Routine r)
    {
        while (!r.isDone)
        {
            if (r.stack.Count == 0) { r.isDone = true; return; }
            var it = r.stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                Scene.CountException();
                Log.Error("routine " + (r.owner?.GetType().Name ?? "?") + " failed: " + e);
                r.isDone = true;
                return;
            }
            if (!more) { r.stack.Pop(); continue; }
            switch (it.Current)
            {
                case null: return;
                case WaitForSeconds w: r.waitScaled = w.seconds; if (r.waitScaled <= 0) r.waitScaled = 0; return;
                case WaitForSecondsRealtime w: r.waitUnscaled = w.seconds; return;
                case WaitForEndOfFrame: r.waitEndOfFrame = true; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                case IWait wait: r.waitOn = wait; return;
                default: return;
            }
        }
    }

    public void Clear() { _active.Clear(); _pending.Clear(); }
}

/// <summary>
/// A routine body written as a restartable sequence, kept by its owner and started again on each use instead
/// of a new iterator. <see cref="busy"/> is true from <see cref="Restart"/> until it ends or its routine stops,
/// so an owner that finds it busy starts a fresh one and two runs never share a sequence.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private int _step;
    public bool busy { get; internal set; }
    public object? Current { get; protected set; }

    /// <summary>Rewinds to the first step and marks it busy; returns itself, ready to start.</summary>
    public ReusableRoutine Restart() { _step = 0; Current = null; busy = true; return this; }

    /// <summary>Runs step <paramref name="step"/> (0, 1, 2…) up to its wait; false when the sequence is over.</summary>
    protected abstract bool Step(int step);

    public bool MoveNext()
    {
        if (Step(_step++)) return true;
        busy = false;
        Current = null;
        return false;
    }

    public void Reset() => Restart();
}

/// <summary>Delayed calls by method name, on scaled time.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component target;
        public string method;
        public Action<Component> call;
        public float remaining, repeat;
        public bool dead;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    // One call per component type and method name, looked up once: a delayed call made on every blow or pickup
    // then costs no reflection and makes no delegate.
    private readonly Dictionary<(Type, string), Action<Component>?> _known = new();

    public void Add(Component target, string method, float delay, float repeat)
    {
        var key = (target.GetType(), method);
        if (!_known.TryGetValue(key, out var call))
        {
            _known[key] = call = Component.ResolveMethod(key.Item1, method);
            if (call == null) Log.Warn("delayed call: " + target.GetType().Name + " has no method " + method + "()");
        }
        if (call == null) return;
        _added.Add(new Entry { target = target, method = method, call = call, remaining = delay, repeat = repeat });
    }

    public void Cancel(Component target, string method)
    {
        Kill(_entries, target, method); Kill(_added, target, method);
    }

    public void CancelAll(Component target)
    {
        Kill(_entries, target, null); Kill(_added, target, null);
    }

    private static void Kill(List<Entry> list, Component target, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.target == target && (method == null || e.method == method)) { e.dead = true; list[i] = e; }
        }
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var e in _entries) if (!e.dead && e.target == target && e.method == method) return true;
        foreach (var e in _added) if (!e.dead && e.target == target && e.method == method) return true;
        return false;
    }

    public void Step(float dt)
    {
        for (int i = 0; i < _added.Count; i++) _entries.Add(_added[i]);
        _added.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.dead) continue;
            e.remaining -= dt;
            if (e.remaining > 0) { _entries[i] = e; continue; }
            if (e.repeat > 0) e.remaining += e.repeat; else e.dead = true;
            _entries[i] = e;
            if (e.target.destroyedFlag) { e.dead = true; _entries[i] = e; continue; }
            try { e.call(e.target); }
            catch (Exception ex) { Scene.CountException(); Log.Error("delayed call " + e.target.GetType().Name + "." + e.method + " failed: " + ex); }
        }
        _entries.RemoveAll(static e => e.dead);
    }

    public void Clear() { _entries.Clear(); _added.Clear(); }
}
