namespace Knight;

/// <summary>A walking patroller with no blow of its own: it hurts only by contact, where its template allows it.</summary>
public sealed class Monster0Ctr : PointPatrollerCtr
{
    public override void Hit(bool isFromSkill)
    {
        // A short halt; the base hit turns it, so it then walks on towards the knight.
        if (Health > 0 && !isHit) delay = 1f;
        base.Hit(isFromSkill);
    }
}
