namespace Knight;

/// <summary>
/// A monster that walks between its two reference points, pausing <c>timeDelay</c> at each end (kinds 0, 3, 6).
/// </summary>
public abstract class PointPatrollerCtr : EnemiesCtr
{
    public override void ActOnEnable()
    {
        pos[0] = Point(0);
        pos[1] = Point(1);
        delay = timeDelay;
        base.ActOnEnable();
    }

    public override void ActUpdate() => MovePosAB();
}
