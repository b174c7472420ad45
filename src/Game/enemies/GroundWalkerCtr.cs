namespace Knight;

/// <summary>
/// A melee ground walker: patrols, winds up, strikes on "atk" and walks off after the swing.
/// Monsters 1, 2 and 7 are exactly this and differ only by template; 9 and 10 add a throw or an arrow.
/// </summary>
public abstract class GroundWalkerCtr : EnemiesCtr
{
    public override void ActUpdate() => StatusActGroundMonster();
    public override void ActAc() => WalkOff();

    public override void ActHandleEventAttack()
    {
        AudioCtr.Plays(NameSd._monAttack, 1f);
        MeleeStrike();
    }
}

/// <summary>Melee walker (kind 1).</summary>
public sealed class Monster1Ctr : GroundWalkerCtr { }

/// <summary>Melee walker (kind 2).</summary>
public sealed class Monster2Ctr : GroundWalkerCtr { }

/// <summary>Heavy melee walker (kind 7).</summary>
public sealed class Monster7Ctr : GroundWalkerCtr { }
