using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

// The hurt flash as one restartable sequence: every blow on the knight restarts it instead of making garbage.
public partial class PlayerCtr
{
    // Two from the start: a blow that lands while the last flash still runs (isHit was cleared by a revive) lets
    // that run keep its own sequence, and would otherwise build a new one in the middle of the fight.
    private readonly List<HurtFlash> _hurtFlashes = new(2);

    /// <summary>Makes the knight's hurt flashes now (a stage start) rather than at the first blow of the fight.</summary>
    internal void PrepareHurtFlashes()
    {
        while (_hurtFlashes.Count < 2) _hurtFlashes.Add(new HurtFlash(this));
    }

    private IEnumerator NextHurtFlash()
    {
        PrepareHurtFlashes();
        for (int i = 0; i < _hurtFlashes.Count; i++)
            if (!_hurtFlashes[i].busy) return _hurtFlashes[i].Restart();
        var more = new HurtFlash(this);
        _hurtFlashes.Add(more);
        return more.Restart();
    }

    /// <summary>Runs on real time so it finishes even while the game is paused; a killing blow ends in death.</summary>
    private sealed class HurtFlash : ReusableRoutine
    {
        private readonly PlayerCtr _k;
        public HurtFlash(PlayerCtr k) { _k = k; }

        protected override bool Step(int step)
        {
            var k = _k;
            switch (step)
            {
                case 0:
                    k.SetFill(1f);
                    Current = GCtr.TimeSplash;
                    return true;
                case 1:
                    if (k.Health <= 0)
                    {
                        k.MoveStartPointHere();
                        k.SetFill(0f);
                        k.Dead();
                        return false;
                    }
                    k.SetFill(0f);
                    if (k.rb != null) k.rb.velocity = new Vector2(0f, k.rb.velocity.Y);
                    var p = k.pos;
                    GCtr.ShowText(new Vector3(p.X, p.Y + 3f, p.Z), k._dmg, 4, 0);
                    Current = GCtr.TimeSplash;
                    return true;
                case 2:
                case 4:
                    k.SetFill(1f);
                    Current = GCtr.TimeSplash;
                    return true;
                case 3:
                    k.SetFill(0f);
                    Current = GCtr.TimeSplash;
                    return true;
                case 5:
                    k.SetFill(0f);
                    k.isHit = false;
                    k.delayHit = 1f;
                    k.RequestAnim(GCtr.animIdle, 1f, true);
                    k.isAttack = false;
                    k.dirX = k.dirXTemp;
                    return false;
                default:
                    return false;
            }
        }
    }
}
