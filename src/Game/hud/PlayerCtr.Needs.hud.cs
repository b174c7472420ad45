namespace Knight;

// Members the HUD needs on the knight. Keep the interface list when merging: the control panel reaches the
// knight through IKnightControls, whose methods PlayerCtr already has.
public partial class PlayerCtr : IKnightControls
{
    /// <summary>The movement stick; the HUD hands its stick in when it first sees the knight.</summary>
    public IMoveStick? variableJoystick;
    /// <summary>The skill function is unlocked in this stage.</summary>
    public bool actSkill;
}
