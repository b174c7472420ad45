using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Builds the stage objects (each with the tag, layer, collision area and controller the knight expects)
/// and the two pooled kinds of this subsystem: the gold drop (16) and the soul (22).
/// Positions are world units; an object's base sits at the given point.
/// </summary>
public static partial class StageObjects
{
    public const int PoolGoldDrop = 16;
    public const int PoolSoul = 22;
    public const int GoldDropSlots = 40;
    public const int SoulSlots = 20;

    /// <summary>
    /// Drops fall faster than the default world gravity so a fling of 15..20 rises about four tiles,
    /// in scale with the knight's jump.
    /// </summary>
    public const float DropGravityScale = 3f;

    public static void RegisterPoolTemplates()
    {
        OB.RegisterTemplate(PoolGoldDrop, "gold drop", GoldDropSlots, BuildGoldDrop, OB.WakeWhole);
        OB.RegisterTemplate(PoolSoul, "soul", SoulSlots, BuildSoul);
        TrapObjects.RegisterPoolTemplates();
        ThrownObjects.RegisterPoolTemplates();
    }

    /// <summary>A pooled object, or null while there is no pool (tests that build single objects).</summary>
    public static GameObject? Spawn(int id, Vector3 position, Vector3 scale)
    {
        if (OB.ins == null) return null;
        return OB._CREATEOB(id, position, GameUI.ins?.box, scale);
    }

    /// <summary>
    /// Flings one drop of <paramref name="kind"/> from <paramref name="from"/>: x velocity changes by
    /// −2..2, y velocity is a whole number from [vyMin, vyMax).
    /// </summary>
    public static GameObject? FlingDrop(Vector3 from, TypeItem kind, int vyMin = 15, int vyMax = 20)
    {
        var go = Spawn(PoolGoldDrop, from, Vector3.One);
        if (go == null) return null;
        Launch(go, kind, vyMin, vyMax);
        return go;
    }

    /// <summary>Sets a drop's velocity and kind; split out so a drop can be launched without the pool.</summary>
    public static void Launch(GameObject drop, TypeItem kind, int vyMin = 15, int vyMax = 20)
    {
        var rb = drop.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            var v = rb.velocity;
            rb.velocity = new Vector2(v.X + Rng.Range(-2f, 2f), Rng.Range(vyMin, vyMax));
        }
        if (drop.transform.childCount > 0) drop.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()?.SetNew(kind);
    }

    // ---------------------------------------------------------------- pooled kinds

    private static readonly int[] _dropBodiesPassThrough =
        { Layers.Player, Layers.Enemies, Layers.EnemyBodies, Layers.Projectiles, Layers.Items, Layers.Triggers, Layers.DropBodies };

    /// <summary>A drop's body meets only what it bounces on; its item area is what the knight touches.</summary>
    public static void ConfigureDropPhysics()
    {
        var w = PhysicsWorld.Current;
        if (w == null || w.GetIgnoreLayerCollision(Layers.DropBodies, Layers.Player)) return;
        for (int i = 0; i < _dropBodiesPassThrough.Length; i++) w.IgnoreLayerCollision(Layers.DropBodies, _dropBodiesPassThrough[i]);
    }

    public static GameObject BuildGoldDrop(Transform? parent)
    {
        var root = new GameObject("goldDrop", parent);
        root.SetActive(false);
        root.layer = Layers.DropBodies;
        ConfigureDropPhysics();
        var rb = root.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.gravityScale = DropGravityScale;
        var solid = root.AddComponent<BoxCollider2D>();
        solid.size = new Vector2(0.45f, 0.45f);
        root.AddComponent<LengKengCtr>();

        var item = BuildItem("item", root.transform, Vector3.Zero, TypeItem.Gold, GCtr.tagItemFromChest);
        // At the drop's centre under any parent (the item is placed in world units, and a drop may be built under a
        // moved parent, or ahead under the pool's holder).
        item.transform.localPosition = Vector3.Zero;
        item.isFromChest = true;
        root.SetActive(true);
        return root;
    }

    public static GameObject BuildSoul(Transform? parent)
    {
        var go = new GameObject("soul", parent);
        go.AddComponent<SoulCtr>();
        go.AddComponent<SoulRenderer>();
        return go;
    }

    // ---------------------------------------------------------------- pieces

    internal static GameObject Make(string name, Transform? parent, Vector3 pos, string tag, int layer)
    {
        var go = new GameObject(name, parent) { tag = tag, layer = layer };
        go.transform.position = pos;
        return go;
    }

    internal static BoxCollider2D Area(GameObject go, Vector2 size, Vector2 offset, bool trigger)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size; c.offset = offset; c.isTrigger = trigger;
        return c;
    }

    /// <summary>An item (tag "goldItem" in the stage, "itemFromChest" in a drop) with its picture as child "sprite".</summary>
    public static ItemCtr BuildItem(string name, Transform parent, Vector3 pos, TypeItem kind, string tag = GCtr.tagGoldItem)
    {
        var go = Make(name, parent, pos, tag, Layers.Items);
        Area(go, new Vector2(0.9f, 0.9f), Vector2.Zero, true);
        var sprite = new GameObject("sprite", go.transform);
        var r = sprite.AddComponent<ItemRenderer>();
        r.kind = kind;
        var anim = go.AddComponent(new AnimatorCtl("item"));
        var item = new ItemCtr { tpItem = kind, spr = r, anim = anim };
        go.AddComponent(item);
        return item;
    }

    public static VaseCtr BuildVase(Transform parent, Vector3 basePos)
    {
        var go = Make("vase", parent, basePos, GCtr.tagVase, Layers.Default);
        var box = Area(go, new Vector2(0.9f, 1.3f), new Vector2(0f, 0.65f), true);
        var vase = new VaseCtr { box = box };
        var look = new GameObject("sprite", go.transform);
        look.AddComponent(new VaseRenderer { vase = vase });
        var gleam = new GameObject("gleam", go.transform);
        gleam.transform.localPosition = new Vector3(0.2f, 0.8f, 0f);
        gleam.AddComponent(new GleamRenderer { phase = (basePos.X * 0.37f) % 1f });
        go.AddComponent(vase);
        return vase;
    }

    public static GoldChestCtr BuildChest(Transform parent, Vector3 basePos)
    {
        var go = Make("goldChest", parent, basePos, GCtr.tagGoldChest, Layers.Default);
        Area(go, new Vector2(1.4f, 1.1f), new Vector2(0f, 0.55f), true);
        go.AddComponent<ChestRenderer>();
        go.AddComponent(new AnimatorCtl("chest"));
        return go.AddComponent<GoldChestCtr>();
    }

    public static PlatfomGroundCtr BuildPlatform(Transform parent, Vector3 a, Vector3 b, float width, float speed, float rest)
    {
        var go = Make("platform", parent, a, GCtr.tagPlatfomGround, Layers.Ground);
        Area(go, new Vector2(width, 0.45f), new Vector2(width / 2f, 0.225f), false);
        go.AddComponent(new PlatformRenderer { width = width });
        var p = new PlatfomGroundCtr { speed = speed, timeDelay = rest * 2f };
        p.points[0] = a; p.points[1] = b;
        return go.AddComponent(p);
    }

    public static CloudCtr BuildCloud(Transform parent, Vector3 left, float width, float back)
    {
        var go = Make("cloud", parent, left, GCtr.tagCloudGround, Layers.Ground);
        var box = Area(go, new Vector2(width, 0.5f), new Vector2(width / 2f, 0.25f), false);
        var sprite = new GameObject("sprite", go.transform);
        sprite.AddComponent(new CloudRenderer { width = width });
        var anim = go.AddComponent(new AnimatorCtl("cloud"));
        return go.AddComponent(new CloudCtr { box = box, anim = anim, backAfter = back });
    }

    public static GameObject BuildSpikes(Transform parent, Vector3 left, float width)
    {
        var go = Make("spikes", parent, left, GCtr.tagTraps, Layers.Ground);
        Area(go, new Vector2(width - 0.1f, 0.5f), new Vector2(width / 2f, 0.25f), false);
        go.AddComponent(new SpikeRenderer { width = width });
        go.AddComponent<SpikeCtr>();
        return go;
    }

    public static GameObject BuildPit(Transform parent, Vector3 left, float width, float height)
    {
        var go = Make("pit", parent, left, GCtr.tagTrapDie, Layers.Triggers);
        Area(go, new Vector2(width, height), new Vector2(width / 2f, height / 2f), true);
        return go;
    }

    public static CheckpointCtr BuildCheckpoint(Transform parent, Vector3 basePos)
    {
        var go = Make("checkPoint", parent, basePos, GCtr.tagCheckPoins, Layers.Triggers);
        Area(go, new Vector2(1.2f, 3f), new Vector2(0f, 1.5f), true);
        var ctr = go.AddComponent<CheckpointCtr>();
        go.AddComponent(new CheckpointRenderer { ctr = ctr });
        return ctr;
    }

    /// <summary>The gate (drawn) and, as its child, the trigger tagged "endPoints" that the knight switches off.</summary>
    public static GameObject BuildEnd(Transform parent, Vector3 basePos)
    {
        var gate = Make("endGate", parent, basePos, GCtr.tagUntagged, Layers.Default);
        gate.AddComponent<GateRenderer>();
        var trigger = Make("endPoint", gate.transform, basePos, GCtr.tagEndPoints, Layers.Triggers);
        Area(trigger, new Vector2(1.2f, 3f), new Vector2(0f, 1.5f), true);
        return trigger;
    }

    /// <summary>The board (always readable) and its reading area tagged "tutorial", which carries the hint panel.</summary>
    public static TutorialSignCtr BuildSign(Transform parent, Vector3 basePos, string text, string icon)
    {
        var board = Make("sign", parent, basePos, GCtr.tagUntagged, Layers.Default);
        board.AddComponent(new SignRenderer { text = text, icon = icon });
        var area = Make("tutorial", board.transform, basePos, GCtr.tagTutorial, Layers.Triggers);
        Area(area, new Vector2(5f, 4f), new Vector2(0f, 2f), true);
        var hint = new HintRenderer { text = text, icon = icon };
        area.AddComponent(hint);
        hint.enabled = false;
        // The panel floats above the board.
        area.transform.position = basePos;
        var ctr = new TutorialSignCtr { hint = hint };
        area.AddComponent(ctr);
        return ctr;
    }

    /// <summary>
    /// A magnet or skill pickup: tag "magnet"/"skill"; child 0 the floating icon (its child 0 the highlight),
    /// child 1 the ticket price tag (shown when the pickup costs tickets: the hand then offers to buy it),
    /// child 2 the glow (children 1 and 2 go when it is collected), child 3 the stand.
    /// </summary>
    public static GameObject BuildFunctionPickup(Transform parent, Vector3 basePos, bool magnet, bool costsTickets = true)
    {
        var go = Make(magnet ? "magnet" : "skill", parent, basePos, magnet ? GCtr.tagMagnet : GCtr.tagSkill, Layers.Triggers);
        Area(go, new Vector2(1.6f, 2f), new Vector2(0f, 1f), true);
        var icon = new GameObject("icon", go.transform);
        icon.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        icon.AddComponent(new PickupRenderer { isMagnet = magnet });
        var hl = new GameObject("highlight", icon.transform);
        hl.AddComponent(new HighlightRenderer { size = new Vector2(1.3f, 1.3f) });
        hl.SetActive(false);
        var tag = new GameObject("priceTag", go.transform);
        tag.transform.localPosition = new Vector3(0f, 2.25f, 0f);
        tag.AddComponent(new PriceTagRenderer { functionType = magnet ? 0 : 1 });
        tag.SetActive(costsTickets);
        var glow = new GameObject("glow", go.transform);
        glow.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        glow.AddComponent(new GlowRenderer { color = magnet ? StageArt.Red : StageArt.GemLight });
        new GameObject("stand", go.transform).AddComponent<PedestalRenderer>();
        return go;
    }

    /// <summary>
    /// The wooden box: a body that falls and can be stood on; child 0 its highlight, child 1 the area tagged
    /// "woodyBox" whose parent the knight picks up.
    /// </summary>
    public static GameObject BuildWoodBox(Transform parent, Vector3 basePos)
    {
        var go = Make("woodyBox", parent, basePos + new Vector3(0f, 0.5f, 0f), GCtr.tagGround, Layers.Ground);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.gravityScale = DropGravityScale;
        rb.mass = 3f;
        Area(go, new Vector2(0.98f, 0.98f), Vector2.Zero, false);
        go.AddComponent<WoodBoxRenderer>();
        go.AddComponent<DropObCtr>();
        var hl = new GameObject("highlight", go.transform);
        hl.AddComponent(new HighlightRenderer { size = new Vector2(1.2f, 1.2f) });
        hl.SetActive(false);
        var area = new GameObject("area", go.transform) { tag = GCtr.tagWoodyBox, layer = Layers.Triggers };
        Area(area, new Vector2(2.2f, 1.6f), new Vector2(0f, 0.2f), true);
        return go;
    }

    public static PointAdInterCtr BuildAdPoint(Transform parent, Vector3 basePos)
    {
        var go = Make("pointAdInter", parent, basePos, GCtr.tagPointAdInter, Layers.Triggers);
        Area(go, new Vector2(1.2f, 2f), new Vector2(0f, 1f), true);
        go.AddComponent<AdPointRenderer>();
        return go.AddComponent<PointAdInterCtr>();
    }

    /// <summary>A marker named "ID_newMonster": the knight reads the monster number from the name.</summary>
    public static GameObject BuildNewMonsterMarker(Transform parent, Vector3 basePos, int id)
    {
        var go = Make(id + "_newMonster", parent, basePos, GCtr.tagNewMonster, Layers.Triggers);
        Area(go, new Vector2(1f, 4f), new Vector2(0f, 2f), true);
        return go;
    }
}
