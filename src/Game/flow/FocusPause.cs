using Knight.Platform;

namespace Knight;

/// <summary>
/// Switching away from the window in the middle of a stage pauses it: the settings popup opens over the stage
/// as its pause, just as the settings button would open it.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>True while the knight is in a stage it can play right now (no popup, no transition, not frozen).</summary>
    public static bool StagePlaying()
    {
        var k = PlayerCtr.ins;
        return GCtr.stageRun != null && !GCtr.stageRun.isDestroyed && k != null && k.Health > 0 && !k.isFreezed
            && !PCtr.gamePause && !PCtr.OverHome && Time.timeScale > 0f
            && !(GCtr.ins?.MaskTransition?.gameObject.activeSelf ?? false);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused && StagePlaying()) PSettings.OpenPause();
    }
}
