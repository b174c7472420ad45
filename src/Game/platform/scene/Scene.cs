namespace Knight.Platform;

/// <summary>A piece of the engine stepped once per frame at a fixed place in the frame order.</summary>
public interface IFrameSystem
{
    void Step(float dt, float unscaledDt);
}

/// <summary>
/// Owns the scene objects and runs the frame. The frame order, written down once:
///   1. input (polled by the backend before <see cref="Frame"/>)
///   2. Start for components that became live, then Update of every live component
///   3. physics step, then the contact callbacks it produced
///   4. timed routines, delayed calls, tweens (animation systems)
///   5. LateUpdate (camera follow)
///   6. draw (by the main loop), then end-of-frame routines and queued destroys
/// </summary>
public sealed class Scene
{
    public static Scene? Active { get; private set; }

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _tracked = new();
    // The tracked components with a Start, Update or LateUpdate of their own, in the same order: the only ones the
    // frame walks. Most components (colliders, bodies, views) have none, and calling their empty methods twice a
    // frame was a good share of a busy stage's update.
    private readonly List<Component> _stepped = new();
    private readonly List<GameObject> _destroyQueue = new();

    public readonly RoutineRunner Routines = new();
    public readonly DelayedCalls Delayed = new();

    /// <summary>Physics: stepped after Update; it dispatches its own contact callbacks.</summary>
    public IFrameSystem? Physics;
    /// <summary>Tweens, skeleton and animation-controller players: after routines, before LateUpdate.</summary>
    public readonly List<IFrameSystem> Animators = new();
    /// <summary>Everything that draws registers here; the main loop hands the list to the renderer.</summary>
    public readonly RenderList Renderers = new();
    /// <summary>Transforms written since the physics last looked (see <see cref="Transform"/>).</summary>
    internal readonly TransformWrites writes = new();

    public Scene() { Active = this; }

    public void MakeActive() => Active = this;

    public IReadOnlyList<GameObject> roots => _roots;

    internal void RegisterRoot(GameObject go) { if (go.transform.parent == null) _roots.Add(go); }
    internal void UnregisterRoot(GameObject go) => _roots.Remove(go);

    internal void OnParentChanged(GameObject go)
    {
        bool isRoot = go.transform.parent == null;
        int i = _roots.IndexOf(go);
        if (isRoot && i < 0) _roots.Add(go);
        else if (!isRoot && i >= 0) _roots.RemoveAt(i);
    }

    internal void Track(Component c)
    {
        _tracked.Add(c);
        if ((c.hooks & Component.Hooks.Stepped) != 0) _stepped.Add(c);
    }

    /// <summary>Room for as many tracked components again as there are now, so the first wake of each object a
    /// stage holds switched off does not grow the lists mid-fight.</summary>
    internal void ReserveTracking()
    {
        _tracked.EnsureCapacity(2 * _tracked.Count);
        _stepped.EnsureCapacity(2 * _stepped.Count);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (!go.destroyed && !_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    /// <summary>Runs phases 2–5 of one frame. Time advances by one fixed frame first.</summary>
    public void Frame()
    {
        Active = this;
        Time.BeginFrame();
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;

        // Components added during the walk are picked up next frame.
        int n = _stepped.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _stepped[i];
            if (!c.lifeLive) continue;
            if (!c.lifeStarted) { c.lifeStarted = true; Safe(c, 0); if (!c.lifeLive) continue; }
            // The empty base method of a component that only starts or only follows up is not worth a call.
            if ((c.hooks & Component.Hooks.Update) != 0) Safe(c, 1);
        }

        Physics?.Step(dt, udt);

        Routines.Step(dt, udt);
        Delayed.Step(dt);
        for (int i = 0; i < Animators.Count; i++) Animators[i].Step(dt, udt);

        n = _stepped.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _stepped[i];
            if (c.lifeLive && c.lifeStarted && (c.hooks & Component.Hooks.LateUpdate) != 0) Safe(c, 2);
        }
    }

    /// <summary>Phase 6's tail: end-of-frame routines and the destroy queue.</summary>
    public void EndFrame()
    {
        Routines.EndOfFrame();
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
            _destroyQueue.Clear();
            _tracked.RemoveAll(static c => c.destroyedFlag);
            _stepped.RemoveAll(static c => c.destroyedFlag);
        }
    }

    /// <summary>Tells every lifeLive component the application was paused or resumed.</summary>
    public void ApplicationPause(bool paused)
    {
        for (int i = 0; i < _tracked.Count; i++) if (_tracked[i].lifeLive) _tracked[i].OnApplicationPause(paused);
    }

    // A failing component is logged and skipped; it must not take the frame down with it.
    public static int ExceptionCount { get; private set; }

    private static void Safe(Component c, int which)
    {
        try
        {
            switch (which)
            {
                case 0: c.Start(); break;
                case 1: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error(c.GetType().Name + " on " + c.gameObject.name + ": " + e);
        }
    }

    public static void CountException() => ExceptionCount++;
    public static void ResetExceptionCount() => ExceptionCount = 0;

    /// <summary>First active object with this name anywhere in the scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _tracked) if (c is T t && c.lifeLive) return t;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> (into a caller's list, cleared first).</summary>
    public int FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < _tracked.Count; i++) if (_tracked[i] is T t && _tracked[i].lifeLive) into.Add(t);
        return into.Count;
    }

    /// <summary>Destroys every object and clears routines, calls and animators (used between test runs).</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _roots.Clear(); _tracked.Clear(); _stepped.Clear(); _destroyQueue.Clear();
        Routines.Clear(); Delayed.Clear();
    }
}
