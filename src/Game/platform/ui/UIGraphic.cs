using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Base of the UI widgets that draw: a colour with its own float opacity, a raycast flag and the UIRect it
/// fills. Under a <see cref="UICanvas"/> the canvas draws it in hierarchy order; elsewhere it draws on its own,
/// ordered by its sorting layer and order like any renderer.
/// </summary>
public abstract class UIGraphic : Renderer, IFadeable
{
    private Color _rgb = Color.White;
    private float _alpha = 1f;
    private UIRect? _rect;

    /// <summary>Whether the pointer can hit this widget; a hit widget blocks everything under it.</summary>
    public bool raycastTarget = true;

    /// <summary>The last pointer gather whose canvas walk reached this widget: it belongs to a live canvas.</summary>
    internal int gatheredIn;

    protected UIGraphic() { space = DrawSpace.Canvas; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UILive.For(gameObject.scene).graphics.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UILive.For(gameObject.scene).graphics.Remove(this);
    }

    /// <summary>Colour including its opacity; setting it also sets <see cref="alpha"/>.</summary>
    public Color color
    {
        get => _rgb.WithAlpha(_alpha);
        set { _rgb = value; _alpha = value.a / 255f; }
    }

    /// <summary>Opacity in [0, 1], kept as a float so slow fades stay smooth.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public UIRect rect => _rect ??= GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

    public sealed override void Draw(IDraw g)
    {
        if (DrawnByCanvas()) return;
        PaintNow(g);
    }

    // Nearly every widget hangs under a canvas that draws it; asking up the chain each frame is kept for when it changed.
    private long _ownersMark = -1;
    private bool _byCanvas;

    private bool DrawnByCanvas()
    {
        long mark = UICanvas.OwnersMark;
        if (mark != _ownersMark) { _byCanvas = UICanvas.DrawnByCanvas(gameObject); _ownersMark = mark; }
        return _byCanvas;
    }

    internal void PaintNow(IDraw g) => PaintWith(g, UIPaint.For(rect));

    internal void PaintWith(IDraw g, in UIPaint p)
    {
        if (p.alpha * _alpha <= 0f) return;
        Paint(g, p);
    }

    protected abstract void Paint(IDraw g, in UIPaint p);

    /// <summary>This widget's colour after the groups' fades and a pressed button's darkening.</summary>
    protected Color Shade(Color c, in UIPaint p, float ownAlpha)
    {
        float a = c.a / 255f * ownAlpha * p.alpha;
        if (p.tint < 1f)
            c = new Color((byte)(c.r * p.tint), (byte)(c.g * p.tint), (byte)(c.b * p.tint), c.a);
        return c.WithAlpha(a);
    }

    protected Color ShadedColor(in UIPaint p) => Shade(new Color(_rgb.r, _rgb.g, _rgb.b), p, _alpha);
}

/// <summary>Where and how a widget draws this frame: its layout rectangle, its canvas mapping and inherited shading.</summary>
public readonly struct UIPaint
{
    public readonly CanvasRect rect;
    public readonly Matrix3x2 toCanvas;
    /// <summary>Product of the group fades and the disabled-button dimming above and on this object.</summary>
    public readonly float alpha;
    /// <summary>Colour multiplier: below 1 while a button above is held down.</summary>
    public readonly float tint;

    internal UIPaint(CanvasRect r, Matrix3x2 m, float a, float t) { rect = r; toCanvas = m; alpha = a; tint = t; }

    public static UIPaint For(UIRect r)
    {
        r.Resolve(out var rect, out var m);
        float alpha = 1f, tint = 1f;
        for (Transform? t = r.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (!cs[i].isActiveAndEnabled) continue;
                if (cs[i] is UIGroup g) alpha *= g.alpha;
                else if (cs[i] is UIButton b)
                {
                    if (b.showsPressed) tint *= b.pressedDarken;
                    if (b.dimWhenDisabled && !b.IsInteractable()) alpha *= b.disabledAlpha;
                }
            }
        }
        return new UIPaint(rect, m, alpha, tint);
    }

    /// <summary>True when the mapping only scales and moves, so rectangles stay axis-aligned.</summary>
    public bool axisAligned => toCanvas.M12 == 0f && toCanvas.M21 == 0f;

    /// <summary>Uniform scale of the mapping (the popups' grow and shrink), for text and corner radii.</summary>
    public float scale => MathF.Sqrt(MathF.Abs(toCanvas.GetDeterminant()));

    public CanvasRect ToCanvas(CanvasRect r) => UIRect.Bounds(r, toCanvas);
    public Vector2 ToCanvas(Vector2 p) => Vector2.Transform(p, toCanvas);
}

/// <summary>
/// Clip rectangles for scroll views and cropped sprites. The drawing surface keeps a single clip, so nesting
/// is done here: an inner clip is intersected with the outer one and the outer one restored afterwards.
/// </summary>
public static class UIClip
{
    private static CanvasRect[] _stack = new CanvasRect[8];
    private static int _depth;

    public static bool active => _depth > 0;
    public static CanvasRect current => _depth > 0 ? _stack[_depth - 1] : default;

    public static void Push(IDraw g, CanvasRect r)
    {
        if (_depth > 0)
        {
            r = CanvasRect.Intersect(r, _stack[_depth - 1]);
            g.EndClip();
        }
        if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[_depth++] = r;
        g.BeginClip(r.min, r.size);
    }

    public static void Pop(IDraw g)
    {
        if (_depth == 0) return;
        g.EndClip();
        _depth--;
        if (_depth > 0) g.BeginClip(_stack[_depth - 1].min, _stack[_depth - 1].size);
    }

    /// <summary>Drops every clip (after a drawing error left some open).</summary>
    public static void Reset(IDraw g)
    {
        if (_depth > 0) g.EndClip();
        _depth = 0;
    }
}
