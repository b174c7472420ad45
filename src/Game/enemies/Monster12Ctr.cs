using Knight.Platform;

namespace Knight;

/// <summary>A flying chaser with a second attack: a fireball, or (one time in three) a rock dropped from point 0.</summary>
public sealed class Monster12Ctr : EnemiesCtr
{
    public override void ActUpdate() => StatusActFlyMonster2(1);

    public override void ActAc()
    {
        var a = CurrentAnim;
        if (a == GCtr.animAttack || a == GCtr.animAttack1) Hover();
    }

    public override void ActHandleEventAttack()
    {
        var a = CurrentAnim;
        if (a == GCtr.animAttack) FireballAtKnight();
        else if (a == GCtr.animAttack1)
        {
            AudioCtr.Plays(NameSd._monAttack, 1f);
            var rock = SpawnPooled(ThrownObjects.PoolRock, Point(0))?.GetComponent<ThrownRockCtr>();
            if (rock != null) rock.damage = Attack;
        }
    }
}
