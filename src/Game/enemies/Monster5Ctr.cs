namespace Knight;

/// <summary>A flying turret: once it has seen the knight below it, it stays put and keeps firing.</summary>
public sealed class Monster5Ctr : EnemiesCtr
{
    public override void ActOnEnable()
    {
        pos[0] = Point(0);
        pos[1] = Point(1);
        base.ActOnEnable();
    }

    public override void ActUpdate() => StatusActFlyMonster(1);
    public override void ActHandleEventAttack() => FireballAtKnight();
}
