using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

/// <summary>
/// The boss area: a column tagged "pointCallShowBoss". The knight's contact switches it off, freezes the knight
/// and starts the boss music; the area then lets the "BOSS!" banner stand a moment before its show ends in the
/// "bossShow" event, which wakes the stage's boss.
/// </summary>
public sealed class BossShowCtr : Component, IAnimationEventReceiver
{
    /// <summary>How long the banner stands before the boss appears.</summary>
    public const float ShowSeconds = 1.5f;
    public const string EventBossShow = "bossShow";

    public BoxCollider2D? area;
    private float _left = -1f;
    private bool _done;

    protected internal override void Update()
    {
        if (_done || area == null) return;
        // The knight's contact switches the area off: that is the start of the show.
        if (_left < 0f)
        {
            if (!area.enabled) _left = ShowSeconds;
            return;
        }
        _left -= Time.deltaTime;
        if (_left <= 0f) OnAnimationEvent("meSetFalse", EventBossShow);
    }

    public void OnAnimationEvent(string name) { }

    public void OnAnimationEvent(string function, string argument)
    {
        if (function != "meSetFalse" || argument != EventBossShow || _done) return;
        _done = true;
        GameUI.ins?.boxBoss?.SetActive(false);
        GCtr.stageRun?.GetComponent<GameStageCtr>()?.obBoss?.SetActive(true);
    }

    public static BossShowCtr Build(Transform parent, Vector3 basePos, float height)
    {
        var go = new GameObject("bossArea", parent) { tag = GCtr.tagPointCallShowBoss, layer = Layers.Triggers };
        go.transform.position = basePos;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(1f, height);
        c.offset = new Vector2(0f, height / 2f);
        var ctr = go.AddComponent<BossShowCtr>();
        ctr.area = c;
        go.AddComponent(new BossGateRenderer { height = height });
        return ctr;
    }
}

/// <summary>Two dark banners with a skull either side of the boss area, so the player sees the fight coming.</summary>
public sealed class BossGateRenderer : Renderer
{
    public float height = 8f;

    public BossGateRenderer() { sortingOrder = OrderScenery; }

    public override void Draw(IDraw g)
    {
        var p = Pos2(transform);
        for (int side = -1; side <= 1; side += 2)
        {
            var pole = new Vector2(p.X + side * 1.6f, p.Y);
            g.Rect(new Vector2(pole.X - 0.1f, pole.Y), new Vector2(0.2f, 4.4f), Outline);
            var top = new Vector2(pole.X, pole.Y + 4.2f);
            g.Quad(top + new Vector2(-0.5f, 0f), top + new Vector2(0.5f, 0f), top + new Vector2(0.5f, -2.2f), top + new Vector2(-0.5f, -2.2f), Outline);
            g.Quad(top + new Vector2(-0.42f, -0.08f), top + new Vector2(0.42f, -0.08f), top + new Vector2(0.42f, -2f), top + new Vector2(-0.42f, -2f), GameColors.Blood);
            g.Triangle(top + new Vector2(-0.42f, -2f), top + new Vector2(0.42f, -2f), top + new Vector2(0f, -2.5f), GameColors.Blood);
            var skull = top + new Vector2(0f, -0.9f);
            g.Circle(skull, 0.3f, GameColors.StoneLight);
            g.Circle(skull + new Vector2(-0.11f, 0.02f), 0.07f, Outline);
            g.Circle(skull + new Vector2(0.11f, 0.02f), 0.07f, Outline);
            g.Rect(skull + new Vector2(-0.14f, -0.32f), new Vector2(0.28f, 0.14f), GameColors.StoneLight);
        }
    }
}

/// <summary>
/// The key the boss leaves: tagged "key" with its picture as child 0, under the key door it opens (the hand
/// button finds the door as the key's parent). It rises from where the boss fell with a glow.
/// </summary>
public static class BossKey
{
    public static GameObject Build(Transform parent, Vector3 basePos)
    {
        var go = new GameObject("bossKey", parent) { tag = GCtr.tagKey, layer = Layers.Triggers };
        go.transform.position = basePos;
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(1.4f, 2f);
        c.offset = new Vector2(0f, 1f);
        var art = new GameObject("sprite", go.transform);
        art.transform.localPosition = new Vector3(0f, 1f, 0f);
        art.AddComponent<KeyRenderer>();
        return go;
    }
}

/// <summary>A gold key turning slowly in a soft glow.</summary>
public sealed class KeyRenderer : Renderer
{
    public KeyRenderer() { sortingOrder = OrderItems; }

    public override void Draw(IDraw g)
    {
        var c = Pos2(transform) + new Vector2(0f, 0.12f * MathF.Sin(Time.time * 3f));
        float s = MathF.Max(0.01f, transform.lossyScale.X);
        float w = MathF.Cos(Time.time * 2f);
        g.Circle(c, 0.9f * s, A(WarmGold, 0.25f));
        // Bow, shaft and bit, squeezed sideways as it turns.
        float k = 0.35f + 0.65f * MathF.Abs(w);
        g.Circle(c + new Vector2(0f, 0.32f * s), (0.3f + Line) * s, Outline);
        g.Circle(c + new Vector2(0f, 0.32f * s), 0.3f * s, GameColors.Gold);
        g.Circle(c + new Vector2(0f, 0.32f * s), 0.13f * s, Outline);
        g.Rect(c + new Vector2(-0.09f * s - Line, -0.55f * s), new Vector2(0.18f * s + 2 * Line, 0.62f * s), Outline);
        g.Rect(c + new Vector2(-0.09f * s, -0.52f * s), new Vector2(0.18f * s, 0.56f * s), GameColors.Gold);
        g.Rect(c + new Vector2(0.09f * s, -0.52f * s), new Vector2(0.22f * s * k, 0.14f * s), GameColors.WarmGold);
        g.Rect(c + new Vector2(0.09f * s, -0.3f * s), new Vector2(0.16f * s * k, 0.12f * s), GameColors.WarmGold);
    }
}
