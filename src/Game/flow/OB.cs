using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The object pool: short-lived objects (effects, projectiles, drops, souls, floating texts) handed out from a
/// fixed ring of slots per kind. A request takes the least recently handed-out slot, creating its instance the
/// first time and reusing it afterwards, even while it is still showing. Nothing is handed back; kinds that
/// must vanish between stages are parked by <see cref="ResetOb"/>.
/// </summary>
public partial class OB : Component
{
    public static OB? ins;

    /// <summary>Number of pool ids; the description at list position i has id i.</summary>
    public const int KindCount = 33;

    /// <summary>Where parked instances wait, well outside any stage.</summary>
    public static readonly Vector3 ParkedAt = new(100f, 100f, 100f);

    /// <summary>One kind of pooled object.</summary>
    public sealed class Pool
    {
        public string _NAME = "";
        public int _ID;
        /// <summary>Builds a new instance under the given parent.</summary>
        public Func<Transform?, GameObject>? _PREFAB;
        public int _SIZE;
        /// <summary>For a kind with colliders or bodies: switches on an instance built ahead under its parent in
        /// the very order a fresh build switches its parts on, so it meets the world as a fresh one would.
        /// Kinds without it keep building on their turn.</summary>
        public Action<GameObject, Transform?>? _WAKE;
        /// <summary>Its build adds its boxes plain and sets them up once they are live, so a built-ahead instance's
        /// boxes join the world plain (<see cref="JoinPlain"/>) and their engine parts are made ahead plain.</summary>
        public bool _PLAINBOXES;
    }

    /// <summary>Templates kept for other screens; the pool itself does not read them.</summary>
    public GameObject[] preOb = Array.Empty<GameObject>();
    public readonly List<Pool> Objs = new(KindCount);
    public Dictionary<int, Queue<GameObject?>> ObjsLib = new();

    protected internal override void Awake()
    {
        ins = this;
        // Every id gets a description, so a kind nobody registered yet still answers with a harmless object.
        if (Objs.Count == 0)
            for (int i = 0; i < KindCount; i++) Objs.Add(new Pool { _NAME = "unused " + i, _ID = i, _PREFAB = BuildPlaceholder, _SIZE = 1 });
        BuildQueues();
    }

    /// <summary>Fills <see cref="ObjsLib"/> with one queue of empty entries per description.</summary>
    public void BuildQueues()
    {
        ObjsLib = new Dictionary<int, Queue<GameObject?>>(Objs.Count);
        for (int i = 0; i < Objs.Count; i++) ObjsLib[Objs[i]._ID] = EmptyQueue(Objs[i]._SIZE);
    }

    private static Queue<GameObject?> EmptyQueue(int size)
    {
        var q = new Queue<GameObject?>(size);
        for (int i = 0; i < size; i++) q.Enqueue(null);
        return q;
    }

    private static GameObject BuildPlaceholder(Transform? parent) => new GameObject("pooled", parent);

    /// <summary>
    /// Installs the template of one kind (the knight, the stages and the effects each bring theirs). The kind's
    /// ring is rebuilt empty; instances made from an earlier template are left where they are.
    /// </summary>
    public static void RegisterTemplate(int id, string name, int size, Func<Transform?, GameObject> build) =>
        RegisterTemplate(id, name, size, build, null);

    /// <summary>As above, for a kind with colliders or bodies that can be built ahead: <paramref name="wake"/>
    /// switches a built-ahead instance on under its parent in the order its build switches a fresh one on.</summary>
    public static void RegisterTemplate(int id, string name, int size, Func<Transform?, GameObject> build, Action<GameObject, Transform?>? wake) =>
        RegisterTemplate(id, name, size, build, wake, plainBoxes: false);

    /// <summary>As above, for a kind whose build adds its boxes plain and sets them up once they are live.</summary>
    public static void RegisterTemplate(int id, string name, int size, Func<Transform?, GameObject> build, Action<GameObject, Transform?>? wake, bool plainBoxes)
    {
        var pool = ins ?? throw new InvalidOperationException("OB.RegisterTemplate(" + id + ", \"" + name + "\"): the object pool is not built yet");
        if (id < 0 || id >= pool.Objs.Count)
            throw new ArgumentOutOfRangeException(nameof(id), "OB.RegisterTemplate: pool id " + id + " (\"" + name + "\") is outside 0.." + (pool.Objs.Count - 1));
        if (size < 1)
            throw new ArgumentOutOfRangeException(nameof(size), "OB.RegisterTemplate(" + id + ", \"" + name + "\"): size " + size + " must be at least 1");
        var d = pool.Objs[id];
        d._NAME = name; d._PREFAB = build ?? throw new ArgumentNullException(nameof(build)); d._SIZE = size; d._WAKE = wake; d._PLAINBOXES = plainBoxes;
        if (pool.ObjsLib.TryGetValue(d._ID, out var old)) pool.Forget(old);
        pool._buildsOnTurn[d._ID] = false;
        pool.ObjsLib[d._ID] = EmptyQueue(size);
    }

    /// <summary>An active instance of kind <paramref name="id"/> at <paramref name="position"/> with local scale <paramref name="scale"/>.</summary>
    public static GameObject _CREATEOB(int id, Vector3 position, Transform? parent, Vector3 scale)
    {
        var pool = ins ?? throw new InvalidOperationException("OB._CREATEOB(" + id + "): the object pool is not built yet");
        return pool.Take(id, position, parent, scale);
    }

    private GameObject Take(int id, Vector3 position, Transform? parent, Vector3 scale)
    {
        if (id < 0 || id >= Objs.Count || !ObjsLib.TryGetValue(id, out var q))
            throw new ArgumentOutOfRangeException(nameof(id), "OB._CREATEOB: pool id " + id + " is outside 0.." + (Objs.Count - 1));
        var go = q.Dequeue();
        if (go != null && _waiting.Count > 0 && _waiting.Remove(go) && !go.isDestroyed)
        {
            // A slot built ahead starts as a fresh build would: switched on under its parent, then placed.
            var wake = Objs[id]._WAKE;
            if (wake != null) { Renumber(go.transform); wake(go, parent); }
            else go.transform.SetParent(parent);
            go.transform.localScale = scale;
            go.transform.position = position;
            go.SetActive(true);
        }
        else if (go == null || go.isDestroyed)
        {
            var build = Objs[id]._PREFAB ?? BuildPlaceholder;
            go = build(parent);
            if (go.transform.parent != parent) go.transform.SetParent(parent);
            go.transform.localScale = scale;
            go.transform.position = position;
            go.SetActive(true);
        }
        else
        {
            // A slot taken over while still showing restarts, so a fresh spark or number plays from its start.
            if (go.activeSelf) go.SetActive(false);
            go.SetActive(true);
            go.transform.position = position;
            go.transform.localScale = scale;
        }
        q.Enqueue(go);
        return go;
    }

    /// <summary>Parks every instance of one kind out of sight; the ring order stays as it was.</summary>
    public void rs(int id)
    {
        if (!ObjsLib.TryGetValue(id, out var q)) return;
        int n = q.Count;
        for (int i = 0; i < n; i++)
        {
            var go = q.Dequeue();
            if (go != null && !go.isDestroyed && !_waiting.Contains(go))
            {
                go.SetActive(false);
                go.transform.position = ParkedAt;
            }
            q.Enqueue(go);
        }
    }

    /// <summary>Parks the projectiles and debris (and the floating texts when <paramref name="rsText"/>) between stages.</summary>
    public static void ResetOb(bool rsText)
    {
        var pool = ins;
        if (pool == null) return;
        if (rsText) pool.rs(0);
        pool.rs(1);
        pool.rs(18);
        pool.rs(24);
        pool.rs(29);
        pool.rs(30);
        pool.rs(31);
    }
}
