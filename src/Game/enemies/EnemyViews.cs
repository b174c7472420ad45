using System.Numerics;
using Knight.Platform;

using static Knight.GameColors;

namespace Knight;

/// <summary>The colours enemy markers and shots are drawn with, by palette name (with the colour they were made with).</summary>
public static class EnemyColors
{

    /// <summary>Bar fill by health band: healthy, hurt, nearly dead.</summary>
    public static readonly Color[] Bands = { Lime, Orange, Red };

    private static Color Named(string name, Color fallback) => Palette.Shared.TryGet(name, out var c) ? c : fallback;
}

/// <summary>
/// The small health bar's fill: drawn left-aligned at <see cref="size"/> (world units) from its object. It draws
/// the HUD's bar sprite for its band when there is one, else a flat bar in the band's colour.
/// </summary>
public sealed class HealthBarView : Renderer
{
    public Vector2 size = EnemiesCtr.BarFullSize;
    public Sprite? sprite;
    public int band;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(new Vector2(MathF.Max(EnemiesCtr.BarFullSize.X, size.X) + 0.15f, MathF.Max(EnemiesCtr.BarFullSize.Y, size.Y) + 0.15f), out min, out max);

    public override void Draw(IDraw g)
    {
        var p = transform.positionXY;
        var full = EnemiesCtr.BarFullSize;
        var min = new Vector2(p.X - full.X / 2f, p.Y - full.Y / 2f);
        g.RoundedRect(min - new Vector2(0.06f, 0.06f), full + new Vector2(0.12f, 0.12f), 0.12f, GameColors.Outline);
        if (size.X <= 0f) return;
        if (sprite != null)
        {
            var m = Matrix3x2.CreateScale(size.X * sprite.pixelsPerUnit / sprite.width, size.Y * sprite.pixelsPerUnit / sprite.height)
                  * Matrix3x2.CreateTranslation(min.X + size.X / 2f, p.Y);
            g.Sprite(sprite, m, Color.White);
            return;
        }
        g.Rect(min, size, EnemyColors.Bands[Math.Clamp(band, 0, 2)]);
    }
}

/// <summary>Switches its object off a while after being shown: the warning marker and the health bar fade on their own.</summary>
public sealed class SelfHide : Component
{
    public float seconds = 0.8f;
    private float _left;

    protected internal override void OnEnable() => _left = seconds;
    public void Restart() => _left = seconds;

    protected internal override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}

public enum MarkerShape : byte { Warning, Devil }

/// <summary>A marker over an enemy: the "!" of a committed attack, or the devil's horns.</summary>
public sealed class MarkerView : Renderer
{
    public MarkerShape shape;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(0.5f, out min, out max);

    public override void Draw(IDraw g)
    {
        var p = transform.positionXY;
        var c = new Vector2(p.X, p.Y);
        if (shape == MarkerShape.Warning)
        {
            g.Circle(c, 0.42f, GameColors.Outline);
            g.Circle(c, 0.34f, GameColors.Gold);
            g.Rect(c + new Vector2(-0.06f, -0.04f), new Vector2(0.12f, 0.26f), GameColors.Outline);
            g.Circle(c + new Vector2(0f, -0.16f), 0.065f, GameColors.Outline);
            return;
        }
        g.Triangle(c + new Vector2(-0.4f, -0.15f), c + new Vector2(-0.1f, -0.15f), c + new Vector2(-0.38f, 0.32f), GameColors.Outline);
        g.Triangle(c + new Vector2(0.1f, -0.15f), c + new Vector2(0.4f, -0.15f), c + new Vector2(0.38f, 0.32f), GameColors.Outline);
        g.Triangle(c + new Vector2(-0.34f, -0.1f), c + new Vector2(-0.16f, -0.1f), c + new Vector2(-0.35f, 0.22f), GameColors.Red);
        g.Triangle(c + new Vector2(0.16f, -0.1f), c + new Vector2(0.34f, -0.1f), c + new Vector2(0.35f, 0.22f), GameColors.Red);
    }
}

public enum ShotShape : byte { Fireball, Arrow }

/// <summary>A monster's shot: a flickering fireball or an arrow, drawn along the object's rotation (it points back at its source).</summary>
public sealed class ShotShapeView : Renderer
{
    public ShotShape shape;
    private float _age;

    protected internal override void OnEnable() { base.OnEnable(); _age = 0f; }
    protected internal override void Update() => _age += Time.deltaTime;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Placed(transform.localToWorld, 1f, out min, out max);

    public override void Draw(IDraw g)
    {
        var m = transform.localToWorld;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        if (shape == ShotShape.Fireball)
        {
            float r = 0.34f + 0.04f * MathF.Sin(_age * 40f);
            g.Triangle(P(0f, r * 0.8f), P(0f, -r * 0.8f), P(r * 2.4f, 0f), GameColors.HazardDark.WithAlpha(0.8f));
            g.Circle(P(0f, 0f), r + 0.05f, GameColors.Outline);
            g.Circle(P(0f, 0f), r, GameColors.Hazard);
            g.Circle(P(-0.05f, 0f), r * 0.55f, GameColors.HazardGlow);
            return;
        }
        // Rotation points +x back along the flight, so the head is at −x.
        g.Line(P(-0.55f, 0f), P(0.55f, 0f), 0.14f, GameColors.Outline);
        g.Line(P(-0.5f, 0f), P(0.5f, 0f), 0.07f, GameColors.Wood);
        g.Triangle(P(-0.78f, 0f), P(-0.48f, 0.16f), P(-0.48f, -0.16f), GameColors.StoneLight);
        g.Triangle(P(0.36f, 0f), P(0.6f, 0.18f), P(0.62f, 0f), GameColors.Red);
        g.Triangle(P(0.36f, 0f), P(0.62f, 0f), P(0.6f, -0.18f), GameColors.Red);
    }
}

/// <summary>An effect drawn for a fixed time after it is switched on; it switches itself off when done, ready for the next use.</summary>
public abstract class TimedEffectView : Renderer
{
    public float life = 1f;
    protected float _age;

    protected internal override void OnEnable() { base.OnEnable(); _age = 0f; }

    protected internal override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= life) gameObject.SetActive(false);
    }
}

/// <summary>The spawn point's swirl, restarted at every spawn; it switches itself off when done.</summary>
public sealed class SpawnSwirlView : TimedEffectView
{
    public SpawnSwirlView() { life = 0.7f; }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Around(2.1f, out min, out max);

    public override void Draw(IDraw g)
    {
        var p = transform.positionXY;
        var c = new Vector2(p.X, p.Y);
        float k = Math.Clamp(_age / life, 0f, 1f);
        float a = 1f - k;
        g.Ring(c, 0.4f + 1.2f * k, 0.6f + 1.4f * k, _age * 360f, _age * 360f + 270f, GameColors.Red.WithAlpha(a));
        g.Circle(c, 0.9f * (1f - k), GameColors.HazardGlow.WithAlpha(a * 0.7f));
    }
}
