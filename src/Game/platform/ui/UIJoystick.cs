using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// The on-screen movement stick: a base ring and a knob. A press inside its rectangle grabs the knob, which
/// follows the pointer up to the ring's radius; lifting the pointer recentres it. <see cref="Horizontal"/> is
/// the knob's sideways offset over the radius, in [−1, 1], and 0 inside the dead zone.
/// </summary>
public sealed class UIJoystick : UIGraphic, IPointerHandler
{
    /// <summary>How far the knob may travel, as a share of half the rectangle's smaller side.</summary>
    public float handleRange = 1f;
    /// <summary>Offsets below this share of the radius count as centred, per axis.</summary>
    public float deadZone = 0.1f;
    /// <summary>The base jumps to where the press lands instead of staying put.</summary>
    public bool floating;
    public Color baseColor = new(255, 255, 255, 70);
    public Color ringColor = new(30, 26, 44, 160);
    public Color knobColor = new(255, 255, 255, 190);
    /// <summary>Knob radius as a share of the travel radius.</summary>
    public float knobRatio = 0.45f;

    private Vector2 _knob, _shift;
    private bool _held;

    /// <summary>Sideways input in [−1, 1], positive to the right.</summary>
    public float Horizontal { get; private set; }
    /// <summary>Up-down input in [−1, 1], positive up.</summary>
    public float Vertical { get; private set; }
    public bool isHeld => _held;
    /// <summary>The knob's offset from the base centre, in layout pixels (y down).</summary>
    public Vector2 knobOffset => _knob;

    public float radius
    {
        get
        {
            var s = rect.rect.size;
            return MathF.Min(s.X, s.Y) * 0.5f * handleRange;
        }
    }

    /// <summary>Zero input and the knob back in the middle.</summary>
    public void Reset()
    {
        _held = false;
        _knob = Vector2.Zero;
        _shift = Vector2.Zero;
        Horizontal = 0f;
        Vertical = 0f;
    }

    public bool AcceptsPointer => isActiveAndEnabled && UIGroup.AllowInteraction(gameObject);

    public void OnPointerDown(Vector2 p)
    {
        _held = true;
        if (floating) _shift = rect.CanvasToLayout(p) - rect.rect.center;
        Track(p);
    }

    public void OnPointerMove(Vector2 p) { if (_held) Track(p); }
    public void OnPointerUp(Vector2 p) => Reset();
    public void OnPointerCancel() => Reset();

    protected internal override void OnDisable()
    {
        Reset();
        base.OnDisable();
    }

    private void Track(Vector2 p)
    {
        float rad = radius;
        if (rad <= 0f) { Horizontal = Vertical = 0f; return; }
        var d = rect.CanvasToLayout(p) - (rect.rect.center + _shift);
        float len = d.Length();
        if (len > rad) d *= rad / len;
        _knob = d;
        var v = d / rad;
        Horizontal = Math.Clamp(MathF.Abs(v.X) < deadZone ? 0f : v.X, -1f, 1f);
        Vertical = Math.Clamp(MathF.Abs(v.Y) < deadZone ? 0f : -v.Y, -1f, 1f);
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        float rad = radius;
        if (rad <= 0f) return;
        float k = p.scale;
        var centre = p.rect.center + _shift;
        var c = p.ToCanvas(centre);
        g.Circle(c, rad * k, Shade(baseColor, p, alpha));
        g.Ring(c, rad * k - 3f * k, rad * k, 0f, 360f, Shade(ringColor, p, alpha));
        var kc = p.ToCanvas(centre + _knob);
        g.Circle(kc, rad * knobRatio * k, Shade(knobColor, p, alpha));
        g.Ring(kc, rad * knobRatio * k - 2f * k, rad * knobRatio * k, 0f, 360f, Shade(ringColor, p, alpha));
    }
}
