using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Draws one sprite on its object in world space, with a tint and the white hit flash.</summary>
public sealed class SpriteView : Renderer, ISpriteSlot, IFadeable
{
    public Sprite? sprite { get; set; }
    public Color color = Color.White;
    public float fillPhase;

    public float alpha { get => color.alpha; set => color = color.WithAlpha(value); }

    public void SetSprite(Sprite? s) => sprite = s;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        SpriteBox(out min, out max);

    // The pivot lies inside the sprite, so no pixel is further from it than the sprite's longer side.
    private bool SpriteBox(out Vector2 min, out Vector2 max)
    {
        var s = sprite;
        if (s == null || !(s.pixelsPerUnit > 0f)) { min = max = default; return false; }
        return Placed(transform.localToWorld, MathF.Max(s.width, s.height) / s.pixelsPerUnit, out min, out max);
    }

    public override void Draw(IDraw g)
    {
        var s = sprite;
        if (s == null || color.a == 0) return;
        if (fillPhase > 0f) g.PushFill(Color.White, fillPhase);
        g.Sprite(s, transform.localToWorld, color);
        if (fillPhase > 0f) g.PopFill();
    }
}

/// <summary>A soft round glow: auras, the shield bubble, healing and flashes. It can pulse and fade out on its own.</summary>
public sealed class GlowView : Renderer
{
    public Color color = Color.White;
    public Vector2 center;
    public float radius = 1f;
    /// <summary>Seconds until the glow switches itself off; 0 keeps it on.</summary>
    public float lifetime;
    public bool ring;
    private float _age;

    protected internal override void OnEnable() { base.OnEnable(); _age = 0f; }

    protected internal override void Update()
    {
        _age += Time.deltaTime;
        if (lifetime > 0f && _age >= lifetime) gameObject.SetActive(false);
    }

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        GlowBox(out min, out max);

    private bool GlowBox(out Vector2 min, out Vector2 max)
    {
        var c = Vector2.Transform(center, transform.localToWorld);
        float r = radius * 1.1f * MathF.Abs(transform.lossyScaleXY.Y) + 0.1f;
        min = c - new Vector2(r); max = c + new Vector2(r);
        return true;
    }

    public override void Draw(IDraw g)
    {
        float pulse = 1f + 0.06f * MathF.Sin(_age * 6f);
        float fade = lifetime > 0f ? 1f - MathF.Min(1f, _age / lifetime) : 1f;
        var m = transform.localToWorld;
        var c = Vector2.Transform(center, m);
        float r = radius * pulse * MathF.Abs(transform.lossyScaleXY.Y);
        var col = color.WithAlpha(color.alpha * fade);
        if (ring) g.Ring(c, r * 0.86f, r, 0f, 360f, col);
        else
        {
            g.Circle(c, r, col.WithAlpha(col.alpha * 0.5f));
            g.Circle(c, r * 0.7f, col);
        }
    }
}
