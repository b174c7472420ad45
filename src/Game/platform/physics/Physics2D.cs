using System.Numerics;

namespace Knight.Platform;

/// <summary>Layer masks are plain int bit masks: bit n selects layer n.</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public static int GetMask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "physics layers are 0..31");
            m |= 1 << l;
        }
        return m;
    }
}

/// <summary>What a ray or box cast found. Converts to true when something was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    /// <summary>Where the cast touched the collider's surface (the origin when it started inside).</summary>
    public Vector2 point;
    /// <summary>Surface normal at <see cref="point"/>; against the direction when the cast started inside.</summary>
    public Vector2 normal;
    public float distance;
    /// <summary><see cref="distance"/> as a fraction of the cast length (0 for a cast of length 0).</summary>
    public float fraction;
    /// <summary>Box casts: where the box's centre was at the hit. Ray casts: same as <see cref="point"/>.</summary>
    public Vector2 centroid;

    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>
/// Every physics query of the game: point overlaps, box overlaps, ray casts and box casts against layer masks,
/// on the active scene's world. Results come in a fixed order: nearest first, equal distances (and all
/// overlaps) in collider creation order. The *All forms fill the caller's list (cleared first) and return the
/// count, so a query allocates nothing. They see colliders as of the last physics sync (the frame's physics
/// step, or <see cref="SyncTransforms"/>).
/// </summary>
public static class Physics2D
{
    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool queriesHitTriggers = true;

    // Casts longer than this are treated as this long; no stage is anywhere near it.
    private const float MaxCastDistance = 100000f;

    private static readonly List<Collider2D> _one = new(64);
    private static readonly List<RaycastHit2D> _hits = new(64);

    private static PhysicsWorld? W => PhysicsWorld.Current;

    public static void SyncTransforms() => W?.SyncForQueries();

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W?.IgnoreLayerCollision(a, b, ignore);

    // ------------------------------------------------------------ points and boxes

    /// <summary>The first collider (creation order) containing <paramref name="point"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything)
    {
        return OverlapPointAll(point, layerMask, _one) > 0 ? _one[0] : null;
    }

    public static int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        var w = W;
        if (w == null) return 0;
        var cand = w.Candidates(point, point, layerMask);
        for (int i = 0; i < cand.Count; i++)
            if (cand[i].worldBox.Contains(point)) results.Add(cand[i]);
        return results.Count;
    }

    /// <summary>The scene object of the first collider at <paramref name="point"/> whose object has tag <paramref name="tag"/>.</summary>
    public static GameObject? FindAtPoint(Vector2 point, string tag)
    {
        int n = OverlapPointAll(point, LayerMask.Everything, _one);
        for (int i = 0; i < n; i++)
            if (_one[i].gameObject.tag == tag) return _one[i].gameObject;
        return null;
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> at <paramref name="center"/> turned by <paramref name="angle"/> degrees.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        var w = W;
        if (w == null) return 0;
        var q = new Box(center, Abs(size) * 0.5f, angle * MathF.PI / 180f);
        q.GetAabb(out var lo, out var hi);
        var cand = w.Candidates(lo, hi, layerMask);
        for (int i = 0; i < cand.Count; i++)
            if (Geometry.Overlap(q, cand[i].worldBox)) results.Add(cand[i]);
        return results.Count;
    }

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = LayerMask.Everything)
    {
        return OverlapBox(center, size, angle, layerMask, _one) > 0 ? _one[0] : null;
    }

    // ------------------------------------------------------------ rays

    /// <summary>
    /// The nearest collider along the ray. A zero direction tests the origin point alone, and a ray that
    /// starts inside a collider hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        return RaycastAll(origin, direction, distance, layerMask, _hits) > 0 ? _hits[0] : default;
    }

    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        var w = W;
        if (w == null) return 0;
        Vector2 dir = Normalise(direction, ref distance);
        var end = origin + dir * distance;
        var cand = w.Candidates(Vector2.Min(origin, end), Vector2.Max(origin, end), layerMask);
        for (int i = 0; i < cand.Count; i++)
        {
            if (!Geometry.RayBox(cand[i].worldBox, origin, dir, distance, out float t, out var n)) continue;
            var p = origin + dir * t;
            Insert(results, new RaycastHit2D
            {
                collider = cand[i], point = p, centroid = p, normal = n, distance = t,
                fraction = distance > 0f ? t / distance : 0f,
            });
        }
        return results.Count;
    }

    // ------------------------------------------------------------ box casts

    /// <summary>
    /// The nearest collider met by a box of <paramref name="size"/> (turned by <paramref name="angle"/> degrees)
    /// moved from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/>.
    /// Colliders the box overlaps at the start are hit at distance 0; distance 0 is a plain overlap test.
    /// </summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        return BoxCastAll(origin, size, angle, direction, distance, layerMask, _hits) > 0 ? _hits[0] : default;
    }

    public static int BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        var w = W;
        if (w == null) return 0;
        Vector2 dir = Normalise(direction, ref distance);
        var q = new Box(origin, Abs(size) * 0.5f, angle * MathF.PI / 180f);
        q.GetAabb(out var lo, out var hi);
        var move = dir * distance;
        var cand = w.Candidates(Vector2.Min(lo, lo + move), Vector2.Max(hi, hi + move), layerMask);
        for (int i = 0; i < cand.Count; i++)
        {
            var c = cand[i];
            if (!Geometry.SweepBox(q, move, c.worldBox, out float t, out var n)) continue;
            var centroid = origin + move * t;
            Vector2 point = t == 0f && distance == 0f
                ? Geometry.ClosestPoint(c.worldBox, origin)
                : Geometry.ClosestPoint(c.worldBox, centroid);
            Insert(results, new RaycastHit2D
            {
                collider = c, point = point, centroid = centroid, normal = n,
                distance = t * distance, fraction = t,
            });
        }
        return results.Count;
    }

    // ------------------------------------------------------------ helpers

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    private static Vector2 Normalise(Vector2 direction, ref float distance)
    {
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (distance > MaxCastDistance) distance = MaxCastDistance;
        float len = direction.Length();
        if (len < 1e-12f) { distance = 0f; return Vector2.Zero; }
        return direction / len;
    }

    // Candidates arrive in creation order, so a stable insert by distance gives distance-then-creation order.
    private static void Insert(List<RaycastHit2D> list, RaycastHit2D h)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].distance > h.distance) i--;
        list.Insert(i, h);
    }
}

/// <summary>Exact tests between oriented boxes, points and rays (separating axes).</summary>
internal static class Geometry
{
    public static bool Overlap(in Box a, in Box b)
    {
        // Strict: boxes that merely touch along an edge do not overlap.
        return AxisOverlaps(a, b, a.AxisX) && AxisOverlaps(a, b, a.AxisY)
            && AxisOverlaps(a, b, b.AxisX) && AxisOverlaps(a, b, b.AxisY);
    }

    private static bool AxisOverlaps(in Box a, in Box b, Vector2 n)
    {
        float d = MathF.Abs(Vector2.Dot(b.center - a.center, n));
        return d < a.Radius(n) + b.Radius(n);
    }

    /// <summary>Entry time in [0, 1] of box <paramref name="q"/> moving by <paramref name="move"/> into <paramref name="c"/>.</summary>
    public static bool SweepBox(in Box q, Vector2 move, in Box c, out float t, out Vector2 normal)
    {
        t = 0f; normal = Vector2.Zero;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        Vector2 enterAxis = Vector2.Zero;
        bool sameAxes = MathF.Abs(q.angle - c.angle) < 1e-6f;
        int axes = sameAxes ? 2 : 4;
        for (int k = 0; k < axes; k++)
        {
            Vector2 n = k == 0 ? q.AxisX : k == 1 ? q.AxisY : k == 2 ? c.AxisX : c.AxisY;
            float gap = Vector2.Dot(c.center - q.center, n);
            float r = q.Radius(n) + c.Radius(n);
            float v = Vector2.Dot(move, n);
            // Along n the centres' separation changes from gap to gap − v; overlap while |gap − v·s| < r.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(gap) >= r) return false;
                continue;
            }
            float s0 = (gap - r) / v, s1 = (gap + r) / v;
            if (s0 > s1) (s0, s1) = (s1, s0);
            if (s0 > enter) { enter = s0; enterAxis = v > 0 ? -n : n; }
            if (s1 < exit) exit = s1;
            if (enter > exit) return false;
        }
        if (exit <= 0f || enter > 1f) return false;
        if (enter < 0f)
        {
            // Overlapping where the cast starts: reported at distance 0, facing back along the cast.
            float len = move.Length();
            normal = len > 0f ? -move / len : Vector2.Zero;
            return true;
        }
        t = enter;
        normal = enterAxis;
        return true;
    }

    /// <summary>Ray against box: entry distance and surface normal; a ray starting inside hits at 0.</summary>
    public static bool RayBox(in Box b, Vector2 origin, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0f; normal = Vector2.Zero;
        var o = b.ToLocal(origin);
        if (MathF.Abs(o.X) <= b.half.X && MathF.Abs(o.Y) <= b.half.Y)
        {
            normal = -dir;
            return true;
        }
        if (dir == Vector2.Zero) return false;
        var d = new Vector2(dir.X * b.cos + dir.Y * b.sin, -dir.X * b.sin + dir.Y * b.cos);
        float enter = 0f, exit = maxDistance;
        int axis = -1; float sign = 0f;
        for (int k = 0; k < 2; k++)
        {
            float oo = k == 0 ? o.X : o.Y, dd = k == 0 ? d.X : d.Y, h = k == 0 ? b.half.X : b.half.Y;
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (MathF.Abs(oo) > h) return false;
                continue;
            }
            float t0 = (-h - oo) / dd, t1 = (h - oo) / dd;
            float s = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > enter) { enter = t0; axis = k; sign = s; }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (axis < 0) return false;
        t = enter;
        var ln = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
        normal = new Vector2(ln.X * b.cos - ln.Y * b.sin, ln.X * b.sin + ln.Y * b.cos);
        return true;
    }

    public static Vector2 ClosestPoint(in Box b, Vector2 p)
    {
        var l = b.ToLocal(p);
        l = new Vector2(Math.Clamp(l.X, -b.half.X, b.half.X), Math.Clamp(l.Y, -b.half.Y, b.half.Y));
        return b.ToWorld(l);
    }
}
