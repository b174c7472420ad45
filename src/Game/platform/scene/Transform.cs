using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Position, rotation (about the view axis, degrees) and scale of a scene object, relative to its parent.
/// World values are computed through the parent chain on demand; hierarchies in this game are shallow.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Written(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Written(); } }
    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float localRotationZ { get => _localRotationZ; set { _localRotationZ = value; Written(); } }

    // The physics keeps hundreds of bodies and boxes in step with their transforms, and in a frame game code moves a
    // few dozen of them. A write to a transform with physics at or below it is noted with its scene, so the physics
    // looks at what sits under the transforms noted rather than asking every body and box whether it moved.
    // physicsBelow counts the bodies and colliders in a world on this transform and on every transform under it; the
    // counts are moved along when a transform takes a new parent. A count can only be too high (an object destroyed
    // is cut from its parent without one), which costs a look and misses nothing. Those on this very transform are
    // kept here too (the colliders linked through Collider2D.nextHere), so the physics finds them without a search.
    internal int physicsBelow;
    internal Rigidbody2D? bodyHere;
    internal int bodiesHere;
    internal Collider2D? collidersHere;
    private int _notedRound, _expandedRound;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Written()
    {
        if (physicsBelow != 0) NoteWritten();
    }

    private void NoteWritten()
    {
        var w = gameObject.scene.writes;
        if (_notedRound == w.round) return;
        _notedRound = w.round;
        w.transforms.Add(this);
    }

    /// <summary>One more (or one fewer) body or collider in a world on this transform.</summary>
    internal void CountPhysics(int delta) => CountPhysicsUp(this, delta);

    // Adds delta to the counts of `from` and every transform above it; physics gained under another scene's object
    // sends this scene's physics to looking at everything.
    private void CountPhysicsUp(Transform? from, int delta)
    {
        var scene = gameObject.scene;
        for (var t = from; t != null; t = t._parent)
        {
            t.physicsBelow += delta;
            if (delta > 0 && t.gameObject.scene != scene) scene.writes.crossScene = true;
        }
    }

    /// <summary>Whether this transform's subtree was gone through already in this <paramref name="round"/> of noted writes
    /// (and marks it so).</summary>
    internal bool ExpandedIn(int round)
    {
        if (_expandedRound == round) return true;
        _expandedRound = round;
        return false;
    }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> children => _children;

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent " + gameObject.name + " under its own child");

        Vector3 world = position;
        float worldRot = rotationZ;
        bool wasActive = gameObject.activeInHierarchy;
        int physics = physicsBelow;
        if (physics != 0) CountPhysicsUp(_parent, -physics);
        _parent?._children.Remove(this);
        _parent = newParent;
        parentsChanged++;
        newParent?._children.Add(this);
        if (physics != 0)
        {
            CountPhysicsUp(newParent, physics);
            NoteWritten();
        }
        gameObject.OnParentChanged(wasActive);
        if (worldPositionStays) { position = world; rotationZ = worldRot; }
    }

    /// <summary>Changes whenever any object takes a new parent, for what is worked out from a chain of parents.</summary>
    internal static int parentsChanged;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Local → world as a 2D affine matrix (z is carried separately as a plain offset).</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    // The world matrix is read far more often than the pose changes (drawing, physics sync, game code asking
    // for positions), and each fresh one costs a sine, a cosine and a product per level of the chain. It is kept
    // with the exact local values and parent matrix it was made from, and the check compares their bits: the
    // setters note writes only for the physics (on transforms with bodies or boxes below), and a value written
    // back unchanged leaves the matrix as it is. Same inputs, same arithmetic: a kept matrix is bit for bit the one
    // a fresh computation would give.
    private Matrix3x2 _world;
    private Vector2 _lossyXY;
    private int _px, _py, _sx, _sy, _rz;   // bits of the local values behind _world
    private bool _built;
    private Transform? _worldParent;
    private int _worldStamp, _parentStampUsed;

    private void Refresh()
    {
        int held = _heldSweep;
        if (held != 0 && _sweepSeen == held) return;
        var parent = _parent;
        if (parent != null) parent.Refresh();
        Rebuild(parent);
    }

    // Drawing reads world poses again and again (a box to test against the view, then the shapes), up chains of four
    // or five objects, and writes none. So while the world is drawn, a transform the drawing has checked in the held
    // sweep (with HoldChecked) is taken as it stands at each read. Only those: the game may be built on a worker
    // meanwhile, and the worker's own transforms are never checked in that sweep.
    private static int _heldSweep;

    /// <summary>Starts a sweep in which transforms checked with <see cref="HoldChecked"/> are trusted at every read until
    /// <see cref="EndHeld"/>; nothing may write one of them in between (drawing). False when a sweep is held already.</summary>
    internal static bool BeginHeld()
    {
        if (_heldSweep != 0) return false;
        _heldSweep = BeginSweep();
        return true;
    }

    internal static void EndHeld() => _heldSweep = 0;

    /// <summary>Checks this transform and its parents once in the held sweep (nothing when none is held).</summary>
    internal void HoldChecked()
    {
        int held = _heldSweep;
        if (held != 0 && _sweepSeen != held) VersionInSweep(held);
    }

    // The physics sync asks every body and collider for its version, and most share a few parents (the stage's
    // box): within one sweep in which nothing writes a transform, each transform is looked at once.
    private int _sweepSeen;
    private static int _sweeps;

    /// <summary>A number for a sweep of <see cref="VersionInSweep"/> calls with no transform written in between.</summary>
    internal static int BeginSweep()
    {
        int s = Interlocked.Increment(ref _sweeps);
        return s != 0 ? s : Interlocked.Increment(ref _sweeps);
    }

    /// <summary><see cref="worldVersion"/>, checking each transform of the chain only once per <paramref name="sweep"/>;
    /// valid only while nothing writes a transform between <see cref="BeginSweep"/> and the last call.</summary>
    // The sweeps ask for hundreds of transforms a frame whose chains were looked at already (a collider on its body's
    // object, siblings under one parent): that answer is kept small enough to be inlined at the call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal int VersionInSweep(int sweep) => _sweepSeen == sweep ? _worldStamp : LookInSweep(sweep);

    private int LookInSweep(int sweep)
    {
        var parent = _parent;
        if (parent != null && parent._sweepSeen != sweep) parent.LookInSweep(sweep);
        Rebuild(parent);
        _sweepSeen = sweep;
        return _worldStamp;
    }

    private static readonly Matrix3x2 NoTurn = Matrix3x2.CreateRotation(0f * MathF.PI / 180f);

    // The parent's matrix is current.
    private void Rebuild(Transform? parent)
    {
        int px = BitConverter.SingleToInt32Bits(_localPosition.X), py = BitConverter.SingleToInt32Bits(_localPosition.Y);
        int sx = BitConverter.SingleToInt32Bits(_localScale.X), sy = BitConverter.SingleToInt32Bits(_localScale.Y);
        int rz = BitConverter.SingleToInt32Bits(_localRotationZ);
        if (_built && px == _px && py == _py && sx == _sx && sy == _sy && rz == _rz && parent == _worldParent
            && (parent == null || parent._worldStamp == _parentStampUsed))
            return;
        // Most objects never turn: their rotation is the one made once for zero (the same bits as making it again).
        var turn = rz == 0 ? NoTurn : Matrix3x2.CreateRotation(_localRotationZ * MathF.PI / 180f);
        var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
              * turn
              * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        _world = parent == null ? m : m * parent._world;
        var ls = new Vector2(_localScale.X, _localScale.Y);
        _lossyXY = parent == null ? ls : ls * parent._lossyXY;
        _px = px; _py = py; _sx = sx; _sy = sy; _rz = rz;
        _worldParent = parent;
        _parentStampUsed = parent?._worldStamp ?? 0;
        _built = true;
        _worldStamp++;
    }

    /// <summary>Changes whenever the world matrix does (this object's or any parent's pose, scale or parent):
    /// equal values mean the world pose, scale and rotation are bit for bit what they were.</summary>
    internal int worldVersion { get { Refresh(); return _worldStamp; } }

    // World z: the local offsets summed from this object up, in the order the full position computes them.
    private float WorldZ() => _parent == null ? localPosition.Z : localPosition.Z + _parent.WorldZ();

    public Vector3 position
    {
        get
        {
            if (_parent == null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), _parent.localToWorld);
            return new Vector3(p, localPosition.Z + _parent.WorldZ());
        }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix3x2.Invert(_parent.localToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - _parent.WorldZ());
        }
    }

    /// <summary>World rotation about the view axis, degrees.</summary>
    public float rotationZ
    {
        get => _parent == null ? localRotationZ : localRotationZ + _parent.rotationZ;
        set => localRotationZ = _parent == null ? value : value - _parent.rotationZ;
    }

    public Vector3 eulerAngles { get => new(0, 0, rotationZ); set => rotationZ = value.Z; }
    public Vector3 localEulerAngles { get => new(0, 0, localRotationZ); set => localRotationZ = value.Z; }

    /// <summary>Product of the scales up the chain (ignores rotation shear, as the game never needs it).</summary>
    public Vector3 lossyScale => _parent == null ? localScale : localScale * _parent.lossyScale;

    /// <summary>The x and y of <see cref="lossyScale"/>, the same bits, from the parent's as kept with its world matrix
    /// rather than multiplied up the chain at each call (and without making this object's own matrix).</summary>
    internal Vector2 lossyScaleXY
    {
        get
        {
            var own = new Vector2(localScale.X, localScale.Y);
            var p = _parent;
            if (p == null) return own;
            p.Refresh();
            return own * p._lossyXY;
        }
    }

    /// <summary><see cref="localToWorld"/> and <see cref="lossyScaleXY"/> (the same bits) from one walk up the chain.</summary>
    internal Matrix3x2 WorldAndScaleXY(out Vector2 scale)
    {
        Refresh();
        scale = _lossyXY;
        return _world;
    }

    /// <summary><see cref="positionXY"/> and <see cref="lossyScaleXY"/> together, the parent's pose looked at once.</summary>
    internal void PlaneXY(out Vector2 at, out Vector2 scale)
    {
        var ownAt = new Vector2(localPosition.X, localPosition.Y);
        var ownScale = new Vector2(localScale.X, localScale.Y);
        var p = _parent;
        if (p == null) { at = ownAt; scale = ownScale; return; }
        p.Refresh();
        at = Vector2.Transform(ownAt, p._world);
        scale = ownScale * p._lossyXY;
    }

    /// <summary>The x and y of <see cref="position"/>, the same bits, without working out the depth.</summary>
    internal Vector2 positionXY
    {
        get
        {
            var own = new Vector2(localPosition.X, localPosition.Y);
            var p = _parent;
            return p == null ? own : Vector2.Transform(own, p.localToWorld);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), localToWorld);
        return new Vector3(p, WorldZ() + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix3x2.Invert(localToWorld, out var inv);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - WorldZ());
    }

    public void Translate(Vector3 delta) => position += delta;

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void DetachChildrenForDestroy() => _children.Clear();
}
