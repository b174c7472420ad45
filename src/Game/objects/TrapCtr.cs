using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A trap's contact: kind 0 (the area around a hanging rock or a bomb) starts the trap's "shake" clip when the
/// knight comes near; kind 1 (a falling rock) breaks on the ground into the rubble it leaves behind.
/// </summary>
public partial class TrapCtr : Component
{
    public const int KindNear = 0, KindFallingRock = 1;

    public int tpTrap;
    /// <summary>Kind 1: what the rock leaves where it lands.</summary>
    public GameObject? obTemp;
    public AnimatorCtl? anim;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (tpTrap == KindNear && go.CompareTag(GCtr.tagPlayer))
        {
            anim?.SetTrigger(GCtr.trigShake);
        }
        else if (tpTrap == KindFallingRock && go.CompareTag(GCtr.tagGround))
        {
            if (obTemp != null)
            {
                var p = transform.position;
                obTemp.transform.position = new Vector3(p.X, go.transform.position.Y > p.Y ? p.Y : MathF.Floor(p.Y + 0.5f), 0f);
                obTemp.SetActive(true);
            }
            GCtr.SetShakeCamera(1f, 0.5f);
            AudioCtr.Plays(NameSd._dropBigRock, 1f);
            // The rock is spent: it lies as rubble, not as a second trap.
            gameObject.SetActive(false);
        }
    }
}

/// <summary>Picks a trap's animation variant on creation: trigger "anim" + <see cref="nAnim"/>.</summary>
public partial class TrapSetAnimCtr : Component
{
    private static readonly string[] Names = { "anim0", "anim1", "anim2", "anim3" };

    public byte nAnim;
    public AnimatorCtl? anim;

    protected internal override void Start()
    {
        anim?.SetTrigger(nAnim < Names.Length ? Names[nAnim] : GCtr.trigAnim + nAnim.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Switches a trap's hurting part on and off from its clip ("hitOn" / "hitOff" events), so flames and bolts
/// only hurt while they are drawn.
/// </summary>
public partial class TrapHitCtr : Component, IAnimationEventReceiver
{
    public GameObject? hit;

    protected internal override void Awake() => hit?.SetActive(false);

    public void OnAnimationEvent(string name)
    {
        if (name == "hitOn") hit?.SetActive(true);
        else if (name == "hitOff") hit?.SetActive(false);
    }
}

/// <summary>A fish that leaps out of the water in an arc and dives back, over and over.</summary>
public partial class FishCtr : Component
{
    public float delay = 1f;
    public bool isLeft = true;
    public SpriteView? sprFish;

    public const float LegSeconds = 0.5f, Rise = 10f, Reach = 4f;

    private Vector3 _start;
    private float _t = -1f;

    protected internal override void Start() => Show();

    /// <summary>One leap: a new fish picture, a wait of <see cref="delay"/>, up and over, then back to the start.</summary>
    public void Show()
    {
        var fish = GameUI.ins?.sprFish ?? StageSprites.Fish;
        if (sprFish != null && fish.Length > 0) sprFish.sprite = fish[Rng.Range(0, fish.Length)];
        if (_t < 0f) _start = transform.position;
        transform.position = _start;
        transform.localRotationZ = 0f;
        float mirror = isLeft ? 1f : -1f;
        transform.localScale = new Vector3(mirror, 1f, 1f);
        _t = 0f;
    }

    protected internal override void Update()
    {
        if (_t < 0f) return;
        _t += Time.deltaTime;
        float t = _t - delay;
        float dir = isLeft ? 1f : -1f;
        if (t < 0f) { transform.position = _start + new Vector3(0f, -2f, 0f); return; }
        float s;
        if (t < LegSeconds)
        {
            // Up: out of the water, turning over and growing.
            float f = t / LegSeconds;
            float up = Easing.Evaluate(Ease.OutQuad, f);
            transform.position = _start + new Vector3(dir * Reach / 2f * f, Rise * up, 0f);
            transform.localRotationZ = -130f * dir * f;
            s = 1f + 0.5f * f;
        }
        else if (t < LegSeconds * 2f)
        {
            // Down: nose first, back into the water.
            float f = (t - LegSeconds) / LegSeconds;
            float down = Easing.Evaluate(Ease.InQuad, f);
            transform.position = _start + new Vector3(dir * (Reach / 2f + Reach / 2f * f), Rise * (1f - down), 0f);
            transform.localRotationZ = (-130f - 50f * down) * dir;
            s = 1.5f;
        }
        else { Show(); return; }
        transform.localScale = new Vector3(dir * s, s, 1f);
    }
}

/// <summary>Two eyes whose pupils look at the knight, both by the offset measured from the first eye.</summary>
public partial class EyeFllowCtr : Component
{
    public readonly Vector3[] point = new Vector3[2];
    public Transform?[] eyeWhite = new Transform?[2];
    public Transform?[] eye = new Transform?[2];

    public const float Reach = 0.1f;

    protected internal override void Start()
    {
        for (int k = 0; k < 2; k++)
        {
            if (eyeWhite[k] == null) continue;
            point[k] = eyeWhite[k]!.position;
            if (eye[k] != null) eye[k]!.position = point[k];
        }
    }

    protected internal override void Update()
    {
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        var kp = knight.transform.position;
        var d = new Vector2(kp.X - point[0].X, kp.Y + 1.5f - point[0].Y);
        float len = d.Length();
        if (len > Reach) d *= Reach / len;
        for (int k = 0; k < 2; k++)
            if (eye[k] != null) eye[k]!.position = point[k] + new Vector3(d, 0f);
    }
}

/// <summary>
/// Spins an ornament 100 degrees a second about the upright axis. Drawn flat, a turn about that axis is a
/// horizontal squeeze by the cosine of the angle.
/// </summary>
public partial class Rotate : Component
{
    public Vector3 angle;
    public const float DegreesPerSecond = 100f;

    private float _width = 1f;

    protected internal override void Awake()
    {
        angle = transform.localEulerAngles;
        _width = transform.localScale.X;
    }

    protected internal override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        if (angle.Y >= 360f) angle.Y -= 360f;
        var s = transform.localScale;
        transform.localScale = new Vector3(_width * MathF.Cos(angle.Y * MathF.PI / 180f), s.Y, s.Z);
        transform.localRotationZ = angle.Z;
    }
}

/// <summary>A false wall: drawn opaque; the knight walking in makes it see-through (its own contacts do that).</summary>
public partial class wallHidenCtr : Component
{
    protected internal override void Awake()
    {
        if (gameObject.GetComponent<IFadeable>() is { } look) look.alpha = 1f;
        if (gameObject.GetComponent<ITintable>() is { } tint) tint.tint = Color.White;
    }
}

/// <summary>Something drawn that can be tinted.</summary>
public interface ITintable
{
    Color tint { get; set; }
}

/// <summary>Cleans up after an effect: once its burst has finished, the target is destroyed or switched off.</summary>
public partial class DE : Component
{
    public ParticleBurst? a;
    public bool del;
    public GameObject? obParent;

    protected internal override void Awake() => a ??= gameObject.GetComponent<ParticleBurst>();

    protected internal override void Update()
    {
        if (a == null || !gameObject.activeInHierarchy) return;
        if (a.elapsed < a.style.life) return;
        var target = obParent ?? gameObject;
        if (del) GameObject.Destroy(target); else target.SetActive(false);
    }
}

/// <summary>A marker that follows the pointer, greyed and a little smaller while the button is held.</summary>
public partial class CursorCtr : Component
{
    public ITintable? look;

    protected internal override void Awake() => look ??= gameObject.GetComponent<ITintable>();

    protected internal override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var target = cam.CanvasToWorld(Input.pointer);
        var p = transform.position;
        float k = MathF.Min(1f, 10f * Time.deltaTime);
        transform.position = new Vector3(p.X + (target.X - p.X) * k, p.Y + (target.Y - p.Y) * k, p.Z + (0f - p.Z) * k);
        bool held = Input.pointerHeld;
        float s = held ? 1f / 1.4f : 1f;
        transform.localScale = new Vector3(s, s, 0f);
        if (look != null) look.tint = held ? new Color(128, 128, 128) : Color.White;
    }
}

public enum NameFunction { btCheckAttack = 0, test2 = 1 }

/// <summary>Developer hook: a press on the object's area logs a line.</summary>
public partial class PointDownCtr : Component
{
    public NameFunction nameFunctions;

    protected internal override void Update()
    {
        if (!Input.pointerPressed || nameFunctions != NameFunction.test2) return;
        var cam = Camera.main;
        var box = gameObject.GetComponent<Collider2D>();
        if (cam == null || box == null) return;
        var w = cam.CanvasToWorld(Input.pointer);
        var b = box.bounds;
        if (MathF.Abs(w.X - b.center.X) <= b.size.X / 2f && MathF.Abs(w.Y - b.center.Y) <= b.size.Y / 2f)
            Log.Info("<color=yellow>Click</color>");
    }
}
