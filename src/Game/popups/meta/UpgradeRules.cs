using Knight.Platform;

namespace Knight;

/// <summary>What a press in the upgrades popup came to.</summary>
public enum UpgradeOutcome { NotEnoughGold, NotEnoughGems, Step, LevelUp, Bought, Selected, NoSuchItem }

/// <summary>
/// The rules behind the upgrades popup, apart from its widgets: one EXP step paid with gold (the tenth of a
/// level raises the level), and buying or selecting a weapon or a shield. Each call changes the game state and
/// saves; the popup only shows the outcome.
/// </summary>
public static class UpgradeRules
{
    public const int StepsPerLevel = 10;
    public const int GoldUpgradeRise = 10;
    public const int Weapons = 0, Shields = 1;

    /// <summary>One EXP step. On the tenth the level rises in the game's fixed order and the knight's numbers are recomputed.</summary>
    public static UpgradeOutcome Step()
    {
        if (DT.GOLD < DT.GOLD_UPGRADE) return UpgradeOutcome.NotEnoughGold;
        DT.PLAYER_EXP += 1;
        DT.GOLD -= DT.GOLD_UPGRADE;
        var outcome = UpgradeOutcome.Step;
        if (DT.PLAYER_EXP > StepsPerLevel - 1)
        {
            DT.PLAYER_HEALTH_BASIC += DT.PLAYER_HEALTH_UPGRADE;
            DT.PLAYER_ATTACK_BASIC += DT.PLAYER_ATTACK_UPGRADE;
            DT.PLAYER_EXP = 0;
            DT.PLAYER_LEVEL += 1;
            DT.PLAYER_HEALTH_UPGRADE += 1;
            DT.PLAYER_ATTACK_UPGRADE += 1;
            DT.GOLD_UPGRADE += GoldUpgradeRise;
            outcome = UpgradeOutcome.LevelUp;
        }
        RecomputeKnight();
        saveSystem.SaveData();
        return outcome;
    }

    /// <summary>
    /// Buys item <paramref name="id"/> of a list (0 weapons, 1 shields) when it is not owned and selects it, or only
    /// selects it when it is. Too little money changes nothing. An id outside the table changes nothing either.
    /// </summary>
    public static UpgradeOutcome BuyOrUse(int id, int list)
    {
        bool[] owned = list == Weapons ? DT.PACK_WEAPON : DT.PACK_SHIELD;
        int[] price = list == Weapons ? GCtr.PW_price : GCtr.PS_price;
        int[] currency = list == Weapons ? GCtr.PW_tpPrice : GCtr.PS_tpPrice;
        if ((uint)id >= (uint)price.Length || (uint)id >= (uint)owned.Length) return UpgradeOutcome.NoSuchItem;

        var outcome = UpgradeOutcome.Selected;
        if (!owned[id])
        {
            bool gems = currency[id] != 0;
            int have = gems ? DT.GEM : DT.GOLD;
            if (have < price[id]) return gems ? UpgradeOutcome.NotEnoughGems : UpgradeOutcome.NotEnoughGold;
            if (gems) DT.GEM -= price[id]; else DT.GOLD -= price[id];
            owned[id] = true;
            outcome = UpgradeOutcome.Bought;
        }
        if (list == Weapons)
        {
            DT.WEAPPON_SELECT = id;
            GameUI._idWeaponsInStage = id;
        }
        else DT.SHIELD_SELECT = id;
        RecomputeKnight();
        saveSystem.SaveData();
        return outcome;
    }

    /// <summary>
    /// The knight's numbers from the current level and gear. A knight in a stage keeps its health within the new
    /// maximum (a lighter shield lowers it) and the HUD shows the change at once.
    /// </summary>
    public static void RecomputeKnight()
    {
        var k = PlayerCtr.ins;
        if (k == null) return;
        k.SetUpdateBasicValue();
        // A star or devil knight keeps its multiplier on the new numbers.
        if (k.knightMode != 0) k.SetHpForKnightMode();
        if (k.Health > k.MaxHealth) k.Health = k.MaxHealth;
        GameUI.ins?.SetUITop(4, 0);
    }

    /// <summary>The selected item of a list, kept inside its table (a save from a longer table points past its end).</summary>
    public static int Selected(int list)
    {
        int n = list == Weapons ? GCtr.PW_name.Length : GCtr.PS_name.Length;
        int sel = list == Weapons ? DT.WEAPPON_SELECT : DT.SHIELD_SELECT;
        return n == 0 ? 0 : Math.Clamp(sel, 0, n - 1);
    }
}
