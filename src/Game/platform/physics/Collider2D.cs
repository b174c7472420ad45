using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knight.Platform;

/// <summary>An axis-aligned box in world units: what <see cref="Collider2D.bounds"/> reports.</summary>
public readonly struct Bounds
{
    public readonly Vector2 center;
    public readonly Vector2 size;

    public Bounds(Vector2 center, Vector2 size) { this.center = center; this.size = size; }

    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - size * 0.5f;
    public Vector2 max => center + size * 0.5f;

    public bool Contains(Vector2 p)
    {
        Vector2 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y;
    }

    public bool Intersects(Bounds o)
    {
        Vector2 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }

    public override string ToString() => "Bounds(center " + center + ", size " + size + ")";
}

/// <summary>
/// A collision area on a scene object, solid or trigger. It takes part in contacts and queries while the
/// component is enabled on an active object; its layer is the object's <see cref="GameObject.layer"/>.
/// A collider under an object with a <see cref="Rigidbody2D"/> rides on that body; otherwise it is a static
/// area that follows its transform.
/// </summary>
public partial class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _size = Vector2.One, _offset;

    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }
    /// <summary>Local size, scaled by the transform's lossy scale.</summary>
    public Vector2 size { get => _size; set { _size = value; Changed(); } }
    /// <summary>Local centre offset, scaled and rotated with the transform.</summary>
    public Vector2 offset { get => _offset; set { _offset = value; Changed(); } }

    // The physics sync looks only at colliders with a reason to: a change to the shape or the flag is one.
    private void Changed()
    {
        if (inWorld) world?.MarkForSync(this);
    }

    // Creation order: the tie-breaker that keeps every physics result order repeatable.
    private static int _nextId;
    internal int id = Interlocked.Increment(ref _nextId);

    /// <summary>Takes the next creation number, for a collider built ahead of time that should order as if it
    /// had been made now. Only while it is out of the world, whose lists are sorted by this number.</summary>
    internal void Renumber()
    {
        if (inWorld) throw new InvalidOperationException("a collider in the world keeps its number");
        id = Interlocked.Increment(ref _nextId);
    }

    internal PhysicsWorld? world;
    internal bool inWorld;
    // The round of the physics push it was last marked to be looked at in.
    internal int syncMarkRound;
    // The next collider in a world on the same transform (Transform.collidersHere).
    internal Collider2D? nextHere;
    // Its place in the table of the world that holds it (pairs name their colliders by it).
    internal int slot = -1;
    internal PhysicsWorld? slotWorld;
    internal Rigidbody2D? rb;
    internal Fixture? fixture;
    internal Body? fixtureBody;
    internal Body? ownBody;
    internal int cachedLayer = -1;
    internal bool cachedTrigger;
    // Trigger search bookkeeping: the last search that found it, and whether it sat in the still grid.
    internal int gridStamp;
    internal bool inStillGrid;
    // Place in the world's collider list (creation order) as of the last pair sort that needed it.
    internal int rank;
    // What the last trigger search saw of this collider as a mover: a mover seen the same in two rounds in a row is
    // at rest, and its pairs with whatever else is at rest stand as they were. A mover at rest stays so, unlooked at,
    // until something that could change it puts it on the world's list of colliders to look at again.
    internal bool moverSeen, atRest, inHearingMovers;
    internal int touchedFor, lookedAtRound;
    internal Box searchBox;
    internal int searchLayer;
    internal bool searchTrigger, searchHears;
    internal Body? searchBody;
    // Its entries in the grid of colliders at rest.
    internal int lastingVersion, lastingFirst = -1, lastingLarge = -1;

    // The fixture's shape in the frame of the body that carries it.
    internal Vector2 localCenter, halfSize;
    internal float localAngle;

    // World geometry as of the last sync: the box the queries test.
    internal Box worldBox;

    // What the last fit was made from: when the transform, size, offset and the carrying body's pose are all as
    // they were, fitting again would change nothing, and the box it made is put back as it was.
    internal bool fitValid;
    internal int fitVersion;
    // GameObject.layerVersion when a fit last saw the object's layer on the fixture: while no object has changed
    // layer since, it still is.
    internal int fitLayers = -1;
    // A box on its body's own object whose transform the pull wrote from the body's pose: the transform's version
    // then and the pose it was written from. While both stand, fitting again would find the shape as it was and only
    // restate the pose, so the fit is left owed (fitOwed) until something needs it.
    internal int pulledVersion = -1;
    internal nkast.Aether.Physics2D.Common.Vector2 pulledBodyPosition;
    internal float pulledBodyRotation;
    internal bool fitOwed;
    internal Vector2 fitOffset, fitSize;
    internal nkast.Aether.Physics2D.Common.Vector2 fitBodyPosition;
    internal float fitBodyRotation;
    internal Box fitBox;

    /// <summary>The body this collider rides on, if any.</summary>
    public Rigidbody2D? attachedRigidbody => inWorld ? rb : null;

    /// <summary>The world-space box around the collider, from its transform as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            var b = ComputeWorldBox();
            b.GetAabb(out var lo, out var hi);
            return new Bounds((lo + hi) * 0.5f, hi - lo);
        }
    }

    internal Box ComputeWorldBox()
    {
        var t = transform;
        var m = t.localToWorld;
        Vector2 c = Vector2.Transform(offset, m);
        var s = t.lossyScale;
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
        return new Box(c, half, t.rotationZ * MathF.PI / 180f);
    }

    /// <summary>True when the world point lies inside this collider (as of the last physics sync).</summary>
    public bool OverlapPoint(Vector2 p) => inWorld && worldBox.Contains(p);

    protected internal override void OnEnable() => (world ??= PhysicsWorld.For(gameObject.scene))?.AddCollider(this);
    protected internal override void OnDisable() => world?.RemoveCollider(this);
    protected internal override void OnDestroy() => world?.DestroyCollider(this);
}

/// <summary>A rectangular collision area.</summary>
public class BoxCollider2D : Collider2D
{
    /// <summary>
    /// Cuts the four corners by this much (world units). A character's box with cut corners slides over the lip of
    /// a step instead of catching on it; ground and walls keep square corners.
    /// </summary>
    public float cornerCut;
}

/// <summary>
/// What a solid contact callback receives. The world reuses one instance for every callback:
/// read it inside the callback, never keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider = null!;
    /// <summary>Contact normal pointing from the other collider towards this one (up when landing on ground).</summary>
    public Vector2 normal;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
}

/// <summary>An oriented box in world units (centre, half size, angle in radians).</summary>
internal struct Box
{
    public Vector2 center, half;
    public float angle, cos, sin;

    public Box(Vector2 center, Vector2 half, float angle)
    {
        this.center = center; this.half = half; this.angle = angle;
        cos = MathF.Cos(angle); sin = MathF.Sin(angle);
    }

    /// <summary>This box moved to <paramref name="center"/> with <paramref name="half"/>, turned by <paramref name="angle"/>:
    /// the sine and cosine are kept when the angle is bit for bit the same (a body that cannot turn never needs them again).</summary>
    public readonly Box MovedTo(Vector2 center, Vector2 half, float angle)
    {
        if (BitConverter.SingleToInt32Bits(angle) != BitConverter.SingleToInt32Bits(this.angle)) return new Box(center, half, angle);
        var b = this;
        b.center = center; b.half = half;
        return b;
    }

    public readonly Vector2 AxisX => new(cos, sin);
    public readonly Vector2 AxisY => new(-sin, cos);

    public readonly Vector2 ToLocal(Vector2 p)
    {
        var d = p - center;
        return new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }

    public readonly Vector2 ToWorld(Vector2 l) => center + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);

    public readonly bool Contains(Vector2 p)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= half.X && MathF.Abs(l.Y) <= half.Y;
    }

    public readonly void GetAabb(out Vector2 lo, out Vector2 hi)
    {
        float ex = MathF.Abs(cos) * half.X + MathF.Abs(sin) * half.Y;
        float ey = MathF.Abs(sin) * half.X + MathF.Abs(cos) * half.Y;
        lo = new Vector2(center.X - ex, center.Y - ey);
        hi = new Vector2(center.X + ex, center.Y + ey);
    }

    /// <summary>Half-width of the box projected on the unit axis <paramref name="n"/>.</summary>
    public readonly float Radius(Vector2 n) =>
        half.X * MathF.Abs(n.X * cos + n.Y * sin) + half.Y * MathF.Abs(-n.X * sin + n.Y * cos);
}
