namespace Knight.Platform;

/// <summary>
/// Steps every tween of one scene in the animation phase of the frame (after routines, before LateUpdate).
/// Tween bodies are pooled: once the pool and the lists have grown to the busiest moment, a frame allocates nothing.
/// Tweens created while the system is stepping (from a completion callback) take their first step next frame,
/// so the list is never changed while it is walked.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenState> _active = new(64);
    private readonly List<TweenState> _joining = new(16);
    private readonly Stack<TweenState> _pool = new(64);
    private bool _stepping;

    /// <summary>Tweens running or waiting out a delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].alive) n++;
            for (int i = 0; i < _joining.Count; i++) if (_joining[i].alive) n++;
            return n;
        }
    }

    /// <summary>The scene's tween system, added to its animators if it has none yet.</summary>
    public static TweenSystem Install(Scene scene)
    {
        var a = scene.Animators;
        for (int i = 0; i < a.Count; i++) if (a[i] is TweenSystem existing) return existing;
        var s = new TweenSystem();
        a.Add(s);
        return s;
    }

    internal static TweenSystem ForScene(Scene? scene) =>
        Install(scene ?? Scene.Active ?? throw new InvalidOperationException("tweens need a scene: none is active"));

    /// <summary>Makes tween bodies now until <paramref name="count"/> can run at once without making one (a stage
    /// start, sized by what the stage holds).</summary>
    public void Reserve(int count)
    {
        while (_pool.Count + _active.Count + _joining.Count < count) _pool.Push(new TweenState());
        _active.EnsureCapacity(count);
        _joining.EnsureCapacity(count);
    }

    internal Tween Create(TweenKind kind, object target, float duration, out TweenState state)
    {
        state = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        state.Begin(kind, target, duration);
        (_stepping ? _joining : _active).Add(state);
        return new Tween(state);
    }

    public void Step(float dt, float unscaledDt)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _active.Count; i++) _active[i].Step(dt, unscaledDt);
        }
        finally { _stepping = false; }

        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.alive) _active[w++] = s;
            else { s.Recycle(); _pool.Push(s); }
        }
        _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _joining.Count; i++)
        {
            var s = _joining[i];
            if (s.alive) _active.Add(s);
            else { s.Recycle(); _pool.Push(s); }
        }
        _joining.Clear();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = KillIn(_active, target, complete);
        return n + KillIn(_joining, target, complete);
    }

    private static int KillIn(List<TweenState> list, object target, bool complete)
    {
        int n = 0;
        // Completion callbacks may start new tweens on the same target; only those present now are killed.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            if (!s.alive || !ReferenceEquals(s.target, target)) continue;
            s.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween (used when a scene is torn down).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].alive = false;
        for (int i = 0; i < _joining.Count; i++) _joining[i].alive = false;
    }
}
