using Knight.Platform;

namespace Knight;

/// <summary>
/// Developer tool: a saved campaign standing at one shipped stage, for runs that start a given stage through Play
/// (the tests' bot over every stage, the benchmark's allocation survey); it is not part of the game.
/// </summary>
internal static class CampaignSeed
{
    /// <summary>Every stage before <paramref name="index"/> cleared with three stars, that one not yet played; saved
    /// in <paramref name="dir"/>, with the game clock and popup hooks of earlier runs put back.</summary>
    public static void SaveAt(int index, string dir)
    {
        DT.ResetToInitial();
        Storage.SetDataDir(dir);
        saveSystem.ResetPaths();
        DT.CHAPTER = index / StageLibrary.StagesPerChapter + 1;
        DT.STAGE = index % StageLibrary.StagesPerChapter + 1;
        DT.STAR = new int[index + 1];
        for (int i = 0; i < index; i++) DT.STAR[i] = 3;
        DT.STAR[index] = -1;
        saveSystem.SaveData();
        saveSystem.SaveSetting();
        Time.Reset();
        Time.timeScale = 1f;
        PopupHooks.Reset();
    }
}
