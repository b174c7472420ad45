using System.Collections;
using System.Reflection;

namespace Knight.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in this order:
///   Awake      once, when the object is first active in the hierarchy (the component is "created");
///   OnEnable   each time the component becomes live (object active and <see cref="enabled"/> true);
///   Start      once, at the first frame's update phase after the first OnEnable;
///   Update     every frame while live; LateUpdate after routines and tweens, before drawing;
///   OnDisable  each time it stops being live;
///   OnDestroy  once, when the object is destroyed (only if Awake ran).
/// Routines started here stop when the object is deactivated or destroyed; delayed calls
/// (<see cref="Invoke"/>) stop on destroy only.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    // An object keeps its transform for life; kept here too, it is one read away rather than two (the physics sync
    // asks every body and collider for theirs each frame).
    private Transform _transform = null!;
    public Transform transform => _transform;
    public string name => gameObject.name;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    private bool _enabled = true;
    internal bool lifeAwoken, lifeStarted, lifeLive, destroyedFlag;
    internal int updateIndex = -1;

    internal void Bind(GameObject go) { gameObject = go; _transform = go.transform; }

    /// <summary>Which of the frame and contact callbacks this kind of component overrides. The scene steps only
    /// components with a Start, Update or LateUpdate of their own (colliders, bodies and most views have none), and
    /// the physics skips trigger pairs that nothing on either object would hear: piles of pickups overlap each
    /// other all the time and none of them listens.</summary>
    internal readonly Hooks hooks;
    internal bool hearsTriggers => (hooks & Hooks.Triggers) != 0;

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Start = 1, Update = 2, LateUpdate = 4,
        Triggers = 8, Collisions = 16,
        Stepped = Start | Update | LateUpdate,
        // Each contact callback on its own, so the physics calls only what a component overrides: of the stays that
        // go out every frame to everything touching, almost none is heard.
        TriggerEnter = 32, TriggerStay = 64, TriggerExit = 128,
        CollisionEnter = 256, CollisionStay = 512, CollisionExit = 1024,
    }

    protected Component() { hooks = HookTable.Of(GetType()); }

    private static class HookTable
    {
        private static readonly Dictionary<Type, Hooks> _byType = new();

        public static Hooks Of(Type t)
        {
            lock (_byType)
            {
                if (_byType.TryGetValue(t, out var h)) return h;
                h = Hooks.None;
                if (Overrides(t, nameof(Start), Type.EmptyTypes)) h |= Hooks.Start;
                if (Overrides(t, nameof(Update), Type.EmptyTypes)) h |= Hooks.Update;
                if (Overrides(t, nameof(LateUpdate), Type.EmptyTypes)) h |= Hooks.LateUpdate;
                Type[] trigger = { typeof(Collider2D) }, collision = { typeof(Collision2D) };
                if (Overrides(t, nameof(OnTriggerEnter2D), trigger)) h |= Hooks.TriggerEnter;
                if (Overrides(t, nameof(OnTriggerStay2D), trigger)) h |= Hooks.TriggerStay;
                if (Overrides(t, nameof(OnTriggerExit2D), trigger)) h |= Hooks.TriggerExit;
                if (Overrides(t, nameof(OnCollisionEnter2D), collision)) h |= Hooks.CollisionEnter;
                if (Overrides(t, nameof(OnCollisionStay2D), collision)) h |= Hooks.CollisionStay;
                if (Overrides(t, nameof(OnCollisionExit2D), collision)) h |= Hooks.CollisionExit;
                if ((h & (Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit)) != 0) h |= Hooks.Triggers;
                if ((h & (Hooks.CollisionEnter | Hooks.CollisionStay | Hooks.CollisionExit)) != 0) h |= Hooks.Collisions;
                _byType[t] = h;
                return h;
            }
        }

        // Walks the chain for a declaration that overrides the base's virtual; a method that merely hides it by
        // name is never called through the base, so it does not count.
        private static bool Overrides(Type t, string name, Type[] args)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            {
                var m = k.GetMethod(name, flags, null, args, null);
                if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
            return false;
        }
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !lifeAwoken) return;
            if (value) GoLive(); else GoDead();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => lifeLive;

    internal void OnObjectActivated()
    {
        if (!lifeAwoken)
        {
            lifeAwoken = true;
            gameObject.scene.Track(this);
            Awake();
            if (!gameObject.activeInHierarchy) return; // Awake may deactivate its own object
        }
        if (_enabled) GoLive();
    }

    internal void OnObjectDeactivated()
    {
        if (lifeLive) GoDead();
    }

    private void GoLive()
    {
        if (lifeLive) return;
        lifeLive = true;
        if (this is IFocusScope) UISystem.Active?.focus.ScopeShown();
        OnEnable();
    }

    private void GoDead()
    {
        lifeLive = false;
        gameObject.scene.Routines.StopAllFor(this);
        OnDisable();
    }

    internal void DestroyedByObject()
    {
        if (destroyedFlag) return;
        destroyedFlag = true;
        gameObject.scene.Routines.StopAllFor(this);
        gameObject.scene.Delayed.CancelAll(this);
        if (lifeAwoken) OnDestroy();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics contact callbacks; the physics world calls them on every component of both objects.
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Called when the application loses focus or is minimised (true) and comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- timed routines ----

    public Routine StartCoroutine(IEnumerator routine) => gameObject.scene.Routines.Start(this, routine);
    /// <summary>Starts a routine without a handle (it cannot be stopped alone); its record is reused.</summary>
    public void RunCoroutine(IEnumerator routine) => gameObject.scene.Routines.Run(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) gameObject.scene.Routines.Stop(routine); }
    public void StopAllCoroutines() => gameObject.scene.Routines.StopAllFor(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => gameObject.scene.Delayed.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => gameObject.scene.Delayed.Add(this, methodName, delay, repeatRate);
    public void CancelInvoke() => gameObject.scene.Delayed.CancelAll(this);
    public void CancelInvoke(string methodName) => gameObject.scene.Delayed.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => gameObject.scene.Delayed.IsPending(this, methodName);

    /// <summary>The parameterless method <paramref name="methodName"/> of components of type <paramref name="type"/>, as a
    /// call that takes the component: made once per type and name, then shared by every instance.</summary>
    internal static Action<Component>? ResolveMethod(Type type, string methodName)
    {
        var m = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) return null;
        var make = typeof(Component).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(m.DeclaringType!);
        return (Action<Component>)make.Invoke(null, new object[] { m })!;
    }

    private static Action<Component> OpenCall<T>(MethodInfo m) where T : Component
    {
        var call = (Action<T>)m.CreateDelegate(typeof(Action<T>));
        return c => call((T)c);
    }
}
