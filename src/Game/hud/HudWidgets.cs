using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Builders for the house look: rounded panels with thick outlines, shadowed labels, round buttons.</summary>
public static class HudWidgets
{
    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UIRect.Create(name, parent, parent.gameObject.scene).Place(anchor, position, size, pivot);

    public static UIImage Panel(UIRect r, Color fill, float radius = 18f, float outline = 4f, bool blocksPointer = false)
    {
        var img = r.Add<UIImage>().AsPanel(fill, GameColors.Outline, radius, outline);
        img.raycastTarget = blocksPointer;
        return img;
    }

    public static UIImage Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Rect(name, parent, anchor, position, size).Add<UIImage>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label with a dark drop shadow under it; returns the label to write to.</summary>
    public static UIText Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center, string text = "", bool rich = false)
    {
        // Plain labels take a new number without parsing markup, which keeps counter updates garbage-free.
        var holder = Rect(name, parent, anchor, position, size);
        var shadow = UIRect.Create("shadow", holder.transform, parent.gameObject.scene).Stretch().Add<UIText>();
        shadow.transform.localPosition = new Vector3(2f, 3f, 0f);
        var main = UIRect.Create("text", holder.transform, parent.gameObject.scene).Stretch().Add<UIText>();
        foreach (var t in new[] { shadow, main })
        {
            t.fontSize = fontSize; t.alignment = align; t.richText = rich; t.text = text;
        }
        shadow.color = GameColors.Outline;
        main.color = color;
        var link = holder.Add<LabelShadow>();
        link.main = main; link.shadow = shadow;
        return main;
    }

    /// <summary>
    /// A round button with a shadow disc under it and an icon on it; returns the holder, which is what gets
    /// shown and hidden.
    /// </summary>
    public static GameObject RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color fill, Sprite icon, Action onClick, out UIButton button)
    {
        var holder = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        var shadow = UIRect.Create("shadow", holder.transform, parent.gameObject.scene).Stretch().Add<UIImage>();
        shadow.shape = UIShape.Circle; shadow.color = GameColors.Shadow; shadow.raycastTarget = false;
        shadow.transform.localPosition = new Vector3(0f, 6f, 0f);
        var face = UIRect.Create("face", holder.transform, parent.gameObject.scene).Stretch();
        var img = face.Add<UIImage>();
        img.shape = UIShape.Circle; img.color = fill; img.outlineWidth = 5f; img.outlineColor = GameColors.Outline;
        // The rim highlight gives the face a little depth.
        var rim = UIRect.Create("rim", face.transform, parent.gameObject.scene).Stretch(diameter * 0.12f, diameter * 0.08f, diameter * 0.12f, diameter * 0.3f).Add<UIImage>();
        rim.shape = UIShape.Circle; rim.color = GameColors.White.WithAlpha(0.18f); rim.raycastTarget = false;
        Icon(face.transform, "icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.58f, diameter * 0.58f));
        button = face.Add<UIButton>();
        button.onClick.AddListener(onClick);
        return holder.gameObject;
    }

    /// <summary>A rounded counter pill: an icon overlapping its left end and a number.</summary>
    public static UIText Counter(Transform parent, string name, Sprite icon, Vector2 position, float width)
    {
        var pill = Rect(name, parent, Vector2.Zero, position, new Vector2(width, 40f), Vector2.Zero);
        Panel(pill, GameColors.Panel, 20f, 4f);
        Icon(pill.transform, "icon", icon, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(48f, 48f)).rect.pivot = new Vector2(0.5f, 0.5f);
        return Label(pill.transform, "value", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(width - 44f, 36f), 26f, GameColors.White, TextAlign.Left, "0")
            .WithPivot(new Vector2(0f, 0.5f));
    }

    private static UIText WithPivot(this UIText t, Vector2 pivot)
    {
        var holder = t.transform.parent!.gameObject.GetComponent<UIRect>()!;
        holder.pivot = pivot;
        return t;
    }
}

/// <summary>Keeps a label's shadow saying the same as the label (same string, so no copy is made).</summary>
public sealed class LabelShadow : Component
{
    public UIText main = null!;
    public UIText shadow = null!;

    protected internal override void LateUpdate()
    {
        // A counter shown from its characters is copied as characters: reading its text would build one.
        main.CopyTextTo(shadow);
        shadow.alpha = main.alpha * 0.85f;
        shadow.fontSize = main.fontSize;
    }
}

/// <summary>The hit combo pops in on every hit and hides itself once the combo window has passed.</summary>
public sealed class HitComboAnim : Component
{
    public float window = 1.2f;
    private float _left, _age;

    protected internal override void OnEnable() { _left = window; _age = 0f; Apply(); }

    protected internal override void Update()
    {
        _age += Time.deltaTime;
        _left -= Time.deltaTime;
        Apply();
        if (_left <= 0f) gameObject.SetActive(false);
    }

    private void Apply()
    {
        float k = _age < 0.15f ? 1.45f - 0.45f * (_age / 0.15f) : 1f;
        transform.localScale = new Vector3(k, k, 1f);
    }
}

/// <summary>A banner that slides in from the left edge, stays a moment and slides back out.</summary>
public sealed class SlideBanner : Component
{
    public float shown = 20f, hidden = -380f, stay = 2.6f, slide = 0.3f;
    private float _t;
    private UIRect _rect = null!;

    protected internal override void Awake() => _rect = GetComponent<UIRect>()!;
    protected internal override void OnEnable() { _t = 0f; Place(); }

    protected internal override void Update()
    {
        _t += Time.unscaledDeltaTime;
        Place();
        if (_t >= stay + slide * 2f) gameObject.SetActive(false);
    }

    private void Place()
    {
        float k = _t < slide ? Easing.Evaluate(Ease.OutBack, _t / slide)
            : _t < stay + slide ? 1f : 1f - Easing.Evaluate(Ease.InQuad, Math.Min(1f, (_t - stay - slide) / slide));
        _rect.anchoredPosition.X = hidden + (shown - hidden) * k;
    }
}

/// <summary>Slowly turning golden rays behind the win flash.</summary>
public sealed class WinRays : UIGraphic
{
    private float _angle;

    public WinRays() { raycastTarget = false; }

    protected internal override void Update() => _angle += Time.unscaledDeltaTime * 25f;

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var c = p.ToCanvas(p.rect.center);
        float len = p.rect.size.X * 0.5f * p.scale;
        var col = Shade(GameColors.WarmGold.WithAlpha(0.45f), p, alpha);
        for (int i = 0; i < 12; i++)
        {
            float a0 = (_angle + i * 30f) * MathF.PI / 180f, a1 = a0 + 12f * MathF.PI / 180f;
            g.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len, col);
        }
        g.Circle(c, len * 0.18f, Shade(GameColors.StarLight.WithAlpha(0.8f), p, alpha));
    }
}

/// <summary>The hand prompt over the knight's head, drawn in the world: a bobbing bubble with the hand icon.</summary>
public sealed class HandPrompt : Renderer
{
    public const float Radius = 0.55f;
    public Vector2 offset = new(0f, 2.6f);
    private float _t;

    public HandPrompt() { space = DrawSpace.World; sortingLayer = 50; }

    public Vector2 centre
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y) + offset + new Vector2(0f, MathF.Sin(_t * 5f) * 0.08f);
        }
    }

    protected internal override void Update() => _t += Time.unscaledDeltaTime;

    // The bubble, its rim and tail never change, only where they are: one cached picture around the centre. The hand
    // stays a sprite on top (a sprite drawn into a picture would punch its clear pixels through the bubble).
    private static ShapePicture? _bubble;
    private static ShapePicture Bubble => _bubble ??= new ShapePicture(PaintBubble, GameColors.Outline);

    private static void PaintBubble(IDraw g)
    {
        g.Circle(new Vector2(0f, -0.06f), Radius + 0.06f, GameColors.Shadow);
        g.Circle(Vector2.Zero, Radius + 0.06f, GameColors.Outline);
        g.Circle(Vector2.Zero, Radius, GameColors.WarmGold);
        g.Triangle(new Vector2(-0.18f, -Radius + 0.05f), new Vector2(0.18f, -Radius + 0.05f), new Vector2(0f, -Radius - 0.3f), GameColors.WarmGold);
    }

    public override void Draw(IDraw g)
    {
        var c = centre;
        g.Picture(Bubble, Matrix3x2.CreateTranslation(c), Color.White);
        var s = HudIcons.Get("iconHand");
        float k = Radius * 1.3f / (s.width / s.pixelsPerUnit);
        g.Sprite(s, Matrix3x2.CreateScale(k, k) * Matrix3x2.CreateTranslation(c), Color.White);

        // Without the on-screen hand button, the key that does the same sits beside the prompt.
        float hint = 1f - (TouchControls.ins?.shown ?? 1f);
        if (hint > 0f) DrawKeyCap(g, c + new Vector2(Radius + 0.2f, 0f), KeyHints.For(GameAction.Hand), hint);
    }

    public const float KeyCapHeight = 0.62f, KeyCapText = 0.42f;

    /// <summary>A small key cap with <paramref name="label"/>, its left edge's middle at <paramref name="leftMiddle"/> (world units).</summary>
    public static void DrawKeyCap(IDraw g, Vector2 leftMiddle, string label, float alpha)
    {
        if (label.Length == 0) return;
        float w = MathF.Max(KeyCapHeight, g.MeasureText(label, KeyCapText).X + 0.3f);
        var min = leftMiddle - new Vector2(0f, KeyCapHeight / 2f);
        g.RoundedRect(min - new Vector2(0.05f), new Vector2(w + 0.1f, KeyCapHeight + 0.1f), 0.12f, GameColors.Outline.WithAlpha(alpha));
        g.RoundedRect(min, new Vector2(w, KeyCapHeight), 0.1f, GameColors.StoneLight.WithAlpha(alpha));
        var size = g.MeasureText(label, KeyCapText);
        g.Text(label, min + new Vector2((w - size.X) / 2f, (KeyCapHeight - size.Y) / 2f), KeyCapText, GameColors.Outline.WithAlpha(alpha));
    }
}
