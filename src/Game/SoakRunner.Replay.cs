using Knight.Platform;

namespace Knight;

// Once every built stage is cleared, Play only says "Coming Soon!"; a player would then pick cleared stages from
// the stage list. The soak does the same, so a long soak keeps playing stages instead of idling at home.
public sealed partial class SoakRunner
{
    /// <summary>Frames the bot may stand on the home screen with nothing left to unlock before it picks a stage.</summary>
    public const int HomeIdleFrames = 90;

    public int stagesStarted, stagesReplayed;
    private GameObject? _lastRun;
    private int _homeFrames, _replayNext;

    private void ObserveStages()
    {
        var run = GCtr.stageRun;
        if (run != null && !ReferenceEquals(run, _lastRun)) stagesStarted++;
        _lastRun = run;

        bool atHome = run == null && PHome.ins != null && PHome.ins.gameObject.activeInHierarchy
            && (GCtr.ins?.MaskTransition == null || !GCtr.ins.MaskTransition.gameObject.activeInHierarchy);
        int furthest = DT.STAGE + DT.CHAPTER * 9 - 10;
        if (!atHome || furthest <= LCtr.maxStage || LCtr.maxStage < 0) { _homeFrames = 0; return; }
        if (++_homeFrames < HomeIdleFrames) return;
        _homeFrames = 0;
        ReplayStage(_replayNext);
        _replayNext = _replayNext >= LCtr.maxStage ? 0 : _replayNext + 1;
    }

    /// <summary>Plays <paramref name="count"/> frames with the bot (tests; the soak itself runs by the clock).</summary>
    internal void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Starts a cleared stage by its global index, the way choosing it in the stage list does.</summary>
    private void ReplayStage(int index)
    {
        stagesReplayed++;
        GCtr.nStage = index;
        GameUI._nChapterInGame = index / 9 + 1;
        GameUI._nStageInGame = index % 9;
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
        if (GCtr.ins != null) GCtr.ins.isClickBtPlay = true;
        FlowRequests.Transition(0f, 0.5f, 1);
        if (stagesReplayed == 1) Log.Info("soak: every built stage is cleared; replaying them from the stage list, " + GameUI._nChapterInGame + "-" + (GameUI._nStageInGame + 1) + " first");
    }
}
