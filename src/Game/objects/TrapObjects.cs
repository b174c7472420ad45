using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

/// <summary>Builds traps, springs and scenery from stage lines, and the two pooled kinds of traps: the cannon ball (24) and the bomb blast (32).</summary>
public static class TrapObjects
{
    public const int PoolCannonBall = 24, PoolBombBlast = 32;

    /// <summary>How long a bomb's blast hurts, and how far.</summary>
    public const float BlastSeconds = 0.25f, BlastSize = 3.2f;

    public static void RegisterPoolTemplates()
    {
        OB.RegisterTemplate(PoolCannonBall, "cannon ball", 6, BuildCannonBall, WakeCannonBall, plainBoxes: true);
        OB.RegisterTemplate(PoolBombBlast, "bomb blast", 3, BuildBombBlast, WakeBombBlast, plainBoxes: true);
    }

    /// <summary>Switches on a cannon ball built ahead as <see cref="BuildCannonBall"/> switches on a fresh one: the body
    /// as made, turned kinematic without gravity while live, then a plain box that takes its size, the look and the control.</summary>
    private static void WakeCannonBall(GameObject go, Transform? parent) =>
        OB.WakeBodyFirst(go, parent, BallAsNew, BallAsBuilt, boxesJoinPlain: true);

    private static readonly Action<Rigidbody2D> BallAsNew = static rb => { rb.bodyType = RigidbodyType2D.Dynamic; rb.gravityScale = 1f; };
    private static readonly Action<Rigidbody2D> BallAsBuilt = static rb => { rb.bodyType = RigidbodyType2D.Kinematic; rb.gravityScale = 0f; };

    /// <summary>
    /// Switches on a blast built ahead as <see cref="BuildBombBlast"/> switches on a fresh one: the burst, then the
    /// hurting area's plain box (standing alone until the body comes), then its body as made, turned kinematic
    /// while live, then its control.
    /// </summary>
    private static void WakeBombBlast(GameObject go, Transform? parent)
    {
        var hurt = go.transform.childCount == 1 ? go.transform.GetChild(0).gameObject : null;
        var cs = hurt?.components;
        if (hurt == null || cs!.Count != 3 || cs[0] is not BoxCollider2D box || cs[1] is not Rigidbody2D rb || cs[2] is not BlastHurtCtr ctr
            || !box.enabled || !rb.enabled || !ctr.enabled)
        {
            go.transform.SetParent(parent);
            return;
        }
        hurt.SetActive(false);
        go.transform.SetParent(parent);
        rb.enabled = false;
        ctr.enabled = false;
        bool trigger = box.isTrigger;
        var size = box.size;
        box.isTrigger = false; box.size = Vector2.One;
        hurt.SetActive(true);
        box.isTrigger = trigger; box.size = size;
        var kind = rb.bodyType;
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.enabled = true;
        rb.bodyType = kind;
        ctr.enabled = true;
    }

    public static void Build(StageObjectSpec o, Transform parent)
    {
        var at = new Vector3(o.x + 0.5f, o.y, 0f);
        var left = new Vector3(o.x, o.y, 0f);
        switch (o.kind)
        {
            case "rock": BuildRock(parent, at); break;
            case "flame": BuildFlame(parent, at, (byte)(o.Int("delay", 0) % 2)); break;
            case "axe": BuildAxe(parent, new Vector3(o.x + 0.5f, o.y + 1f, 0f), o.Num("len", 4), (byte)(((int)o.x) % 2)); break;
            case "lightning": BuildLightning(parent, at, o.Num("h", 6), (byte)(o.Int("delay", 0) % 2)); break;
            case "bomb": BuildBomb(parent, at); break;
            case "cannon": BuildCannon(parent, at, o.Text("dir", "left") == "left" ? -1f : 1f); break;
            case "spring": BuildSpring(parent, at); break;
            case "fakewall": BuildFalseWall(parent, left, o.Num("w", 1), o.Num("h", 3)); break;
            case "fish": BuildFish(parent, at, o.Text("dir", "right") == "right", o.Num("delay", 1)); break;
            case "water": BuildWater(parent, left, o.Num("w", 3), o.Num("h", 1)); break;
            case "eyes": BuildEyes(parent, at); break;
            case "spinner": BuildSpinner(parent, at); break;
        }
    }

    private static GameObject Make(string name, Transform? parent, Vector3 pos, string tag, int layer)
        => StageObjects.Make(name, parent, pos, tag, layer);

    private static BoxCollider2D Area(GameObject go, Vector2 size, Vector2 offset, bool trigger)
        => StageObjects.Area(go, size, offset, trigger);

    /// <summary>
    /// A hanging rock: the rock (a body without gravity until it falls; it hurts) with its picture, the column under it
    /// tagged "bigRock" that lets it drop, the wide area that makes it shake as the knight comes near, and the rubble
    /// it leaves where it lands.
    /// </summary>
    public static GameObject BuildRock(Transform parent, Vector3 basePos)
    {
        var rubble = Make("rubble", parent, basePos, GCtr.tagUntagged, Layers.Default);
        rubble.AddComponent<RubbleRenderer>();
        rubble.SetActive(false);

        var rock = Make("bigRock", parent, basePos + new Vector3(0f, 0.7f, 0f), GCtr.tagTraps, Layers.Triggers);
        var rb = rock.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.freezeRotation = true;
        Area(rock, new Vector2(1.4f, 1.2f), Vector2.Zero, true);
        var art = new GameObject("sprite", rock.transform);
        art.AddComponent<RockRenderer>();
        var shake = art.AddComponent(new AnimatorCtl("trap"));
        rock.AddComponent(new TrapCtr { tpTrap = TrapCtr.KindFallingRock, obTemp = rubble, anim = shake });
        // The rope it hangs from, up to the ceiling.
        var rope = new GameObject("rope", rock.transform);
        rope.AddComponent<RopeRenderer>();

        var drop = Make("marker", rock.transform, basePos, GCtr.tagBigRock, Layers.Triggers);
        Area(drop, new Vector2(1.2f, 14f), new Vector2(0f, -6.5f), true);
        var near = Make("near", rock.transform, basePos, GCtr.tagUntagged, Layers.Triggers);
        Area(near, new Vector2(9f, 16f), new Vector2(-3f, -7f), true);
        near.AddComponent(new TrapCtr { tpTrap = TrapCtr.KindNear, anim = shake });
        return rock;
    }

    /// <summary>A flamethrower: the nozzle (solid, stand on it) and the fire column above it that burns half the time.</summary>
    public static GameObject BuildFlame(Transform parent, Vector3 basePos, byte variant)
    {
        var go = Make("flamethrower", parent, basePos, GCtr.tagGround, Layers.Ground);
        go.AddComponent<NozzleRenderer>();
        var glow = new GameObject("glow", go.transform);
        glow.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        glow.AddComponent(new FadeGlowRenderer { radius = 0.35f, color = HazardGlow });
        var fire = Make("fire", go.transform, basePos + new Vector3(0f, 0.5f, 0f), GCtr.tagTraps, Layers.Triggers);
        Area(fire, new Vector2(0.8f, 2.8f), new Vector2(0f, 1.4f), true);
        fire.AddComponent<FireRenderer>();
        go.AddComponent(new TrapHitCtr { hit = fire });
        var anim = go.AddComponent(new AnimatorCtl("flame"));
        go.AddComponent<FA>();
        go.AddComponent(new TrapSetAnimCtr { nAnim = variant, anim = anim });
        return go;
    }

    /// <summary>An axe on a chain swinging from <paramref name="pivot"/>; the blade hurts.</summary>
    public static GameObject BuildAxe(Transform parent, Vector3 pivot, float length, byte variant)
    {
        var go = Make("axe", parent, pivot, GCtr.tagUntagged, Layers.Default);
        go.AddComponent(new ChainRenderer { length = length });
        var blade = Make("blade", go.transform, pivot + new Vector3(0f, -length, 0f), GCtr.tagTraps, Layers.Triggers);
        Area(blade, new Vector2(1.3f, 1.1f), Vector2.Zero, true);
        blade.AddComponent<AxeBladeRenderer>();
        var anim = go.AddComponent(new AnimatorCtl("axe"));
        go.AddComponent<FA>();
        go.AddComponent(new TrapSetAnimCtr { nAnim = variant, anim = anim });
        return go;
    }

    /// <summary>A storm cloud <paramref name="height"/> above the floor at <paramref name="basePos"/>; its bolt hurts while it strikes.</summary>
    public static GameObject BuildLightning(Transform parent, Vector3 basePos, float height, byte variant)
    {
        var go = Make("lightning", parent, basePos, GCtr.tagUntagged, Layers.Default);
        var cloud = new GameObject("cloud", go.transform);
        cloud.transform.localPosition = new Vector3(0f, height + 0.3f, 0f);
        cloud.AddComponent<StormCloudRenderer>();
        var warn = new GameObject("warn", go.transform);
        warn.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        warn.AddComponent(new FadeGlowRenderer { radius = 0.6f, color = HazardGlow, flat = true });
        var bolt = Make("bolt", go.transform, basePos, GCtr.tagTraps, Layers.Triggers);
        Area(bolt, new Vector2(0.8f, height), new Vector2(0f, height / 2f), true);
        bolt.AddComponent(new BoltRenderer { height = height });
        go.AddComponent(new TrapHitCtr { hit = bolt });
        var anim = go.AddComponent(new AnimatorCtl("lightning"));
        go.AddComponent<FA>();
        go.AddComponent(new TrapSetAnimCtr { nAnim = variant, anim = anim });
        return go;
    }

    /// <summary>A time bomb: the knight coming within a few tiles starts its fuse; it then blows up where it stands.</summary>
    public static GameObject BuildBomb(Transform parent, Vector3 basePos)
    {
        var go = Make("bomb", parent, basePos, GCtr.tagUntagged, Layers.Triggers);
        go.AddComponent<BombRenderer>();
        var anim = go.AddComponent(new AnimatorCtl("bomb"));
        go.AddComponent<FA>();
        var near = Make("near", go.transform, basePos, GCtr.tagUntagged, Layers.Triggers);
        Area(near, new Vector2(5f, 3f), new Vector2(0f, 1.5f), true);
        near.AddComponent(new TrapCtr { tpTrap = TrapCtr.KindNear, anim = anim });
        return go;
    }

    /// <summary>
    /// A cannon on a stone base, facing <paramref name="dir"/> (−1 left). Children: 0 barrel, 1 base, 2 muzzle
    /// (where the ball appears), 3 the point it aims at.
    /// </summary>
    public static GameObject BuildCannon(Transform parent, Vector3 basePos, float dir)
    {
        var go = Make("cannon", parent, basePos, GCtr.tagGround, Layers.Ground);
        Area(go, new Vector2(1.4f, 1.1f), new Vector2(0f, 0.55f), false);
        var barrel = new GameObject("barrel", go.transform);
        barrel.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        barrel.AddComponent(new CannonRenderer { dir = dir });
        var stand = new GameObject("base", go.transform);
        stand.AddComponent<CannonBaseRenderer>();
        var muzzle = new GameObject("muzzle", go.transform);
        muzzle.transform.localPosition = new Vector3(dir * 1.25f, 0.75f, 0f);
        var aim = new GameObject("aim", go.transform);
        aim.transform.localPosition = new Vector3(dir * 12f, 0.75f, 0f);
        go.AddComponent(new AnimatorCtl("cannon"));
        go.AddComponent<FA>();
        return go;
    }

    /// <summary>A spring: a solid base and, on top, the area tagged "springJump" whose clip throws the knight up.</summary>
    public static GameObject BuildSpring(Transform parent, Vector3 basePos)
    {
        var go = Make("spring", parent, basePos, GCtr.tagSpringJump, Layers.Triggers);
        Area(go, new Vector2(0.9f, 0.5f), new Vector2(0f, 0.6f), true);
        var look = new GameObject("sprite", go.transform);
        look.AddComponent<SpringRenderer>();
        go.AddComponent(new AnimatorCtl("spring"));
        go.AddComponent<FA>();
        var stand = Make("base", go.transform, basePos, GCtr.tagGround, Layers.Ground);
        Area(stand, new Vector2(1f, 0.35f), new Vector2(0f, 0.175f), false);
        return go;
    }

    /// <summary>A false wall: looks like stone, the knight walks through it and sees what it hid.</summary>
    public static GameObject BuildFalseWall(Transform parent, Vector3 left, float w, float h)
    {
        var go = Make("falseWall", parent, left, GCtr.tagWallHiden, Layers.Triggers);
        Area(go, new Vector2(w, h), new Vector2(w / 2f, h / 2f), true);
        go.AddComponent(new FalseWallRenderer { size = new Vector2(w, h) });
        go.AddComponent<wallHidenCtr>();
        return go;
    }

    public static FishCtr BuildFish(Transform parent, Vector3 at, bool right, float delay)
    {
        var go = Make("fish", parent, at, GCtr.tagUntagged, Layers.Default);
        var view = go.AddComponent(new SpriteView { sprite = StageSprites.Fish[0] });
        view.sortingOrder = OrderScenery + 1;
        return go.AddComponent(new FishCtr { isLeft = right, delay = delay, sprFish = view });
    }

    public static GameObject BuildWater(Transform parent, Vector3 left, float w, float h)
    {
        var go = Make("water", parent, left, GCtr.tagUntagged, Layers.Default);
        go.AddComponent(new WaterRenderer { size = new Vector2(w, h) });
        return go;
    }

    public static EyeFllowCtr BuildEyes(Transform parent, Vector3 at)
    {
        var go = Make("eyes", parent, at + new Vector3(0f, 0.5f, 0f), GCtr.tagUntagged, Layers.Default);
        var ctr = new EyeFllowCtr();
        for (int k = 0; k < 2; k++)
        {
            var white = new GameObject("white" + k, go.transform);
            white.transform.localPosition = new Vector3(k == 0 ? -0.3f : 0.3f, 0f, 0f);
            white.AddComponent(new EyeRenderer { pupil = false });
            var pupil = new GameObject("pupil" + k, go.transform);
            pupil.transform.localPosition = white.transform.localPosition;
            pupil.AddComponent(new EyeRenderer { pupil = true }).sortingOrder = OrderScenery + 2;
            ctr.eyeWhite[k] = white.transform;
            ctr.eye[k] = pupil.transform;
        }
        go.AddComponent(ctr);
        return ctr;
    }

    public static GameObject BuildSpinner(Transform parent, Vector3 at)
    {
        var go = Make("spinner", parent, at + new Vector3(0f, 0.6f, 0f), GCtr.tagUntagged, Layers.Default);
        go.AddComponent<CrystalRenderer>();
        go.AddComponent<Rotate>();
        return go;
    }

    // ---------------------------------------------------------------- pooled

    public static GameObject BuildCannonBall(Transform? parent)
    {
        var go = new GameObject("cannonBall", parent) { layer = Layers.Projectiles };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.gravityScale = 0f;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(0.55f, 0.55f);
        var look = go.AddComponent<CannonBallRenderer>();
        go.AddComponent(new BulletCtr { tp = 3, rb = rb, spr = look });
        return go;
    }

    private static readonly EffectStyle BlastStyle = new()
    {
        name = "bomb blast", life = 0.8f, count = 26, shape = ParticleShape.Dot, speedMin = 4f, speedMax = 11f,
        drag = 2.5f, sizeMin = 0.3f, sizeMax = 0.65f, sizeEnd = 1.8f, spawnRadius = 0.4f,
        colors = new[] { GameColors.Hazard, GameColors.HazardGlow, GameColors.HazardDark, GameColors.Outline.WithAlpha(0.8f) },
        flashRadius = 2.2f, flashColor = GameColors.HazardGlow, ringRadius = 3.6f, ringColor = GameColors.HazardGlow,
    };

    /// <summary>The bomb's blast: the burst, and for a quarter of a second an area tagged "traps" that hurts.</summary>
    public static GameObject BuildBombBlast(Transform? parent)
    {
        var go = new GameObject("bombBlast", parent);
        go.AddComponent(new ParticleBurst(BlastStyle));
        var hurt = new GameObject("hurt", go.transform) { tag = GCtr.tagTraps, layer = Layers.Triggers };
        var c = hurt.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(BlastSize, BlastSize);
        // A body, so the blast is found as a moving trigger even when the knight stands still in it.
        var rb = hurt.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        hurt.AddComponent(new BlastHurtCtr { seconds = BlastSeconds });
        return go;
    }
}

/// <summary>Switches a blast's hurting area off after its moment.</summary>
public partial class BlastHurtCtr : Component
{
    public float seconds = 0.25f;
    private float _left;
    private BoxCollider2D? _box;

    protected internal override void Awake() => _box = gameObject.GetComponent<BoxCollider2D>();

    protected internal override void OnEnable()
    {
        _left = seconds;
        if (_box != null) _box.enabled = true;
    }

    protected internal override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        if (_left <= 0f && _box != null) _box.enabled = false;
    }
}
