using Knight.Platform;

namespace Knight;

/// <summary>The popup manager. (Stand-in: the popup work fills this in; popups not built simply do not open.)</summary>
public partial class PCtr : Component
{
    public static PCtr? ins;
    /// <summary>A modal popup is open: control buttons and damage to the knight are blocked.</summary>
    public static bool gamePause;

    public static void _PConfirm(bool sw, int csw) { }
    public static void _PGameOver(bool sw) { }
    public static void _PSettings(bool sw) { }
    public static void _PReviva(bool sw) { }
    public static void _PCompleted(bool sw) { }
    public static void _PRating(bool sw) { }
    public static void _PShowGift(bool sw, int[] tpGift, int[] valueGift) { }
    public static void _PSelectStage(bool sw) { }
    public static void _PTryWeapons(bool sw) { }
    public static void _PLevelUp(bool sw) { }
    public static void _PUpgrades(bool sw) { }
    public static void _PShops(bool sw) { }
    public static void _PLoading(bool sw) { }
    public static void _PGetFunction(bool sw, int typeFunction) { }
    public static void _PLuckySpin(bool sw) { }
    public static void _PTreasure(bool sw) { }
    public static void _PDailyRewards(bool sw) { }
}
