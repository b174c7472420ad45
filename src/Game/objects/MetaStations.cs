using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

/// <summary>
/// The two stage objects that reach the meta-game from inside a stage: the upgrade station (an anvil whose
/// hand button opens the upgrades popup) and the devil altar (its hand button turns the knight into the devil
/// knight, once). Child 0 of each is the highlight the knight's prompt shows; the altar's child 2 is its flame,
/// put out when it has been used.
/// </summary>
public static class MetaStations
{
    public static GameObject BuildUpgradeStation(Transform parent, Vector3 basePos)
    {
        var go = new GameObject("upgradeStation", parent) { tag = GCtr.tagPosUgrade, layer = Layers.Triggers };
        go.transform.position = basePos;
        Area(go);
        Highlight(go, new Vector2(2.1f, 1.9f));
        new GameObject("anvil", go.transform).AddComponent<AnvilRenderer>();
        return go;
    }

    public static GameObject BuildDevilAltar(Transform parent, Vector3 basePos)
    {
        var go = new GameObject("devilAltar", parent) { tag = GCtr.tagChangeDevil, layer = Layers.Triggers };
        go.transform.position = basePos;
        Area(go);
        Highlight(go, new Vector2(1.9f, 2.3f));
        new GameObject("altar", go.transform).AddComponent<AltarRenderer>();
        var flame = new GameObject("flame", go.transform);
        flame.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        flame.AddComponent<AltarFlameRenderer>();
        return go;
    }

    private static void Area(GameObject go)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(1.8f, 2f);
        c.offset = new Vector2(0f, 1f);
    }

    private static void Highlight(GameObject go, Vector2 size)
    {
        var hl = new GameObject("highlight", go.transform);
        hl.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        hl.AddComponent(new HighlightRenderer { size = size });
        hl.SetActive(false);
    }
}

/// <summary>A smith's anvil on a stump, a hammer resting on it and a spark now and then.</summary>
public sealed class AnvilRenderer : Renderer
{
    public AnvilRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.6f, -0.1f), new Vector2(0.85f, 1.65f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.35f, 0f), new Vector2(0.7f, 0.55f), WoodDark);
        g.Rect(b + new Vector2(-0.3f, 0.12f), new Vector2(0.6f, 0.04f), Wood);
        // The anvil: foot, waist, face and horn.
        Box(g, b + new Vector2(-0.4f, 0.55f), new Vector2(0.8f, 0.16f), StoneDark);
        Box(g, b + new Vector2(-0.18f, 0.71f), new Vector2(0.36f, 0.22f), StoneDark);
        Box(g, b + new Vector2(-0.5f, 0.93f), new Vector2(0.85f, 0.24f), Stone);
        g.Triangle(b + new Vector2(0.35f, 0.93f - Line), b + new Vector2(0.35f, 1.17f + Line), b + new Vector2(0.78f, 1.08f), Outline);
        g.Triangle(b + new Vector2(0.35f, 0.95f), b + new Vector2(0.35f, 1.15f), b + new Vector2(0.7f, 1.07f), Stone);
        g.Rect(b + new Vector2(-0.46f, 1.12f), new Vector2(0.78f, 0.04f), StoneLight);
        // The hammer lying across the face.
        g.Line(b + new Vector2(-0.45f, 1.25f), b + new Vector2(0.15f, 1.42f), 0.1f + Line * 2f, Outline);
        g.Line(b + new Vector2(-0.45f, 1.25f), b + new Vector2(0.15f, 1.42f), 0.1f, Wood);
        var head = b + new Vector2(0.18f, 1.43f);
        Box(g, head - new Vector2(0.1f, 0.14f), new Vector2(0.2f, 0.28f), StoneDark);
        // A spark jumps off the face every couple of seconds: the station is at work.
        float t = Time.time % 2.2f;
        if (t < 0.35f)
        {
            float k = t / 0.35f;
            var at = b + new Vector2(-0.1f + k * 0.5f, 1.2f + k * 0.6f - k * k * 0.4f);
            g.Circle(at, 0.07f * (1f - k) + 0.02f, A(WarmGold, 1f - k));
        }
    }
}

/// <summary>A black stone altar with red runes and horns.</summary>
public sealed class AltarRenderer : Renderer
{
    private readonly Color dark = KnightArt.Get("devilDark", "#2A1A22"), light = KnightArt.Get("devilLight", "#6E2F3B");

    public AltarRenderer() { sortingOrder = OrderObjects; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.7f, -0.1f), new Vector2(0.7f, 1.7f), out min, out max);

    public override void Draw(IDraw g)
    {
        var b = Pos2(transform);
        Box(g, b + new Vector2(-0.6f, 0f), new Vector2(1.2f, 0.25f), dark);
        Box(g, b + new Vector2(-0.42f, 0.25f), new Vector2(0.84f, 0.8f), light);
        Box(g, b + new Vector2(-0.55f, 1.05f), new Vector2(1.1f, 0.2f), dark);
        // Horns on the top corners.
        g.Triangle(b + new Vector2(-0.58f, 1.22f), b + new Vector2(-0.36f, 1.22f), b + new Vector2(-0.64f, 1.62f), Outline);
        g.Triangle(b + new Vector2(-0.54f, 1.25f), b + new Vector2(-0.4f, 1.25f), b + new Vector2(-0.6f, 1.54f), dark);
        g.Triangle(b + new Vector2(0.36f, 1.22f), b + new Vector2(0.58f, 1.22f), b + new Vector2(0.64f, 1.62f), Outline);
        g.Triangle(b + new Vector2(0.4f, 1.25f), b + new Vector2(0.54f, 1.25f), b + new Vector2(0.6f, 1.54f), dark);
        // A rune that glows with the flame's beat.
        float k = 0.6f + 0.4f * MathF.Sin(Time.time * 3f);
        g.Line(b + new Vector2(-0.16f, 0.45f), b + new Vector2(0f, 0.85f), 0.07f, A(Red, k));
        g.Line(b + new Vector2(0f, 0.85f), b + new Vector2(0.16f, 0.45f), 0.07f, A(Red, k));
        g.Line(b + new Vector2(-0.2f, 0.6f), b + new Vector2(0.2f, 0.6f), 0.07f, A(Red, k));
    }
}

/// <summary>The altar's red flame (its child 2): put out once the knight has taken its power.</summary>
public sealed class AltarFlameRenderer : Renderer
{
    public AltarFlameRenderer() { sortingOrder = OrderObjects + 1; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-0.65f, -0.4f), new Vector2(0.65f, 0.9f), out min, out max);

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform);
        float t = Time.time;
        g.Circle(c + new Vector2(0f, 0.25f), 0.6f, A(Red, 0.18f));
        float sway = 0.05f * MathF.Sin(t * 7f);
        g.Triangle(c + new Vector2(-0.26f, 0f), c + new Vector2(0.26f, 0f), c + new Vector2(sway, 0.7f + 0.06f * MathF.Sin(t * 11f)), Red);
        g.Triangle(c + new Vector2(-0.15f, 0f), c + new Vector2(0.15f, 0f), c + new Vector2(-sway, 0.45f), HazardGlow);
        g.Circle(c + new Vector2(0f, 0.05f), 0.2f, Red);
    }
}
