namespace Knight;

/// <summary>
/// The one holder of the game's persistent state. Every screen reads and writes these fields by name;
/// the two saved records (<see cref="DTClass"/>, <see cref="SETTINGClass"/>) carry snapshots to and from disk.
/// </summary>
public partial class DT
{
    public enum CHECKCALLONE { loadStageHelp = 0 }

    public static List<CHECKCALLONE> CheckCallOne = new();
    public static List<string> CheckCallOne2 = new();
    public static int LIFE = 3;
    public static int LIFE_MAX = 5;
    public static int GOLD = 0;
    public static int GEM = 0;
    public static int TICKET = 10;
    public static int ITEMBLOOD = 3;
    public static int ITEMKEY = 3;
    public static int ITEMLUCKY = 3;
    public static int CHESTOPEN = 0;
    public static int DAILYREWARDS = 0;
    public static int MAXSOUL = 50;
    public static int SOUL = 0;
    public static int CHAPTER = 1;
    public static int STAGE = 1;
    public static int[] STAR = { -1 };
    public static int[] DAY_GIFTS_CLAIM = { 2, 1, 1, 1, 1, 1, 1, 1, 1 };
    public static string[] DAY_CHECK = NineTimes(InitialDate);
    public static int GOLD_UPGRADE = 30;
    public static int PLAYER_LEVEL = 1;
    public static int PLAYER_EXP = 0;
    public static int PLAYER_HEALTH_BASIC = 100;
    public static int PLAYER_ATTACK_BASIC = 10;
    public static int PLAYER_HEALTH_UPGRADE = 5;
    public static int PLAYER_ATTACK_UPGRADE = 2;
    public static int WEAPPON_SELECT = 0;
    public static int SHIELD_SELECT = 0;
    public static bool[] PACK_WEAPON = new bool[60];
    public static bool[] PACK_SHIELD = new bool[30];
    public static long MUSIC = 3;
    public static bool VIBRATE = true;
    public static long ADS = 1;
    public static long RATING = 0;
    public static long LANGUAGE = 0;
    public static long BANNERFULLCONFIG = 0;
    public static long STAGETOSHOWADFULL = 5;
    public static bool SHOWPOINTADINTER = false;
    public static bool SHOWINTERWHENTPLAYGAME = false;

    /// <summary>Never equal to a formatted current date, so every once-per-day offer is open on a fresh start.</summary>
    public const string InitialDate = "10/07/21";

    // One shared string object, as a fresh holder has it: the save writer stores it once and refers to it eight times.
    private static string[] NineTimes(string s) => new[] { s, s, s, s, s, s, s, s, s };

    /// <summary>The one operation through which settings change; always writes the settings file.</summary>
    public static void GAMESETTING(string? name, long vl1, bool vl2)
    {
        switch (name)
        {
            case "MUSIC": MUSIC = vl1; break;
            case "VIBRATE": VIBRATE = vl2; break;
            case "ADS": ADS = vl1; break;
            case "RATING": RATING = vl1; break;
            case "LANGUAGE": LANGUAGE = vl1; break;
            case "BANNERFULLCONFIG": BANNERFULLCONFIG = vl1; break;
            case "STAGETOSHOWADFULL": STAGETOSHOWADFULL = vl1; break;
            case "SHOWPOINTADINTER": SHOWPOINTADINTER = vl2; break;
            case "SHOWINTERWHENTPLAYGAME": SHOWINTERWHENTPLAYGAME = vl2; break;
        }
        saveSystem.SaveSetting();
    }

    /// <summary>Puts every field back to its initial value (a fresh process). Used by tests and the save importer.</summary>
    public static void ResetToInitial()
    {
        CheckCallOne = new(); CheckCallOne2 = new();
        LIFE = 3; LIFE_MAX = 5; GOLD = 0; GEM = 0; TICKET = 10; ITEMBLOOD = 3; ITEMKEY = 3; ITEMLUCKY = 3;
        CHESTOPEN = 0; DAILYREWARDS = 0; MAXSOUL = 50; SOUL = 0; CHAPTER = 1; STAGE = 1;
        STAR = new[] { -1 }; DAY_GIFTS_CLAIM = new[] { 2, 1, 1, 1, 1, 1, 1, 1, 1 }; DAY_CHECK = NineTimes(InitialDate);
        GOLD_UPGRADE = 30; PLAYER_LEVEL = 1; PLAYER_EXP = 0; PLAYER_HEALTH_BASIC = 100; PLAYER_ATTACK_BASIC = 10;
        PLAYER_HEALTH_UPGRADE = 5; PLAYER_ATTACK_UPGRADE = 2; WEAPPON_SELECT = 0; SHIELD_SELECT = 0;
        PACK_WEAPON = new bool[60]; PACK_SHIELD = new bool[30];
        MUSIC = 3; VIBRATE = true; ADS = 1; RATING = 0; LANGUAGE = 0; BANNERFULLCONFIG = 0; STAGETOSHOWADFULL = 5;
        SHOWPOINTADINTER = false; SHOWINTERWHENTPLAYGAME = false;
    }
}
