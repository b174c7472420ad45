namespace Knight.Platform;

/// <summary>A component the animation phase advances once per frame.</summary>
public interface IStepped
{
    void Step(float dt, float unscaledDt);
}

/// <summary>
/// Steps a set of live components once per frame in the animation phase. A step may disable components
/// (a death hides its body); those leave the set after the walk, so the list never changes while it is walked.
/// A failing component is logged and counted, and the rest still step.
/// </summary>
public abstract class ComponentStepper<T> : IFrameSystem where T : Component, IStepped
{
    private readonly List<T?> _items = new();
    private bool _walking, _holes;

    public int Count { get { int n = 0; foreach (var s in _items) if (s != null) n++; return n; } }

    internal void Add(T s) { if (!_items.Contains(s)) _items.Add(s); }

    internal void Remove(T s)
    {
        int i = _items.IndexOf(s);
        if (i < 0) return;
        if (_walking) { _items[i] = null; _holes = true; } else _items.RemoveAt(i);
    }

    public void Step(float dt, float unscaledDt)
    {
        _walking = true;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _items[i];
            if (s == null) continue;
            try { s.Step(dt, unscaledDt); }
            catch (Exception e) { Scene.CountException(); Log.Error(typeof(T).Name + " on " + s.gameObject.name + ": " + e.Message); }
        }
        _walking = false;
        if (_holes) { _items.RemoveAll(static s => s == null); _holes = false; }
    }

    /// <summary>The scene's stepper of this kind, added to its animators on first call.</summary>
    protected static TSystem InstallIn<TSystem>(Scene scene) where TSystem : ComponentStepper<T>, new()
    {
        var list = scene.Animators;
        for (int i = 0; i < list.Count; i++) if (list[i] is TSystem s) return s;
        var sys = new TSystem();
        list.Add(sys);
        return sys;
    }
}
