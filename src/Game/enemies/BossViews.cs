using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The second boss's lightning (pool object 6): a flickering warning line from the sky to the ground, then the
/// bolt, which hurts a knight standing in its column once. The warning is what makes it fair: there is time to
/// step out.
/// </summary>
public sealed class LightningCtr : Renderer
{
    /// <summary>The warning, then the bolt, then its afterglow.</summary>
    public const float WarnSeconds = 0.55f, StrikeSeconds = 0.25f, FadeSeconds = 0.3f;
    /// <summary>Width of the column the bolt hurts in.</summary>
    public const float Width = 1.2f;
    /// <summary>How far down it looks for ground.</summary>
    public const float Reach = 14f;
    /// <summary>Pool size: three strikes a cast, two casts may overlap.</summary>
    public const int PoolSize = 6;

    private float _age, _bottom;
    private bool _struck;
    private readonly List<Collider2D> _hits = new();

    public LightningCtr() { sortingOrder = 252; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
        _struck = false;
        var p = transform.position;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(0f, -1f), Reach, Layers.Mask(Layers.Ground));
        _bottom = hit ? hit.point.Y : p.Y - Reach;
    }

    protected internal override void Update()
    {
        _age += Time.deltaTime;
        if (!_struck && _age >= WarnSeconds) Strike();
        if (_age >= WarnSeconds + StrikeSeconds + FadeSeconds) gameObject.SetActive(false);
    }

    private void Strike()
    {
        _struck = true;
        var p = transform.position;
        AudioCtr.Plays(NameSd._lightning, 0.8f, true, p, 20f);
        GCtr.SetShakeCamera(3f, 0.15f);
        var centre = new Vector2(p.X, (p.Y + _bottom) / 2f);
        Physics2D.OverlapBox(centre, new Vector2(Width, p.Y - _bottom), 0f, Layers.Mask(Layers.Player), _hits);
        if (_hits.Count == 0) return;
        var k = PlayerCtr.ins;
        if (k != null) k.Hit(p.X > k.transform.position.X, Damage());
    }

    // The bolt is the boss's own spell: it hurts with the boss's attack.
    private static int Damage()
    {
        var boss = GCtr.stageRun?.GetComponent<GameStageCtr>()?.obBoss?.GetComponent<EnemiesCtr>();
        return boss != null ? boss.Attack : PlayerCtr.TrapDamage();
    }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(-1.3f, MathF.Min(0f, _bottom - transform.position.Y) - 1.3f), new Vector2(1.3f, MathF.Max(0f, _bottom - transform.position.Y) + 0.3f), out min, out max);

    public override void Draw(IDraw g)
    {
        var p = transform.positionXY;
        float top = p.Y, bottom = _bottom;
        if (_age < WarnSeconds)
        {
            // A thin line that flickers faster as the strike nears, and a glow where it will land.
            float k = _age / WarnSeconds;
            bool on = MathF.Sin(_age * (20f + 40f * k)) > -0.3f;
            if (on) g.Line(new Vector2(p.X, top), new Vector2(p.X, bottom), 0.06f + 0.08f * k, GameColors.HazardGlow.WithAlpha(0.4f + 0.4f * k));
            g.Circle(new Vector2(p.X, bottom + 0.1f), 0.3f + 0.4f * k, GameColors.Hazard.WithAlpha(0.35f + 0.3f * k));
            return;
        }
        float a = _age < WarnSeconds + StrikeSeconds ? 1f : 1f - (_age - WarnSeconds - StrikeSeconds) / FadeSeconds;
        Span<Vector2> zig = stackalloc Vector2[9];
        int n = zig.Length;
        for (int i = 0; i < n; i++)
        {
            float y = top + (bottom - top) * i / (n - 1);
            float dx = i == 0 || i == n - 1 ? 0f : ((i & 1) == 0 ? 0.35f : -0.35f) * (1f + 0.3f * MathF.Sin(_age * 50f + i));
            zig[i] = new Vector2(p.X + dx, y);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            g.Line(zig[i], zig[i + 1], 0.42f, GameColors.Outline.WithAlpha(a));
            g.Line(zig[i], zig[i + 1], 0.28f, GameColors.HazardGlow.WithAlpha(a));
            g.Line(zig[i], zig[i + 1], 0.1f, GameColors.White.WithAlpha(a));
        }
        g.Circle(new Vector2(p.X, bottom + 0.1f), 0.9f * a + 0.3f, GameColors.Hazard.WithAlpha(0.6f * a));
    }

    public static GameObject Build(Transform? parent)
    {
        var go = new GameObject("lightning", parent);
        go.AddComponent<LightningCtr>();
        return go;
    }
}

/// <summary>The second boss's magic circle: a turning rune ring drawn at its object's scale, gone after a while.</summary>
public sealed class MagicCircleView : TimedEffectView
{
    public MagicCircleView() { life = 2.2f; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.95f * MathF.Max(0.2f, transform.localScale.X) + 0.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        var p = transform.positionXY;
        var c = new Vector2(p.X, p.Y);
        float s = MathF.Max(0.2f, transform.localScale.X);
        float fade = _age > life - 0.4f ? MathF.Max(0f, (life - _age) / 0.4f) : MathF.Min(1f, _age / 0.2f);
        float turn = _age * 120f;
        g.Circle(c, 0.9f * s, GameColors.GemTeal.WithAlpha(0.25f * fade));
        g.Ring(c, 0.8f * s, 0.9f * s, 0f, 360f, GameColors.Outline.WithAlpha(0.9f * fade));
        for (int i = 0; i < 3; i++)
            g.Ring(c, 0.55f * s, 0.65f * s, turn + i * 120f, turn + i * 120f + 70f, GameColors.Cyan.WithAlpha(0.9f * fade));
        g.Circle(c, 0.25f * s, GameColors.White.WithAlpha(0.6f * fade));
    }
}
