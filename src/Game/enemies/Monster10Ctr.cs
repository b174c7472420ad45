namespace Knight;

/// <summary>A ground archer: a blow at close range, then a horizontal arrow (pool 1) from its muzzle.</summary>
public sealed class Monster10Ctr : GroundWalkerCtr
{
    public const float ArrowSpeed = 12f;

    public override void ActHandleEventAttack()
    {
        MeleeStrike();
        AudioCtr.Plays(NameSd._shootArrow, 1f);
        ShootAhead(1, Point(faceDir ? 3 : 2), ArrowSpeed);
    }
}
