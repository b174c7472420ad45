namespace Knight.Platform;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and a list of components.
/// Objects are made and found through the <see cref="Scene"/> that owns them.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    /// <summary>Physics layer 0..31.</summary>
    public int layer
    {
        get => _layer;
        set { if (_layer != value) { _layer = value; layerVersion++; } }
    }
    private int _layer;
    /// <summary>Goes up whenever any object changes layer, so the physics knows when its fixtures' layer bits may be behind.</summary>
    internal static int layerVersion;
    public readonly Transform transform;
    public readonly Scene scene;

    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool destroyed;
    internal readonly List<Component> components = new();
    /// <summary>Some component here overrides a trigger callback (components are never taken off again).</summary>
    internal bool hearsTriggers;
    /// <summary>Some component here overrides a solid contact callback (kept like <see cref="hearsTriggers"/>).</summary>
    internal bool hearsCollisions;
    /// <summary>Some component here overrides the stay callback of a trigger, or of a solid contact.</summary>
    internal bool hearsTriggerStays, hearsCollisionStays;
    /// <summary>Goes up whenever an object starts to hear stays, so a contact dispatch under way sends the stays it left out.</summary>
    internal static int stayHearingVersion;
    /// <summary>Goes up whenever an object starts to hear triggers, so the physics can re-file its still colliders.</summary>
    internal static int hearingVersion;

    public GameObject(string name, Transform? parent = null, Scene? scene = null)
    {
        this.name = name;
        this.scene = scene ?? Scene.Active ?? throw new InvalidOperationException("no active scene");
        transform = new Transform(this);
        this.scene.RegisterRoot(this);
        if (parent != null) transform.SetParent(parent);
        else _activeInHierarchy = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isDestroyed => destroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasActive)
    {
        scene.OnParentChanged(this);
        RefreshActive();
    }

    private void RefreshActive()
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Components first see the world once their object is live: created, then enabled.
            for (int i = 0; i < components.Count; i++) components[i].OnObjectActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].OnObjectDeactivated();
        }
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T c) where T : Component
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.Bind(this);
        components.Add(c);
        if (c.hearsTriggers && !hearsTriggers) { hearsTriggers = true; Interlocked.Increment(ref hearingVersion); }
        if ((c.hooks & Component.Hooks.Collisions) != 0) hearsCollisions = true;
        if ((c.hooks & Component.Hooks.TriggerStay) != 0 && !hearsTriggerStays) { hearsTriggerStays = true; stayHearingVersion++; }
        if ((c.hooks & Component.Hooks.CollisionStay) != 0 && !hearsCollisionStays) { hearsCollisionStays = true; stayHearingVersion++; }
        if (_activeInHierarchy) c.OnObjectActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) into.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys at the end of the frame (disable and destroy callbacks run then).</summary>
    public static void Destroy(GameObject go) => go.scene.QueueDestroy(go);

    internal void DestroyNow()
    {
        if (destroyed) return;
        var ch = transform.children;
        for (int i = ch.Count - 1; i >= 0; i--) ch[i].gameObject.DestroyNow();
        if (_activeInHierarchy)
            for (int i = 0; i < components.Count; i++) components[i].OnObjectDeactivated();
        for (int i = 0; i < components.Count; i++) components[i].DestroyedByObject();
        destroyed = true;
        _activeInHierarchy = false;
        if (transform.parent != null) RemoveFromParent();
        scene.UnregisterRoot(this);
    }

    private void RemoveFromParent()
    {
        // Keep the parent's child list honest without re-running activation logic.
        var p = transform.parent!;
        ((List<Transform>)p.children).Remove(transform);
    }

    public override string ToString() => name;
}
