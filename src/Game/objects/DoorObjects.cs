using System.Numerics;
using Knight.Platform;

namespace Knight;

// Gold doors and what opens them, as the knight's contacts and the hand button expect to find them.
public static partial class StageObjects
{
    /// <summary>Sign icons over a door, by kind.</summary>
    public static readonly string[] DoorKindNames = { "key", "lever", "plate", "skull", "monsters", "area", "advert" };

    /// <summary>
    /// A door of <paramref name="bricks"/> gold bricks stacked from <paramref name="basePos"/> (centre of the column,
    /// at its foot). Child 0 is the sign (for advert doors the gate picture with the advert sign); children 1..n
    /// the bricks, the last one on top. Its area (box1) is 3 wide and a tile taller than the bricks.
    /// </summary>
    public static GoldDoorCtr BuildDoor(Transform parent, Vector3 basePos, int kind, int bricks)
    {
        var go = Make("goldDoor", parent, basePos, GCtr.tagDoor, Layers.Triggers);
        go.SetActive(false);
        var door = new GoldDoorCtr { tp = kind };
        var sign = new GameObject("sign", go.transform);
        sign.transform.localPosition = new Vector3(0f, bricks + 0.55f, 0f);
        if (kind == GoldDoorCtr.KindAdvert)
        {
            sign.transform.localPosition = Vector3.Zero;
            sign.AddComponent(new AdvertGateRenderer { height = bricks });
            var ad = new GameObject("adSign", sign.transform);
            ad.transform.localPosition = new Vector3(0f, bricks + 0.55f, 0f);
            ad.AddComponent(new DoorSignRenderer { kind = kind });
            door.iconDoor = sign;
            door.iconAd = ad;
        }
        else sign.AddComponent(new DoorSignRenderer { kind = kind });
        for (int i = 0; i < bricks; i++) BuildDoorBrick(go.transform, new Vector3(basePos.X, basePos.Y + i + 0.5f, 0f), kind == GoldDoorCtr.KindAdvert);
        door.box1 = Area(go, new Vector2(3f, bricks + 1f), new Vector2(0f, (bricks + 1f) / 2f), true);
        go.AddComponent(door);
        go.SetActive(true);
        return door;
    }

    public static DoorBrickCtr BuildDoorBrick(Transform door, Vector3 centre, bool plain)
    {
        var go = Make("brick", door, centre, GCtr.tagGround, Layers.Ground);
        Area(go, Vector2.One, Vector2.Zero, false);
        var look = new GameObject("sprite", go.transform);
        look.AddComponent(new GoldBrickRenderer { plain = plain });
        var anim = go.AddComponent(new AnimatorCtl("doorbrick"));
        return go.AddComponent(new DoorBrickCtr { anim = anim });
    }

    /// <summary>A golden key floating on a plinth: tag "key", a child of its door; child 0 its picture (its child 0 the highlight).</summary>
    public static GameObject BuildKey(GoldDoorCtr door, Vector3 basePos)
    {
        var go = Make("key", door.transform, basePos, GCtr.tagKey, Layers.Triggers);
        Area(go, new Vector2(1.6f, 2f), new Vector2(0f, 1f), true);
        var art = new GameObject("art", go.transform);
        art.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        art.AddComponent<KeyRenderer>();
        Highlight(art.transform, new Vector2(1.3f, 1.3f), Vector3.Zero);
        new GameObject("stand", go.transform).AddComponent<PedestalRenderer>();
        return go;
    }

    /// <summary>
    /// A lever (tag "key" under a lever door, "switchShowOb" for a reveal lever): child 0 its picture (sprite
    /// slot for the switch states, its child 0 the highlight), child 1 the blinking marker that goes once pulled.
    /// </summary>
    public static GameObject BuildLever(Transform parent, Vector3 basePos, string tag)
    {
        var go = Make("lever", parent, basePos, tag, Layers.Triggers);
        Area(go, new Vector2(1.6f, 2f), new Vector2(0f, 1f), true);
        var art = new GameObject("art", go.transform);
        art.transform.localPosition = new Vector3(0f, 0.62f, 0f);
        art.transform.localScale = new Vector3(1.7f, 1.7f, 1f);
        art.AddComponent(new SpriteView { sprite = StageSprites.Switches[0] });
        Highlight(art.transform, new Vector2(0.8f, 0.8f), Vector3.Zero);
        var mark = new GameObject("marker", go.transform);
        mark.transform.localPosition = new Vector3(0f, 1.9f, 0f);
        mark.AddComponent<MarkerRenderer>();
        return go;
    }

    /// <summary>A pressure plate on the floor, a child of its door; child 0 the plate picture, child 1 the "step here" marker.</summary>
    public static SwCtr BuildPlate(GoldDoorCtr door, Vector3 basePos)
    {
        var go = Make("plate", door.transform, basePos + new Vector3(0f, 0.15f, 0f), GCtr.tagUntagged, Layers.Triggers);
        Area(go, new Vector2(1.2f, 0.2f), Vector2.Zero, true);
        var art = new GameObject("art", go.transform);
        art.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        art.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        art.AddComponent(new SpriteView { sprite = StageSprites.Switches[2] });
        var mark = new GameObject("marker", go.transform);
        mark.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        mark.AddComponent(new MarkerRenderer { arrow = true });
        return go.AddComponent<SwCtr>();
    }

    /// <summary>
    /// The skull chest of a skull door (tag "boxMiniGame"): child 0 its highlight. Its "hiden" clip shakes it
    /// open and ends with the action that hands the golden skull over.
    /// </summary>
    public static GameObject BuildSkullChest(GoldDoorCtr door, Vector3 basePos)
    {
        var go = Make("skullChest", door.transform, basePos, GCtr.tagBoxMiniGame, Layers.Triggers);
        Highlight(go.transform, new Vector2(1.8f, 1.6f), new Vector3(0f, 0.6f, 0f));
        Area(go, new Vector2(1.6f, 1.4f), new Vector2(0f, 0.7f), true);
        go.AddComponent<SkullChestRenderer>();
        go.AddComponent(new AnimatorCtl("chest"));
        go.AddComponent<FA>();
        return go;
    }

    /// <summary>A reveal lever whose objects the stage builder fills in.</summary>
    public static SwitchShowObCtr BuildRevealLever(Transform parent, Vector3 basePos, Vector3 camera)
    {
        var go = BuildLever(parent, basePos, GCtr.tagSwitchShowOb);
        return go.AddComponent(new SwitchShowObCtr { posCamera = camera });
    }

    /// <summary>Stone blocks a reveal lever can show or hide (bridges, steps, walls): solid ground, drawn like the stone tile.</summary>
    public static GameObject BuildBlock(Transform parent, Vector3 left, float w, float h)
    {
        var go = Make("block", parent, left, GCtr.tagGround, Layers.Ground);
        Area(go, new Vector2(w, h), new Vector2(w / 2f, h / 2f), false);
        go.AddComponent(new BlockRenderer { size = new Vector2(w, h) });
        return go;
    }

    private static void Highlight(Transform parent, Vector2 size, Vector3 at)
    {
        var hl = new GameObject("highlight", parent);
        hl.transform.localPosition = at;
        hl.AddComponent(new HighlightRenderer { size = size });
        hl.SetActive(false);
    }
}

/// <summary>A gold door brick: a framed gold block with rivets (the advert door's are plain wood behind its gate).</summary>
public sealed class GoldBrickRenderer : Renderer, IFadeable
{
    public bool plain;
    public float alpha { get; set; } = 1f;

    public GoldBrickRenderer() { sortingOrder = StageArt.OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.5f * MathF.Abs(transform.lossyScaleXY.X) + 0.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var c = StageArt.Pos2(transform);
        float s = transform.lossyScaleXY.X;
        var half = new Vector2(0.5f * s, 0.5f * s);
        var min = c - half;
        var size = half * 2f;
        if (plain)
        {
            StageArt.Box(g, min, size, StageArt.WoodDark, alpha);
            return;
        }
        StageArt.Box(g, min, size, StageArt.Spent, alpha);
        g.Rect(min + size * 0.08f, size * 0.84f, StageArt.A(StageArt.Gold, alpha));
        g.Rect(min + size * 0.08f, new Vector2(size.X * 0.84f, size.Y * 0.16f), StageArt.A(StageArt.Spent, alpha));
        g.Rect(min + new Vector2(size.X * 0.08f, size.Y * 0.76f), new Vector2(size.X * 0.84f, size.Y * 0.08f), StageArt.A(StageArt.White, alpha * 0.7f));
        float r = 0.07f * s;
        g.Circle(min + size * 0.22f, r, StageArt.A(StageArt.Spent, alpha));
        g.Circle(min + new Vector2(size.X * 0.78f, size.Y * 0.22f), r, StageArt.A(StageArt.Spent, alpha));
        g.Circle(min + new Vector2(size.X * 0.22f, size.Y * 0.62f), r, StageArt.A(StageArt.Spent, alpha));
        g.Circle(min + new Vector2(size.X * 0.78f, size.Y * 0.62f), r, StageArt.A(StageArt.Spent, alpha));
    }
}

/// <summary>A round plaque over a door telling what opens it.</summary>
public sealed class DoorSignRenderer : Renderer
{
    public int kind;

    public DoorSignRenderer() { sortingOrder = StageArt.OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.55f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = StageArt.Pos2(transform);
        StageArt.Disc(g, c, 0.42f, StageArt.Spent);
        StageArt.Disc(g, c, 0.34f, StageArt.Panel);
        switch (kind)
        {
            case GoldDoorCtr.KindKey: KeyRenderer.KeyShape(g, c, 0.26f, -30f); break;
            case GoldDoorCtr.KindLever:
                g.Line(c + new Vector2(0f, -0.15f), c + new Vector2(0.14f, 0.16f), 0.07f, StageArt.StoneLight);
                g.Circle(c + new Vector2(0.14f, 0.16f), 0.07f, StageArt.Red);
                g.Rect(c + new Vector2(-0.16f, -0.2f), new Vector2(0.32f, 0.08f), StageArt.StoneLight);
                break;
            case GoldDoorCtr.KindPlate:
                g.Rect(c + new Vector2(-0.2f, -0.12f), new Vector2(0.4f, 0.08f), StageArt.Lime);
                g.Triangle(c + new Vector2(-0.1f, 0.16f), c + new Vector2(0.1f, 0.16f), c + new Vector2(0f, -0.02f), StageArt.White);
                break;
            case GoldDoorCtr.KindSkull: SkullChestRenderer.Skull(g, c, 0.2f); break;
            case GoldDoorCtr.KindMonsters:
                g.Line(c + new Vector2(-0.17f, -0.17f), c + new Vector2(0.17f, 0.17f), 0.07f, StageArt.StoneLight);
                g.Line(c + new Vector2(0.17f, -0.17f), c + new Vector2(-0.17f, 0.17f), 0.07f, StageArt.StoneLight);
                break;
            case GoldDoorCtr.KindArea:
                g.Ring(c, 0.12f, 0.2f, 0f, 360f, StageArt.GemLight);
                g.Circle(c, 0.06f, StageArt.GemLight);
                break;
            case GoldDoorCtr.KindAdvert:
                g.Triangle(c + new Vector2(-0.1f, 0.16f), c + new Vector2(-0.1f, -0.16f), c + new Vector2(0.18f, 0f), StageArt.White);
                break;
        }
    }
}

/// <summary>The advert door's wooden gate over its column, drawn where the gate picture is (it slides up when opened).</summary>
public sealed class AdvertGateRenderer : Renderer
{
    public int height = 3;

    public AdvertGateRenderer() { sortingOrder = StageArt.OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.7f, -0.1f), new Vector2(0.7f, height + 0.1f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = StageArt.Pos2(transform);
        var min = b + new Vector2(-0.6f, 0f);
        StageArt.Box(g, min, new Vector2(1.2f, height), StageArt.Wood);
        for (float x = 0.2f; x < 1.2f; x += 0.4f) g.Rect(min + new Vector2(x, 0f), new Vector2(0.06f, height), StageArt.WoodDark);
        for (int i = 0; i < height; i++) g.Rect(min + new Vector2(0f, i + 0.45f), new Vector2(1.2f, 0.1f), StageArt.StoneDark);
    }
}

public sealed class KeyRenderer : Renderer
{
    public KeyRenderer() { sortingOrder = StageArt.OrderItems; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.75f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = StageArt.Pos2(transform) + new Vector2(0f, 0.1f * MathF.Sin(Time.time * 3f));
        g.Circle(c, 0.55f, StageArt.A(StageArt.WarmGold, 0.22f));
        KeyShape(g, c, 0.42f, -30f);
    }

    internal static void KeyShape(IDraw g, Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        var bow = c - d * r * 0.55f;
        var tip = c + d * r * 0.9f;
        g.Line(bow, tip, r * 0.3f + StageArt.Line * 2f, StageArt.Outline);
        g.Circle(bow, r * 0.45f + StageArt.Line, StageArt.Outline);
        g.Line(bow, tip, r * 0.3f, StageArt.Gold);
        g.Circle(bow, r * 0.45f, StageArt.Gold);
        g.Circle(bow, r * 0.18f, StageArt.Spent);
        g.Line(tip - d * r * 0.1f, tip - d * r * 0.1f - n * r * 0.35f, r * 0.18f, StageArt.Gold);
        g.Line(tip - d * r * 0.45f, tip - d * r * 0.45f - n * r * 0.28f, r * 0.18f, StageArt.Gold);
    }
}

/// <summary>A bouncing marker over a lever or a plate that has not been used yet.</summary>
public sealed class MarkerRenderer : Renderer
{
    public bool arrow;

    public MarkerRenderer() { sortingOrder = StageArt.OrderItems; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.45f, out min, out max);

    public override void Draw(IDraw g)
    {
        var c = StageArt.Pos2(transform) + new Vector2(0f, 0.12f * MathF.Sin(Time.time * 5f));
        if (arrow)
        {
            g.Triangle(c + new Vector2(-0.3f, 0.2f), c + new Vector2(0.3f, 0.2f), c + new Vector2(0f, -0.2f), StageArt.Outline);
            g.Triangle(c + new Vector2(-0.2f, 0.15f), c + new Vector2(0.2f, 0.15f), c + new Vector2(0f, -0.12f), StageArt.Lime);
            return;
        }
        StageArt.Disc(g, c, 0.2f, StageArt.Gold);
        g.Rect(c + new Vector2(-0.04f, -0.04f), new Vector2(0.08f, 0.16f), StageArt.Outline);
        g.Rect(c + new Vector2(-0.04f, -0.13f), new Vector2(0.08f, 0.06f), StageArt.Outline);
    }
}

/// <summary>The dark chest that holds a golden skull; it fades as its "hiden" clip plays.</summary>
public sealed class SkullChestRenderer : Renderer, IFadeable
{
    public float alpha { get; set; } = 1f;

    public SkullChestRenderer() { sortingOrder = StageArt.OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.75f, -0.1f), new Vector2(0.75f, 1.25f), out min, out max);

    public override void Draw(IDraw g)
    {
        if (alpha <= 0.01f) return;
        var b = StageArt.Pos2(transform);
        float w = 1.3f, h = 0.75f;
        StageArt.Box(g, b + new Vector2(-w / 2f, 0f), new Vector2(w, h), StageArt.Panel, alpha);
        StageArt.Box(g, b + new Vector2(-w / 2f - 0.04f, h), new Vector2(w + 0.08f, 0.4f), StageArt.StoneDark, alpha);
        g.Rect(b + new Vector2(-w / 2f, h * 0.4f), new Vector2(w, 0.1f), StageArt.A(StageArt.Spent, alpha));
        if (alpha > 0.5f) Skull(g, b + new Vector2(0f, h * 0.45f), 0.2f);
    }

    internal static void Skull(IDraw g, Vector2 c, float r)
    {
        g.Circle(c + new Vector2(0f, r * 0.2f), r + StageArt.Line, StageArt.Outline);
        g.Circle(c + new Vector2(0f, r * 0.2f), r, StageArt.Gold);
        g.Rect(c + new Vector2(-r * 0.55f, -r * 0.75f), new Vector2(r * 1.1f, r * 0.6f), StageArt.Gold);
        g.Circle(c + new Vector2(-r * 0.38f, r * 0.2f), r * 0.26f, StageArt.Outline);
        g.Circle(c + new Vector2(r * 0.38f, r * 0.2f), r * 0.26f, StageArt.Outline);
        g.Rect(c + new Vector2(-r * 0.08f, -r * 0.7f), new Vector2(r * 0.16f, r * 0.4f), StageArt.Spent);
    }
}

/// <summary>Stone blocks made to appear or vanish by a lever.</summary>
public sealed class BlockRenderer : Renderer
{
    public Vector2 size = Vector2.One;

    public BlockRenderer() { sortingOrder = StageArt.OrderTiles + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.1f), new Vector2(MathF.Ceiling(size.X) + 0.1f, MathF.Ceiling(size.Y) + 0.1f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = StageArt.Pos2(transform);
        StageArt.Box(g, b, size, StageArt.Stone);
        for (int y = 0; y < (int)MathF.Ceiling(size.Y); y++)
            for (int x = 0; x < (int)MathF.Ceiling(size.X); x++)
            {
                var m = b + new Vector2(x, y);
                g.Rect(m + new Vector2(0.06f, 0.82f), new Vector2(0.88f, 0.1f), StageArt.StoneLight);
                g.Rect(m + new Vector2(0.06f, 0.06f), new Vector2(0.88f, 0.06f), StageArt.StoneDark);
            }
    }
}
