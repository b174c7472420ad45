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

    public override void Draw(IDraw g)
    {
        float pulse = 1f + 0.06f * MathF.Sin(_age * 6f);
        float fade = lifetime > 0f ? 1f - MathF.Min(1f, _age / lifetime) : 1f;
        var m = transform.localToWorld;
        var c = Vector2.Transform(center, m);
        float r = radius * pulse * MathF.Abs(transform.lossyScale.Y);
        var col = color.WithAlpha(color.alpha * fade);
        if (ring) g.Ring(c, r * 0.86f, r, 0f, 360f, col);
        else
        {
            g.Circle(c, r, col.WithAlpha(col.alpha * 0.5f));
            g.Circle(c, r * 0.7f, col);
        }
    }
}
