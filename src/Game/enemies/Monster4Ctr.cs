namespace Knight;

/// <summary>A flying patroller that dives at a knight below it, and fires a fireball on any "atk" of its animations.</summary>
public sealed class Monster4Ctr : EnemiesCtr
{
    public override void ActOnEnable()
    {
        pos[0] = Point(0);
        pos[1] = Point(1);
        base.ActOnEnable();
    }

    public override void ActUpdate() => StatusActFlyMonster(0);
    public override void ActHandleEventAttack() => FireballAtKnight();
}
