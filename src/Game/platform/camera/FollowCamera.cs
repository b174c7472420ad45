using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Follow rig for the stage camera: put it on the camera's object (or point <see cref="camera"/> at one).
/// In LateUpdate, after everything that moves the target has run, it eases the camera toward the point that
/// frames <see cref="Follow"/> at (<see cref="screenX"/>, <see cref="screenY"/>), clamps that to the optional
/// world bounds and adds the shake noise through <see cref="Camera.shakeOffset"/>.
///
/// Framing is measured from the top-left of the screen: screenY 0.5 puts the target on the centre line,
/// 0.62 puts it 62 % of the way down, so the camera sits above the target and shows more sky than ground.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>What the camera tracks; null holds the camera where it is.</summary>
    public Transform? Follow;

    /// <summary>
    /// Seconds for the camera to close about two thirds of the gap to its goal, per axis; 0 follows rigidly.
    /// Vertical damping is longer so jumps do not jerk the view.
    /// </summary>
    public float dampingX = 0.12f, dampingY = 0.3f;

    /// <summary>Where the target appears, as fractions of the screen from the top-left.</summary>
    public float screenX = 0.5f, screenY = 0.5f;

    /// <summary>
    /// Vertical dead zone, in world units above the height the target last stood at. While the target is off
    /// the ground (<see cref="targetGrounded"/> false) the view holds its height until the target rises past the
    /// zone or drops below where it stood, so a hop never bobs the view. 0 follows the height at all times.
    /// </summary>
    public float deadZoneUp;
    /// <summary>Whether the target stands on something this frame; whoever moves the target keeps it up to date.</summary>
    public bool targetGrounded = true;

    /// <summary>Shake strength; the shake holds at this strength until the game sets it back to 0.</summary>
    public float amplitudeGain;
    /// <summary>How fast the shake wanders; 1 is the rig's own pace.</summary>
    public float frequencyGain = 1f;
    /// <summary>World units of offset per unit of <see cref="amplitudeGain"/>.</summary>
    public float noiseUnitsPerGain = 0.06f;
    /// <summary>Base wobble frequency of the shake in cycles per second.</summary>
    public float noiseFrequency = 12f;
    /// <summary>Picks the shake pattern; the same seed replays the same shake.</summary>
    public int noiseSeed = 7;

    /// <summary>Keep the whole view inside [<see cref="boundsMin"/>, <see cref="boundsMax"/>] (world units).</summary>
    public bool useBounds;
    public Vector2 boundsMin, boundsMax;

    /// <summary>
    /// Follow on real time, so the view still drifts to a parked target behind a popup that stopped the game.
    /// The shake always runs on game time: it freezes with the game, as its timer does.
    /// </summary>
    public bool useUnscaledTime = true;

    /// <summary>The camera to drive; found on this object (or the main camera) when not set.</summary>
    public Camera? camera;

    private float _size = 10f;
    private bool _sizeSet, _snapPending = true;
    private float _noiseTime;
    // The height the view frames: the target's, held while it is in the air inside the dead zone.
    private float _anchorY;
    private bool _anchorSet;

    private Camera? Cam => camera ??= GetComponent<Camera>() ?? Camera.main;

    /// <summary>Half the visible height in world units, passed through to the camera.</summary>
    public float orthographicSize
    {
        get => Cam?.orthographicSize ?? _size;
        set
        {
            _size = value; _sizeSet = true;
            var c = Cam;
            if (c != null) c.orthographicSize = value;
        }
    }

    /// <summary>The view's centre without shake (the rig's own position).</summary>
    public Vector3 position => (Cam?.transform ?? transform).position;

    protected internal override void OnEnable() => _snapPending = true;

    /// <summary>
    /// Places the view on the target at the next camera step instead of gliding there: for a target that was
    /// moved (a revive, a stage start), so the old view never passes over the new spot.
    /// </summary>
    public void SnapNextStep() => _snapPending = true;

    protected internal override void OnDisable()
    {
        var c = Cam;
        if (c != null) c.shakeOffset = Vector2.Zero;
    }

    /// <summary>Jumps straight to the framed position, skipping the damping (after a teleport or stage start).</summary>
    public void Snap()
    {
        var c = Cam;
        if (c == null || Follow == null) return;
        _anchorY = Follow.position.Y;
        _anchorSet = true;
        var goal = Goal(c);
        c.transform.position = new Vector3(goal, c.transform.position.Z);
        _snapPending = false;
    }

    protected internal override void LateUpdate()
    {
        var c = Cam;
        if (c == null) return;
        if (_sizeSet) c.orthographicSize = _size;

        var ct = c.transform;
        if (Follow != null)
        {
            if (_snapPending) Snap();
            else
            {
                float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
                var goal = Goal(c);
                var p = ct.position;
                p.X += (goal.X - p.X) * Approach(dt, dampingX);
                p.Y += (goal.Y - p.Y) * Approach(dt, dampingY);
                var clamped = Clamp(c, new Vector2(p.X, p.Y));
                ct.position = new Vector3(clamped, p.Z);
            }
        }

        _noiseTime += Time.deltaTime * noiseFrequency * frequencyGain;
        if (amplitudeGain == 0f && _noiseTime > 10000f) _noiseTime = 0f; // keep float precision over long runs
        c.shakeOffset = amplitudeGain == 0f ? Vector2.Zero : Shake(_noiseTime) * (amplitudeGain * noiseUnitsPerGain);
    }

    private Vector2 Goal(Camera c)
    {
        var t = Follow!.position;
        t.Y = FramedHeight(t.Y);
        // The camera sits opposite to the framing offset: a target low on the screen means a camera above it.
        var goal = new Vector2(
            t.X - (screenX - 0.5f) * 2f * c.halfWidth,
            t.Y + (screenY - 0.5f) * 2f * c.orthographicSize);
        return Clamp(c, goal);
    }

    private float FramedHeight(float y)
    {
        if (deadZoneUp <= 0f || !_anchorSet || targetGrounded) _anchorY = y;
        else if (y < _anchorY) _anchorY = y;
        else if (y > _anchorY + deadZoneUp) _anchorY = y - deadZoneUp;
        _anchorSet = true;
        return _anchorY;
    }

    private Vector2 Clamp(Camera c, Vector2 p)
    {
        if (!useBounds) return p;
        return new Vector2(
            ClampAxis(p.X, boundsMin.X + c.halfWidth, boundsMax.X - c.halfWidth),
            ClampAxis(p.Y, boundsMin.Y + c.orthographicSize, boundsMax.Y - c.orthographicSize));
    }

    // A view wider than the bounds is centred on them instead of flipping between the two edges.
    private static float ClampAxis(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2f : Math.Clamp(v, lo, hi);

    private static float Approach(float dt, float damping) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);

    private Vector2 Shake(float t) => new(
        Noise(t, noiseSeed) * 0.7f + Noise(t * 2.3f, noiseSeed + 101) * 0.3f,
        Noise(t + 17.5f, noiseSeed + 53) * 0.7f + Noise(t * 2.3f + 4.1f, noiseSeed + 211) * 0.3f);

    /// <summary>Smooth value noise in [−1, 1]: random heights at whole t, eased between them.</summary>
    private static float Noise(float t, int seed)
    {
        float i = MathF.Floor(t);
        float f = t - i;
        float a = Hash((int)i, seed), b = Hash((int)i + 1, seed);
        float s = f * f * (3f - 2f * f);
        return a + (b - a) * s;
    }

    private static float Hash(int x, int seed)
    {
        // Own hash rather than the game's random source, so shaking the camera never shifts gameplay rolls.
        uint h = (uint)x * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }
}
