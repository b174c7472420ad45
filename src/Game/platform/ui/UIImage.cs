using System.Numerics;

namespace Knight.Platform;

public enum UIShape
{
    /// <summary>A plain rectangle (turns with a rotated parent).</summary>
    Rect,
    /// <summary>The house panel: rounded corners, usually with a thick outline.</summary>
    Rounded,
    /// <summary>A disc filling the smaller side of the rectangle.</summary>
    Circle,
}

public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,
    /// <summary>Filled from the left edge (from the right with <see cref="UIImage.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge (from the top with <see cref="UIImage.fillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie or ring swept clockwise from twelve o'clock (anticlockwise with <see cref="UIImage.fillFromEnd"/>).</summary>
    Radial360,
}

/// <summary>
/// A UI picture: a solid shape in its colour, or a sprite tinted by it, optionally only partly filled.
/// Radial fills are always drawn as a coloured pie or ring (sprite images included), which is what the
/// game's gauges are.
/// </summary>
public sealed class UIImage : UIGraphic, IFillable
{
    public Sprite? sprite;
    /// <summary>Fit the sprite inside the rectangle without stretching it.</summary>
    public bool preserveAspect;

    public UIShape shape = UIShape.Rect;
    public float cornerRadius = 16f;
    /// <summary>Outline thickness in canvas pixels; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(30, 26, 44);

    public FillMethod fillMethod = FillMethod.None;
    public bool fillFromEnd;
    /// <summary>Radial fills: inner radius as a fraction of the outer one (0 draws a pie).</summary>
    public float radialInnerRatio;

    private float _fill = 1f;

    /// <summary>Filled part in [0, 1]; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Turns this image into the house panel: rounded, filled, thick dark outline.</summary>
    public UIImage AsPanel(Color fill, Color outline, float radius = 18f, float width = 4f)
    {
        shape = UIShape.Rounded; color = fill; outlineColor = outline; cornerRadius = radius; outlineWidth = width;
        return this;
    }

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var r = rect;
        r.sizeDelta = new Vector2(sprite.width, sprite.height) - (r.anchorMax - r.anchorMin) * (r.parentRect?.rect.size ?? UIScaler.canvasSize);
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.rect;
        if (r.size.X <= 0f || r.size.Y <= 0f) return;
        var fill = ShadedColor(p);

        if (fillMethod == FillMethod.Radial360)
        {
            PaintRadial(g, p, fill);
            return;
        }

        if (sprite == null && PaintPanel(g, p, r)) return;

        var part = FilledPart(r);
        if (sprite != null)
        {
            if (_fill > 0f) PaintSprite(g, p, sprite, part, fill);
        }
        else if (_fill > 0f && fill.a > 0) PaintShape(g, p, part, fill);

        if (outlineWidth > 0f) PaintOutline(g, p, r);
    }

    private PanelPictures.Key _panelKey;
    private int _panelHeld;
    // The picture for _panelKey once fetched: a look keeps its picture for good, so it is looked up only once.
    private ShapePicture? _panelPic;

    // A whole rounded panel or disc goes out as one cached picture once its size and look have held for a couple of
    // frames; one that is changing (a bar filling, a box being resized) is drawn shape by shape meanwhile.
    private bool PaintPanel(IDraw g, in UIPaint p, CanvasRect r)
    {
        if (shape == UIShape.Rect || _fill <= 0f || (fillMethod != FillMethod.None && _fill < 1f)) return false;
        float width = MathF.Max(0f, outlineWidth);
        // Drawn into the picture with its rim over the fill, a see-through rim would no longer show the fill under it.
        if (width > 0f && outlineColor.a < 255 && shape == UIShape.Circle) return false;
        float radius = shape == UIShape.Rounded ? MathF.Min(cornerRadius, MathF.Min(r.size.X, r.size.Y) * 0.5f) : 0f;
        var rgb = color;
        var key = new PanelPictures.Key(shape, r.size, radius, width, new Color(rgb.r, rgb.g, rgb.b), width > 0f ? outlineColor : default);
        if (key != _panelKey) { _panelKey = key; _panelHeld = 0; _panelPic = null; return false; }
        if (_panelHeld < 2) { _panelHeld++; return false; }
        var pic = _panelPic ??= PanelPictures.For(key);
        if (pic == null) return false;
        byte dark = (byte)Math.Clamp(p.tint * 255f + 0.5f, 0f, 255f);
        byte a = (byte)Math.Clamp(alpha * p.alpha * 255f + 0.5f, 0f, 255f);
        g.Picture(pic, Matrix3x2.CreateTranslation(r.min) * p.toCanvas, new Color(dark, dark, dark, a));
        return true;
    }

    private CanvasRect FilledPart(CanvasRect r)
    {
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.size.X * _fill;
                return new CanvasRect(new Vector2(fillFromEnd ? r.max.X - w : r.min.X, r.min.Y), new Vector2(w, r.size.Y));
            }
            case FillMethod.Vertical:
            {
                float h = r.size.Y * _fill;
                return new CanvasRect(new Vector2(r.min.X, fillFromEnd ? r.min.Y : r.max.Y - h), new Vector2(r.size.X, h));
            }
            default: return r;
        }
    }

    private void PaintShape(IDraw g, in UIPaint p, CanvasRect part, Color c)
    {
        switch (shape)
        {
            case UIShape.Circle:
            {
                float rad = MathF.Min(part.size.X, part.size.Y) * 0.5f * p.scale;
                g.Circle(p.ToCanvas(part.center), rad, c);
                break;
            }
            case UIShape.Rounded:
            {
                var cr = p.ToCanvas(part);
                float rad = MathF.Min(cornerRadius * p.scale, MathF.Min(cr.size.X, cr.size.Y) * 0.5f);
                g.RoundedRect(cr.min, cr.size, rad, c);
                break;
            }
            default:
                if (p.axisAligned)
                {
                    var cr = p.ToCanvas(part);
                    g.Rect(cr.min, cr.size, c);
                }
                else
                {
                    g.Quad(p.ToCanvas(part.min), p.ToCanvas(new Vector2(part.max.X, part.min.Y)),
                        p.ToCanvas(part.max), p.ToCanvas(new Vector2(part.min.X, part.max.Y)), c);
                }
                break;
        }
    }

    private void PaintOutline(IDraw g, in UIPaint p, CanvasRect r)
    {
        var oc = Shade(outlineColor, p, alpha);
        if (oc.a == 0) return;
        float w = outlineWidth * p.scale;
        if (shape == UIShape.Circle)
        {
            float rad = MathF.Min(r.size.X, r.size.Y) * 0.5f * p.scale;
            g.Ring(p.ToCanvas(r.center), MathF.Max(0f, rad - w), rad, 0f, 360f, oc);
            return;
        }
        var cr = p.ToCanvas(r);
        float corner = shape == UIShape.Rounded ? MathF.Min(cornerRadius * p.scale, MathF.Min(cr.size.X, cr.size.Y) * 0.5f) : 0f;
        g.RoundedRectOutline(cr.min, cr.size, corner, w, oc);
    }

    private void PaintRadial(IDraw g, in UIPaint p, Color c)
    {
        var r = p.rect;
        var centre = p.ToCanvas(r.center);
        float outer = MathF.Min(r.size.X, r.size.Y) * 0.5f * p.scale;
        float inner = outer * Math.Clamp(radialInnerRatio, 0f, 0.99f);
        float sweep = 360f * _fill;
        // Canvas angles run clockwise from +x, so twelve o'clock is −90°.
        if (sweep > 0f && c.a > 0)
        {
            if (fillFromEnd) g.Ring(centre, inner, outer, -90f - sweep, -90f, c);
            else g.Ring(centre, inner, outer, -90f, -90f + sweep, c);
        }
        if (outlineWidth > 0f)
        {
            var oc = Shade(outlineColor, p, alpha);
            g.Ring(centre, outer, outer + outlineWidth * p.scale, 0f, 360f, oc);
        }
    }

    private void PaintSprite(IDraw g, in UIPaint p, Sprite s, CanvasRect part, Color tint)
    {
        var r = p.rect;
        if (preserveAspect)
        {
            float k = MathF.Min(r.size.X / s.width, r.size.Y / s.height);
            var sz = new Vector2(s.width * k, s.height * k);
            r = new CanvasRect(r.center - sz * 0.5f, sz);
        }
        bool cropped = fillMethod != FillMethod.None && _fill < 1f;
        if (cropped) UIClip.Push(g, p.ToCanvas(part));
        try { g.Picture(SpritePicture.For(s), SpritePicture.Over(s, r) * p.toCanvas, tint); }
        finally { if (cropped) UIClip.Pop(g); }
    }
}
