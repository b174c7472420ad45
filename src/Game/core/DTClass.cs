namespace Knight;

/// <summary>
/// The game record: a snapshot of the holder's first thirty fields as they go to and come from the game file.
/// Field names are written into the file, so the two odd spellings (<see cref="WEAPON_SELECT"/>,
/// <see cref="PACK_WEAPPON"/>) and the order (STAR before CHAPTER) are part of the format.
/// Lists and arrays are shared with the holder, not copied.
/// </summary>
public class DTClass
{
    public List<DT.CHECKCALLONE> CheckCallOne;
    public List<string> CheckCallOne2;
    public int LIFE;
    public int LIFE_MAX;
    public int GOLD;
    public int GEM;
    public int TICKET;
    public int ITEMBLOOD;
    public int ITEMKEY;
    public int ITEMLUCKY;
    public int CHESTOPEN;
    public int DAILYREWARDS;
    public int MAXSOUL;
    public int SOUL;
    public int[] STAR;
    public int CHAPTER;
    public int STAGE;
    public int[] DAY_GIFTS_CLAIM;
    public string[] DAY_CHECK;
    public int GOLD_UPGRADE;
    public int PLAYER_LEVEL;
    public int PLAYER_EXP;
    public int PLAYER_HEALTH_BASIC;
    public int PLAYER_ATTACK_BASIC;
    public int PLAYER_HEALTH_UPGRADE;
    public int PLAYER_ATTACK_UPGRADE;
    public int WEAPON_SELECT;
    public int SHIELD_SELECT;
    public bool[] PACK_WEAPPON;
    public bool[] PACK_SHIELD;

    public DTClass()
    {
        CheckCallOne = DT.CheckCallOne;
        CheckCallOne2 = DT.CheckCallOne2;
        LIFE = DT.LIFE;
        LIFE_MAX = DT.LIFE_MAX;
        GOLD = DT.GOLD;
        GEM = DT.GEM;
        TICKET = DT.TICKET;
        ITEMBLOOD = DT.ITEMBLOOD;
        ITEMKEY = DT.ITEMKEY;
        ITEMLUCKY = DT.ITEMLUCKY;
        CHESTOPEN = DT.CHESTOPEN;
        DAILYREWARDS = DT.DAILYREWARDS;
        MAXSOUL = DT.MAXSOUL;
        SOUL = DT.SOUL;
        STAR = DT.STAR;
        CHAPTER = DT.CHAPTER;
        STAGE = DT.STAGE;
        DAY_GIFTS_CLAIM = DT.DAY_GIFTS_CLAIM;
        DAY_CHECK = DT.DAY_CHECK;
        GOLD_UPGRADE = DT.GOLD_UPGRADE;
        PLAYER_LEVEL = DT.PLAYER_LEVEL;
        PLAYER_EXP = DT.PLAYER_EXP;
        PLAYER_HEALTH_BASIC = DT.PLAYER_HEALTH_BASIC;
        PLAYER_ATTACK_BASIC = DT.PLAYER_ATTACK_BASIC;
        PLAYER_HEALTH_UPGRADE = DT.PLAYER_HEALTH_UPGRADE;
        PLAYER_ATTACK_UPGRADE = DT.PLAYER_ATTACK_UPGRADE;
        WEAPON_SELECT = DT.WEAPPON_SELECT;
        SHIELD_SELECT = DT.SHIELD_SELECT;
        PACK_WEAPPON = DT.PACK_WEAPON;
        PACK_SHIELD = DT.PACK_SHIELD;
    }

    /// <summary>Makes the holder carry this record's values (and its very list and array objects).</summary>
    public void setData()
    {
        DT.CheckCallOne = CheckCallOne;
        DT.CheckCallOne2 = CheckCallOne2;
        DT.LIFE = LIFE;
        DT.LIFE_MAX = LIFE_MAX;
        DT.GOLD = GOLD;
        DT.GEM = GEM;
        DT.TICKET = TICKET;
        DT.ITEMBLOOD = ITEMBLOOD;
        DT.ITEMKEY = ITEMKEY;
        DT.ITEMLUCKY = ITEMLUCKY;
        DT.CHESTOPEN = CHESTOPEN;
        DT.DAILYREWARDS = DAILYREWARDS;
        DT.MAXSOUL = MAXSOUL;
        DT.SOUL = SOUL;
        DT.STAR = STAR;
        DT.CHAPTER = CHAPTER;
        DT.STAGE = STAGE;
        DT.DAY_GIFTS_CLAIM = DAY_GIFTS_CLAIM;
        DT.DAY_CHECK = DAY_CHECK;
        DT.GOLD_UPGRADE = GOLD_UPGRADE;
        DT.PLAYER_LEVEL = PLAYER_LEVEL;
        DT.PLAYER_EXP = PLAYER_EXP;
        DT.PLAYER_HEALTH_BASIC = PLAYER_HEALTH_BASIC;
        DT.PLAYER_ATTACK_BASIC = PLAYER_ATTACK_BASIC;
        DT.PLAYER_HEALTH_UPGRADE = PLAYER_HEALTH_UPGRADE;
        DT.PLAYER_ATTACK_UPGRADE = PLAYER_ATTACK_UPGRADE;
        DT.WEAPPON_SELECT = WEAPON_SELECT;
        DT.SHIELD_SELECT = SHIELD_SELECT;
        DT.PACK_WEAPON = PACK_WEAPPON;
        DT.PACK_SHIELD = PACK_SHIELD;
    }
}
