using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A patrolling shooter: on seeing the knight it stops, winds up for a second and fires straight ahead.</summary>
public sealed class Monster3Ctr : PointPatrollerCtr
{
    /// <summary>Its shot plays a little fast so the blow reads as a snap.</summary>
    public const float ShotTimeScale = 1.3f, ShotSpeed = 7f;

    /// <summary>Muzzle the fireball starts from.</summary>
    public Transform? posBullet;

    public override void ActUpdate()
    {
        switch (status)
        {
            case 0:
                MovePosAB();
                AutoAttack();
                break;
            case 1:
                // The wind-up does not re-check the knight: the shot goes off regardless.
                delay -= Time.deltaTime;
                if (delay <= 0f)
                {
                    Play(GCtr.animAttack, false, ShotTimeScale, true);
                    status = 100;
                }
                break;
        }
    }

    public override void ActHandleEventAttack()
    {
        Play(GCtr.animIdle, true);
        status = 0;
        delay = 2f * timeDelay - Rng.Range(0f, timeDelay);
        AudioCtr.Plays(NameSd._FireAttack, 1f);
        ShootAhead(18, posBullet?.position ?? transform.position, ShotSpeed);
    }
}
