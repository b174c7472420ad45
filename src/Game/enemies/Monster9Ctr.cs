using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A ground walker that strikes and throws a rock (pool 31) from its muzzle in the facing direction.</summary>
public sealed class Monster9Ctr : GroundWalkerCtr
{
    public override void ActHandleEventAttack()
    {
        AudioCtr.Plays(NameSd._monAttack, 1f);
        MeleeStrike();
        var thrown = SpawnPooled(ThrownObjects.PoolRock, Point(faceDir ? 3 : 2));
        var rock = thrown?.GetComponent<ThrownRockCtr>();
        if (rock != null) rock.damage = Attack;
        var body = thrown?.GetComponent<Rigidbody2D>();
        if (body == null) return;
        int side = Rng.Range(4, 11);
        body.velocity = new Vector2(body.velocity.X + (faceDir ? side : -side), Rng.Range(25, 30));
    }
}
