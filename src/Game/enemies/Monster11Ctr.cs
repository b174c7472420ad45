namespace Knight;

/// <summary>A flying chaser: approaches above the knight, winds up, fires, hovers.</summary>
public sealed class Monster11Ctr : EnemiesCtr
{
    public override void ActUpdate() => StatusActFlyMonster2(0);

    public override void ActAc()
    {
        if (CurrentAnim == GCtr.animAttack) Hover();
    }

    public override void ActHandleEventAttack() => FireballAtKnight();
}
