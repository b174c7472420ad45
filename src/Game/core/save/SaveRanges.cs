namespace Knight;

/// <summary>
/// The valid range of every saved field, and the repair of a record that strays outside it. A record read
/// from a file or an imported document is checked here before the holder takes it: a flipped bit or a
/// hand-edited value must cost the player one log line, never the run or the progress.
/// </summary>
/// <remarks>
/// Ranges, by field (holder names):
/// <list type="bullet">
/// <item>LIFE_MAX 1..99 (else 5); LIFE 0..LIFE_MAX (clamped).</item>
/// <item>GOLD, GEM, TICKET, ITEMBLOOD, ITEMKEY, ITEMLUCKY, SOUL 0..<see cref="MaxCount"/> (clamped), so that adding
///   any reward to a count cannot overflow it.</item>
/// <item>CHESTOPEN 0..2, DAILYREWARDS 0..15 (the screen wraps 15 on a new day), PLAYER_EXP 0..9, else 0.</item>
/// <item>MAXSOUL 50..<see cref="MaxCount"/> (else 50); GOLD_UPGRADE 1..<see cref="MaxCount"/> (else 30);
///   PLAYER_LEVEL 1..<see cref="MaxLevel"/> (else 1).</item>
/// <item>PLAYER_HEALTH_BASIC, PLAYER_ATTACK_BASIC 1..<see cref="MaxStat"/>; the two upgrade steps 0..<see cref="MaxStat"/>
///   (else their initial values): three times base plus the largest table bonuses stays far below the int range.</item>
/// <item>STAR: 1..<see cref="MaxStarLength"/> elements, 0..3 each, the last one −1 (the furthest unlocked stage);
///   CHAPTER 1..6 and STAGE 1..9 follow the length of STAR (chapter 7 stage 1 only once every stage is cleared).</item>
/// <item>WEAPPON_SELECT 0..59, SHIELD_SELECT 0..29 (else 0); PACK_WEAPON at least 60 and PACK_SHIELD at least 30
///   elements, DAY_GIFTS_CLAIM and DAY_CHECK at least 9 (padded with initial values, stored values kept);
///   DAY_CHECK elements non-null; the two lists present.</item>
/// <item>Settings: MUSIC 0..3 (else 3), RATING 0..1 (else 0), STAGETOSHOWADFULL ≥ 0 (else 5). ADS, LANGUAGE and
///   BANNERFULLCONFIG mean something for any value and are taken as stored.</item>
/// </list>
/// </remarks>
public static class SaveRanges
{
    public const int MaxLifeMax = 99;
    public const int MaxCount = 999_999_999;
    public const int MaxLevel = 9_999;
    public const int MaxStat = 1_000_000;
    public const int Chapters = 6;
    public const int StagesPerChapter = 9;
    /// <summary>One star count per stage of every chapter, and the −1 that follows the last clear.</summary>
    public const int MaxStarLength = Chapters * StagesPerChapter + 1;
    public const int Weapons = 60;
    public const int Shields = 30;
    public const int DaySlots = 9;

    /// <summary>
    /// Brings every field of <paramref name="d"/> into its range. Returns one line per repaired field
    /// ("FIELD = value is ..., now ..."); empty when the record was already valid.
    /// </summary>
    public static List<string> Repair(DTClass d)
    {
        var fixes = new List<string>();

        if (d.CheckCallOne is null) { d.CheckCallOne = new(); fixes.Add("CheckCallOne is missing, now empty"); }
        if (d.CheckCallOne2 is null) { d.CheckCallOne2 = new(); fixes.Add("CheckCallOne2 is missing, now empty"); }
        else if (d.CheckCallOne2.RemoveAll(s => s is null) is int nulls and > 0) fixes.Add("CheckCallOne2 held " + nulls + " null entries, removed");

        d.LIFE_MAX = Reset("LIFE_MAX", d.LIFE_MAX, 1, MaxLifeMax, 5, fixes);
        d.LIFE = Clamp("LIFE", d.LIFE, 0, d.LIFE_MAX, fixes);
        d.GOLD = Clamp("GOLD", d.GOLD, 0, MaxCount, fixes);
        d.GEM = Clamp("GEM", d.GEM, 0, MaxCount, fixes);
        d.TICKET = Clamp("TICKET", d.TICKET, 0, MaxCount, fixes);
        d.ITEMBLOOD = Clamp("ITEMBLOOD", d.ITEMBLOOD, 0, MaxCount, fixes);
        d.ITEMKEY = Clamp("ITEMKEY", d.ITEMKEY, 0, MaxCount, fixes);
        d.ITEMLUCKY = Clamp("ITEMLUCKY", d.ITEMLUCKY, 0, MaxCount, fixes);
        d.CHESTOPEN = Reset("CHESTOPEN", d.CHESTOPEN, 0, 2, 0, fixes);
        d.DAILYREWARDS = Reset("DAILYREWARDS", d.DAILYREWARDS, 0, 15, 0, fixes);
        d.MAXSOUL = Reset("MAXSOUL", d.MAXSOUL, 50, MaxCount, 50, fixes);
        d.SOUL = Clamp("SOUL", d.SOUL, 0, MaxCount, fixes);

        d.STAR = RepairStars(d.STAR, fixes);
        RepairProgress(d, fixes);

        d.DAY_GIFTS_CLAIM = PadInts("DAY_GIFTS_CLAIM", d.DAY_GIFTS_CLAIM, DaySlots, i => i == 0 ? 2 : 1, fixes);
        d.DAY_CHECK = RepairDates(d.DAY_CHECK, fixes);

        d.GOLD_UPGRADE = Reset("GOLD_UPGRADE", d.GOLD_UPGRADE, 1, MaxCount, 30, fixes);
        d.PLAYER_LEVEL = Reset("PLAYER_LEVEL", d.PLAYER_LEVEL, 1, MaxLevel, 1, fixes);
        d.PLAYER_EXP = Reset("PLAYER_EXP", d.PLAYER_EXP, 0, 9, 0, fixes);
        d.PLAYER_HEALTH_BASIC = Reset("PLAYER_HEALTH_BASIC", d.PLAYER_HEALTH_BASIC, 1, MaxStat, 100, fixes);
        d.PLAYER_ATTACK_BASIC = Reset("PLAYER_ATTACK_BASIC", d.PLAYER_ATTACK_BASIC, 1, MaxStat, 10, fixes);
        d.PLAYER_HEALTH_UPGRADE = Reset("PLAYER_HEALTH_UPGRADE", d.PLAYER_HEALTH_UPGRADE, 0, MaxStat, 5, fixes);
        d.PLAYER_ATTACK_UPGRADE = Reset("PLAYER_ATTACK_UPGRADE", d.PLAYER_ATTACK_UPGRADE, 0, MaxStat, 2, fixes);
        d.WEAPON_SELECT = Reset("WEAPPON_SELECT", d.WEAPON_SELECT, 0, Weapons - 1, 0, fixes);
        d.SHIELD_SELECT = Reset("SHIELD_SELECT", d.SHIELD_SELECT, 0, Shields - 1, 0, fixes);
        d.PACK_WEAPPON = PadBools("PACK_WEAPON", d.PACK_WEAPPON, Weapons, fixes);
        d.PACK_SHIELD = PadBools("PACK_SHIELD", d.PACK_SHIELD, Shields, fixes);
        return fixes;
    }

    /// <summary>As <see cref="Repair(DTClass)"/> for the settings record.</summary>
    public static List<string> Repair(SETTINGClass s)
    {
        var fixes = new List<string>();
        s.MUSIC = Reset("MUSIC", s.MUSIC, 0, 3, 3, fixes);
        s.RATING = Reset("RATING", s.RATING, 0, 1, 0, fixes);
        s.STAGETOSHOWADFULL = Reset("STAGETOSHOWADFULL", s.STAGETOSHOWADFULL, 0, long.MaxValue, 5, fixes);
        return fixes;
    }

    private static int Clamp(string name, int v, int min, int max, List<string> fixes)
    {
        if (v >= min && v <= max) return v;
        int now = v < min ? min : max;
        fixes.Add($"{name} = {v} is outside {min}..{max}, now {now}");
        return now;
    }

    private static int Reset(string name, int v, int min, int max, int initial, List<string> fixes)
    {
        if (v >= min && v <= max) return v;
        fixes.Add($"{name} = {v} is outside {min}..{max}, now {initial}");
        return initial;
    }

    private static long Reset(string name, long v, long min, long max, long initial, List<string> fixes)
    {
        if (v >= min && v <= max) return v;
        string range = max == long.MaxValue ? $"{min} or more" : $"{min}..{max}";
        fixes.Add($"{name} = {v} is outside {range}, now {initial}");
        return initial;
    }

    private static int[] RepairStars(int[]? star, List<string> fixes)
    {
        if (star is null || star.Length == 0)
        {
            fixes.Add("STAR is " + (star is null ? "missing" : "empty") + ", now [-1]");
            return new[] { -1 };
        }
        int[] s = star;
        if (s.Length > MaxStarLength)
        {
            fixes.Add($"STAR has {s.Length} elements, more than the {MaxStarLength} stages of the game, cut to {MaxStarLength}");
            s = s[..MaxStarLength];
        }
        int bad = 0, firstBad = 0, firstAt = -1;
        for (int i = 0; i < s.Length - 1; i++)
        {
            if (s[i] >= 0 && s[i] <= 3) continue;
            if (firstAt < 0) { firstAt = i; firstBad = s[i]; }
            bad++;
            s[i] = Math.Clamp(s[i], 0, 3);
        }
        if (bad > 0)
            fixes.Add($"STAR[{firstAt}] = {firstBad}" + (bad > 1 ? $" and {bad - 1} more" : "") + " outside 0..3 for a cleared stage, clamped");
        int last = s[^1];
        if (last != -1)
        {
            if (last >= 0 && last <= 3 && s.Length < MaxStarLength)
            {
                Array.Resize(ref s, s.Length + 1);
                s[^1] = -1;
                fixes.Add($"STAR ends with {last}, not the -1 of the next unlocked stage; -1 appended");
            }
            else
            {
                s[^1] = -1;
                fixes.Add($"STAR ends with {last}, not the -1 of the next unlocked stage; now -1");
            }
        }
        return s;
    }

    // The furthest unlocked stage is the one STAR marks with its last element; CHAPTER and STAGE must name it,
    // or Play would open a stage the player never reached (or one that does not exist).
    private static void RepairProgress(DTClass d, List<string> fixes)
    {
        int furthest = d.STAR.Length - 1;
        int chapter = furthest / StagesPerChapter + 1, stage = furthest % StagesPerChapter + 1;
        if (d.CHAPTER == chapter && d.STAGE == stage) return;
        fixes.Add($"CHAPTER = {d.CHAPTER}, STAGE = {d.STAGE} do not match the {furthest} stages cleared in STAR, now chapter {chapter} stage {stage}");
        d.CHAPTER = chapter;
        d.STAGE = stage;
    }

    private static int[] PadInts(string name, int[]? a, int length, Func<int, int> initial, List<string> fixes)
    {
        if (a is not null && a.Length >= length) return a;
        var r = new int[length];
        int kept = a?.Length ?? 0;
        for (int i = 0; i < length; i++) r[i] = i < kept ? a![i] : initial(i);
        fixes.Add($"{name} has {(a is null ? "no" : kept.ToString(System.Globalization.CultureInfo.InvariantCulture))} elements, the game reads {length}; padded with initial values");
        return r;
    }

    private static bool[] PadBools(string name, bool[]? a, int length, List<string> fixes)
    {
        if (a is not null && a.Length >= length) return a;
        var r = new bool[length];
        a?.AsSpan().CopyTo(r);
        fixes.Add($"{name} has {(a is null ? "no" : a.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))} elements, the game reads {length}; padded with not owned");
        return r;
    }

    private static string[] RepairDates(string[]? a, List<string> fixes)
    {
        string[] r = a ?? Array.Empty<string>();
        if (r.Length < DaySlots)
        {
            fixes.Add($"DAY_CHECK has {r.Length} elements, the game reads {DaySlots}; padded with \"{DT.InitialDate}\"");
            var padded = new string[DaySlots];
            r.AsSpan().CopyTo(padded);
            r = padded;
        }
        int nulls = 0;
        for (int i = 0; i < r.Length; i++)
        {
            if (r[i] is not null) continue;
            r[i] = DT.InitialDate;
            nulls++;
        }
        if (nulls > 0 && a is not null && a.Length >= DaySlots) fixes.Add($"DAY_CHECK held {nulls} null dates, now \"{DT.InitialDate}\"");
        return r;
    }
}
