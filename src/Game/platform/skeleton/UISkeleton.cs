using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A skeleton drawn inside the UI: it fills its rectangle (the pose's bounds fitted in, feet on the bottom
/// edge), animates on real time so it moves behind paused popups, and fades and scales with its popup.
/// </summary>
public sealed class UISkeleton : UIGraphic
{
    public Skeleton skeleton { get; private set; } = null!;
    public AnimationState state { get; private set; } = null!;
    /// <summary>Share of the rectangle the fitted pose may use.</summary>
    public float fill = 0.9f;
    /// <summary>Looks the other way (mirrored).</summary>
    public bool faceLeft;

    private Vector2[] _scratch = new Vector2[8];
    private Vector2 _boundsMin, _boundsMax;

    /// <summary>Builds the instance; a skeleton that failed to load draws nothing.</summary>
    public void Initialize(SkeletonData? data, string? skin = null, string? animation = null)
    {
        data ??= SkeletonData.Empty("missing");
        skeleton = new Skeleton(data);
        state = new AnimationState(data);
        _scratch = new Vector2[Math.Max(8, data.maxPoints)];
        raycastTarget = false;
        if (skin != null) skeleton.SetSkin(skin);
        if (animation != null) state.SetAnimation(0, animation, true);
        state.Apply(skeleton);
        Refit();
    }

    /// <summary>Measures the current pose again (after a change of skin or carried gear).</summary>
    public void Refit()
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var slots = skeleton.data.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var a = skeleton.GetAttachment(i);
            if (a == null || a.kind != AttachmentKind.Shape) continue;
            var m = skeleton.world[slots[i].bone];
            var pts = a.outlinePoints ?? a.points;
            for (int k = 0; k < pts.Length; k++)
            {
                var q = Vector2.Transform(pts[k], m);
                lo = Vector2.Min(lo, q);
                hi = Vector2.Max(hi, q);
            }
        }
        if (lo.X > hi.X) { lo = Vector2.Zero; hi = Vector2.One; }
        _boundsMin = lo;
        _boundsMax = hi;
    }

    protected internal override void Update()
    {
        if (skeleton == null) return;
        state.Update(Time.unscaledDeltaTime);
        state.Apply(skeleton);
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        if (skeleton == null) return;
        var r = p.rect;
        var size = _boundsMax - _boundsMin;
        float k = MathF.Min(r.size.X / MathF.Max(size.X, 0.01f), r.size.Y / MathF.Max(size.Y, 0.01f)) * fill;
        float sx = faceLeft ? -k : k;
        // Skeleton space (y up) to the rectangle (y down): pose centred across, its lowest point on the bottom edge.
        float midX = (_boundsMin.X + _boundsMax.X) * 0.5f;
        var toRect = new Matrix3x2(sx, 0f, 0f, -k, r.center.X - midX * sx, r.max.Y - r.size.Y * (1f - fill) * 0.5f + _boundsMin.Y * k);
        var toCanvas = toRect * p.toCanvas;
        bool mirrored = toCanvas.M11 * toCanvas.M22 - toCanvas.M12 * toCanvas.M21 < 0f;
        var slots = skeleton.data.slots;
        for (int i = 0; i < slots.Length; i++)
        {
            Color tint = skeleton.slotColor[i];
            if (tint.a == 0) continue;
            var a = skeleton.GetAttachment(i);
            if (a == null || a.kind != AttachmentKind.Shape) continue;
            var m = skeleton.world[slots[i].bone] * toCanvas;
            if (a.outlinePoints != null && a.outline.a != 0)
                g.Polygon(Place(a.outlinePoints, m, mirrored), Shade(a.outline.Multiply(tint), p, alpha));
            if (a.fill.a != 0)
                g.Polygon(Place(a.points, m, mirrored), Shade(a.fill.Multiply(tint), p, alpha));
        }
    }

    private ReadOnlySpan<Vector2> Place(Vector2[] pts, Matrix3x2 m, bool reverse)
    {
        int n = pts.Length;
        if (_scratch.Length < n) _scratch = new Vector2[n];
        if (reverse) for (int i = 0; i < n; i++) _scratch[n - 1 - i] = Vector2.Transform(pts[i], m);
        else for (int i = 0; i < n; i++) _scratch[i] = Vector2.Transform(pts[i], m);
        return new ReadOnlySpan<Vector2>(_scratch, 0, n);
    }
}
