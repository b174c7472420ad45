using System.Globalization;
using System.Numerics;
using System.Text;
using Knight.Platform;

namespace Knight;

/// <summary>Marks a monster template kept in <see cref="OB.preOb"/>: copying it builds a fresh monster of that kind.</summary>
public sealed class MonsterPrefab : Component
{
    public int kind;
}

/// <summary>
/// Builds monsters and spawn points: for the stage loader (by kind), for spawn points and the second boss
/// (copies of the templates in <see cref="OB.preOb"/>), and the pool's monster shots and blast.
///
/// A monster's object tree: the root (body on <see cref="Layers.EnemyBodies"/>, the controller) at its feet
/// (a flyer's at its centre); "sensor" (trigger on <see cref="Layers.Enemies"/>, tagged "enemies": blows,
/// shots, contact damage and every sweep start here); "art" (the skeleton, mirrored for facing); the
/// reference points; the small health bar and the two markers.
/// </summary>
public static class EnemyFactory
{
    /// <summary>Pool sizes of the shots and the blast; 40 fighting monsters never have more in flight.</summary>
    public const int FireballPool = 16, ArrowPool = 8, BlastPool = 4;
    public const int MarkerOrder = 245;
    /// <summary>A ground kind's hit and contact area is this share of its body box's width.</summary>
    public const float HitAreaWidth = 0.9f;

    private static GameObject? _templateBox;

    /// <summary>Whether the stage files may name this monster kind.</summary>
    public static bool IsKnownKind(int kind) => MonsterTemplates.Get(kind) != null;

    /// <summary>
    /// A new active monster of <paramref name="kind"/> standing at <paramref name="pos"/> under <paramref name="parent"/>;
    /// null (and a log line) for a kind that does not exist.
    /// </summary>
    public static EnemiesCtr? Create(int kind, bool devil, Vector3 pos, Transform? parent)
    {
        var tpl = MonsterTemplates.Get(kind);
        if (tpl == null)
        {
            Log.Warn("monster kind " + kind + " does not exist (kinds are 0.." + (MonsterTemplates.Count - 1) + "); nothing placed at " + pos);
            return null;
        }
        var e = Build(tpl, devil, parent);
        e.transform.position = pos;
        e.gameObject.SetActive(true);
        return e;
    }

    /// <summary>A copy of a template from <see cref="OB.preOb"/> (spawn points and boss calls).</summary>
    public static EnemiesCtr? Instantiate(GameObject? template, Transform? parent, Vector3 pos)
    {
        var pf = template?.GetComponent<MonsterPrefab>();
        if (pf == null)
        {
            Log.Warn("monster template " + (template?.name ?? "(none)") + " is not a monster template; nothing spawned");
            return null;
        }
        return Create(pf.kind, false, pos, parent);
    }

    /// <summary>
    /// A copy of a template built now and held switched off under <paramref name="holder"/>, for <see cref="LetOut"/>
    /// to place later as <see cref="Instantiate"/> would have built it then; null when it is no monster template.
    /// </summary>
    public static EnemiesCtr? BuildAhead(GameObject? template, Transform holder)
    {
        var pf = template?.GetComponent<MonsterPrefab>();
        var tpl = pf != null ? MonsterTemplates.Get(pf.kind) : null;
        if (tpl == null) return null;
        var e = Build(tpl, false, holder);
        EngineAhead.Make(e.gameObject);
        e.PrepareAhead();
        return e;
    }

    /// <summary>Lets out a monster of <see cref="BuildAhead"/> under <paramref name="parent"/> at <paramref name="pos"/>,
    /// its colliders numbered as if made now, so it meets the world as one built by <see cref="Instantiate"/> then.</summary>
    public static EnemiesCtr LetOut(EnemiesCtr e, Transform? parent, Vector3 pos)
    {
        var root = e.transform;
        root.SetParent(parent);
        OB.Renumber(root);
        root.position = pos;
        e.gameObject.SetActive(true);
        return e;
    }

    /// <summary>The template at <paramref name="index"/> of <see cref="OB.preOb"/>, or null when the list is shorter.</summary>
    public static GameObject? Template(int index)
    {
        var list = OB.ins?.preOb;
        return list != null && index >= 0 && index < list.Length ? list[index] : null;
    }

    /// <summary>
    /// A spawn point at <paramref name="pos"/> that creates the monsters <paramref name="kinds"/> (indexes into
    /// <see cref="OB.preOb"/>, which holds the templates by kind) one after another once the camera is near.
    /// </summary>
    public static PosMonstrCtr CreateSpawnPoint(Vector3 pos, int[] kinds, Transform? parent, float firstDelay = 1f)
    {
        var go = new GameObject("spawn point", parent);
        go.SetActive(false);
        go.transform.position = pos;
        var swirl = new GameObject("spawn swirl", go.transform);
        swirl.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        swirl.AddComponent<SpawnSwirlView>().sortingOrder = MarkerOrder;
        swirl.SetActive(false);
        var sp = go.AddComponent<PosMonstrCtr>();
        sp.idMonster = kinds;
        sp.obEffLoeSang = swirl;
        sp.timeCountDown = firstDelay;
        go.SetActive(true);
        return sp;
    }

    /// <summary>
    /// Installs the monster templates into <see cref="OB.preOb"/> (index = kind), the pool's monster shots
    /// (1 arrow, 18 fireball), Monster6's blast (25) and the second boss's lightning (6), and keeps enemy bodies
    /// from pushing the knight.
    /// Needs the pool.
    /// </summary>
    public static void RegisterPoolTemplates()
    {
        var pool = OB.ins ?? throw new InvalidOperationException("EnemyFactory.RegisterPoolTemplates: the object pool is not built yet");
        ConfigurePhysics();
        if (_templateBox == null || _templateBox.isDestroyed || _templateBox.scene != pool.gameObject.scene)
        {
            _templateBox = new GameObject("monster templates", pool.transform);
            _templateBox.SetActive(false);
        }
        var list = new GameObject[MonsterTemplates.Count];
        for (int k = 0; k < list.Length; k++)
        {
            var go = new GameObject("monster" + k.ToString(CultureInfo.InvariantCulture), _templateBox.transform);
            go.AddComponent<MonsterPrefab>().kind = k;
            list[k] = go;
        }
        pool.preOb = list;
        OB.RegisterTemplate(1, "arrow", ArrowPool, parent => BuildShot(parent, "arrow", 2, ShotShape.Arrow, new Vector2(1.2f, 0.25f)), WakeShot);
        OB.RegisterTemplate(18, "fireball", FireballPool, parent => BuildShot(parent, "fireball", 0, ShotShape.Fireball, new Vector2(0.6f, 0.6f)), WakeShot);
        OB.RegisterTemplate(25, "monster blast", BlastPool, BuildBlast);
        OB.RegisterTemplate(6, "lightning", LightningCtr.PoolSize, LightningCtr.Build);
    }

    /// <summary>Enemy bodies collide with ground only; their sensors still meet the knight and the shots.</summary>
    public static void ConfigurePhysics()
    {
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.Player);
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.EnemyBodies);
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.Enemies);
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.Projectiles);
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.Items);
        Physics2D.IgnoreLayerCollision(Layers.EnemyBodies, Layers.Triggers);
    }

    // ------------------------------------------------------------ monsters

    private static EnemiesCtr Build(MonsterTemplate tpl, bool devil, Transform? parent)
    {
        bool flyer = MonsterTemplates.IsFlyer(tpl.kind);
        var root = new GameObject("monster" + tpl.kind.ToString(CultureInfo.InvariantCulture), parent) { tag = GCtr.tagEnemies, layer = Layers.EnemyBodies };
        root.SetActive(false);
        var size = tpl.size;
        float centreY = flyer ? tpl.centreY : size.Y / 2f;

        var rb = root.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        if (tpl.body == MonsterBody.Walker)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.gravityScale = 3f;
            var solid = root.AddComponent<BoxCollider2D>();
            solid.size = size;
            solid.offset = new Vector2(0f, centreY);
        }
        else
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.gravityScale = 0f;
        }

        // Blows land and touches hurt a little inside the drawn outline. A ground kind's sensor starts a hair
        // above the feet so resting on ground never counts as touching it; a flyer's is its whole body box.
        var sensorGo = new GameObject("sensor", root.transform) { tag = GCtr.tagEnemies, layer = Layers.Enemies };
        var sensor = sensorGo.AddComponent<BoxCollider2D>();
        sensor.isTrigger = true;
        sensor.size = flyer ? size : new Vector2(size.X * HitAreaWidth, size.Y - 0.04f);
        sensor.offset = new Vector2(0f, flyer ? centreY : centreY + 0.02f);

        var art = new GameObject("art", root.transform);
        var ska = art.AddComponent<SkeletonAnimation>();
        ska.skeletonName = "monster" + tpl.kind.ToString(CultureInfo.InvariantCulture);
        var data = MonsterArt.Load(tpl, flyer);
        ska.Initialize(data);

        var pts = new Transform[tpl.points.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new GameObject("point" + i.ToString(CultureInfo.InvariantCulture), root.transform).transform;
            pts[i].localPosition = new Vector3(tpl.points[i], 0f);
        }

        // The shot or the thrown object leaves from where the art holds it when "atk" fires.
        Transform? muzzle = null;
        if (tpl.muzzleUse != MuzzleUse.None)
        {
            var m = MonsterArt.MuzzleAt(tpl, data);
            switch (tpl.muzzleUse)
            {
                case MuzzleUse.Shooter:
                    muzzle = new GameObject("muzzle", art.transform).transform;
                    muzzle.localPosition = new Vector3(m, 0f);
                    break;
                case MuzzleUse.SidePoints when pts.Length >= 4:
                    // The root never mirrors, so each side gets its own point: the art faces left, its muzzle's x is the left one.
                    pts[2].localPosition = new Vector3(-MathF.Abs(m.X), m.Y, 0f);
                    pts[3].localPosition = new Vector3(MathF.Abs(m.X), m.Y, 0f);
                    break;
                case MuzzleUse.Point0 when pts.Length >= 1:
                    pts[0].SetParent(art.transform, false);
                    pts[0].localPosition = new Vector3(m, 0f);
                    break;
            }
        }

        var bar = new GameObject("health bar", root.transform);
        bar.transform.localPosition = new Vector3(0f, tpl.barHeight, 0f);
        var barView = bar.AddComponent<HealthBarView>();
        barView.sortingOrder = MarkerOrder;
        bar.SetActive(false);

        var devilIcon = Marker(root.transform, "devil marker", MarkerShape.Devil, tpl.barHeight + 0.55f);
        var warning = Marker(root.transform, "warning", MarkerShape.Warning, tpl.barHeight + 0.6f);
        warning.AddComponent<SelfHide>().seconds = 0.8f;

        var e = tpl.make();
        e.rb = rb;
        e.ska = ska;
        e.meshRenderer = ska;
        e.boxSenserGround = sensor;
        e.heathBox = bar;
        e.imgHeathValue = barView;
        e.IconDevil = devilIcon;
        e.IconWarning = warning;
        e.points = pts;
        e.TypeEnenies = tpl.kind;
        e.lockHitWithHero = tpl.lockHitWithHero;
        e.enableChase = tpl.enableChase;
        e.isDevil = devil;
        e.attackDistance = tpl.attackDistance;
        e.timeDelay = tpl.timeDelay;
        e.speed = tpl.speed;
        if (e is Monster3Ctr shooter) shooter.posBullet = muzzle;
        root.AddComponent(e);
        return e;
    }

    private static GameObject Marker(Transform parent, string name, MarkerShape shape, float height)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var v = go.AddComponent<MarkerView>();
        v.shape = shape;
        v.sortingOrder = MarkerOrder + 1;
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------ pooled shots and the blast

    /// <summary>Switches on a shot built ahead as <see cref="BuildShot"/> switches on a fresh one: the body as made,
    /// turned kinematic without gravity while live, then the box, the look and the control.</summary>
    private static void WakeShot(GameObject go, Transform? parent) => OB.WakeBodyFirst(go, parent, ShotAsNew, ShotAsBuilt);

    private static readonly Action<Rigidbody2D> ShotAsNew = static rb => { rb.bodyType = RigidbodyType2D.Dynamic; rb.gravityScale = 1f; };
    private static readonly Action<Rigidbody2D> ShotAsBuilt = static rb => { rb.bodyType = RigidbodyType2D.Kinematic; rb.gravityScale = 0f; };

    private static GameObject BuildShot(Transform? parent, string name, int tp, ShotShape shape, Vector2 size)
    {
        var go = new GameObject(name, parent) { layer = Layers.Projectiles };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.gravityScale = 0f;
        // Sized before it joins the world, so its fixture is made once at the shot's size.
        go.AddComponent(new BoxCollider2D { isTrigger = true, size = size });
        var v = go.AddComponent<ShotShapeView>();
        v.shape = shape;
        v.sortingOrder = 250;
        go.AddComponent(new BulletCtr { tp = tp, rb = rb, spr = v });
        return go;
    }

    private static readonly EffectStyle BlastStyle = new()
    {
        name = "monster blast", life = 0.9f, count = 24, shape = ParticleShape.Dot, speedMin = 3f, speedMax = 10f,
        drag = 2.5f, sizeMin = 0.3f, sizeMax = 0.6f, sizeEnd = 1.8f, spawnRadius = 0.4f,
        colors = new[] { GameColors.Hazard, GameColors.HazardGlow, GameColors.HazardDark, GameColors.Outline.WithAlpha(0.8f) },
        flashRadius = 2f, flashColor = GameColors.HazardGlow, ringRadius = 3.5f, ringColor = GameColors.HazardGlow,
    };

    private static GameObject BuildBlast(Transform? parent)
    {
        var go = new GameObject("monster blast", parent);
        go.AddComponent(new ParticleBurst(BlastStyle));
        return go;
    }
}

/// <summary>
/// The monsters' skeletons: content/skeletons/monsterN.skel when it exists, else a plain stand-in body of the
/// template's size and colour with every animation the controllers ask for.
/// </summary>
public static class MonsterArt
{
    private static readonly Dictionary<int, SkeletonData?> _standIns = new();

    public static SkeletonData? Load(MonsterTemplate tpl, bool flyer)
    {
        string name = "monster" + tpl.kind.ToString(CultureInfo.InvariantCulture);
        // A missing file is reported once by the library; the stand-in keeps the monster playable meanwhile.
        var d = SkeletonLibrary.Get(name);
        if (d != null) return d;
        if (!_standIns.TryGetValue(tpl.kind, out var s))
        {
            s = SkeletonParser.Parse(name + "-standin.skel", StandInText(tpl, flyer), Palette.Shared, out var err);
            if (err != null) Log.Error(err);
            _standIns[tpl.kind] = s;
        }
        return s;
    }

    private static readonly Dictionary<int, (SkeletonData data, Vector2 at)> _muzzles = new();

    /// <summary>
    /// Where <paramref name="tpl"/>'s muzzle bone is, in the art's own frame, on the "atk" frame of its attack
    /// (the start of that animation when it has no "atk"); the template's own point when the art lacks the bone.
    /// </summary>
    public static Vector2 MuzzleAt(MonsterTemplate tpl, SkeletonData? data)
    {
        if (tpl.muzzleBone == null || data == null || data.FindBone(tpl.muzzleBone) < 0) return tpl.muzzle;
        if (_muzzles.TryGetValue(tpl.kind, out var hit) && ReferenceEquals(hit.data, data)) return hit.at;
        var clip = data.FindAnimation(tpl.muzzleAnim);
        var sk = new Skeleton(data);
        if (clip != null)
        {
            float t = 0f;
            foreach (var e in clip.Events) if (e.name == GCtr.animEventAtk) { t = e.time; break; }
            var st = new AnimationState(data) { DefaultMix = 0f };
            st.SetAnimation(0, tpl.muzzleAnim, false);
            st.Update(t);
            st.Apply(sk);
        }
        var at = sk.GetBonePosition(tpl.muzzleBone);
        _muzzles[tpl.kind] = (data, at);
        return at;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A body ellipse with an eye on its left (the art faces left) and the animations the controllers request.</summary>
    public static string StandInText(MonsterTemplate tpl, bool flyer)
    {
        float w = tpl.size.X, h = tpl.size.Y;
        var b = new StringBuilder();
        b.Append("bone root\n");
        b.Append("bone body parent=root y=").Append(F(flyer ? 0f : h / 2f)).Append('\n');
        b.Append("slot body bone=body attach=body\nslot eye bone=body attach=eye\nslot pupil bone=body attach=pupil\n");
        b.Append("skin default\n");
        b.Append("  attach body body ellipse rx=").Append(F(w / 2f)).Append(" ry=").Append(F(h / 2f)).Append(" fill=").Append(tpl.artColor).Append('\n');
        b.Append("  attach eye eye circle x=").Append(F(-w * 0.22f)).Append(" y=").Append(F(h * 0.15f)).Append(" r=0.14 fill=white\n");
        b.Append("  attach pupil pupil circle x=").Append(F(-w * 0.26f)).Append(" y=").Append(F(h * 0.15f)).Append(" r=0.06 fill=outline outline=none\n");
        const string bob = "  move body 0:0,0 {0}:0,0.06:inOutSine {1}:0,0:inOutSine\n";
        void Anim(string n, float d, string body)
        {
            b.Append("animation ").Append(n).Append(" duration=").Append(F(d)).Append('\n').Append(body);
        }
        string Bob(float d) => string.Format(CultureInfo.InvariantCulture, bob, F(d / 2f), F(d));
        Anim("idle", 1.2f, "  scale body 0:1,1 0.6:1.03,0.97:inOutSine 1.2:1,1:inOutSine\n");
        Anim("idle2", 1.6f, "  scale body 0:1,1 0.8:0.97,1.03:inOutSine 1.6:1,1:inOutSine\n");
        Anim("walk", 0.5f, Bob(0.5f));
        Anim("fly", 0.4f, Bob(0.4f));
        // Wind back, snap forward: the blow lands on the snap.
        const string swing = "  scale body 0:1,1 0.35:1.12,0.9 0.45:0.88,1.12 0.8:1,1\n  move body 0:0,0 0.35:0.12,0 0.45:-0.3,0 0.8:0,0\n  event 0.45 atk\n";
        Anim("attack", 0.8f, swing);
        Anim("attack1", 0.8f, swing);
        Anim("jump", 0.5f, "  scale body 0:1,1 0.4:1.2,0.75 0.5:0.9,1.15\n");
        Anim("drop", 0.5f, "  scale body 0:1.2,0.8 0.5:1,1:outQuad\n");
        Anim("explode", 1f, "  scale body 0:1,1 1:1.45,1.45:inQuad\n  tint body 0:#FFFFFF 0.25:#FF6040 0.5:#FFFFFF 0.75:#FF6040 1:#FFFFFF\n");
        return b.ToString();
    }
}
