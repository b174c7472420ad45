using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A patroller that explodes when killed: it stays visible and harmless (health 0) while "explode" plays,
/// then drops its loot from the blast and disappears.
/// </summary>
public sealed class Monster6Ctr : PointPatrollerCtr
{
    /// <summary>The fuse plays at half speed so the player sees it coming.</summary>
    public const float FuseTimeScale = 0.5f;

    public override void Hit(bool isFromSkill)
    {
        if (Health > 0 && !isHit) delay = 1f;
        base.Hit(isFromSkill);
    }

    public override void Dead()
    {
        ShowWarning();
        Play(GCtr.animExplode, false, FuseTimeScale, true);
    }

    public override void ActAc()
    {
        if (CurrentAnim != GCtr.animExplode) return;
        var p = transform.position;
        AudioCtr.Plays(NameSd._die, 0.5f, false, p, 20f);
        DropLoot();
        SpawnPooled(25, new Vector3(p.X, p.Y + 1f, p.Z));
        // The blast scatters the pieces both ways, wherever the knight stands.
        ThrowPiece(29, Rng.Range(-5, 5), Rng.Range(25, 35));
        ThrowPiece(30, Rng.Range(-5, 5), Rng.Range(25, 35));
        ThrowPiece(30, Rng.Range(-5, 5), Rng.Range(25, 35));
        gameObject.SetActive(false);
        ReleaseSouls();
    }
}
