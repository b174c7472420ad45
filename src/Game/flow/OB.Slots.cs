using System.Numerics;
using Knight.Platform;

namespace Knight;

public partial class OB
{
    // Instances built ahead of their slot's first turn wait under a switched-off holder: nothing in them starts,
    // plays a sound, draws or joins the physics until the slot is handed out, and then they start exactly as a
    // slot built on the spot would. Only the building itself moves out of the fight.
    // Kinds with colliders or bodies are left to build on their turn (the physics meets a body made then in the
    // very state a fight has always given it, so the bot and the replays play as they did), unless the kind says
    // how to switch a built-ahead instance on in its build's own order.
    private GameObject? _holder;
    private readonly HashSet<GameObject> _waiting = new();
    private readonly bool[] _buildsOnTurn = new bool[KindCount];

    /// <summary>
    /// Builds the instance of every slot that has none yet (a stage start is a good moment: a fight otherwise
    /// builds each slot the first time it comes round, in the middle of play).
    /// </summary>
    public static void BuildAllSlots()
    {
        var pool = ins;
        if (pool == null) return;
        if (pool._holder == null || pool._holder.isDestroyed)
        {
            pool._holder = new GameObject("pool slots waiting");
            pool._holder.SetActive(false);
            pool._waiting.Clear();
        }
        var holder = pool._holder.transform;
        for (int id = 0; id < pool.Objs.Count; id++)
        {
            var build = pool.Objs[id]._PREFAB;
            if (build == null || build == BuildPlaceholder || pool._buildsOnTurn[id] || !pool.ObjsLib.TryGetValue(id, out var q)) continue;
            int n = q.Count;
            for (int i = 0; i < n; i++)
            {
                var go = q.Dequeue();
                if (go == null || go.isDestroyed)
                {
                    go = build(holder);
                    if (pool.Objs[id]._WAKE == null && HasPhysics(go.transform))
                    {
                        pool._buildsOnTurn[id] = true;
                        GameObject.Destroy(go);
                        q.Enqueue(null);
                        for (i++; i < n; i++) q.Enqueue(q.Dequeue());
                        break;
                    }
                    if (go.transform.parent != holder) go.transform.SetParent(holder);
                    if (pool.Objs[id]._WAKE != null) MakeEngineAhead(go, pool.Objs[id]._PLAINBOXES);
                    pool._waiting.Add(go);
                }
                q.Enqueue(go);
            }
        }
    }

    // The engine's parts of an instance built ahead, for its boxes as they will join the world: plain boxes for a
    // build that sets its boxes up after they went live. The engine's own ahead-making covers the boxes on a body's
    // object; the boxes on its children ride on that body too, and are made ahead here the same way. A box whose
    // shape differs when it joins is made anew, as before.
    private static void MakeEngineAhead(GameObject go, bool plainBoxes)
    {
        if (!plainBoxes) { EngineAhead.Make(go); MakeRidingBoxesAhead(go.transform, null, default, 0f); return; }
        var boxes = new List<BoxCollider2D>();
        go.GetComponentsInChildren(boxes, includeInactive: true);
        var kept = new (bool trigger, Vector2 size, Vector2 offset, float cut)[boxes.Count];
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            kept[i] = (b.isTrigger, b.size, b.offset, b.cornerCut);
            b.isTrigger = false; b.size = Vector2.One; b.offset = Vector2.Zero; b.cornerCut = 0f;
        }
        EngineAhead.Make(go);
        MakeRidingBoxesAhead(go.transform, null, default, 0f);
        for (int i = 0; i < boxes.Count; i++)
            (boxes[i].isTrigger, boxes[i].size, boxes[i].offset, boxes[i].cornerCut) = kept[i];
    }

    private static void MakeRidingBoxesAhead(Transform t, Rigidbody2D? body, Vector2 bodyAt, float bodyTurn)
    {
        var cs = t.gameObject.components;
        Rigidbody2D? own = null;
        for (int i = 0; i < cs.Count && own == null; i++) own = cs[i] as Rigidbody2D;
        if (own != null)
        {
            var p = t.position;
            body = own; bodyAt = new Vector2(p.X, p.Y); bodyTurn = t.rotationZ * MathF.PI / 180f;
        }
        else if (body != null && body.body == null && body.bodyAhead != null)
        {
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Collider2D c && c.fixture == null) c.MakeFixtureAhead(bodyAt, bodyTurn);
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) MakeRidingBoxesAhead(ch[i], body, bodyAt, bodyTurn);
    }

    /// <summary>How many built slots wait for their first turn.</summary>
    public static int WaitingSlots => ins?._waiting.Count ?? 0;

    // A ring replaced by a new template: its instances that never came round are of no use any more.
    private void Forget(Queue<GameObject?> ring)
    {
        if (_waiting.Count == 0) return;
        foreach (var go in ring)
            if (go != null && _waiting.Remove(go) && !go.isDestroyed) GameObject.Destroy(go);
    }

    /// <summary>
    /// Switches on a built-ahead instance whose build adds its rigidbody first and then sets some of the
    /// rigidbody's settings on the live body before adding its other parts: the body goes live with a new
    /// rigidbody's settings (<paramref name="asNew"/>), takes the build's settings live (<paramref name="asBuilt"/>),
    /// then the other parts switch on in their order. Anything of another shape is switched on as it is.
    /// </summary>
    /// <param name="boxesJoinPlain">The build adds its boxes plain and sets them up once they are live: each box
    /// then joins the world as a plain new box and takes its settings after (<see cref="JoinPlain"/>).</param>
    public static void WakeBodyFirst(GameObject go, Transform? parent, Action<Rigidbody2D> asNew, Action<Rigidbody2D> asBuilt, bool boxesJoinPlain = false)
    {
        var cs = go.components;
        if (cs.Count == 0 || cs.Count > 32 || cs[0] is not Rigidbody2D rb || go.transform.childCount > 0)
        {
            go.transform.SetParent(parent);
            return;
        }
        uint held = 0;
        for (int i = 1; i < cs.Count; i++)
            if (cs[i].enabled) { cs[i].enabled = false; held |= 1u << i; }
        asNew(rb);
        go.transform.SetParent(parent);
        asBuilt(rb);
        for (int i = 1; i < cs.Count; i++)
        {
            if ((held & (1u << i)) == 0) continue;
            if (boxesJoinPlain && cs[i] is BoxCollider2D box) JoinPlain(box);
            else cs[i].enabled = true;
        }
    }

    /// <summary>Switches a held box on as a build that adds it plain and sets it up afterwards does: it joins the
    /// world with a new box's settings, then takes its own.</summary>
    public static void JoinPlain(BoxCollider2D box)
    {
        bool trigger = box.isTrigger;
        var size = box.size;
        var offset = box.offset;
        float cut = box.cornerCut;
        box.isTrigger = false; box.size = Vector2.One; box.offset = Vector2.Zero; box.cornerCut = 0f;
        box.enabled = true;
        box.isTrigger = trigger; box.size = size; box.offset = offset; box.cornerCut = cut;
    }

    /// <summary>For a kind whose build puts every part in place on a switched-off object and switches it on last:
    /// moving a built-ahead one under its parent switches its parts on in that very order.</summary>
    public static void WakeWhole(GameObject go, Transform? parent) => go.transform.SetParent(parent);

    // Colliders take creation numbers that order every physics result; one built ahead takes its number when it
    // is handed out, as a fresh one made then would.
    internal static void Renumber(Transform t)
    {
        var cs = t.gameObject.components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is Collider2D c) c.Renumber();
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Renumber(ch[i]);
    }

    private static bool HasPhysics(Transform t)
    {
        var cs = t.gameObject.components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is Collider2D || cs[i] is Rigidbody2D) return true;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) if (HasPhysics(ch[i])) return true;
        return false;
    }
}
