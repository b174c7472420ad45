using Knight;
using Knight.Platform;

namespace Game.Tests.Saves;

/// <summary>
/// A fresh data folder and a fresh holder for one test, with the log captured; puts everything back on dispose.
/// </summary>
public sealed class SaveTestFolder : IDisposable
{
    public string Dir { get; }
    public List<string> LogLines { get; } = new();
    private readonly Action<string> _oldSink;

    public SaveTestFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "gk-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Storage.SetDataDir(Dir);
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        _oldSink = Log.Sink;
        Log.Sink = line => LogLines.Add(line);
    }

    public string GameFile => Path.Combine(Dir, "gdt2.dtg");
    public string SettingFile => Path.Combine(Dir, "GameSeting.mlx");

    /// <summary>Every file in the folder by name, for "nothing else was created or changed" checks.</summary>
    public string[] FileNames() => Directory.GetFiles(Dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Storage.ClearDataDir();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The whole holder as text, field by field, so two states can be compared in one assertion.</summary>
public static class Holder
{
    public static string Snapshot()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var f in typeof(DT).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if (f.IsLiteral) continue;
            object? v = f.GetValue(null);
            string text = v is System.Collections.IEnumerable e and not string
                ? "[" + string.Join(",", e.Cast<object?>().Select(x => x is null ? "null" : x is Enum en ? Convert.ToInt32(en).ToString() : x.ToString())) + "]"
                : v?.ToString() ?? "null";
            sb.Append(f.Name).Append('=').Append(text).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gives every saved field a value different from its initial one (and list capacities above the minimum), each
    /// within the range a loaded record is held to, so a round trip through the files keeps them all.
    /// </summary>
    public static void SetNonDefaults()
    {
        DT.CheckCallOne = new() { DT.CHECKCALLONE.loadStageHelp, (DT.CHECKCALLONE)0, (DT.CHECKCALLONE)0, (DT.CHECKCALLONE)0, (DT.CHECKCALLONE)0 };
        DT.CheckCallOne2 = new();
        foreach (var s in new[] { "st0", "st1", "ms4", "st2", "ms7" }) DT.CheckCallOne2.Add(s);
        DT.LIFE = 1; DT.LIFE_MAX = 6; DT.GOLD = 123456; DT.GEM = 789; DT.TICKET = 11; DT.ITEMBLOOD = 0;
        DT.ITEMKEY = 12; DT.ITEMLUCKY = 13; DT.CHESTOPEN = 2; DT.DAILYREWARDS = 14; DT.MAXSOUL = 200; DT.SOUL = 5;
        DT.CHAPTER = 3; DT.STAGE = 6;   // the furthest stage, as the 23 clears in STAR say
        DT.STAR = new[] { 3, 1, 2, 0, 3, 3, 2, 1, 1, 3, 2, 1, 2, 3, 3, 2, 1, 2, 3, 2, 3, 1, 2, -1 };
        DT.DAY_GIFTS_CLAIM = new[] { 9, 8, 7, 6, 5, 4, 3, 2, int.MinValue };
        DT.DAY_CHECK = new[] { "01/02/2025", "10/07/21", "é ünïcode ✓", "", "02/02/2025", "10/07/21", "x", "y", "z" };
        DT.GOLD_UPGRADE = 90; DT.PLAYER_LEVEL = 7; DT.PLAYER_EXP = 9; DT.PLAYER_HEALTH_BASIC = 140; DT.PLAYER_ATTACK_BASIC = 33;
        DT.PLAYER_HEALTH_UPGRADE = 12; DT.PLAYER_ATTACK_UPGRADE = SaveRanges.MaxStat; DT.WEAPPON_SELECT = 17; DT.SHIELD_SELECT = 4;
        DT.PACK_WEAPON = new bool[60]; DT.PACK_WEAPON[0] = true; DT.PACK_WEAPON[17] = true; DT.PACK_WEAPON[59] = true;
        DT.PACK_SHIELD = new bool[30]; DT.PACK_SHIELD[4] = true; DT.PACK_SHIELD[29] = true;
        DT.MUSIC = 2; DT.VIBRATE = false; DT.ADS = 0; DT.RATING = 1; DT.LANGUAGE = long.MaxValue; DT.BANNERFULLCONFIG = -3; DT.STAGETOSHOWADFULL = 12;
    }
}
