namespace Knight;

// "Assist: forgiving jumps". A press a few frames late off a ledge, or a few frames early before landing,
// is what a player means as a jump; with the assist off the jump follows its plain rules exactly.
public partial class PlayerCtr
{
    /// <summary>How long after walking off a ledge a jump still counts as the ground jump.</summary>
    public const float CoyoteSeconds = 0.1f;
    /// <summary>How long before landing a refused jump press is kept and fired on touching down.</summary>
    public const float JumpBufferSeconds = 0.1f;

    /// <summary>The assist setting (on by default); the preferences file sets it at start-up.</summary>
    public static bool forgivingJumps = true;

    // Seconds airborne since the knight last stood on ground; large while it has never stood anywhere.
    private float _airSeconds = float.MaxValue;
    // Seconds since a jump press that came too early; below 0 when none is kept.
    private float _keptPressAge = -1f;
    // Frame times do not add up to 0.1 exactly; this keeps the sixth frame inside the window.
    private const float WindowSlack = 0.001f;

    /// <summary>Walked off a ledge (no jump spent) a moment ago.</summary>
    private bool InCoyoteTime => forgivingJumps && jumpNum == 0 && _airSeconds <= CoyoteSeconds + WindowSlack;

    // The camera holds its height while the knight is in the air, so it is told the footing too.
    private void NoteGrounded()
    {
        _airSeconds = 0f;
        var cam = GCtr.ins?.VCam;
        if (cam != null) cam.targetGrounded = true;
    }

    private void NoteAirborne(float dt)
    {
        if (_airSeconds < float.MaxValue) _airSeconds += dt;
        var cam = GCtr.ins?.VCam;
        if (cam != null) cam.targetGrounded = false;
    }

    private void KeepJumpPress()
    {
        if (forgivingJumps && !isHit && !isFreezed) _keptPressAge = 0f;
    }

    private void AgeKeptJumpPress(float dt)
    {
        if (_keptPressAge < 0f) return;
        _keptPressAge += dt;
        if (_keptPressAge > JumpBufferSeconds + WindowSlack) _keptPressAge = -1f;
    }

    // Called on a grounded frame, after the jump counter was reset.
    private void FireKeptJump()
    {
        if (_keptPressAge < 0f) return;
        _keptPressAge = -1f;
        if (forgivingJumps) SetJump();
    }

    private void ForgetJumpAssist()
    {
        _keptPressAge = -1f;
        _airSeconds = float.MaxValue;
    }
}
