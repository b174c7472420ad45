namespace Knight;

/// <summary>A walking patroller with no blow of its own: it hurts only by contact, where its template allows it.</summary>
public sealed class Monster0Ctr : EnemiesCtr
{
    public override void ActOnEnable()
    {
        pos[0] = Point(0);
        pos[1] = Point(1);
        delay = timeDelay;
        base.ActOnEnable();
    }

    public override void ActUpdate() => MovePosAB();

    public override void Hit(bool isFromSkill)
    {
        // A short halt; the base hit turns it, so it then walks on towards the knight.
        if (Health > 0 && !isHit) delay = 1f;
        base.Hit(isFromSkill);
    }
}
