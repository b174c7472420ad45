using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>One boss's template values: controller, feel, body box, table row and skeleton.</summary>
public sealed class BossTemplate
{
    public int kind;
    public string name = "";
    public Func<EnemiesCtr> make = null!;
    /// <summary>Row of the enemy-level table.</summary>
    public int row;
    public bool flyer;
    public float speed, timeDelay, attackDistance;
    /// <summary>Body box; a flyer's is centred at <see cref="centreY"/> over its root, a walker stands on its bottom edge.</summary>
    public Vector2 size;
    public float centreY;
    public string skeleton = "";
    public float markerHeight;
}

/// <summary>
/// Builds the stage's boss, switched off until the boss-show event wakes it. The first boss hangs off screen
/// above its arena and flies in to its home point; the second stands where it is placed.
/// </summary>
public static class BossFactory
{
    /// <summary>Boss kinds as the stage files name them.</summary>
    public const int FirstKind = 1, LastKind = 2;

    /// <summary>Where the flyer waits before its entrance, from its home point.</summary>
    public static readonly Vector2 FlyerEntry = new(8f, 10f);

    public static readonly BossTemplate[] All =
    {
        // Wingspan about 6 and 4.5 tall; the box is the stone body, the talons dig 0.3 into the ground when stuck.
        new() { kind = 1, name = "gargoyle lord", make = () => new MonsterBoss1Ctr(), row = 13, flyer = true,
                speed = 4f, timeDelay = 1.5f, attackDistance = 2f, size = new(2.6f, 3.4f), centreY = -0.4f,
                skeleton = "boss1", markerHeight = 2.8f },
        // 5.8 tall; the box is the robe and shoulders, the staff's slam reaches 5 either way.
        new() { kind = 2, name = "ogre warlock", make = () => new MonsterBoss2Ctr(), row = 14,
                speed = 2.2f, timeDelay = 1.5f, attackDistance = 3f, size = new(2.2f, 5.2f),
                skeleton = "boss2", markerHeight = 6.4f },
    };

    public static BossTemplate? Get(int kind) => kind >= FirstKind && kind <= LastKind ? All[kind - FirstKind] : null;

    /// <summary>
    /// The boss of <paramref name="kind"/> at <paramref name="at"/> (the flyer's home point, the walker's feet),
    /// under <paramref name="parent"/> and switched off; null for an unknown kind.
    /// </summary>
    public static EnemiesCtr? Create(int kind, Vector3 at, Transform? parent)
    {
        var tpl = Get(kind);
        if (tpl == null)
        {
            Log.Warn("boss kind " + kind + " does not exist (kinds are " + FirstKind + ".." + LastKind + ")");
            return null;
        }
        var root = new GameObject(tpl.skeleton, parent) { tag = GCtr.tagEnemies, layer = Layers.EnemyBodies };
        root.SetActive(false);

        var rb = root.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        if (tpl.flyer)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.gravityScale = 0f;
        }
        else
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.gravityScale = 3f;
            var solid = root.AddComponent<BoxCollider2D>();
            solid.size = tpl.size;
            solid.offset = new Vector2(0f, tpl.size.Y / 2f);
        }

        float centreY = tpl.flyer ? tpl.centreY : tpl.size.Y / 2f;
        var sensorGo = new GameObject("sensor", root.transform) { tag = GCtr.tagEnemies, layer = Layers.Enemies };
        var sensor = sensorGo.AddComponent<BoxCollider2D>();
        sensor.isTrigger = true;
        sensor.size = tpl.flyer ? tpl.size : new Vector2(tpl.size.X * EnemyFactory.HitAreaWidth, tpl.size.Y - 0.04f);
        sensor.offset = new Vector2(0f, tpl.flyer ? centreY : centreY + 0.02f);

        var art = new GameObject("art", root.transform);
        var ska = art.AddComponent<SkeletonAnimation>();
        ska.skeletonName = tpl.skeleton;
        var data = SkeletonLibrary.Get(tpl.skeleton);
        if (data != null) ska.Initialize(data);

        // The flyer's home point belongs to the arena, not to the boss, which moves away from it.
        Transform[] pts;
        if (tpl.flyer)
        {
            var home = new GameObject("boss home", parent).transform;
            home.position = at;
            pts = new[] { home };
            root.transform.position = new Vector3(at.X + FlyerEntry.X, at.Y + FlyerEntry.Y, at.Z);
        }
        else
        {
            float half = tpl.size.X / 2f + 0.2f;
            pts = new Transform[2];
            for (int i = 0; i < 2; i++)
            {
                pts[i] = new GameObject("point" + i, root.transform).transform;
                pts[i].localPosition = new Vector3(i == 0 ? -half : half, 0.3f, 0f);
            }
            root.transform.position = at;
        }

        var warning = new GameObject("warning", root.transform);
        warning.transform.localPosition = new Vector3(0f, tpl.markerHeight, 0f);
        var mark = warning.AddComponent<MarkerView>();
        mark.shape = MarkerShape.Warning;
        mark.sortingOrder = EnemyFactory.MarkerOrder + 1;
        warning.AddComponent<SelfHide>().seconds = 0.8f;
        warning.SetActive(false);

        var e = tpl.make();
        e.rb = rb;
        e.ska = ska;
        e.meshRenderer = ska;
        e.boxSenserGround = sensor;
        e.IconWarning = warning;
        e.points = pts;
        e.TypeEnenies = tpl.row;
        e.isBoss = true;
        e.attackDistance = tpl.attackDistance;
        e.timeDelay = tpl.timeDelay;
        e.speed = tpl.speed;
        if (e is MonsterBoss2Ctr b2) b2.effLoeSang = MagicCircle(parent);
        root.AddComponent(e);
        return e;
    }

    /// <summary>The rune circle drawn where the second boss teleports and where called monsters appear, behind them.</summary>
    public static GameObject MagicCircle(Transform? parent)
    {
        var go = new GameObject("magic circle", parent);
        go.AddComponent<MagicCircleView>().sortingOrder = EnemiesCtr.BaseSortingOrder - 5;
        go.SetActive(false);
        return go;
    }
}
