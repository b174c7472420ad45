using System.Collections;
using Knight.Platform;

namespace Knight;

// The white flash of a blow, kept as one restartable sequence per enemy: blows land many times a second in a
// busy fight, and a new routine body for each would be garbage every time.
public partial class EnemiesCtr
{
    // Made with the enemy rather than at its first blow, which may land in the middle of a fight.
    private FlashSequence? _flash;

    /// <summary>For an enemy built ahead of its turn: what its first activation and first blow would make.</summary>
    internal void PrepareAhead() => _flash ??= new FlashSequence(this);

    private IEnumerator NextFlash()
    {
        _flash ??= new FlashSequence(this);
        // Something cleared isHit while a flash still runs: that run keeps its own sequence.
        return (_flash.busy ? new FlashSequence(this) : _flash).Restart();
    }

    /// <summary>The flash on real time: twice for a survivor (0.3 s of immunity), once then death for the killed.</summary>
    private sealed class FlashSequence : ReusableRoutine
    {
        private readonly EnemiesCtr _e;
        public FlashSequence(EnemiesCtr e) { _e = e; }

        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    _e.SetFill(1f);
                    Current = GCtr.TimeSplash2;
                    return true;
                case 1:
                    if (_e.Health <= 0)
                    {
                        _e.SetFill(0f);
                        _e.t.Kill();
                        _e.Dead();
                        return false;
                    }
                    _e.SetFill(0f);
                    Current = GCtr.TimeSplash2;
                    return true;
                case 2:
                    _e.SetFill(1f);
                    Current = GCtr.TimeSplash2;
                    return true;
                case 3:
                    _e.SetFill(0f);
                    _e.isHit = false;
                    return false;
                default:
                    return false;
            }
        }
    }
}
