using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The drawn icons of the floating texts, for when the HUD has no sprite for a kind.</summary>
public enum FloatIconShape : byte { None, Health, Gold, Gem, Soul }

/// <summary>The number shown by a floating text.</summary>
public sealed class FloatLabel
{
    public string text = "";
    public Color color = Color.White;
}

/// <summary>The icon beside a floating text: a HUD sprite, or a shape drawn here.</summary>
public sealed class FloatIcon
{
    /// <summary>Native size of the drawn shapes, in the text's pixels.</summary>
    public const float ShapePixels = 56f;

    public bool shown;
    public Sprite? sprite;
    public FloatIconShape shape;
    /// <summary>Size in the text's pixels (before the 1/70 scale of the object).</summary>
    public Vector2 size = new(ShapePixels, ShapePixels);

    public void SetNativeSize() =>
        size = sprite != null ? new Vector2(sprite.width, sprite.height) : new Vector2(ShapePixels, ShapePixels);
}

/// <summary>
/// A floating text (pool id 0): pops up where something happened, rises and fades, then switches itself off.
/// Sizes are in "text pixels" that the object's 1/70 scale turns into world units.
/// </summary>
public sealed class txEffCtr : Renderer
{
    public const float LifeSeconds = 1.0f;
    public const float RiseUnits = 1.6f;
    public const float FontPixels = 60f;

    public readonly FloatLabel tx = new();
    public readonly FloatIcon icon = new();

    private float _t;

    public txEffCtr() { space = DrawSpace.World; sortingOrder = 900; }

    /// <summary>The pool template: an empty object with the component, under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform? parent)
    {
        var go = new GameObject("txEff", parent);
        go.AddComponent<txEffCtr>();
        return go;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _t = 0f;
    }

    protected internal override void Update()
    {
        _t += Time.deltaTime;
        if (_t >= LifeSeconds) gameObject.SetActive(false);
    }

    // The text's width is only known to the surface; every glyph is taken as wide as it is tall, which no font exceeds.
    public override bool GetDrawBounds(out Vector2 min, out Vector2 max)
    {
        float unit = MathF.Abs(transform.lossyScale.Y) * 1.3f;
        float size = FontPixels * unit;
        float iconW = icon.shown ? icon.size.X * unit : 0f, iconH = icon.shown ? icon.size.Y * unit : 0f;
        float half = (iconW + 6f * unit + tx.text.Length * size) * 0.5f + 3f * unit + 0.1f;
        float below = MathF.Max(size * 0.35f, iconH * 0.5f) + 3f * unit + 0.1f;
        float above = RiseUnits + MathF.Max(size, iconH * 0.5f) + 3f * unit + 0.1f;
        return Around(new Vector2(-half, -below), new Vector2(half, above), out min, out max);
    }

    public override void DrawOutOfView(IDraw g) => DrawTextOnly(g);

    public override void Draw(IDraw g)
    {
        float k = Math.Clamp(_t / LifeSeconds, 0f, 1f);
        // Pop in fast with a little overshoot, drift up, fade over the last 40 %.
        float pop = k < 0.12f ? 0.4f + 0.9f * (k / 0.12f) : k < 0.22f ? 1.3f - 0.3f * ((k - 0.12f) / 0.1f) : 1f;
        float rise = RiseUnits * (1f - (1f - k) * (1f - k));
        float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        if (alpha <= 0f) return;

        var p = transform.position;
        float unit = MathF.Abs(transform.lossyScale.Y) * pop; // world units per text pixel
        if (unit <= 0f) return;
        float size = FontPixels * unit;
        var textSize = g.MeasureText(tx.text, size);
        float iconW = icon.shown ? icon.size.X * unit : 0f, gap = icon.shown ? 6f * unit : 0f;
        float left = p.X - (iconW + gap + textSize.X) * 0.5f;
        float baseY = p.Y + rise - size * 0.35f;

        if (icon.shown) DrawIcon(g, new Vector2(left + iconW * 0.5f, p.Y + rise), unit, alpha);

        var outline = GameColors.Outline.WithAlpha(alpha);
        float o = 2.5f * unit;
        var at = new Vector2(left + iconW + gap, baseY);
        g.Text(tx.text, at + new Vector2(-o, 0f), size, outline);
        g.Text(tx.text, at + new Vector2(o, 0f), size, outline);
        g.Text(tx.text, at + new Vector2(0f, -o), size, outline);
        g.Text(tx.text, at + new Vector2(0f, o), size, outline);
        g.Text(tx.text, at, size, tx.color.WithAlpha(tx.color.alpha * alpha));
    }

    private void DrawIcon(IDraw g, Vector2 c, float unit, float alpha)
    {
        if (icon.sprite != null)
        {
            var s = icon.sprite;
            float sx = icon.size.X / s.width * s.pixelsPerUnit * unit, sy = icon.size.Y / s.height * s.pixelsPerUnit * unit;
            g.Sprite(s, Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(c), Color.White.WithAlpha(alpha));
            return;
        }
        float r = icon.size.Y * 0.5f * unit;
        IconShapes.Draw(g, icon.shape, c, r, alpha);
    }
}

/// <summary>The game's small pickup icons drawn from primitives (world space, y up).</summary>
public static class IconShapes
{
    public static void Draw(IDraw g, FloatIconShape shape, Vector2 c, float r, float alpha)
    {
        var outline = GameColors.Outline.WithAlpha(alpha);
        float o = r * 0.14f;
        switch (shape)
        {
            case FloatIconShape.Gold:
                g.Circle(c, r, outline);
                g.Circle(c, r - o, GameColors.Gold.WithAlpha(alpha));
                g.Circle(c, (r - o) * 0.68f, GameColors.Orange.WithAlpha(alpha));
                g.Rect(new Vector2(c.X - r * 0.1f, c.Y - r * 0.38f), new Vector2(r * 0.2f, r * 0.76f), GameColors.Gold.WithAlpha(alpha));
                g.Circle(c + new Vector2(-r * 0.35f, r * 0.4f), r * 0.14f, GameColors.White.WithAlpha(alpha * 0.8f));
                break;
            case FloatIconShape.Gem:
            {
                Span<Vector2> outer = stackalloc Vector2[5];
                Gem(outer, c, r);
                g.Polygon(outer, outline);
                Gem(outer, c, r - o * 1.4f);
                g.Polygon(outer, GameColors.GemTeal.WithAlpha(alpha));
                g.Triangle(c + new Vector2(-r * 0.45f, r * 0.25f), c + new Vector2(0f, r * 0.6f), c + new Vector2(0f, r * 0.2f), GameColors.White.WithAlpha(alpha * 0.6f));
                break;
            }
            case FloatIconShape.Health:
                Heart(g, c, r, outline);
                Heart(g, c, r - o * 1.3f, GameColors.Red.WithAlpha(alpha));
                g.Circle(c + new Vector2(-r * 0.38f, r * 0.3f), r * 0.13f, GameColors.White.WithAlpha(alpha * 0.7f));
                break;
            case FloatIconShape.Soul:
                g.Circle(c + new Vector2(0f, -r * 0.2f), r * 0.72f, outline);
                g.Triangle(c + new Vector2(-r * 0.66f, -r * 0.05f), c + new Vector2(r * 0.66f, -r * 0.05f), c + new Vector2(r * 0.1f, r * 1.05f), outline);
                g.Circle(c + new Vector2(0f, -r * 0.2f), r * 0.58f, GameColors.Soul.WithAlpha(alpha));
                g.Triangle(c + new Vector2(-r * 0.52f, -r * 0.05f), c + new Vector2(r * 0.52f, -r * 0.05f), c + new Vector2(r * 0.1f, r * 0.85f), GameColors.Soul.WithAlpha(alpha));
                g.Circle(c + new Vector2(-r * 0.18f, -r * 0.15f), r * 0.12f, GameColors.Outline.WithAlpha(alpha));
                g.Circle(c + new Vector2(r * 0.18f, -r * 0.15f), r * 0.12f, GameColors.Outline.WithAlpha(alpha));
                break;
        }
    }

    private static void Gem(Span<Vector2> pts, Vector2 c, float r)
    {
        pts[0] = c + new Vector2(-r * 0.9f, r * 0.3f);
        pts[1] = c + new Vector2(-r * 0.45f, r * 0.8f);
        pts[2] = c + new Vector2(r * 0.45f, r * 0.8f);
        pts[3] = c + new Vector2(r * 0.9f, r * 0.3f);
        pts[4] = c + new Vector2(0f, -r * 0.95f);
    }

    private static void Heart(IDraw g, Vector2 c, float r, Color col)
    {
        g.Circle(c + new Vector2(-r * 0.45f, r * 0.3f), r * 0.5f, col);
        g.Circle(c + new Vector2(r * 0.45f, r * 0.3f), r * 0.5f, col);
        g.Triangle(c + new Vector2(-r * 0.93f, r * 0.15f), c + new Vector2(r * 0.93f, r * 0.15f), c + new Vector2(0f, -r * 0.95f), col);
    }
}

/// <summary>"+n" and "-n" for the floating numbers, built once per value so a busy fight allocates nothing.</summary>
public static class NumberTexts
{
    private const int Cached = 2000;
    private static readonly string?[] _plus = new string?[Cached], _minus = new string?[Cached];

    /// <summary>Makes every cached text now (a stage start), so the first hit of each value builds nothing.</summary>
    public static void Prepare()
    {
        if (_minus[Cached - 1] != null) return;
        for (int v = 0; v < Cached; v++) { Signed(_plus, "+", v); Signed(_minus, "-", v); }
    }

    public static string Plus(int v) => Signed(_plus, "+", v);
    public static string Minus(int v) => Signed(_minus, "-", v);

    private static string Signed(string?[] cache, string sign, int v)
    {
        if (v >= 0 && v < Cached) return cache[v] ??= sign + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return sign + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
