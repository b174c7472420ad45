using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Every collider of the current scene that sits on an object of one layer, active or not. A monster's look-outs ask
/// the world about one layer at a time (the ground under its probes, the knight in front of it), and a world query
/// walks that layer's boxes in the engine's tree, each by a chain of look-ups; this list lets a look-out rule out
/// whatever is plainly elsewhere by the box the queries themselves test, and put only the rest to the query's own
/// checks, so every answer is the query's.
/// </summary>
internal sealed class LayerRoster
{
    /// <summary>Boxes this much apart from an area are plainly out of it, whatever the rounding of either.</summary>
    public const float Clearance = 0.01f;

    public static readonly LayerRoster Ground = new(Layers.Ground), Player = new(Layers.Player);

    private readonly int _layer;
    private Collider2D[] _boxes = new Collider2D[64];
    private int _count;
    private PhysicsWorld? _world;
    private int _layers = int.MinValue;
    // Creation numbers grow with every collider made, and the world keeps its colliders in that order: while the
    // world's last one is no newer than this, no collider made after the list was gathered is in the world.
    private int _newestSeen = int.MaxValue;
    private static readonly List<Collider2D> _found = new(8);
    private readonly HashSet<Collider2D> _seen = new();

    private LayerRoster(int layer) { _layer = layer; }

    /// <summary>The roster of the one layer <paramref name="mask"/> selects, or null for any other mask.</summary>
    public static LayerRoster? For(int mask) =>
        mask == Layers.Mask(Layers.Ground) ? Ground : mask == Layers.Mask(Layers.Player) ? Player : null;

    // No cast reaches this far; a longer one is taken as this long, as the casts themselves do.
    private const float MaxCast = 100000f;

    /// <summary>True when a box cast of <paramref name="size"/> from <paramref name="center"/> (unturned) along
    /// <paramref name="dir"/> for <paramref name="distance"/> against <paramref name="mask"/> is sure to find nothing,
    /// because every box on the layer lies clear of the whole swept area. False means only that the cast must be made.</summary>
    public static bool CastPlainlyMisses(int mask, Vector2 center, Vector2 size, Vector2 dir, float distance)
    {
        var roster = For(mask);
        if (roster == null) return false;
        var w = PhysicsWorld.Current;
        if (w == null) return false;
        if (!(distance >= 0f)) distance = 0f;
        if (distance > MaxCast) distance = MaxCast;
        float len = dir.Length();
        var move = len < 1e-12f ? Vector2.Zero : dir / len * distance;
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        Vector2 lo = center - half, hi = center + half;
        return !roster.MayMeet(w, Vector2.Min(lo, lo + move), Vector2.Max(hi, hi + move));
    }

    /// <summary>True when a box overlap query of <paramref name="size"/> at <paramref name="center"/> (unturned) against
    /// <paramref name="mask"/> is sure to find nothing.</summary>
    public static bool BoxPlainlyEmpty(int mask, Vector2 center, Vector2 size) =>
        CastPlainlyMisses(mask, center, size, Vector2.Zero, 0f);

    /// <summary>The list for <paramref name="w"/>, gathered again when it may lack a collider on the layer.</summary>
    private Collider2D[] Boxes(PhysicsWorld w, out int count)
    {
        var all = w.colliders;
        int newest = all.Count > 0 ? all[all.Count - 1].id : int.MinValue;
        // A new collider, an object moved to another layer, or another stage.
        if (w != _world || _layers != GameObject.layerVersion || newest > _newestSeen) Gather(w, newest);
        count = _count;
        return _boxes;
    }

    /// <summary>A collider tagged as ground that a point query of the ground layer at <paramref name="p"/> would
    /// report, or null (the ground roster only).</summary>
    public Collider2D? GroundAt(PhysicsWorld w, Vector2 p)
    {
        var boxes = Boxes(w, out int n);
        for (int i = 0; i < n; i++)
        {
            var c = boxes[i];
            if (c.worldBox.Contains(p) && EnemiesCtr.QueryWouldFind(c, p) && c.gameObject.tag == GCtr.tagGround) return c;
        }
        return null;
    }

    /// <summary>False when no collider of the layer in <paramref name="w"/> comes within <see cref="Clearance"/> of the
    /// area from <paramref name="lo"/> to <paramref name="hi"/>: then no query of the layer over that area finds one.</summary>
    public bool MayMeet(PhysicsWorld w, Vector2 lo, Vector2 hi)
    {
        var boxes = Boxes(w, out int n);
        for (int i = 0; i < n; i++)
        {
            var c = boxes[i];
            if (!c.inWorld) continue;
            c.worldBox.GetAabb(out var clo, out var chi);
            if (clo.X - Clearance <= hi.X && lo.X - Clearance <= chi.X && clo.Y - Clearance <= hi.Y && lo.Y - Clearance <= chi.Y)
                return true;
        }
        return false;
    }

    private void Gather(PhysicsWorld w, int newest)
    {
        _world = w;
        _layers = GameObject.layerVersion;
        _newestSeen = newest;
        _count = 0;
        _seen.Clear();
        var roots = w.scene.roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i].transform);
        // An object can hang under another scene's object (a scene object kept from an earlier stage): what hangs
        // there is walked from that object's root too.
        var all = w.colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.gameObject.layer != _layer || _seen.Contains(c)) continue;
            var root = c.transform;
            while (root.parent != null) root = root.parent;
            Gather(root);
        }
    }

    private void Gather(Transform t)
    {
        var go = t.gameObject;
        if (go.layer == _layer)
        {
            _found.Clear();
            go.GetComponents(_found);
            for (int i = 0; i < _found.Count; i++)
            {
                if (!_seen.Add(_found[i])) continue;
                if (_count == _boxes.Length) Array.Resize(ref _boxes, 2 * _count);
                _boxes[_count++] = _found[i];
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Gather(children[i]);
    }
}
