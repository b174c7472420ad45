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

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-2.2f, -0.1f), new Vector2(2.2f, 4.5f), out min, out max);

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
