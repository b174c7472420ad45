using Knight.Platform;

namespace Knight;

public partial class PHome
{
    /// <summary>The weapons that may be offered for a trial: the first eight of the table.</summary>
    public const int TrialWeapons = 8;

    /// <summary>The weapon the last trial check offered.</summary>
    public static int nwpTry;

    private static readonly int[] _candidates = new int[TrialWeapons];

    /// <summary>
    /// Sets up the next campaign stage and, from the third stage on, offers one of the first eight weapons the
    /// player does not own for that stage only, for a video; true when the offer opened (it starts the stage).
    /// </summary>
    public static bool CheckWaponsToTry()
    {
        GCtr.nStage = DT.STAGE + DT.CHAPTER * 9 - 10;
        GameUI._nChapterInGame = DT.CHAPTER;
        GameUI._nStageInGame = DT.STAGE - 1;
        if (GCtr.ins != null) GCtr.ins.isClickBtPlay = true;

        int n = 0;
        var owned = DT.PACK_WEAPON ?? Array.Empty<bool>();
        // A saved list shorter than the table counts the missing weapons as not owned.
        for (int id = 0; id < TrialWeapons; id++)
            if (id >= owned.Length || !owned[id]) _candidates[n++] = id;
        if (n == 0 || !PopupHooks.videoLoaded(false) || GCtr.nStage < 2) return false;
        nwpTry = _candidates[Rng.Range(0, n)];
        PCtr._PTryWeapons(true);
        return PCtr.IsShown(PCtr.popTryWeapons);
    }
}
