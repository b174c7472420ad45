using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

/// <summary>
/// Pooled things monsters throw or leave behind that need a body: the rock of the rock thrower and the harpy
/// (31) and the debris a defeated monster flings away from the knight (29, 30).
/// </summary>
public static class ThrownObjects
{
    public const int PoolRock = 31, PoolDebris = 29, PoolSmallDebris = 30;

    /// <summary>Thrown objects fall with the drops' gravity, so a throw arcs like a flung coin.</summary>
    public const float RockGravityScale = 3f;
    public const float DebrisSeconds = 1.3f;

    public static void RegisterPoolTemplates()
    {
        OB.RegisterTemplate(PoolRock, "thrown rock", 6, BuildRock, WakeRock);
        OB.RegisterTemplate(PoolDebris, "debris piece", 6, parent => BuildDebris(parent, "debris piece", 0.5f, GameColors.StoneDark), WakeDebris);
        OB.RegisterTemplate(PoolSmallDebris, "small debris piece", 12, parent => BuildDebris(parent, "small debris piece", 0.35f, GameColors.Stone), WakeDebris);
    }

    private static readonly EffectStyle SparkStyle = new()
    {
        name = "attack effect", life = 0.25f, count = 6, shape = ParticleShape.Spark, speedMin = 4f, speedMax = 8f,
        angleMin = -40f, angleMax = 40f, sizeMin = 0.07f, sizeMax = 0.12f, colors = new[] { GameColors.White, GameColors.HazardGlow },
        slashRadius = 1.6f,
    };

    /// <summary>A rock with a falling body and a trigger that hurts the knight; the spark of the throw plays on a child.</summary>
    public static GameObject BuildRock(Transform? parent)
    {
        var go = new GameObject("thrownRock", parent) { layer = Layers.Projectiles };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = RockGravityScale;
        rb.freezeRotation = true;
        // Sized before it joins the world, so its fixture is made once at the rock's size.
        go.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(0.6f, 0.6f) });
        go.AddComponent<ThrownRockRenderer>();
        var spark = new GameObject("spark", go.transform);
        spark.AddComponent(new ParticleBurst(SparkStyle));
        go.AddComponent<ThrownRockCtr>();
        return go;
    }

    /// <summary>
    /// Switches on a rock built ahead as <see cref="BuildRock"/> switches on a fresh one: the body, the box and
    /// the look, then the spark, then the rock's own control, whose start restarts the spark.
    /// </summary>
    public static void WakeRock(GameObject go, Transform? parent)
    {
        var ctr = go.GetComponent<ThrownRockCtr>();
        var spark = go.transform.childCount > 0 ? go.transform.GetChild(0).gameObject : null;
        if (ctr == null || spark == null) { go.transform.SetParent(parent); return; }
        ctr.enabled = false;
        spark.SetActive(false);
        go.transform.SetParent(parent);
        spark.SetActive(true);
        ctr.enabled = true;
    }

    /// <summary>Switches on debris built ahead as <see cref="BuildDebris"/> switches on a fresh piece: the body as
    /// made, given its gravity and mass while live, then the box, the look and the control.</summary>
    public static void WakeDebris(GameObject go, Transform? parent) => OB.WakeBodyFirst(go, parent, DebrisAsNew, DebrisAsBuilt);

    private static readonly Action<Rigidbody2D> DebrisAsNew = static rb => { rb.gravityScale = 1f; rb.mass = 1f; };
    private static readonly Action<Rigidbody2D> DebrisAsBuilt = static rb => { rb.gravityScale = RockGravityScale; rb.mass = 0.2f; };

    /// <summary>A debris chunk: a body that takes the thrower's kick, falls, bounces on the ground and goes after a while.</summary>
    public static GameObject BuildDebris(Transform? parent, string name, float size, Color color)
    {
        var go = new GameObject(name, parent) { layer = Layers.EnemyBodies };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = RockGravityScale;
        rb.mass = 0.2f;
        go.AddComponent(new BoxCollider2D { size = new Vector2(size * 0.8f, size * 0.8f) });
        go.AddComponent(new DebrisRenderer { size = size, color = color });
        go.AddComponent(new DebrisCtr { seconds = DebrisSeconds });
        return go;
    }
}

/// <summary>A thrown rock: it hurts the knight it touches by its thrower's attack, and breaks on the ground.</summary>
public partial class ThrownRockCtr : Component
{
    public int damage;
    /// <summary>A rock that never lands is gone after this long.</summary>
    public const float Lifetime = 4f;
    private float _left;

    protected internal override void OnEnable()
    {
        _left = Lifetime;
        if (transform.childCount > 0)
        {
            var spark = transform.GetChild(0).gameObject;
            spark.SetActive(false);
            spark.SetActive(true);
        }
    }

    protected internal override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag(GCtr.tagPlayer))
        {
            var knight = go.GetComponentInParent<PlayerCtr>();
            knight?.Hit(transform.position.X > knight.transform.position.X, damage);
            Break();
        }
        else if (go.CompareTag(GCtr.tagGround) || go.CompareTag(GCtr.tagPlatfomGround) || go.CompareTag(GCtr.tagGrayBrick)
            || go.CompareTag(GCtr.tagSpecialBrick) || go.CompareTag(GCtr.tagRedBrick) || go.CompareTag(GCtr.tagWallBrick)) Break();
    }

    private void Break()
    {
        var p = transform.position;
        AudioCtr.Plays(NameSd._dropBigRock, 0.5f, true, p, 20f);
        StageObjects.Spawn(14, p, new Vector3(0.5f, 0.5f, 0f));
        gameObject.SetActive(false);
    }
}

/// <summary>A debris chunk's life: it tumbles while it flies and goes after a set time.</summary>
public partial class DebrisCtr : Component
{
    public float seconds = 1.3f;
    private float _left, _spin;

    protected internal override void OnEnable()
    {
        _left = seconds;
        _spin = float.NaN;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        // Tumbles the way it was kicked; no draw from the game's random source, so replays are not disturbed.
        if (float.IsNaN(_spin)) _spin = -(gameObject.GetComponent<Rigidbody2D>()?.velocity.X ?? 0f) * 50f;
        transform.localRotationZ += _spin * dt;
        _left -= dt;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}

public sealed class ThrownRockRenderer : Renderer
{
    public ThrownRockRenderer() { sortingOrder = 250; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.4f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        Disc(g, c, 0.3f, StoneDark);
        g.Circle(c + new Vector2(-0.08f, 0.08f), 0.14f, Stone);
    }
}

public sealed class DebrisRenderer : Renderer
{
    public float size = 0.5f;
    public Color color = Color.White;

    public DebrisRenderer() { sortingOrder = OrderItems; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Placed(transform.localToWorld, size * 0.5f + 0.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        var m = transform.localToWorld;
        float h = size / 2f;
        Span<Vector2> pts = stackalloc Vector2[4];
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            pts[0] = Vector2.Transform(new Vector2(-h - o, -h * 0.7f - o), m);
            pts[1] = Vector2.Transform(new Vector2(h + o, -h - o), m);
            pts[2] = Vector2.Transform(new Vector2(h * 0.8f + o, h + o), m);
            pts[3] = Vector2.Transform(new Vector2(-h * 0.6f - o, h * 0.8f + o), m);
            g.Polygon(pts, pass == 0 ? Outline : color);
        }
    }
}
