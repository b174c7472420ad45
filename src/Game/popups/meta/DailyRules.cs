using Knight.Platform;

namespace Knight;

/// <summary>
/// The once-a-day marks in <see cref="DT.DAY_CHECK"/>: 0 the reward calendar, 1 the video chest, 2 the video spin,
/// 4 the shop's free gift. Each is the date of its last use written "dd/MM/yyy"; any other date allows the next.
/// The date is read when it is needed, so a game left running over midnight sees the new day.
/// </summary>
public static class DayMarks
{
    public const int Calendar = 0, VideoChest = 1, VideoSpin = 2;

    public static string Today() => Device.FormatDate(Device.Now, "dd/MM/yyy");

    public static bool UsedToday(int mark) => Get(mark) == Today();

    public static string Get(int mark) => (uint)mark < (uint)DT.DAY_CHECK.Length ? DT.DAY_CHECK[mark] ?? "" : "";

    /// <summary>Writes today into a mark (a short array from an old save is lengthened first).</summary>
    public static void SetToday(int mark)
    {
        if (DT.DAY_CHECK.Length <= mark)
        {
            int old = DT.DAY_CHECK.Length;
            Array.Resize(ref DT.DAY_CHECK, mark + 1);
            for (int i = old; i < DT.DAY_CHECK.Length; i++) DT.DAY_CHECK[i] = DT.InitialDate;
        }
        DT.DAY_CHECK[mark] = Today();
    }
}

/// <summary>The fifteen-day reward calendar: one claim per calendar date, missed days do not reset the cycle.</summary>
public static class DailyCalendar
{
    public const int Days = 15;

    /// <summary>Gift type code and amount of each day (index = day − 1).</summary>
    public static readonly int[] typeGift = { 0, 4, 1, 2, 3, 0, 1, 5, 6, 2, 4, 3, 0, 1, 4 };
    public static readonly int[] valueGif = { 300, 1, 50, 1, 3, 500, 70, 2, 2, 1, 3, 6, 900, 100, 5 };

    /// <summary>Days claimed in this cycle, kept within 0..15 whatever the save said.</summary>
    public static int Claimed => Math.Clamp(DT.DAILYREWARDS, 0, Days);

    public static bool CanClaim => !DayMarks.UsedToday(DayMarks.Calendar);

    /// <summary>
    /// At an opening: a finished cycle on a new date starts again at day 1 (saved). Returns the square to highlight,
    /// or −1 when today's reward is already claimed.
    /// </summary>
    public static int Open()
    {
        if (DT.DAILYREWARDS != Claimed) DT.DAILYREWARDS = Claimed;
        if (!CanClaim) return -1;
        if (DT.DAILYREWARDS >= Days)
        {
            DT.DAILYREWARDS = 0;
            saveSystem.SaveData();
        }
        return DT.DAILYREWARDS;
    }

    /// <summary>Claims today's square: its gift as (code, amount), or null when today is claimed already.</summary>
    public static (int code, int amount)? Claim()
    {
        if (!CanClaim) return null;
        int day = Claimed;
        if (day >= Days) day = 0; // the cycle ended on an earlier date; the claim restarts it
        DT.DAILYREWARDS = day + 1;
        DayMarks.SetToday(DayMarks.Calendar);
        saveSystem.SaveData();
        return (typeGift[day], valueGif[day]);
    }
}

/// <summary>The lucky wheel's eight prizes; the slot is drawn before the wheel turns so it can stop on it.</summary>
public static class LuckyWheel
{
    public const int Slots = 8;
    public const int Price = 3;
    public static readonly int[] typeGift = { 6, 5, 0, 1, 2, 3, 4, 1 };
    public static readonly int[] valueGift = { 2, 2, 200, 50, 1, 2, 1, 70 };

    public static int Draw() => Rng.Range(0, Slots);

    /// <summary>The wheel angle (degrees, counter-clockwise) that puts slot <paramref name="slot"/> under the pointer at the top.</summary>
    public static float AngleFor(int slot) => -slot * (360f / Slots);

    /// <summary>Which slot is under the pointer at a wheel angle; the inverse of <see cref="AngleFor"/>.</summary>
    public static int SlotAt(float angle)
    {
        float a = -angle / (360f / Slots);
        int k = (int)MathF.Round(a);
        return ((k % Slots) + Slots) % Slots;
    }
}

/// <summary>The three chests of a cycle: 3, 6 and 9 keys; 1, 2 and 4 prizes; then a new cycle.</summary>
public static class ChestCycle
{
    public const int Chests = 3;
    public static readonly int[] typeGift = { 6, 5, 0, 1, 2, 3, 4, 1 };
    public static readonly int[] valueGif = { 1, 2, 200, 50, 1, 2, 1, 70 };

    /// <summary>The chest to open next (0..2), kept in the cycle whatever the save said.</summary>
    public static int Current => (uint)DT.CHESTOPEN < Chests ? DT.CHESTOPEN : 0;

    public static int KeyPrice => 3 * Current + 3;

    public static bool CanPayKeys => DT.ITEMKEY >= KeyPrice;

    /// <summary>Prizes the chest opened at <paramref name="chest"/> gives.</summary>
    public static int Items(int chest) => chest == 0 ? 1 : chest == 1 ? 2 : 4;

    /// <summary>Opens the current chest (its price already paid): advances the cycle, saves, and draws its prizes.</summary>
    public static (int[] codes, int[] amounts) Open()
    {
        int chest = Current;
        DT.CHESTOPEN = chest + 1 >= Chests ? 0 : chest + 1;
        saveSystem.SaveData();
        int n = Items(chest);
        var codes = new int[n];
        var amounts = new int[n];
        for (int i = 0; i < n; i++)
        {
            int k = Rng.Range(0, typeGift.Length);
            codes[i] = typeGift[k];
            amounts[i] = valueGif[k];
        }
        return (codes, amounts);
    }
}
