using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knight.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A physics body on a scene object. Colliders on this object and on its children ride on it.
/// Every setting can be made before the body exists (the component is created before it is enabled);
/// the values are kept here and handed to the engine when the body is made.
/// </summary>
public sealed partial class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _drag;
    private bool _freezeRotation;
    private bool _simulated = true;
    private Vector2 _pendingForce;

    internal PhysicsWorld? world;
    internal Body? body;
    internal bool inWorld;
    internal readonly List<Collider2D> attached = new();

    // What the transform said the last time the body and the transform agreed; a difference means game
    // code moved the object and the body must follow (never the other way round, or they would fight).
    internal Vector2 syncedPosition;
    internal float syncedRotation;
    // The transform's world version when they last agreed: the same version means the same pose, nothing to read.
    internal int syncedVersion = -1;
    // The push's bookkeeping: the round it was last marked to be looked at in, and its place in the world's body order.
    internal int syncMarkRound, bodyOrder;

    // The pose the attached colliders' boxes were last made from by the pull, while nothing else has written them.
    internal bool pulledBoxes;
    internal AVec pulledPosition;
    internal float pulledRotation;

    // Whether the engine had the body awake going into the last step.
    internal bool awakeForStep = true;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal Vector2 velocityBeforeMove;

    internal static AVec A(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 N(AVec v) => new(v.X, v.Y);
    private static BodyType Kind(RigidbodyType2D t) =>
        t == RigidbodyType2D.Dynamic ? BodyType.Dynamic : t == RigidbodyType2D.Kinematic ? BodyType.Kinematic : BodyType.Static;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            body.BodyType = Kind(value);
            // Its colliders may have become still or stopped being so: the trigger search looks at them again.
            world?.TouchAttached(this);
            ApplyMass();
            body.IgnoreGravity = _gravityScale == 0f;
            body.Awake = true;
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Units per second. A static body has none.</summary>
    public Vector2 velocity
    {
        get => body != null ? N(body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static) body.LinearVelocity = A(value);
        }
    }

    /// <summary>Degrees per second.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static) body.AngularVelocity = value * MathF.PI / 180f;
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0 = floats).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (body == null) return;
            body.IgnoreGravity = value == 0f;
            if (_bodyType == RigidbodyType2D.Dynamic) body.Awake = true;
        }
    }

    public float mass
    {
        get => _mass;
        set { _mass = value > 0f ? value : 0.0001f; ApplyMass(); }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null) body.LinearDamping = value; }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (body != null) body.FixedRotation = value; }
    }

    /// <summary>False takes the body and its colliders out of the simulation and the queries.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body != null && inWorld) world!.SetSimulated(this, value);
        }
    }

    /// <summary>World position of the body, as of the last physics sync.</summary>
    public Vector2 position
    {
        get => body != null ? N(body.Position) : new Vector2(transform.position.X, transform.position.Y);
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value, p.Z);
        }
    }

    /// <summary>Rotation in degrees.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * 180f / MathF.PI : transform.rotationZ;
        set => transform.rotationZ = value;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            if (body != null) body.ApplyLinearImpulse(A(force));
            else _velocity += force / _mass;
        }
        else if (body != null) body.ApplyForce(A(force));
        else _pendingForce += force;
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next physics step, sweeping what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (_bodyType == RigidbodyType2D.Static) { position = target; return; }
        hasMoveTarget = true;
        moveTarget = target;
    }

    public void WakeUp() { if (body != null) body.Awake = true; }

    public bool IsSleeping() => body != null && !body.Awake;

    // ---- engine side ----

    internal void CreateOrEnableBody(World w, Vector2 pos, float rotDeg)
    {
        float rad = rotDeg * MathF.PI / 180f;
        if (body == null)
        {
            body = TakeBodyAhead(w, A(pos), rad, Kind(_bodyType)) ?? w.CreateBody(A(pos), rad, Kind(_bodyType));
            body.Tag = this;
            body.FixedRotation = _freezeRotation;
            body.LinearDamping = _drag;
            body.IgnoreGravity = _gravityScale == 0f;
            body.SleepingAllowed = true;
            if (_bodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = A(_velocity);
                body.AngularVelocity = _angularVelocity * MathF.PI / 180f;
            }
            if (_pendingForce != Vector2.Zero) { body.ApplyForce(A(_pendingForce)); _pendingForce = Vector2.Zero; }
        }
        else
        {
            body.SetTransform(A(pos), rad);
        }
        body.Enabled = _simulated;
        if (_bodyType != RigidbodyType2D.Static) body.Awake = true;
        syncedPosition = pos;
        syncedRotation = rotDeg;
        syncedVersion = -1;
    }

    /// <summary>Spreads <see cref="mass"/> over the attached boxes so inertia stays consistent with it.</summary>
    internal void ApplyMass()
    {
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        float area = 0f;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.fixture != null && !c.isTrigger) area += 4f * c.halfSize.X * c.halfSize.Y;
        }
        if (area <= 1e-8f) { body.Mass = _mass; return; }
        float density = _mass / area;
        for (int i = 0; i < attached.Count; i++)
        {
            var f = attached[i].fixture;
            if (f == null) continue;
            // Triggers carry no weight, as in the editor's convention.
            float d = attached[i].isTrigger ? 0f : density;
            if (f.Shape.Density != d) f.Shape.Density = d;
        }
        body.ResetMassData();
    }

    protected internal override void OnEnable() => (world ??= PhysicsWorld.For(gameObject.scene))?.AddBody(this);
    protected internal override void OnDisable() => world?.RemoveBody(this);
    protected internal override void OnDestroy() => world?.DestroyBody(this);
}
