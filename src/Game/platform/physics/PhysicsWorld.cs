using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knight.Platform;

/// <summary>
/// The scene's 2D physics: owns the engine world, keeps bodies and transforms in step, runs the one
/// physics step of the frame and then hands out the contact callbacks it produced.
///
/// Scale: one game unit is one physics metre (<see cref="UnitsPerMetre"/>). The game's characters are one to
/// three units tall, which is the size range the engine is tuned for, so no conversion is applied anywhere.
///
/// Within the frame's physics slot, in this order:
///   1. push: bodies and static colliders follow transforms that game code moved since the last sync;
///      shape, layer and trigger changes of colliders are picked up;
///   2. the engine step (skipped when the scaled frame time is 0: a paused game moves nothing and reports nothing);
///   3. pull: dynamic and kinematic bodies write their pose back to their transforms;
///   4. contacts: the set of touching collider pairs (solid ones from the engine, trigger overlaps tested
///      here) is compared with the last frame's and enter, stay and
///      exit callbacks go out, sorted by collider creation order, after the step and never during it.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    public const float UnitsPerMetre = 1f;
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Base gravity in units per second squared.</summary>
    public Vector2 gravity = DefaultGravity;
    /// <summary>The game's feel factor on gravity (scene data), applied on top of <see cref="gravity"/>.</summary>
    public float gravityMultiplier = 1f;

    public readonly World world;
    private readonly EngineMoves _moves;
    public readonly Scene scene;

    private readonly int[] _collisionMask = new int[32];
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _scratch = new();

    private const int IslandBodies = 2048, IslandContacts = 4096, IslandJoints = 64;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        // No continuous collision: nothing in the game moves a tile in one frame (falls top out near half a tile,
        // shots are triggers tested by this layer), and the engine's time-of-impact solver allocates per impact.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = new World(Rigidbody2D.A(gravity * gravityMultiplier));
        // The engine sizes its island arrays to the world's body and contact counts, growing them whenever a
        // fight adds a body or a contact beyond the last high mark; room for a crowded stage up front keeps
        // that growth out of the frames. The arrays keep their size when the counts drop again.
        world.Island.Reset(IslandBodies, IslandContacts, IslandJoints, world.ContactManager);
        for (int i = 0; i < 32; i++) _collisionMask[i] = -1;
        RefreshReach();
        _queryCallback = OnQueryFixture;
        CollisionFilterDelegate solidPairsOnly = SolidPairsOnly;
        world.ContactManager.ContactFilter = solidPairsOnly;
        _moves = new EngineMoves(world, solidPairsOnly);
    }

    /// <summary>Creates the world for <paramref name="scene"/> and plugs it into the scene's physics slot.
    /// Bodies and colliders already live in the scene join it.</summary>
    public static PhysicsWorld Install(Scene scene)
    {
        var w = new PhysicsWorld(scene);
        scene.Physics = w;
        for (int i = 0; i < scene.roots.Count; i++) w.AdoptExisting(scene.roots[i]);
        return w;
    }

    internal static PhysicsWorld? For(Scene scene) => scene.Physics as PhysicsWorld;

    /// <summary>The world of the active scene, if it has one.</summary>
    public static PhysicsWorld? Current => Scene.Active?.Physics as PhysicsWorld;

    private void AdoptExisting(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var rb = go.GetComponent<Rigidbody2D>();
        if (rb != null && rb.isActiveAndEnabled && !rb.inWorld) { rb.world = this; AddBody(rb); }
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is Collider2D c && c.isActiveAndEnabled && !c.inWorld) { c.world = this; AddCollider(c); }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) AdoptExisting(ch[i].gameObject);
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> stop touching each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _collisionMask[a] &= ~(1 << b); _collisionMask[b] &= ~(1 << a); }
        else { _collisionMask[a] |= 1 << b; _collisionMask[b] |= 1 << a; }
        _maskVersion++;
        RefreshReach();
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_collisionMask[a] & (1 << b)) == 0;
    }

    /// <summary>Bit mask of the layers that layer <paramref name="layer"/> touches.</summary>
    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return _collisionMask[layer]; }

    private static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), l, "physics layers are 0..31");
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer & 31;
        c.cachedLayer = c.gameObject.layer;
        if (c.fixture == null) return;
        var cat = (Category)(1 << layer);
        if (c.fixture.CollisionCategories != cat) c.fixture.CollisionCategories = cat;
        var with = (Category)_collisionMask[layer];
        if (c.fixture.CollidesWith != with) c.fixture.CollidesWith = with;
    }

    internal bool LayersTouch(int a, int b) => (_collisionMask[a & 31] & (1 << (b & 31))) != 0;

    // ---------------------------------------------------------------- bodies

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.inWorld) return;
        var p = rb.transform.position;
        rb.CreateOrEnableBody(world, new Vector2(p.X, p.Y), rb.transform.rotationZ);
        rb.inWorld = true;
        _bodies.Add(rb);
        rb.bodyOrder = ++_bodyOrder;
        var bt = rb.transform;
        bt.CountPhysics(1);
        if (bt.bodiesHere++ == 0) bt.bodyHere = rb;
        MarkForSync(rb);

        // Colliders parked on this body while it was away: keep those about to come back, drop the rest.
        var list = rb.body!.FixtureList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = (Collider2D)list[i].Tag;
            if (c.inWorld) continue;
            bool comingBack = c.enabled && c.gameObject.activeInHierarchy && NearestBody(c) == rb;
            if (!comingBack) { rb.body.Remove(c.fixture!); c.fixtureBody = null; }
        }

        // Colliders already live below this object now ride on it.
        _scratch.Clear();
        rb.gameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.inWorld && c.rb != rb && NearestBody(c) == rb) { RemoveCollider(c); AddCollider(c); }
        }
        _scratch.Clear();
        rb.ApplyMass();
        TouchAttached(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.inWorld) return;
        bool goingDown = !rb.gameObject.activeInHierarchy;
        for (int i = rb.attached.Count - 1; i >= 0; i--)
        {
            var c = rb.attached[i];
            if (goingDown)
            {
                // The colliders go down with the object; their fixtures stay parked on the body.
                ReleasePairs(c);
            }
            else
            {
                RemoveCollider(c);
                if (c.isActiveAndEnabled) { rb.inWorld = false; AddCollider(c); rb.inWorld = true; }
            }
        }
        rb.inWorld = false;
        _bodies.Remove(rb);
        var bt = rb.transform;
        bt.CountPhysics(-1);
        bt.bodiesHere--;
        if (bt.bodyHere == rb)
        {
            bt.bodyHere = null;
            var list = rb.gameObject.components;
            for (int i = 0; i < list.Count && bt.bodiesHere > 0; i++)
                if (list[i] is Rigidbody2D other && other.inWorld && other.world == this) { bt.bodyHere = other; break; }
        }
        rb.body!.Enabled = false;
    }

    // Disabled bodies stay in the engine, parked for the next activation; destroyed ones must leave it, or a long
    // session piles up every stage's ground and bricks.
    internal void DestroyBody(Rigidbody2D rb)
    {
        RemoveBody(rb);
        if (rb.body != null && rb.body.World == world) world.Remove(rb.body);
    }

    internal void DestroyCollider(Collider2D c)
    {
        RemoveCollider(c);
        if (c.slotWorld == this) { _slotsToFree.Add(c.slot); c.slotWorld = null; }
        if (c.fixtureBody != null && c.fixture != null && c.fixtureBody.World == world && c.fixtureBody != c.ownBody)
            c.fixtureBody.Remove(c.fixture);
        c.fixtureBody = null;
        if (c.ownBody != null && c.ownBody.World == world) world.Remove(c.ownBody);
        c.ownBody = null;
    }

    internal void SetSimulated(Rigidbody2D rb, bool on)
    {
        if (!on) for (int i = 0; i < rb.attached.Count; i++) ReleasePairs(rb.attached[i]);
        rb.body!.Enabled = on;
        TouchAttached(rb);
        if (on)
        {
            var p = rb.transform.position;
            rb.body.SetTransform(Rigidbody2D.A(new Vector2(p.X, p.Y)), rb.transform.rotationZ * MathF.PI / 180f);
            rb.body.Awake = true;
        }
    }

    private static Rigidbody2D? NearestBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.inWorld) return rb;
        }
        return null;
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider2D c)
    {
        if (c.inWorld) return;
        var rb = NearestBody(c);
        Body target;
        if (rb != null) target = rb.body!;
        else
        {
            if (c.ownBody == null)
            {
                c.ownBody = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
                c.ownBody.Tag = c;
            }
            target = c.ownBody;
            target.Enabled = true;
        }

        if (c.fixtureBody != null && c.fixtureBody != target)
        {
            c.fixtureBody.Remove(c.fixture!);
            c.fixtureBody = null;
        }
        c.rb = rb;
        c.inWorld = true;
        var ct = c.transform;
        ct.CountPhysics(1);
        c.nextHere = ct.collidersHere;
        ct.collidersHere = c;
        TakeSlot(c);
        Touch(c);
        InsertById(_colliders, c);
        _membership++;
        if (rb != null) { rb.attached.Add(c); rb.pulledBoxes = false; }
        Refit(c, force: true);
        rb?.ApplyMass();
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.inWorld) return;
        ReleasePairs(c);
        c.inWorld = false;
        var ct = c.transform;
        ct.CountPhysics(-1);
        if (ct.collidersHere == c) ct.collidersHere = c.nextHere;
        else for (var k = ct.collidersHere; k != null; k = k.nextHere) if (k.nextHere == c) { k.nextHere = c.nextHere; break; }
        c.nextHere = null;
        if (c.inStillGrid) { _stillDirty = true; c.inStillGrid = false; }
        _resting.Remove(c);
        _colliders.Remove(c);
        _membership++;
        var rb = c.rb;
        if (rb != null)
        {
            rb.attached.Remove(c);
            rb.pulledBoxes = false;
            // A body on its way down keeps the fixture parked, ready for the object's next activation.
            if (rb.inWorld && c.fixtureBody != null) { c.fixtureBody.Remove(c.fixture!); c.fixtureBody = null; rb.ApplyMass(); }
        }
        else if (c.ownBody != null) c.ownBody.Enabled = false;
        c.rb = null;
    }

    private static void InsertById(List<Collider2D> list, Collider2D c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].id > c.id) i--;
        list.Insert(i, c);
    }

    /// <summary>Brings the collider's fixture in line with its transform, size, offset, layer and trigger flag.</summary>
    private void Refit(Collider2D c, bool force) => Refit(c, force, c.transform.worldVersion, keepPulledBox: false);

    /// <param name="version">The collider transform's world version as it stands.</param>
    /// <param name="keepPulledBox">The step follows: a collider riding on a moving body whose fit is unchanged keeps the
    /// box the last pull made, which the coming pull would make again from the same pose.</param>
    private void Refit(Collider2D c, bool force, int version, bool keepPulledBox)
    {
        if (!force && c.fitValid && Unchanged(c, version))
        {
            c.fitLayers = GameObject.layerVersion;
            if (!keepPulledBox || !RidesMovingBody(c)) SetBox(c, c.fitBox);
            return;
        }
        Touch(c);
        var box = c.ComputeWorldBox();
        if (c.inStillGrid && (force || !SameBox(box, c.worldBox) || c.cachedLayer != c.gameObject.layer || c.cachedTrigger != c.isTrigger))
            _stillDirty = true;
        SetBox(c, box);
        Body body;
        Vector2 lc; float la;
        if (c.rb != null)
        {
            body = c.rb.body!;
            // The frame of the body is the rigidbody object's pose, which the push has just made current.
            var bp = Rigidbody2D.N(body.Position);
            float ba = body.Rotation;
            float cs = MathF.Cos(-ba), sn = MathF.Sin(-ba);
            var d = box.center - bp;
            lc = new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
            la = box.angle - ba;
        }
        else
        {
            body = c.ownBody!;
            lc = Vector2.Zero; la = 0f;
            var pos = Rigidbody2D.A(box.center);
            if (force || body.Position != pos || body.Rotation != box.angle) _moves.SetTransform(body, pos, box.angle);
        }

        bool sameShape = c.fixture != null && Near(lc, c.localCenter, 1e-3f) && Near(box.half, c.halfSize, 1e-4f)
            && MathF.Abs(la - c.localAngle) <= 1e-4f;
        if (!sameShape)
        {
            if (c.fixtureBody != null) c.fixtureBody.Remove(c.fixture!);
            c.localCenter = lc; c.halfSize = box.half; c.localAngle = la;
            float cut = (c as BoxCollider2D)?.cornerCut ?? 0f;
            c.fixture = c.TakeFixtureAhead(body, box.half, lc, la) ?? FixtureReshape.Reuse(c.fixture, body, box.half, lc, la, cut)
                ?? body.CreateFixture(MakeBox(box.half, lc, la, cut));
            c.fixture.Tag = c;
            c.fixture.Friction = 0.4f;
            c.fixtureBody = body;
            c.cachedLayer = -1;
            c.cachedTrigger = !c.isTrigger;
            c.rb?.ApplyMass();
        }
        else if (c.fixtureBody != body)
        {
            c.fixtureBody?.Remove(c.fixture!);
            body.Add(c.fixture!);
            c.fixtureBody = body;
            c.rb?.ApplyMass();
        }
        if (c.cachedTrigger != c.isTrigger)
        {
            c.cachedTrigger = c.isTrigger;
            c.fixture!.IsSensor = c.isTrigger;
            // Re-seat the fixture so the engine drops or remakes its solid contacts under the new flag.
            body.Remove(c.fixture);
            body.Add(c.fixture);
            c.rb?.ApplyMass();
        }
        if (c.cachedLayer != c.gameObject.layer) ApplyFilter(c);

        c.fitValid = true;
        c.fitOwed = false;
        c.fitVersion = version;
        c.fitLayers = GameObject.layerVersion;
        c.fitOffset = c.offset; c.fitSize = c.size;
        c.fitBodyPosition = body.Position; c.fitBodyRotation = body.Rotation;
        c.fitBox = box;
    }

    // The box written anywhere but in the pull: the body's boxes must be made again at its next pull.
    private void SetBox(Collider2D c, in Box box)
    {
        if (!SameBits(c.worldBox, box)) Touch(c);
        c.worldBox = box;
        if (c.rb != null) c.rb.pulledBoxes = false;
    }

    // What the pull will move: a collider on a live dynamic or kinematic body.
    private static bool RidesMovingBody(Collider2D c)
    {
        var rb = c.rb;
        return rb != null && rb.inWorld && rb.bodyType != RigidbodyType2D.Static && rb.body!.Enabled;
    }

    // Everything a fit reads, compared with what the last one read.
    private static bool Unchanged(Collider2D c, int version)
    {
        if (c.fitOwed || version != c.fitVersion || c.fixture == null || c.offset != c.fitOffset || c.size != c.fitSize) return false;
        if (c.cachedLayer != c.gameObject.layer || c.cachedTrigger != c.isTrigger) return false;
        var body = c.rb != null ? c.rb.body : c.ownBody;
        return body != null && c.fixtureBody == body && body.Position == c.fitBodyPosition && body.Rotation == c.fitBodyRotation;
    }

    // Tolerances sit well above float noise at stage coordinates (hundreds of units) so a body that merely
    // moved never rebuilds its fixtures, and well below anything a player could see.
    private static bool SameBox(in Box a, in Box b) => a.center == b.center && a.half == b.half && a.angle == b.angle;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool SameBits(AVec a, AVec b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);
    private static bool SameBits(Vector2 a, Vector2 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);
    private static bool SameBits(in Box a, in Box b) => SameBits(a.center, b.center) && SameBits(a.half, b.half) && SameBits(a.angle, b.angle);

    private static bool Near(Vector2 a, Vector2 b, float tol) => MathF.Abs(a.X - b.X) <= tol && MathF.Abs(a.Y - b.Y) <= tol;

    internal static PolygonShape MakeBox(Vector2 half, Vector2 center, float angle, float cut)
    {
        // Degenerate boxes (zero size) would upset the engine; keep a sliver instead.
        float hx = MathF.Max(half.X, 0.005f), hy = MathF.Max(half.Y, 0.005f);
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        cut = MathF.Min(cut, MathF.Min(hx, hy) * 0.5f);
        if (cut <= 0.001f)
        {
            var v = new Vertices(4);
            v.Add(Corner(-hx, -hy)); v.Add(Corner(hx, -hy)); v.Add(Corner(hx, hy)); v.Add(Corner(-hx, hy));
            return new PolygonShape(v, 1f);
        }
        var o = new Vertices(8);
        o.Add(Corner(-hx + cut, -hy)); o.Add(Corner(hx - cut, -hy)); o.Add(Corner(hx, -hy + cut)); o.Add(Corner(hx, hy - cut));
        o.Add(Corner(hx - cut, hy)); o.Add(Corner(-hx + cut, hy)); o.Add(Corner(-hx, hy - cut)); o.Add(Corner(-hx, -hy + cut));
        return new PolygonShape(o, 1f);

        AVec Corner(float x, float y) => new(center.X + x * cs - y * sn, center.Y + x * sn + y * cs);
    }

    // ---------------------------------------------------------------- the frame

    public void Step(float dt, float unscaledDt) => Step(dt);

    /// <summary>Stopwatch ticks the engine's own step took in the last frame: the benchmark's baseline, measured on
    /// the very world the game runs rather than a copy.</summary>
    public long engineStepTicks;

    /// <summary>One physics frame of <paramref name="dt"/> scaled seconds; nothing happens at 0.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        SyncTransforms();
        ApplyGravityAndMoves(dt);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt);
        engineStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        EngineReserve.AfterStep(world);
        Pull();
        FindContacts();
        Dispatch();
    }

    /// <summary>Makes bodies and colliders follow transforms that game code moved since the last sync, for queries made
    /// before the next step: every collider's box is then the one its transform gives.</summary>
    internal void SyncForQueries() => Sync(keepPulledBoxes: false);

    /// <summary>The frame's push, right before the step: bodies and colliders follow transforms that game code moved
    /// since the last sync.</summary>
    public void SyncTransforms() => Sync(keepPulledBoxes: true);

    private void Sync(bool keepPulledBoxes)
    {
        // Nothing below writes a transform, so each one needs looking at once however many bodies and colliders share it.
        int sweep = Transform.BeginSweep();
        int layers = GameObject.layerVersion;
        // The frame's push looks only at what has a reason to have changed: the bodies and colliders under transforms
        // written since the last push, and those marked for a reason of their own. Everything else is as the last push
        // left it, and a look at it would change nothing. A layer changed anywhere, or a push asked for by a query
        // (which also puts back the boxes the pull made), looks at everything.
        bool few = keepPulledBoxes && _syncedOnce && layers == _syncedLayers && GatherMarked();
        _inSync = true;
        try
        {
            if (few)
            {
                var bodies = TakeMarked(ref _markedBodies, ref _spareBodies);
                var colliders = TakeMarked(ref _markedColliders, ref _spareColliders);
                int taken = _markRound;
                NextMarkRound();
                var keys = SortKeys(bodies.Count);
                int n = 0;
                for (int i = 0; i < bodies.Count; i++) keys[n++] = ((long)bodies[i].bodyOrder << 32) | (uint)i;
                SortKeys(keys, n);
                for (int k = 0; k < n; k++)
                {
                    var rb = bodies[(int)keys[k]];
                    if (!rb.inWorld || rb.world != this || !SyncBody(rb, sweep)) continue;
                    // Its boxes are below its transform, but one whose object has since been put under another parent
                    // still rides it: each of them is looked at with the rest.
                    for (int a = 0; a < rb.attached.Count; a++)
                    {
                        var c = rb.attached[a];
                        if (c.syncMarkRound == taken) continue;
                        c.syncMarkRound = taken;
                        colliders.Add(c);
                    }
                }
                keys = SortKeys(colliders.Count);
                n = 0;
                for (int i = 0; i < colliders.Count; i++) keys[n++] = ((long)colliders[i].id << 32) | (uint)i;
                SortKeys(keys, n);
                for (int k = 0; k < n; k++)
                {
                    var c = colliders[(int)keys[k]];
                    if (c.inWorld && c.world == this) SyncCollider(c, sweep, layers, keepPulledBoxes);
                }
                bodies.Clear();
                colliders.Clear();
            }
            else
            {
                if (keepPulledBoxes) { ClearMarks(); _syncedOnce = true; }
                for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i], sweep);
                for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i], sweep, layers, keepPulledBoxes);
            }
        }
        finally { _inSync = false; }
        // Every collider in the world now has its layer bit on its fixture, unless a layer changed during the refits.
        if (GameObject.layerVersion == layers) { _layersSyncedAt = layers; _syncedLayers = layers; }
        else _syncedLayers = -1;
    }

    // Whether the body was moved to its transform.
    private bool SyncBody(Rigidbody2D rb, int sweep)
    {
        var t = rb.transform;
        int version = t.VersionInSweep(sweep);
        if (version == rb.syncedVersion) return false;
        var tp = t.position;
        var p = new Vector2(tp.X, tp.Y);
        float r = t.rotationZ;
        rb.syncedVersion = version;
        if (p == rb.syncedPosition && r == rb.syncedRotation) return false;
        _moves.SetTransform(rb.body!, Rigidbody2D.A(p), r * MathF.PI / 180f);
        if (rb.bodyType != RigidbodyType2D.Static) rb.body!.Awake = true;
        rb.syncedPosition = p; rb.syncedRotation = r;
        return true;
    }

    private void SyncCollider(Collider2D c, int sweep, int layers, bool keepPulledBoxes)
    {
        int version = c.transform.VersionInSweep(sweep);
        // Most colliders are as their last fit left them; that is told here, without a call, from the collider and
        // its body alone. Anything else (a layer changed anywhere since, say) is for the full check of the fit.
        if (c.fitLayers == layers && c.fitValid && c.fixture != null && c.cachedTrigger == c.isTrigger
            && c.offset == c.fitOffset && c.size == c.fitSize)
        {
            var rb = c.rb;
            var body = rb != null ? rb.body : c.ownBody;
            if (version == c.fitVersion && !c.fitOwed)
            {
                if (body != null && c.fixtureBody == body && body.Position == c.fitBodyPosition && body.Rotation == c.fitBodyRotation)
                {
                    if (!keepPulledBoxes || !RidesMovingBody(c)) SetBox(c, c.fitBox);
                    return;
                }
            }
            // Riding a moving body that the pull alone has moved since: the step comes next, and the pull after it
            // makes the box again from the body, so the fit can wait.
            else if (keepPulledBoxes && version == c.pulledVersion && body != null && c.fixtureBody == body
                && SameBits(body.Position, c.pulledBodyPosition) && SameBits(body.Rotation, c.pulledBodyRotation) && RidesMovingBody(c))
            {
                c.fitOwed = true;
                return;
            }
        }
        Refit(c, force: false, version, keepPulledBoxes);
    }

    // ---- what the push looks at

    // Bodies and colliders with a reason to be looked at by the next push, each once per round: a body new in the world,
    // a collider whose shape or flag changed, whose body the pull moved or whose body changed kind, and everything under
    // the transforms written since the last push (gathered at the push).
    private List<Rigidbody2D> _markedBodies = new(256), _spareBodies = new(256);
    private List<Collider2D> _markedColliders = new(PairsRoom), _spareColliders = new(PairsRoom);
    private int _markRound = 1, _bodyOrder;
    private long[] _syncKeys = new long[PairsRoom];
    private bool _inSync, _syncedOnce;
    private int _syncedLayers = -1;

    internal void MarkForSync(Collider2D c)
    {
        if (c.syncMarkRound == _markRound) return;
        c.syncMarkRound = _markRound;
        _markedColliders.Add(c);
    }

    private void MarkForSync(Rigidbody2D rb)
    {
        if (rb.syncMarkRound == _markRound) return;
        rb.syncMarkRound = _markRound;
        _markedBodies.Add(rb);
    }

    // The marks so far are this push's; marks made from here on are the next one's.
    private List<T> TakeMarked<T>(ref List<T> marked, ref List<T> spare)
    {
        var taken = marked;
        marked = spare;
        spare = taken;
        return taken;
    }

    private void ClearMarks()
    {
        _markedBodies.Clear();
        _markedColliders.Clear();
        NextMarkRound();
        scene.writes.Clear();
    }

    private void NextMarkRound()
    {
        _markRound++;
        if (_markRound == 0) _markRound = 1;
    }

    // A few dozen marks a frame, found in roughly the order they sit in: an insertion sort does them in a fraction of
    // the general sort's time; a long list still takes the general sort.
    private static void SortKeys(long[] keys, int n)
    {
        if (n > 64) { Array.Sort(keys, 0, n); return; }
        for (int i = 1; i < n; i++)
        {
            long k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    private long[] SortKeys(int n)
    {
        if (_syncKeys.Length < n) _syncKeys = new long[n * 2];
        return _syncKeys;
    }

    // Marks everything under the transforms written since the last push. False when that is most of the world: a look
    // at everything in order is then cheaper than sorting the marks.
    private bool GatherMarked()
    {
        var writes = scene.writes;
        if (writes.crossScene) { ClearMarks(); return false; }
        var written = writes.transforms;
        int round = writes.round;
        for (int i = 0; i < written.Count; i++) Gather(written[i], round);
        writes.Clear();
        if (2 * (_markedColliders.Count + _markedBodies.Count) <= _colliders.Count + _bodies.Count) return true;
        ClearMarks();
        return false;
    }

    private void Gather(Transform t, int round)
    {
        if (t.physicsBelow == 0 || t.ExpandedIn(round)) return;
        int here = t.bodiesHere;
        if (here == 1) MarkForSync(t.bodyHere!);
        else if (here > 1)
        {
            // Two bodies on one object: the rest are found among its components.
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.inWorld && rb.world == this) MarkForSync(rb);
        }
        for (var c = t.collidersHere; c != null; c = c.nextHere) { MarkForSync(c); here++; }
        if (t.physicsBelow == here) return;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Gather(ch[i], round);
    }

    private void ApplyGravityAndMoves(float dt)
    {
        _stepDt = dt;
        var g = gravity * gravityMultiplier;
        var ag = Rigidbody2D.A(g);
        if (world.Gravity != ag) world.Gravity = ag;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.hasMoveTarget)
            {
                rb.velocityBeforeMove = Rigidbody2D.N(b.LinearVelocity);
                b.LinearVelocity = Rigidbody2D.A((rb.moveTarget - Rigidbody2D.N(b.Position)) / dt);
            }
            // The engine knows gravity on or off; other scales get the difference as a force.
            float gs = rb.gravityScale;
            if (gs != 0f && gs != 1f && rb.bodyType == RigidbodyType2D.Dynamic && b.Enabled && b.Awake)
                b.ApplyForce(Rigidbody2D.A(g * ((gs - 1f) * b.Mass)));
            rb.awakeForStep = b.Awake;
        }
    }

    private float _stepDt;

    private void Pull()
    {
        bool shortStep = _stepDt < nkast.Aether.Physics2D.Settings.TimeToSleep;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            // Asleep before the step and after it, a body was in no island and did not move (one woken in the step
            // starts its sleep time again, so it cannot fall asleep in that same step unless the step is longer than
            // the time it takes to fall asleep); its boxes are those of this pose.
            if (shortStep && !rb.awakeForStep && rb.pulledBoxes && !rb.hasMoveTarget && !b.Awake) continue;
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                b.LinearVelocity = Rigidbody2D.A(rb.velocityBeforeMove);
                // The engine caps a step at two units; a kinematic body has nothing to resolve, so it lands exactly.
                if (rb.bodyType == RigidbodyType2D.Kinematic) _moves.SetTransform(b, Rigidbody2D.A(rb.moveTarget), b.Rotation);
            }
            if (rb.bodyType == RigidbodyType2D.Static || !b.Enabled) continue;
            var p = Rigidbody2D.N(b.Position);
            float r = b.Rotation * 180f / MathF.PI;
            var t = rb.transform;
            // Nothing but the step ran since the sync made the two agree: a body that did not move leaves its
            // transform, and what the sync noted of it, as they are.
            bool moved = false;
            if (p != rb.syncedPosition) { t.position = new Vector3(p, t.position.Z); moved = true; }
            if (r != rb.syncedRotation) { t.rotationZ = r; moved = true; }
            if (moved)
            {
                var tp = t.position;
                rb.syncedPosition = new Vector2(tp.X, tp.Y);
                rb.syncedRotation = t.rotationZ;
                rb.syncedVersion = t.worldVersion;
                for (int k = 0; k < rb.attached.Count; k++)
                {
                    var c = rb.attached[k];
                    if (c.transform != t) continue;
                    c.pulledVersion = rb.syncedVersion;
                    c.pulledBodyPosition = b.Position;
                    c.pulledBodyRotation = b.Rotation;
                }
            }

            // A body the step left where it was (asleep, resting) keeps the boxes made from this very pose.
            var pose = b.Position;
            float angle = b.Rotation;
            if (rb.pulledBoxes && SameBits(pose, rb.pulledPosition) && SameBits(angle, rb.pulledRotation)) continue;
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            for (int k = 0; k < rb.attached.Count; k++)
            {
                var c = rb.attached[k];
                var lc = c.localCenter;
                var wc = p + new Vector2(lc.X * cs - lc.Y * sn, lc.X * sn + lc.Y * cs);
                c.worldBox = c.worldBox.MovedTo(wc, c.halfSize, angle + c.localAngle);
                Touch(c);
            }
            rb.pulledBoxes = true;
            rb.pulledPosition = pose;
            rb.pulledRotation = angle;
        }
    }

    // ---------------------------------------------------------------- contacts

    // The two sides are places in the world's table of colliders rather than references: a pair then holds no
    // reference, and the few hundred of them the sort, the merge and the lists copy each frame are plain copies
    // (a copy of a reference into a list costs the collector's bookkeeping each time).
    private struct Pair
    {
        public int sa, sb;           // table places of a and b, a.id < b.id
        public long key;
        public int rankA, rankB;     // places in the collider list, for the sort
        public bool trigger;
        public Vector2 normal;       // from a towards b
    }

    private enum Kind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public Kind kind;
        public Pair pair;
    }

    private sealed class PairOrder : IComparer<Pair>
    {
        public static readonly PairOrder Instance = new();
        public int Compare(Pair x, Pair y) => x.key.CompareTo(y.key);
    }

    // Sized for a packed fight (160 enemies on 300 drops stays below these), so a frame busier than any before it
    // does not grow them.
    private const int PairsRoom = 1024;
    private List<Pair> _pairs = new(PairsRoom);
    private List<Pair> _next = new(PairsRoom);
    private readonly List<ContactEvent> _events = new(PairsRoom * 2);
    private readonly Collision2D _collision = new();
    private bool _dispatching;

    private static long Key(Collider2D a, Collider2D b) => ((long)a.id << 32) | (uint)b.id;

    private void AddPair(Collider2D x, Collider2D y, bool trigger, Vector2 normalXY)
    {
        if (x.id > y.id) { (x, y) = (y, x); normalXY = -normalXY; }
        _next.Add(new Pair { sa = x.slot, sb = y.slot, key = Key(x, y), rankA = x.rank, rankB = y.rank, trigger = trigger, normal = normalXY });
    }

    private Collider2D A(in Pair p) => _slots[p.sa]!;
    private Collider2D B(in Pair p) => _slots[p.sb]!;

    // The colliders' table. A place is a collider's from its first entry into this world until it is destroyed, and is
    // given to another only once no pair or waiting callback can still name it: at the next contact search.
    private Collider2D?[] _slots = new Collider2D?[PairsRoom];
    private int _slotsUsed;
    private readonly List<int> _freeSlots = new(64), _slotsToFree = new(64);

    private void TakeSlot(Collider2D c)
    {
        if (c.slotWorld == this) return;
        int s;
        if (_freeSlots.Count > 0) { s = _freeSlots[^1]; _freeSlots.RemoveAt(_freeSlots.Count - 1); }
        else
        {
            if (_slotsUsed == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            s = _slotsUsed++;
        }
        _slots[s] = c;
        c.slot = s;
        c.slotWorld = this;
    }

    private void FreeSlots()
    {
        for (int i = 0; i < _slotsToFree.Count; i++)
        {
            int s = _slotsToFree[i];
            var c = _slots[s];
            if (c != null && c.slotWorld == this) { c.slotWorld = null; c.slot = -1; }
            _slots[s] = null;
            _freeSlots.Add(s);
        }
        _slotsToFree.Clear();
    }

    // The normal of the engine's world manifold. For the face of the first box, which is what boxes resting on the
    // ground make, it is the one rotation the engine makes it with, without the contact points the engine would
    // work out alongside (nothing here reads them); anything else asks the engine.
    private static AVec ContactNormal(Contact c)
    {
        ref var m = ref c.Manifold;
        if (m.PointCount > 0 && m.Type == ManifoldType.FaceA)
        {
            c.FixtureA.Body.GetTransform(out var xf);
            return nkast.Aether.Physics2D.Common.Complex.Multiply(ref m.LocalNormal, ref xf.q);
        }
        c.GetWorldManifold(out var n, out _);
        return n;
    }

    private void FindContacts()
    {
        FreeSlots();
        _next.Clear();
        RankColliders();
        var head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (ColliderOf(fa.Tag) is not { } ca || ColliderOf(fb.Tag) is not { } cb || !ca.inWorld || !cb.inWorld) continue;
            if (!fa.Body.Enabled || !fb.Body.Enabled) continue;
            if (fa.IsSensor || fb.IsSensor) continue; // a flag flipped since the contact was made
            AddPair(ca, cb, false, Rigidbody2D.N(ContactNormal(c)));
        }
        FindTriggerPairs();

        SortNext();

        // Merge last frame's sorted pairs with this frame's (read in place: neither list changes in the merge).
        var last = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_next);
        int i = 0, j = 0;
        while (i < last.Length || j < now.Length)
        {
            if (j >= now.Length || (i < last.Length && last[i].key < now[j].key))
            {
                _events.Add(new ContactEvent { kind = Kind.Exit, pair = last[i] }); i++;
            }
            else if (i >= last.Length || now[j].key < last[i].key)
            {
                _events.Add(new ContactEvent { kind = Kind.Enter, pair = now[j] }); j++;
            }
            else
            {
                // A stay that nothing on either object overrides is left out; should a callback of this dispatch make
                // one of them listen, the dispatch puts the stays left out back where they were.
                ref readonly var p = ref now[j];
                if (HearsStay(A(p), p.trigger) || HearsStay(B(p), p.trigger)) _events.Add(new ContactEvent { kind = Kind.Stay, pair = p });
                else _quietStays++;
                i++; j++;
            }
        }
        _mergedEvents = _events.Count;
        _stayHearingAtMerge = GameObject.stayHearingVersion;
        (_pairs, _next) = (_next, _pairs);
        _next.Clear();
    }

    // The merge's own events (in key order) end at _mergedEvents; exits from callbacks come after.
    private int _quietStays, _mergedEvents, _stayHearingAtMerge;
    private readonly List<ContactEvent> _restored = new(PairsRoom);

    // Events from `next` on are the merge's that are still to go: every pair of the round with a greater key than
    // the last one gone out that is not among them is a stay left out, and joins them in key order.
    private void PutBackQuietStays(int next)
    {
        long after = next > 0 ? _events[next - 1].pair.key : long.MinValue;
        int b = 0;
        while (b < _pairs.Count && _pairs[b].key <= after) b++;
        _restored.Clear();
        int a = next;
        while (a < _mergedEvents || b < _pairs.Count)
        {
            if (b >= _pairs.Count || (a < _mergedEvents && _events[a].pair.key <= _pairs[b].key))
            {
                if (b < _pairs.Count && _events[a].pair.key == _pairs[b].key) b++;
                _restored.Add(_events[a++]);
            }
            else _restored.Add(new ContactEvent { kind = Kind.Stay, pair = _pairs[b++] });
        }
        int merged = _restored.Count;
        for (int k = _mergedEvents; k < _events.Count; k++) _restored.Add(_events[k]);
        _events.RemoveRange(next, _events.Count - next);
        for (int k = 0; k < _restored.Count; k++) _events.Add(_restored[k]);
        _mergedEvents = next + merged;
        _restored.Clear();
        _quietStays = 0;
    }

    // Pair keys are unique, so any sort gives the same order. Ordering by key is ordering by the two colliders' places
    // in the world's list (kept in creation order), so two counting passes over those places sort the pairs, the
    // second side first and then, keeping that order, the first: linear in the pairs and the colliders, where a
    // general sort of a few hundred keys cost more than the whole trigger search (a ground strip with a hundred
    // drops on it makes one long run of pairs sharing a first collider). The ranks travel in the pairs, so the sort
    // reads nothing but the list.
    private List<Pair> _sortedNext = new(PairsRoom);
    private int[] _byB = new int[PairsRoom], _byA = new int[PairsRoom];
    private int[] _buckets = new int[PairsRoom];
    private int _rankedAt = -1;

    // Every pair of the search is made with the ranks of this membership.
    private void RankColliders()
    {
        if (_rankedAt == _membership) return;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].rank = i;
        _rankedAt = _membership;
    }

    // The pairs are copied once, in order, into the spare list, which then becomes the list of this round's pairs.
    private void SortNext()
    {
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_next);
        int n = pairs.Length;
        bool inOrder = true;
        for (int i = 1; i < n && inOrder; i++) inOrder = pairs[i - 1].key < pairs[i].key;
        if (inOrder) return;

        int buckets = _colliders.Count + 1;
        if (_buckets.Length < buckets) _buckets = new int[buckets * 2];
        if (_byA.Length < n) { _byB = new int[n * 2]; _byA = new int[n * 2]; }
        var start = _buckets.AsSpan(0, buckets);
        var byB = _byB.AsSpan(0, n);
        var byA = _byA.AsSpan(0, n);

        start.Clear();
        for (int i = 0; i < n; i++) start[pairs[i].rankB + 1]++;
        for (int b = 1; b < buckets; b++) start[b] += start[b - 1];
        for (int i = 0; i < n; i++) byB[start[pairs[i].rankB]++] = i;

        start.Clear();
        for (int i = 0; i < n; i++) start[pairs[i].rankA + 1]++;
        for (int b = 1; b < buckets; b++) start[b] += start[b - 1];
        for (int k = 0; k < n; k++) { int i = byB[k]; byA[start[pairs[i].rankA]++] = i; }

        var sorted = _sortedNext;
        sorted.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(sorted, n);
        var dst = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorted);
        for (int k = 0; k < n; k++) dst[k] = pairs[byA[k]];
        _sortedNext = _next;
        _next = sorted;
    }

    // Trigger overlaps are found here rather than by the engine's sensors, for two reasons: the engine makes
    // no contact unless one side is dynamic, yet a kinematic projectile must notice static scenery; and its
    // sensor test allocates on every update. A trigger pair needs one side on a moving (dynamic or
    // kinematic) body, as solid contacts do.
    // Stages hold hundreds of still triggers (pickups, vases, signs) and only a handful of moving things, so the
    // search starts from whatever moves: a moving trigger looks for anything it touches, a moving solid looks
    // for still triggers. Still against still never changes and is never searched.
    //
    // Candidates come from spatial grids split by layer and trigger flag: the moving colliders, filed anew each
    // frame, and the still ones, filed again only when one of them changed. A probe walks only the
    // channels its layer touches, so packed crowds on layers that ignore each other cost nothing, and the work
    // grows with what moves rather than with its square. Which pairs are found does not depend on the order
    // they are found in: the pairs are sorted by collider ids before anything is dispatched.
    // Each side is split again by whether anything on the object hears triggers: a pair nobody would hear changes
    // nothing, so a probe that does not listen searches only the colliders that do. A pair of a listening and a
    // deaf mover is found from the deaf side, so the many deaf movers (drops, shots) are never filed at all: only
    // the few that listen are, and only they are searched for by other movers.
    private readonly ColliderGrid _movingHearing = new(), _stillHearing = new(), _stillDeaf = new();
    private readonly List<Collider2D> _movers = new(PairsRoom);
    private readonly List<Collider2D> _found = new(256);
    private bool _stillDirty = true;
    private int _stillHearingVersion = -1;
    private int _searchStamp;

    // Movers at rest: a mover whose box, layer, trigger flag and body are as the last round saw them, with no pair
    // of it taken out since. A pair of two colliders at rest (or one at rest and a still one, while the still grids
    // stand) is found again exactly when it was found last round, so it is kept without a search, and a mover at rest
    // searches nothing. A pair with a side that changed is found as before from whichever side the rules say finds
    // it: the changed side searches itself, and when the side that finds it is at rest, the changed side (which then
    // listens, or nobody would find it) looks it up in the grid of movers at rest and makes that side's very test.
    private readonly LastingGrid _resting = new();
    private readonly List<Collider2D> _foundResting = new(64);
    private int _round, _maskVersion, _roundMask = -1, _roundLayers = -1, _roundHearing = -1;

    // Colliders to look at in the coming round besides the movers that were not at rest in the last one: whatever
    // had its box, body, trigger flag or pairs changed since. A mover at rest that is on neither list is as the last
    // round saw it, so a round that can keep pairs looks at these few rather than at every collider; a round in which
    // anything could have changed more widely (a layer, an ear, a still collider, a layer pair) looks at them all.
    private List<Collider2D> _touched = new(PairsRoom), _touchedNow = new(PairsRoom);
    private readonly List<Collider2D> _active = new(PairsRoom), _hearingMovers = new(64);
    private bool _moversKnown;

    /// <summary>Puts <paramref name="c"/> on the list of colliders the next trigger search looks at.</summary>
    internal void Touch(Collider2D c)
    {
        // Whatever the search must look at again the push does too (a box the pull moved, a body that changed kind),
        // except what the push itself touches while bringing it in line.
        if (!_inSync) MarkForSync(c);
        int next = _round + 1;
        if (c.touchedFor == next) return;
        c.touchedFor = next;
        _touched.Add(c);
    }

    internal void TouchAttached(Rigidbody2D rb)
    {
        for (int i = 0; i < rb.attached.Count; i++) Touch(rb.attached[i]);
    }

    // A collider that became or stopped being still since the last round changes the still grids.
    private static bool StillChanged(List<Collider2D> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.inWorld) continue;
            var body = c.fixtureBody;
            bool still = body != null && body.Enabled && body.BodyType == BodyType.Static;
            if (still != c.inStillGrid) return true;
        }
        return false;
    }

    // The round's view of a live mover: at rest when the last round saw it the same, else noted as it is now.
    // Returns whether its object listens.
    private static bool LookAt(Collider2D c, Body body, bool objectsAsBefore)
    {
        bool seen = c.moverSeen;
        int layer;
        bool hears;
        if (seen && objectsAsBefore) { layer = c.searchLayer; hears = c.searchHears; }
        else { var go = c.gameObject; layer = go.layer; hears = go.hearsTriggers; }
        if (seen && c.searchBody == body && c.searchLayer == layer && c.searchTrigger == c.isTrigger
            && SameBits(c.worldBox, c.searchBox))
            c.atRest = true;
        else
        {
            c.atRest = false;
            c.searchBox = c.worldBox; c.searchLayer = layer; c.searchTrigger = c.isTrigger; c.searchBody = body;
        }
        c.moverSeen = true;
        c.searchHears = hears;
        return hears;
    }

    private void LeftMovers(Collider2D c)
    {
        _resting.Remove(c);
        c.atRest = false;
        c.moverSeen = false;
        if (c.inHearingMovers) { c.inHearingMovers = false; _hearingMovers.Remove(c); }
    }

    private void FindTriggerPairs()
    {
        _movingHearing.Clear();
        _movers.Clear();
        int round = ++_round;
        // Touches from here on are for the next round.
        var touched = _touched;
        _touched = _touchedNow;
        _touchedNow = touched;
        bool rebuildStill = _stillDirty || _stillHearingVersion != GameObject.hearingVersion;
        // While no object has changed layer or started to listen since the last round, a mover seen then still has
        // the layer and the ear it had, and its object need not be looked at.
        bool objectsAsBefore = _roundLayers == GameObject.layerVersion && _roundHearing == GameObject.hearingVersion;
        _roundLayers = GameObject.layerVersion;
        _roundHearing = GameObject.hearingVersion;
        bool few = _moversKnown && objectsAsBefore && !rebuildStill && _roundMask == _maskVersion
            && !StillChanged(_active) && !StillChanged(touched);
        if (few)
        {
            LookAtFew(_active, round, objectsAsBefore);
            LookAtFew(touched, round, objectsAsBefore);
            for (int i = 0; i < _hearingMovers.Count; i++)
            {
                var c = _hearingMovers[i];
                c.worldBox.GetAabb(out var lo, out var hi);
                _movingHearing.Add(c, ColliderGrid.Channel(c.searchLayer, c.isTrigger), lo, hi);
            }
        }
        else
        {
            for (int i = 0; i < _hearingMovers.Count; i++) _hearingMovers[i].inHearingMovers = false;
            _hearingMovers.Clear();
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var body = c.fixtureBody;
                bool live = body != null && body.Enabled;
                bool still = live && body!.BodyType == BodyType.Static;
                if (still != c.inStillGrid) rebuildStill = true;
                if (!live || still) { LeftMovers(c); continue; }
                if (LookAt(c, body!, objectsAsBefore))
                {
                    c.worldBox.GetAabb(out var lo, out var hi);
                    _movingHearing.Add(c, ColliderGrid.Channel(c.searchLayer, c.isTrigger), lo, hi);
                    c.inHearingMovers = true;
                    _hearingMovers.Add(c);
                }
                _movers.Add(c);
            }
            _moversKnown = true;
        }
        touched.Clear();
        if (rebuildStill) RebuildStillGrid();

        // Anything that could change a pair of two unchanged colliders (a still one moved, a layer pair switched) has
        // every mover search again this round.
        bool keep = !rebuildStill && _roundMask == _maskVersion;
        _roundMask = _maskVersion;
        if (!keep)
        {
            _resting.Clear();
            for (int i = 0; i < _movers.Count; i++) _movers[i].atRest = false;
        }
        else
        {
            for (int i = 0; i < _movers.Count; i++)
            {
                var c = _movers[i];
                if (!c.atRest) { _resting.Remove(c); continue; }
                if (_resting.Holds(c)) continue;
                c.worldBox.GetAabb(out var lo, out var hi);
                _resting.Add(c, lo, hi);
            }
            // Last round's trigger pairs between colliders that stayed as they were.
            bool reranked = _pairsRankedAt != _rankedAt;
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (!p.trigger || !KeptSide(A(p)) || !KeptSide(B(p))) continue;
                if (reranked) { p.rankA = A(p).rank; p.rankB = B(p).rank; }
                _next.Add(p);
            }
        }
        _pairsRankedAt = _rankedAt;

        for (int i = 0; i < _movers.Count; i++)
        {
            var me = _movers[i];
            if (me.atRest) continue;
            bool hears = me.gameObject.hearsTriggers;
            me.worldBox.GetAabb(out var lo, out var hi);
            int layer = me.gameObject.layer & 31;
            int stamp = ++_searchStamp;
            _found.Clear();
            if (me.isTrigger)
            {
                ulong reach = _reachAll[layer];
                QueryChannels(_movingHearing, reach, lo, hi, stamp);
                QueryChannels(_stillHearing, reach, lo, hi, stamp);
                if (hears) QueryChannels(_stillDeaf, reach, lo, hi, stamp);
                for (int k = 0; k < _found.Count; k++) TestFromTrigger(me, hears, _found[k]);
            }
            else
            {
                ulong reach = _reachTriggers[layer];
                QueryChannels(_stillHearing, reach, lo, hi, stamp);
                if (hears) QueryChannels(_stillDeaf, reach, lo, hi, stamp);
                // A deaf solid looks for the moving triggers that listen; a listening one is found by them.
                else QueryChannels(_movingHearing, reach, lo, hi, stamp);
                for (int k = 0; k < _found.Count; k++) TestFromSolid(me, _found[k]);
            }
            if (!keep || !hears) continue;

            // Movers at rest that would have found this one in their own search: a trigger finds any listening mover
            // its layer touches, a deaf solid finds the listening moving triggers; a listening solid finds no mover.
            _foundResting.Clear();
            _resting.Query(lo, hi, ++_searchStamp, _foundResting);
            for (int k = 0; k < _foundResting.Count; k++)
            {
                var finder = _foundResting[k];
                if (!LayersTouch(finder.gameObject.layer, layer)) continue;
                bool finderHears = finder.gameObject.hearsTriggers;
                if (finder.isTrigger) TestFromTrigger(finder, finderHears, me);
                else if (!finderHears) TestFromSolid(finder, me);
            }
        }
        _found.Clear();
        _foundResting.Clear();
        // The movers that searched are looked at again next round, whether or not anything touches them.
        _active.Clear();
        for (int i = 0; i < _movers.Count; i++) if (!_movers[i].atRest) _active.Add(_movers[i]);
    }

    // Looks at the colliders on the list not yet looked at this round; those still live movers join the round's movers.
    private void LookAtFew(List<Collider2D> list, int round, bool objectsAsBefore)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.lookedAtRound == round) continue;
            c.lookedAtRound = round;
            var body = c.fixtureBody;
            if (!c.inWorld || body == null || !body.Enabled || body.BodyType == BodyType.Static) { LeftMovers(c); continue; }
            bool hears = LookAt(c, body, objectsAsBefore);
            if (hears != c.inHearingMovers)
            {
                c.inHearingMovers = hears;
                if (hears) _hearingMovers.Add(c); else _hearingMovers.Remove(c);
            }
            _movers.Add(c);
        }
    }

    private int _pairsRankedAt = -1;

    // A side of a kept pair: a mover at rest this round, or a still collider while the still grids stand.
    private static bool KeptSide(Collider2D c) => c.atRest || c.inStillGrid;

    private void RebuildStillGrid()
    {
        _stillHearing.Clear();
        _stillDeaf.Clear();
        _stillHearingVersion = GameObject.hearingVersion;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.fixtureBody;
            c.inStillGrid = body != null && body.Enabled && body.BodyType == BodyType.Static;
            if (!c.inStillGrid) continue;
            c.worldBox.GetAabb(out var lo, out var hi);
            (c.gameObject.hearsTriggers ? _stillHearing : _stillDeaf).Add(c, ColliderGrid.Channel(c.gameObject.layer, c.isTrigger), lo, hi);
        }
        _stillDirty = false;
    }

    // The grid channels (layer × trigger flag) a probe on each layer may meet: all of them, or the triggers alone.
    private readonly ulong[] _reachAll = new ulong[32], _reachTriggers = new ulong[32];

    private void RefreshReach()
    {
        for (int l = 0; l < 32; l++)
        {
            _reachAll[l] = Reach((uint)_collisionMask[l], solids: true, triggers: true);
            _reachTriggers[l] = Reach((uint)_collisionMask[l], solids: false, triggers: true);
        }
    }

    private static ulong Reach(uint layers, bool solids, bool triggers)
    {
        ulong r = 0;
        for (int l = 0; layers != 0; l++, layers >>= 1)
        {
            if ((layers & 1) == 0) continue;
            if (solids) r |= 1UL << ColliderGrid.Channel(l, false);
            if (triggers) r |= 1UL << ColliderGrid.Channel(l, true);
        }
        return r;
    }

    private void QueryChannels(ColliderGrid grid, ulong reach, Vector2 lo, Vector2 hi, int stamp) =>
        grid.Query(reach, lo, hi, stamp, _found);

    // The overlap is tested in one order for each kind of pair, whichever side found it: the moving trigger first,
    // the older of two moving triggers first, a moving solid before a still trigger.
    private void TestFromTrigger(Collider2D me, bool meHears, Collider2D other)
    {
        if (other == me || !other.inWorld || other.fixtureBody == me.fixtureBody) return;
        bool otherMovingTrigger = other.isTrigger && other.fixtureBody!.BodyType != BodyType.Static;
        // Two listening moving triggers: found from the older one. A deaf one finds the listening one itself.
        if (otherMovingTrigger && meHears && other.id < me.id) return;
        bool overlap = otherMovingTrigger && other.id < me.id ? Geometry.Overlap(other.worldBox, me.worldBox) : Geometry.Overlap(me.worldBox, other.worldBox);
        if (!overlap) return;
        AddPair(me, other, true, Vector2.Zero);
    }

    private void TestFromSolid(Collider2D me, Collider2D other)
    {
        if (!other.inWorld || !other.isTrigger || other.fixtureBody == me.fixtureBody) return;
        bool overlap = other.fixtureBody!.BodyType != BodyType.Static ? Geometry.Overlap(other.worldBox, me.worldBox) : Geometry.Overlap(me.worldBox, other.worldBox);
        if (!overlap) return;
        AddPair(me, other, true, Vector2.Zero);
    }

    // Every fixture of this world carries its collider; the exact type is asked first, as the runtime answers that at once.
    private static Collider2D? ColliderOf(object? tag) => tag is BoxCollider2D box ? box : tag as Collider2D;

    private static bool SolidPairsOnly(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    /// <summary>Ends every contact of <paramref name="c"/> now: the other side gets its exit callback.</summary>
    private void ReleasePairs(Collider2D c)
    {
        // Its pairs are gone: the next search must look for them again rather than keep the last round's.
        c.moverSeen = false;
        Touch(c);
        if (c.inStillGrid) _stillDirty = true;
        int w = 0, before = _events.Count;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.sa != c.slot && p.sb != c.slot) { _pairs[w++] = p; continue; }
            // A pair whose enter is still waiting in this dispatch was never announced: no exit either.
            if (!EnterPending(p.key)) _events.Add(new ContactEvent { kind = Kind.Exit, pair = p });
        }
        if (w < _pairs.Count) { _pairs.RemoveRange(w, _pairs.Count - w); _pairCuts++; }
        if (_events.Count > before && !_dispatching) Dispatch();
    }

    private bool EnterPending(long key)
    {
        if (!_dispatching) return false;
        for (int i = _dispatchIndex + 1; i < _events.Count; i++)
            if (_events[i].kind == Kind.Enter && _events[i].pair.key == key) return true;
        return false;
    }

    private int _dispatchIndex;
    // Pairs are only ever taken out between searches; while none has been since the dispatch began, every pair it
    // announces is still there.
    private int _pairCuts, _pairCutsAtDispatch;

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        _pairCutsAtDispatch = _pairCuts;
        try
        {
            // Callbacks may deactivate objects; the exits that causes are appended and handled in this loop.
            for (int i = 0; i < _events.Count; i++)
            {
                _dispatchIndex = i;
                var e = _events[i];
                var p = e.pair;
                // Most pairs are heard by nobody (tiles under pickups), and of those heard almost nothing hears the stay
                // that goes out every frame: nothing to call, nothing to check.
                Collider2D a = A(p), b = B(p);
                if (e.kind == Kind.Stay ? !HearsStay(a, p.trigger) && !HearsStay(b, p.trigger) : !Hears(a, p.trigger) && !Hears(b, p.trigger))
                    continue;
                if (e.kind != Kind.Exit && !StillTouching(p)) continue;
                Send(e.kind, a, b, p.trigger, -p.normal);
                Send(e.kind, b, a, p.trigger, p.normal);
                if (_quietStays > 0 && i < _mergedEvents && GameObject.stayHearingVersion != _stayHearingAtMerge) PutBackQuietStays(i + 1);
            }
        }
        finally
        {
            _events.Clear();
            _quietStays = 0;
            _mergedEvents = 0;
            _dispatching = false;
        }
    }

    private bool StillTouching(Pair p)
    {
        if (!A(p).inWorld || !B(p).inWorld) return false;
        if (_pairCuts == _pairCutsAtDispatch) return true;
        int i = _pairs.BinarySearch(p, PairOrder.Instance);
        return i >= 0;
    }

    private static bool Hears(Collider2D c, bool trigger) => trigger ? c.gameObject.hearsTriggers : c.gameObject.hearsCollisions;
    private static bool HearsStay(Collider2D c, bool trigger) => trigger ? c.gameObject.hearsTriggerStays : c.gameObject.hearsCollisionStays;

    private static Component.Hooks Wanted(Kind kind, bool trigger) => kind switch
    {
        Kind.Enter => trigger ? Component.Hooks.TriggerEnter : Component.Hooks.CollisionEnter,
        Kind.Stay => trigger ? Component.Hooks.TriggerStay : Component.Hooks.CollisionStay,
        _ => trigger ? Component.Hooks.TriggerExit : Component.Hooks.CollisionExit,
    };

    private void Send(Kind kind, Collider2D self, Collider2D other, bool trigger, Vector2 normal)
    {
        var go = self.gameObject;
        if (!go.activeInHierarchy || go.destroyed || !(kind == Kind.Stay ? HearsStay(self, trigger) : Hears(self, trigger))) return;
        var list = go.components;
        int n = list.Count;
        // Only components that override this very callback: the others' are empty.
        var wanted = Wanted(kind, trigger);
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if ((comp.hooks & wanted) == 0) continue;
            try
            {
                if (trigger)
                {
                    if (kind == Kind.Enter) comp.OnTriggerEnter2D(other);
                    else if (kind == Kind.Stay) comp.OnTriggerStay2D(other);
                    else comp.OnTriggerExit2D(other);
                }
                else
                {
                    var col = _collision;
                    col.collider = other; col.otherCollider = self; col.normal = normal;
                    if (kind == Kind.Enter) comp.OnCollisionEnter2D(col);
                    else if (kind == Kind.Stay) comp.OnCollisionStay2D(col);
                    else comp.OnCollisionExit2D(col);
                }
            }
            catch (Exception ex)
            {
                Scene.CountException();
                Log.Error("contact callback " + comp.GetType().Name + " on " + go.name + ": " + ex);
            }
        }
    }

    // ---------------------------------------------------------------- queries (used by Physics2D)

    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly List<Collider2D> _candidates = new(256);

    // Filtered here, as the engine reports them: a cast across a crowd for one layer meets many boxes it skips.
    private int _queryMask;
    private bool _queryTriggers, _layersSynced;
    private int _layersSyncedAt = -1;

    private bool OnQueryFixture(Fixture f)
    {
        // The fixture carries its layer bit, set at each sync; while no object has changed layer since then, it
        // says "another layer" without a visit to the collider and its object (most of a long cast's boxes).
        if (_layersSynced && ((int)f.CollisionCategories & _queryMask) == 0) return true;
        if (f.Tag is Collider2D c && c.inWorld && (_queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (_queryTriggers || !c.isTrigger))
            _candidates.Add(c);
        return true;
    }

    /// <summary>Colliders whose engine boxes touch the area, filtered by mask and the trigger switch, in creation order.</summary>
    internal List<Collider2D> Candidates(Vector2 lo, Vector2 hi, int layerMask)
    {
        _candidates.Clear();
        _queryMask = layerMask;
        _queryTriggers = Physics2D.queriesHitTriggers;
        _layersSynced = _layersSyncedAt == GameObject.layerVersion;
        var aabb = new AABB(Rigidbody2D.A(lo), Rigidbody2D.A(hi));
        if (!FromLayerIndex(layerMask, ref aabb)) world.QueryAABB(_queryCallback, ref aabb);
        // Small lists: an insertion sort keeps creation order without allocating.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var x = _candidates[i];
            int j = i - 1;
            while (j >= 0 && _candidates[j].id > x.id) { _candidates[j + 1] = _candidates[j]; j--; }
            _candidates[j + 1] = x;
        }
        return _candidates;
    }

    // The live colliders by layer. An enemy looking for the knight casts far across drops and tiles, and the engine's
    // tree hands back every box on the way; when the layers asked for hold only a few colliders, those few are
    // tested instead, against the very boxes the tree keeps for them, so the answer is the tree's.
    private const int FewOnLayers = 24;
    // A point asked of the ground layer (every walker's ledge and wall probe, each frame) meets a deep pile of
    // boxes in the tree where drops and monsters crowd; a plain pass over the layer's few dozen boxes is cheaper.
    private const int FewForPoint = 128;
    private readonly List<Collider2D>[] _byLayer = NewLayerLists();
    private int _membership, _indexMembership = -1, _indexLayers = -1;

    private static List<Collider2D>[] NewLayerLists()
    {
        var a = new List<Collider2D>[32];
        for (int i = 0; i < 32; i++) a[i] = new List<Collider2D>(64);
        return a;
    }

    private bool FromLayerIndex(int layerMask, ref AABB aabb)
    {
        if (_indexMembership != _membership || _indexLayers != GameObject.layerVersion)
        {
            for (int l = 0; l < 32; l++) _byLayer[l].Clear();
            for (int i = 0; i < _colliders.Count; i++) _byLayer[_colliders[i].gameObject.layer & 31].Add(_colliders[i]);
            _indexMembership = _membership;
            _indexLayers = GameObject.layerVersion;
        }
        int n = 0;
        uint bits = (uint)layerMask;
        for (int l = 0; bits != 0; l++, bits >>= 1) if ((bits & 1) != 0) n += _byLayer[l].Count;
        if (n > (aabb.LowerBound == aabb.UpperBound ? FewForPoint : FewOnLayers)) return false;

        var broad = world.ContactManager.BroadPhase;
        bits = (uint)layerMask;
        for (int l = 0; bits != 0; l++, bits >>= 1)
        {
            if ((bits & 1) == 0) continue;
            var list = _byLayer[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                var f = c.fixture;
                // In the tree exactly when its body is enabled; the tree reports a box whose kept (fattened) bounds meet the area.
                if (f == null || f.ProxyCount == 0 || !c.inWorld || (c.isTrigger && !_queryTriggers)) continue;
                broad.GetFatAABB(f.Proxies[0].ProxyId, out var fat);
                if (AABB.TestOverlap(ref fat, ref aabb)) _candidates.Add(c);
            }
        }
        return true;
    }

    internal IReadOnlyList<Collider2D> colliders => _colliders;

    /// <summary>Room in the search lists for every collider the world holds now (a stage start), so the first
    /// crowd larger than any before does not grow them mid-fight.</summary>
    internal void ReserveSearchLists()
    {
        int n = _colliders.Count;
        _movers.EnsureCapacity(n); _found.EnsureCapacity(n); _foundResting.EnsureCapacity(n); _candidates.EnsureCapacity(n);
        // The first look-up of a pair sets up the runtime's search helper for pairs; an empty search does it now.
        _pairs.BinarySearch(0, 0, default, PairOrder.Instance);
    }
}
