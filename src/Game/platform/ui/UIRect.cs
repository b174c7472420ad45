using System.Numerics;

namespace Knight.Platform;

/// <summary>An axis-aligned rectangle in canvas pixels (y down).</summary>
public readonly record struct CanvasRect(Vector2 min, Vector2 size)
{
    public Vector2 max => min + size;
    public Vector2 center => min + size * 0.5f;
    public float width => size.X;
    public float height => size.Y;

    public bool Contains(Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;

    public static CanvasRect Intersect(CanvasRect a, CanvasRect b)
    {
        var lo = Vector2.Max(a.min, b.min);
        var hi = Vector2.Min(a.max, b.max);
        return new CanvasRect(lo, Vector2.Max(Vector2.Zero, hi - lo));
    }

    public static CanvasRect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);
}

/// <summary>
/// Layout of a UI object on the canvas. Everything is in canvas pixels with y pointing down, anchors and pivot
/// included: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right.
///
/// The rectangle is placed inside the nearest ancestor that has a UIRect (or the whole canvas for a root):
/// the anchors pick a box inside the parent, <see cref="sizeDelta"/> grows that box, and
/// <see cref="anchoredPosition"/> moves the <see cref="pivot"/> from where the anchors put it.
/// The object's transform then applies on top, about the pivot: localScale (popups grow and shrink),
/// localRotationZ (degrees, counter-clockwise as in the world) and localPosition as an extra pixel offset
/// (y down). A pressed button shrinks slightly the same way. Children inherit all of it.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>A new UI object with a rectangle, optionally under <paramref name="parent"/>.</summary>
    public static UIRect Create(string name, Transform? parent = null, Scene? scene = null) =>
        new GameObject(name, parent, scene).AddComponent<UIRect>();

    /// <summary>Anchors at one point of the parent (centre by default) with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    public T Add<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>The nearest ancestor with a UIRect, or null for a root.</summary>
    public UIRect? parentRect
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
            {
                var r = p.gameObject.GetComponent<UIRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The rectangle in its parent's layout pixels (before any scale or offset of the transforms).</summary>
    public CanvasRect rect { get { Resolve(out var r, out _); return r; } }

    /// <summary>Maps points of this rectangle's layout space (where <see cref="rect"/> lives) to canvas pixels.</summary>
    public Matrix3x2 toCanvas { get { Resolve(out _, out var m); return m; } }

    /// <summary>Where the rectangle ends up on the canvas (its bounding box when rotated).</summary>
    public CanvasRect canvasRect
    {
        get
        {
            Resolve(out var r, out var m);
            return Bounds(r, m);
        }
    }

    public Vector2 size => rect.size;

    /// <summary>Whether a canvas point falls inside the rectangle as drawn (scale and rotation included).</summary>
    public bool ContainsCanvasPoint(Vector2 p)
    {
        Resolve(out var r, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) return false; // scaled to nothing
        return r.Contains(Vector2.Transform(p, inv));
    }

    /// <summary>The layout a root rectangle is placed in: the whole canvas.</summary>
    internal static void CanvasLayout(out CanvasRect r, out Matrix3x2 m)
    {
        r = new CanvasRect(Vector2.Zero, UIScaler.canvasSize);
        m = Matrix3x2.Identity;
    }

    /// <summary>A canvas point in this rectangle's layout space.</summary>
    public Vector2 CanvasToLayout(Vector2 p)
    {
        Matrix3x2.Invert(toCanvas, out var inv);
        return Vector2.Transform(p, inv);
    }

    internal void Resolve(out CanvasRect r, out Matrix3x2 m)
    {
        CanvasRect pr;
        Matrix3x2 pm;
        var parent = parentRect;
        if (parent != null) parent.Resolve(out pr, out pm);
        else { pr = new CanvasRect(Vector2.Zero, UIScaler.canvasSize); pm = Matrix3x2.Identity; }
        ResolveUnder(pr, pm, out r, out m);
    }

    /// <summary>The rectangle placed in its parent's already resolved layout (<paramref name="pr"/>, <paramref name="pm"/>): what a walk down the tree uses.</summary>
    internal void ResolveUnder(in CanvasRect pr, in Matrix3x2 pm, out CanvasRect r, out Matrix3x2 m)
    {
        var aMin = pr.min + anchorMin * pr.size;
        var aMax = pr.min + anchorMax * pr.size;
        var sz = aMax - aMin + sizeDelta;
        var pivotAt = aMin + (aMax - aMin) * pivot + anchoredPosition;
        r = new CanvasRect(pivotAt - sz * pivot, sz);

        var t = transform;
        float press = PressScale();
        var s = new Vector2(t.localScale.X, t.localScale.Y) * press;
        Matrix3x2 local = Matrix3x2.CreateScale(s, pivotAt);
        if (t.localRotationZ != 0f) local *= Matrix3x2.CreateRotation(-t.localRotationZ * MathF.PI / 180f, pivotAt);
        if (t.localPosition.X != 0f || t.localPosition.Y != 0f)
            local *= Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y);
        m = local * pm;
    }

    private float PressScale()
    {
        var cs = gameObject.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is UIButton b && b.isActiveAndEnabled && b.showsPressed) return b.pressedScale;
        return 1f;
    }

    internal static CanvasRect Bounds(CanvasRect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.max.X, r.min.Y), m);
        var c = Vector2.Transform(r.max, m);
        var d = Vector2.Transform(new Vector2(r.min.X, r.max.Y), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new CanvasRect(lo, hi - lo);
    }
}

/// <summary>
/// Maps window pixels to canvas pixels. The canvas keeps its reference height-to-width blend through
/// <see cref="Canvas.ScaleFactor"/>: on a window of another shape the canvas itself changes shape
/// (wider or taller than 1280×720) and anchored layouts follow its edges.
/// </summary>
public static class UIScaler
{
    /// <summary>The canvas that root UI rectangles fill; the backend sets it when the window size changes.</summary>
    public static Vector2 canvasSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public static float ScaleFor(float screenW, float screenH) => Canvas.ScaleFactor(screenW, screenH, Canvas.matchWidthOrHeight);

    public static Vector2 CanvasSizeFor(float screenW, float screenH) => new Vector2(screenW, screenH) / ScaleFor(screenW, screenH);

    public static Vector2 WindowToCanvas(Vector2 windowPixels, float screenW, float screenH) => windowPixels / ScaleFor(screenW, screenH);

    /// <summary>Adopts the canvas size for a window of this size.</summary>
    public static void Resize(float screenW, float screenH) => canvasSize = CanvasSizeFor(screenW, screenH);

    public static void ResetToReference() => canvasSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
}
