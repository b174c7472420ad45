using Knight.Platform;

namespace Knight;

/// <summary>
/// The knight's movement input: the on-screen stick while a finger or the mouse holds it, otherwise the
/// keys or the pad's stick, so every control scheme steers through the same value.
/// </summary>
public sealed class MoveStick : IMoveStick
{
    private readonly UIJoystick? _stick;

    public MoveStick(UIJoystick? stick) { _stick = stick; }

    public float Horizontal => _stick != null && _stick.isHeld && _stick.isActiveAndEnabled ? _stick.Horizontal : Input.axisX;

    public void Reset() => _stick?.Reset();
}
