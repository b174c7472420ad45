using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A horizontal list that the pointer drags sideways. The scroll view's own rectangle is the viewport: its
/// children are clipped to it. <see cref="content"/> (by default the first child with a UIRect) moves inside
/// it, never further than its ends; a flick keeps it gliding and slowing down. It runs on real time so shop
/// lists scroll over a paused stage.
/// </summary>
public sealed class UIScrollView : Component, IPointerHandler
{
    public UIRect? content;
    public bool inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Glide speed in layout pixels per second.</summary>
    public float velocity;

    private bool _dragging;
    private float _lastX;

    public UIRect viewport => GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
    public bool isDragging => _dragging;

    private UIRect? Content
    {
        get
        {
            if (content != null) return content;
            var ch = transform.children;
            for (int i = 0; i < ch.Count; i++)
            {
                var r = ch[i].gameObject.GetComponent<UIRect>();
                if (r != null) return content = r;
            }
            return null;
        }
    }

    public bool AcceptsPointer => isActiveAndEnabled && Content != null && UIGroup.AllowInteraction(gameObject);

    /// <summary>0 shows the start of the list, 1 its end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var c = Content;
            if (c == null) return 0f;
            Limits(c, out float start, out float end);
            return start == end ? 0f : (start - c.anchoredPosition.X) / (start - end);
        }
        set
        {
            var c = Content;
            if (c == null) return;
            Limits(c, out float start, out float end);
            c.anchoredPosition.X = start - Math.Clamp(value, 0f, 1f) * (start - end);
            velocity = 0f;
        }
    }

    // start: content's left edge on the viewport's; end: right edges together (equal when it all fits).
    private void Limits(UIRect c, out float start, out float end)
    {
        var v = viewport.rect;
        var r = c.rect;
        start = c.anchoredPosition.X - (r.min.X - v.min.X);
        end = start - MathF.Max(0f, r.size.X - v.size.X);
    }

    private bool MoveBy(float dx)
    {
        var c = Content;
        if (c == null) return false;
        Limits(c, out float start, out float end);
        float x = c.anchoredPosition.X + dx;
        float clamped = Math.Clamp(x, end, start);
        c.anchoredPosition.X = clamped;
        return clamped == x;
    }

    public void OnPointerDown(Vector2 p)
    {
        _dragging = true;
        velocity = 0f;
        _lastX = viewport.CanvasToLayout(p).X;
    }

    public void OnPointerMove(Vector2 p)
    {
        if (!_dragging) return;
        float x = viewport.CanvasToLayout(p).X;
        float dx = x - _lastX;
        _lastX = x;
        bool free = MoveBy(dx);
        // Smoothed so one jittery frame at release does not decide the glide.
        velocity = free ? velocity * 0.5f + dx / Time.FrameSeconds * 0.5f : 0f;
    }

    public void OnPointerUp(Vector2 p) { OnPointerMove(p); _dragging = false; if (!inertia) velocity = 0f; }
    public void OnPointerCancel() { _dragging = false; velocity = 0f; }

    protected internal override void OnDisable() { _dragging = false; velocity = 0f; }

    protected internal override void Update()
    {
        if (_dragging || velocity == 0f) return;
        float dt = Time.unscaledDeltaTime;
        if (!MoveBy(velocity * dt)) { velocity = 0f; return; }
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
    }
}
