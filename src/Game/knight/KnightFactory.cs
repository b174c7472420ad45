/*
 * Create assembles the knight as one root object with its body, skeleton, notices, glows and
 * carried box as children, then hands every reference to a PlayerCtr and attaches it. The five
 * debris pieces are separate root objects that the PlayerCtr reaches through its bone array. Order
 * matters in Create: children and debris must exist before SetUpdateBasicValue runs, because that
 * call dresses them with the carried gear. The skill shot takes another path:
 * RegisterPoolTemplates registers its builder and its wake step under id 26, the id
 * PlayerCtr.SkillBlow asks for.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Builds the knight and its pooled skill shot.</summary>
public static class KnightFactory
{
    // Sizes in world units, feet at the root. The solid box is a little narrower than a tile so one-tile gaps fit.
    public static readonly Vector2 BodySize = new(0.9f, 1.9f);
    /// <summary>
    /// Rise height is v² / (2g): with gravity at 9.81, 14² / (2 × 3 × 9.81) is about 3.33 units.
    /// The debris uses the same scale, so a change here also alters how the pieces fall.
    /// </summary>
    public const float GravityScale = 3f; // about 3.3 tiles of jump at jumpHight 14
    /// <summary>
    /// Spans 0.4 to each side of the feet, inside the body's 0.45, so a wall the knight is pressed
    /// against does not count as ground.
    /// </summary>
    public static readonly ProbeBox GroundProbe = new(new Vector2(0f, 0.1f), new Vector2(0.8f, 0.2f));
    /// <summary>
    /// Covers heights 0.5 to 1.7 in the middle of the body. IsGrounded answers false while ground
    /// lies in it, so a knight overlapping a block is not taken for standing on one.
    /// </summary>
    public static readonly ProbeBox OverlapProbe = new(new Vector2(0f, 1.1f), new Vector2(0.5f, 1.2f));
    /// <summary>
    /// Reaches from 0.1 to 1.8 ahead of the root and from 0.1 to 1.9 in height, about the whole
    /// body. MeleeBlow sweeps this box, so its width is the reach of the sword.
    /// </summary>
    public static readonly ProbeBox AttackProbe = new(new Vector2(0.95f, 1.0f), new Vector2(1.7f, 1.8f));
    public static readonly ProbeBox CarryProbe = new(new Vector2(2f, 1.1f), new Vector2(0.9f, 0.9f));
    public const string SkeletonName = "knight";

    /// <summary>The knight, frozen and kinematic until a stage revives it. Sets <see cref="PlayerCtr.ins"/>.</summary>
    public static PlayerCtr Create(Transform? parent = null)
    {
        var go = new GameObject("Knight", parent) { tag = GCtr.tagPlayer, layer = Layers.Player };
        var rb = go.AddComponent<Rigidbody2D>();
        // PlayerCtr.Update writes velocity only to a dynamic body and returns at once while
        // isFreezed is set, so reviving the knight takes both a dynamic body and an unfreeze.
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.freezeRotation = true;
        rb.gravityScale = GravityScale;
        var col = go.AddComponent<BoxCollider2D>();
        col.size = BodySize;
        // Lifts the box by half its height so that it spans 0 to 1.9 above the root. The probes
        // and the height checks on contact all count on the root being at the feet.
        col.offset = new Vector2(0f, BodySize.Y * 0.5f);
        col.cornerCut = 0.12f; // slides over step lips instead of catching on them

        // Turning the knight flips only this object's X scale, and PlayerCtr.facing reads the sign
        // back. The notices, camera target and glows hang on the root instead, so they are never
        // mirrored.
        var hero = Child("Hero", go.transform, Vector3.Zero);
        var body = MakeBody(hero.transform);
        var wp = Child("Weapon", hero.transform, new Vector3(0.45f, 1.0f, 0f)).AddComponent<SpriteView>();
        var sh = Child("Shield", hero.transform, new Vector3(-0.3f, 1.0f, 0f)).AddComponent<SpriteView>();
        // The skeleton draws its own sword and shield; these carry the chosen pictures for the debris.
        wp.enabled = false;
        sh.enabled = false;

        var cam = Child("CameraTarget", go.transform, new Vector3(0f, 1f, 0f));

        var noti = Child("Notice", go.transform, new Vector3(0f, 2.9f, 0f));
        var bubble = noti.AddComponent<ShapeView>();
        bubble.size = new Vector2(0.9f, 0.75f); bubble.corner = 0.2f;
        bubble.fill = KnightArt.Get("white", "#FFFFFF"); bubble.outline = KnightArt.Outline;
        bubble.sortingOrder = 200;
        var icon = Child("Icon", noti.transform, Vector3.Zero).AddComponent<SpriteView>();
        icon.sortingOrder = 201;
        // Starts hidden because the contact code reads an active bubble as a prompt already being
        // shown and would turn most other prompts away.
        noti.SetActive(false);

        var noti2 = Child("Indicator", go.transform, new Vector3(0f, 2.9f, 0f));
        var bang = noti2.AddComponent<ShapeView>();
        bang.size = new Vector2(0.55f, 0.75f); bang.corner = 0.2f;
        bang.fill = KnightArt.Get("gold", "#FFCD00"); bang.outline = KnightArt.Outline;
        bang.mark = "!"; bang.markColor = KnightArt.Outline; bang.sortingOrder = 200;
        noti2.SetActive(false);

        var woody = Child("CarriedBox", go.transform, new Vector3(0f, 2.55f, 0f));
        var crate = woody.AddComponent<ShapeView>();
        crate.size = new Vector2(1.0f, 0.9f); crate.corner = 0.08f;
        crate.fill = KnightArt.Get("leather", "#6B4630"); crate.outline = KnightArt.Outline;
        crate.sortingOrder = 60;
        woody.SetActive(false);

        // The probe slots have fixed roles: boxColl finds ground, boxColl1 vetoes it and boxColl2
        // is the melee sweep. Swapping them would compile but break jumping or hitting.
        var k = new PlayerCtr
        {
            rb = rb,
            bodyCollider = col,
            obHero = hero,
            ska = body,
            wp = wp,
            shield = sh,
            obCmFollow = cam,
            noti = noti,
            notiIcon = icon,
            noti2 = noti2,
            woodyBox = woody,
            boxColl = GroundProbe,
            boxColl1 = OverlapProbe,
            boxColl2 = AttackProbe,
            boxColl3 = CarryProbe,
            effShield = Glow(go, "Shield", "cyan", "#02BFE2", 1.35f, 0f, ring: true, alpha: 0.8f),
            effMagnet = MakeMagnet(go),
            effValcrest = Glow(go, "StarAura", "warmGold", "#FFCA3E", 1.25f, 0f, ring: false, alpha: 0.25f),
            effDevill = Glow(go, "DevilAura", "red", "#D22227", 1.25f, 0f, ring: false, alpha: 0.25f),
            effHealing = Glow(go, "Healing", "lime", "#C6EB1C", 1.2f, 0.6f, ring: true, alpha: 0.9f),
            effLoeSang = Glow(go, "Flash", "white", "#FFFFFF", 1.5f, 0.35f, ring: false, alpha: 0.6f),
            effEatSoul = Glow(go, "EatSoul", "gemTeal", "#51C7C5", 1.1f, 0.4f, ring: true, alpha: 0.9f),
            effBloodDevil = Glow(go, "DevilBlood", "blood", "#8E0F14", 1.4f, 0.3f, ring: false, alpha: 0.6f),
            isFreezed = true,
        };
        // Has to come before SetUpdateBasicValue, which puts the weapon and shield pictures on
        // bone[3] and bone[4] and silently skips an empty slot.
        MakeDebris(k);
        go.AddComponent(k);
        k.SetUpdateBasicValue();
        return k;
    }

    private static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var c = new GameObject(name, parent);
        c.transform.localPosition = local;
        return c;
    }

    private static IKnightBody MakeBody(Transform hero)
    {
        var go = Child("Skeleton", hero, Vector3.Zero);
        var sa = new SkeletonAnimation(SkeletonName) { sortingOrder = 50 };
        // The skeleton data is loaded before the wrapper is made and the skin chosen, as the skin
        // is looked up in that data.
        sa.Initialize(SkeletonLibrary.Get(SkeletonName));
        go.AddComponent(sa);
        var body = new SkeletonKnightBody(sa);
        body.SetSkin("skin0");
        return body;
    }

    private static GameObject Glow(GameObject knight, string name, string colour, string hex, float radius, float lifetime, bool ring, float alpha)
    {
        var go = Child(name, knight.transform, Vector3.Zero);
        var v = go.AddComponent<GlowView>();
        v.center = new Vector2(0f, 1f);
        v.radius = radius;
        v.lifetime = lifetime;
        v.ring = ring;
        v.color = KnightArt.Get(colour, hex).WithAlpha(alpha);
        // The skeleton draws at 50, so a ring at 55 lies in front of the knight and a filled glow
        // at 45 stays behind it.
        v.sortingOrder = ring ? 55 : 45;
        go.SetActive(false);
        return go;
    }

    // The pull area rides on the knight as a trigger; loot that enters it flies in.
    private static GameObject MakeMagnet(GameObject knight)
    {
        // Glow returns the object switched off, and the pull area added below is its child, so
        // loot is drawn in only while the magnet effect is active.
        var go = Glow(knight, "Magnet", "gold", "#FFCD00", 0.5f, 0f, ring: true, alpha: 0.7f);
        go.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var area = Child("PullArea", go.transform, Vector3.Zero);
        area.layer = Layers.Triggers;
        var c = area.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        // Centred 1.6 above the feet, this reaches 5 units to each side and from 1.9 below the
        // feet to 5.1 above them.
        c.size = new Vector2(10f, 7f);
        area.AddComponent<MagnetCtr>();
        return go;
    }

    // Helmet, breastplate, boot, weapon and shield: flung apart when the knight dies.
    private static void MakeDebris(PlayerCtr k)
    {
        var outline = KnightArt.Outline;
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("KnightDebris" + i);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = GravityScale;
            var c = go.AddComponent<BoxCollider2D>();
            c.size = new Vector2(0.4f, 0.4f);
            // The index decides the piece: 0 to 2 are drawn armour shapes, while 3 and 4 get an
            // empty SpriteView that PlayerCtr.DressDebris fills with the weapon and the shield.
            // Reordering the pieces means changing the indices there too.
            if (i < 3)
            {
                var s = go.AddComponent<ShapeView>();
                s.disc = i == 0;
                s.size = i == 0 ? new Vector2(0.5f, 0.5f) : i == 1 ? new Vector2(0.5f, 0.45f) : new Vector2(0.35f, 0.2f);
                s.fill = KnightArt.Get(i == 1 ? "armourLight" : "armour", "#A9BCD6");
                s.outline = outline;
                s.sortingOrder = 50;
            }
            else go.AddComponent<SpriteView>().sortingOrder = 50;
            go.SetActive(false);
            k.bone[i] = go;
        }
    }

    /// <summary>Hands the pool its template for the skill shot (id 26).</summary>
    public static void RegisterPoolTemplates() => OB.RegisterTemplate(26, "skillShot", 3, BuildSkillShot, WakeSkillShot, plainBoxes: true);

    /// <summary>Switches on a skill shot built ahead as <see cref="BuildSkillShot"/> switches on a fresh one: the body
    /// as made, turned kinematic without gravity while live, then a plain box that takes its size, the look and the control.</summary>
    private static void WakeSkillShot(GameObject go, Transform? parent) =>
        OB.WakeBodyFirst(go, parent, KinematicAsNew, KinematicAsBuilt, boxesJoinPlain: true);

    /// <summary>
    /// Puts back the values a new Rigidbody2D starts with, so a reused body goes through the same
    /// change to kinematic as a fresh one.
    /// </summary>
    private static readonly Action<Rigidbody2D> KinematicAsNew = static rb => { rb.bodyType = RigidbodyType2D.Dynamic; rb.gravityScale = 1f; };
    /// <summary>
    /// Must hold the same two values BuildSkillShot sets, or reused shots would move differently
    /// from newly built ones.
    /// </summary>
    private static readonly Action<Rigidbody2D> KinematicAsBuilt = static rb => { rb.bodyType = RigidbodyType2D.Kinematic; rb.gravityScale = 0f; };

    /// <summary>
    /// The box is a trigger, so the shot reports what it meets without being stopped by it.
    /// BulletCtr sits on the root because SkillBlow looks for it on the returned object to call
    /// SetFly, and it gets its body and view before it is attached.
    /// </summary>
    public static GameObject BuildSkillShot(Transform? parent)
    {
        var go = new GameObject("skillShot", parent) { layer = Layers.Projectiles };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.gravityScale = 0f;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(1.6f, 0.9f);
        var v = go.AddComponent<ShotView>();
        v.core = KnightArt.Get("white", "#FFFFFF");
        v.glow = KnightArt.Get("cyan", "#02BFE2").WithAlpha(0.85f);
        v.sortingOrder = 70;
        var b = new BulletCtr { tp = 1, rb = rb, spr = v };
        go.AddComponent(b);
        return go;
    }
}
