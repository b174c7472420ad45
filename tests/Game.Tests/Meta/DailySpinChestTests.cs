/*
 * Checks the daily calendar, the lucky wheel and the treasure chests through their real popups.
 * Each class holds a MetaFixture, which xUnit creates anew for every test case and disposes
 * afterwards. A test seeds the DT counters and day stamps, opens the popup through PCtr, calls its
 * button methods and lets frames run. It then compares DT, the widgets and often the saved game.
 * Seeding comes before opening because the popup draws its state when shown; a later change to DT
 * needs a refresh.
 */
using System.Numerics;
using Game.Tests.Popups;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

[Collection("GlobalState")]
public class DailyRewardTests : IDisposable
{
    private readonly MetaFixture m = new();

    public void Dispose() => m.Dispose();

    private PDailyRewards Open() => m.Open<PDailyRewards>(() => PCtr._PDailyRewards(true), () => PCtr.popDailyRewards);

    private void Close(PDailyRewards p)
    {
        // Closing is animated, so the popup becomes inactive only after some frames have run.
        p.BtExit();
        m.f.Seconds(0.7f);
        Assert.False(p.gameObject.activeSelf);
    }

    public enum Stored { NewGame, Today, Yesterday, Later }

    // claimed days, last claim → highlight (−1 hidden), gift code and amount of a claim (−1: none), claimed days after
    [Theory]
    [InlineData(0, Stored.NewGame, 0, 0, 300, 1)]
    [InlineData(3, Stored.Today, -1, -1, 0, 3)]
    [InlineData(1, Stored.Yesterday, 1, 4, 1, 2)]
    [InlineData(15, Stored.Yesterday, 0, 0, 300, 1)]   // after day 15 a new cycle
    [InlineData(4, Stored.Later, 4, 3, 3, 5)]          // the clock set back: another date, so a claim
    [InlineData(99, Stored.Yesterday, 0, 0, 300, 1)]   // a broken save counts as a finished cycle
    [InlineData(-5, Stored.Yesterday, 0, 0, 300, 1)]
    public void The_calendar_gives_one_claim_per_date(int claimed, Stored last, int highlight, int code, int amount, int claimedAfter)
    {
        DT.DAILYREWARDS = claimed;
        // Slot 0 holds the date of the last daily claim. Later is stamped three days ahead of the
        // test clock, to show that a differing date is enough for a claim, even one in the future.
        DT.DAY_CHECK[0] = last switch
        {
            Stored.NewGame => DT.InitialDate,
            Stored.Today => MetaFixture.Stamp(m.now),
            Stored.Yesterday => MetaFixture.Stamp(m.now.AddDays(-1)),
            _ => MetaFixture.Stamp(m.now.AddDays(3)),
        };
        // Starting from zero makes each counter equal to the prize itself when it is checked
        // below.
        DT.GOLD = DT.ITEMBLOOD = DT.TICKET = 0;
        var p = Open();
        Assert.Equal(highlight >= 0, p.imgSelect.gameObject.activeSelf);
        Assert.Equal(highlight >= 0, p.btGetReward.interactable);

        p.BtGetReward();
        // The second press comes at once and must do nothing: from one claimed day the count ends
        // at 2, not 3.
        p.BtGetReward();
        m.f.Seconds(3f);
        Assert.Equal(claimedAfter, DT.DAILYREWARDS);
        // Only the gift codes used in the rows are mapped. The row without a claim has code -1 and
        // falls to 0.
        int got = code switch { 0 => DT.GOLD, 4 => DT.ITEMBLOOD, 3 => DT.TICKET, _ => 0 };
        Assert.Equal(code < 0 ? 0 : amount, got);
        Assert.Equal(MetaFixture.Stamp(m.now), DT.DAY_CHECK[0]);
        if (code >= 0)
        {
            var saved = m.f.Saved();
            Assert.Equal(claimedAfter, saved.DAILYREWARDS);
            Assert.Equal(MetaFixture.Stamp(m.now), saved.DAY_CHECK[0]);
        }
        // The third child of a day's tile is its claimed mark. After the wrap from day 15 only the
        // first tile has it, so the old cycle's marks must be taken off.
        for (int k = 0; k < DailyCalendar.Days; k++)
            Assert.Equal(k < claimedAfter, p.totalSqr[k].transform.GetChild(2).gameObject.activeSelf);
        Assert.False(p.btGetReward.interactable);
    }

    [Fact]
    public void A_game_left_running_past_midnight_offers_the_next_day()
    {
        m.now = new DateTime(2026, 12, 24, 23, 59, 0);
        var p = Open();
        p.BtGetReward();
        m.f.Seconds(3f);
        Close(p);
        // Two minutes after 23:59 is 00:01 on 25 December: a new date counts, not a full day gone
        // by.
        m.now = m.now.AddMinutes(2);
        Open();
        // p was taken at the first opening and is still valid, as the second one shows the same
        // popup object again.
        Assert.True(p.btGetReward.interactable);
        p.BtGetReward();
        Assert.Equal(2, DT.DAILYREWARDS);
        Assert.Equal("25/12/2026", DT.DAY_CHECK[0]);
    }
}

[Collection("GlobalState")]
public class LuckySpinTests : IDisposable
{
    private readonly MetaFixture m = new();

    public void Dispose() => m.Dispose();

    private PLuckySpin Open() => m.Open<PLuckySpin>(() => PCtr._PLuckySpin(true), () => PCtr.popLuckySpin);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_prize_handed_out_is_the_one_under_the_pointer(int seed)
    {
        DT.ITEMLUCKY = 3;
        var p = Open();
        // Seeding right before the spin keeps random numbers drawn while opening from shifting the
        // result.
        Rng.SetSeed(seed);
        var before = Counts();
        p.BtSpin();
        // The slot is drawn inside BtSpin, before the wheel has turned, so the animation has to
        // end on a prize already settled.
        int slot = p.drawnSlot;
        Assert.InRange(slot, 0, 7);
        Assert.False(p.checkClick);
        m.f.Seconds(PLuckySpin.SpinSeconds + 0.2f);

        // The prize picture nearest the top of the wheel is the drawn slot's.
        var centre = p.wheel.gameObject.GetComponent<UIRect>()!.canvasRect.center;
        int top = -1;
        float best = float.MaxValue;
        for (int k = 0; k < LuckyWheel.Slots; k++)
        {
            var at = p.wheel.Find("prize" + k)!.gameObject.GetComponent<UIRect>()!.canvasRect.center;
            // Prizes sit at 0.62 of the radius. The offset is negative because canvas y grows
            // downwards, so this point is straight above the centre.
            float off = Vector2.Distance(at, centre + new Vector2(0f, -PLuckySpin.WheelRadius * 0.62f));
            if (off < best) { best = off; top = k; }
        }
        Assert.Equal(slot, top);
        Assert.True(best < 2f, "the wheel stopped between slots");

        var after = Counts();
        int code = LuckyWheel.typeGift[slot];
        // The count before was taken with the three tokens unspent, so a prize of 2 tokens shows
        // as a change of -1.
        int expected = LuckyWheel.valueGift[slot] - (code == 5 ? 3 : 0);
        // Lives stop at LIFE_MAX: one life below it, a prize of 3 adds just 1.
        if (code == 2) expected = Math.Min(before[2] + LuckyWheel.valueGift[slot], DT.LIFE_MAX) - before[2];
        Assert.Equal(expected, after[code] - before[code]);
        Assert.True(p.checkClick);
    }

    /// <summary>
    /// The order is that of the gift codes, so a code can index the array directly: 2 is lives, 5
    /// is wheel tokens.
    /// </summary>
    private static int[] Counts() => new[] { DT.GOLD, DT.GEM, DT.LIFE, DT.TICKET, DT.ITEMBLOOD, DT.ITEMLUCKY, DT.ITEMKEY };

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_spin_costs_three_tokens(int tokens, bool allowed)
    {
        DT.ITEMLUCKY = tokens;
        Rng.SetSeed(11);
        var p = Open();
        Assert.Equal(allowed, p.btLucky.interactable);
        p.BtSpin();
        Assert.Equal(allowed, p.isSpinning);
        if (!allowed) return;
        // The price is taken and saved when the spin starts, before any prize is added.
        Assert.Equal(0, m.f.Saved().ITEMLUCKY);
        m.f.Seconds(PLuckySpin.SpinSeconds + 0.2f);
        // The prize may itself be tokens, so the button is compared with the current count instead
        // of being expected off.
        Assert.Equal(DT.ITEMLUCKY >= 3, p.btLucky.interactable);
    }

    [Fact]
    public void Token_spins_do_not_use_up_the_days_video_spin()
    {
        DT.ITEMLUCKY = 6;
        var p = Open();
        // a finished video spin marks the day …
        p.isClickAD = true;
        // Calling AdHandle with isClickAD set stands for the advert's callback: true means watched
        // to the end.
        p.AdHandle(true);
        m.f.Seconds(PLuckySpin.SpinSeconds + 0.2f);
        Assert.Equal(MetaFixture.Stamp(m.now), DT.DAY_CHECK[DayMarks.VideoSpin]);
        // … and on the next day a token spin leaves that day's video spin unused
        m.now = m.now.AddDays(1);
        p.BtSpin();
        m.f.Seconds(PLuckySpin.SpinSeconds + 0.2f);
        // The mark still bears yesterday's date, and a mark counts as used only on its own date.
        Assert.Equal(MetaFixture.Stamp(m.now.AddDays(-1)), DT.DAY_CHECK[DayMarks.VideoSpin]);
        Assert.False(DayMarks.UsedToday(DayMarks.VideoSpin));
    }

    [Fact]
    public void An_unfinished_video_gives_and_takes_nothing()
    {
        DT.ITEMLUCKY = 1;
        var p = Open();
        var before = Counts();
        p.isClickAD = true;
        p.AdHandle(false);
        Assert.False(p.isClickAD);
        Assert.False(p.isSpinning);
        // A broken-off video must release the popup's click lock, or its buttons would stay dead.
        Assert.True(p.checkClick);
        Assert.Equal(before, Counts());
        Assert.Equal(DT.InitialDate, DT.DAY_CHECK[DayMarks.VideoSpin]);
    }

    [Fact]
    public void Tokens_won_in_a_reveal_show_on_the_open_wheel()
    {
        DT.ITEMLUCKY = 1;
        var p = Open();
        Assert.False(p.btLucky.interactable);
        // One token held plus 2 revealed makes 3, the price of a spin. The wheel beneath has to
        // refresh without being reopened.
        PCtr._PShowGift(true, new[] { GiftTable.Lucky }, new[] { 2 });
        Assert.Equal("3", p.txLucky.text);
        Assert.True(p.btLucky.interactable);
    }
}

[Collection("GlobalState")]
public class TreasureTests : IDisposable
{
    private readonly MetaFixture m = new();

    public void Dispose() => m.Dispose();

    private PTreasures Open() => m.Open<PTreasures>(() => PCtr._PTreasure(true), () => PCtr.popTreasure);

    // chests opened in the cycle (as saved), keys → price, prizes, chests opened after
    [Theory]
    [InlineData(0, 3, 3, 1, 1)]
    [InlineData(1, 6, 6, 2, 2)]
    [InlineData(2, 9, 9, 4, 0)]
    [InlineData(7, 3, 3, 1, 1)]    // outside the cycle: the first chest
    [InlineData(-1, 3, 3, 1, 1)]
    public void Chests_cost_3_6_9_keys_and_give_1_2_4_prizes(int opened, int keys, int price, int prizes, int openedAfter)
    {
        DT.CHESTOPEN = opened;
        DT.ITEMKEY = keys;
        var p = Open();
        Assert.Equal("-" + price, MetaLook.LabelOf(p.btopenChest).text);
        Assert.True(p.btopenChest.interactable);
        // One key short of the price must lock the button. setUI is called because changing DT
        // alone does not redraw the popup.
        DT.ITEMKEY = keys - 1;
        p.setUI(true);
        Assert.False(p.btopenChest.interactable);
        DT.ITEMKEY = keys;
        p.setUI(true);
        m.f.Seconds(0.7f);

        p.BtOpenChest();
        // The reveal is there as soon as BtOpenChest returns, with its prizes already added to DT.
        var reveal = PCtr.popShowGift!.GetComponent<PShowGift>()!;
        Assert.Equal(prizes, reveal.tpGift.Length);
        Assert.Equal(openedAfter, DT.CHESTOPEN);
        var saved = m.f.Saved();
        Assert.Equal(openedAfter, saved.CHESTOPEN);
        Assert.Equal(DT.ITEMKEY, saved.ITEMKEY);
        // the keys paid are the price shown, give or take keys among the first prize
        int keyPrizes = reveal.tpGift[0] == GiftTable.Key ? reveal.valueGift[0] : 0;
        // With 3 keys, a price of 3 and a first prize of 2 keys, 2 remain.
        Assert.Equal(keys - price + keyPrizes, DT.ITEMKEY);
        // The label moves on to the next chest, at 3 × opened + 3: after the third chest the count
        // is 0 and the price is 3 again.
        Assert.Equal("-" + (3 * openedAfter + 3), MetaLook.LabelOf(p.btopenChest).text);
        Assert.Equal(DT.InitialDate, DT.DAY_CHECK[DayMarks.VideoChest]);
    }

    [Fact]
    public void A_full_cycle_of_nine_prizes_wraps_to_the_first_chest()
    {
        DT.CHESTOPEN = 0;
        // 18 keys pay for all three chests, even if no prize contains keys.
        DT.ITEMKEY = 3 + 6 + 9;
        var p = Open();
        int total = 0;
        for (int i = 0; i < 3; i++)
        {
            p.BtOpenChest();
            total += PCtr.popShowGift!.GetComponent<PShowGift>()!.tpGift.Length;
            // Ten seconds let the reveal finish before the next chest is opened.
            m.f.Seconds(10f);
        }
        // The chests give 1 + 2 + 4 = 7 prizes.
        Assert.Equal(7, total);
        Assert.Equal(0, DT.CHESTOPEN);
        for (int k = 0; k < 3; k++) Assert.False(p.totalChests[k].GetComponent<ChestView>()!.open);
    }

    [Fact]
    public void A_video_chest_is_once_a_day()
    {
        // With no keys, only the video can have opened the chest. It advances the cycle just as a
        // paid one does.
        DT.ITEMKEY = 0;
        var p = Open();
        p.isClickAD = true;
        p.AdHandle(true);
        Assert.Equal(MetaFixture.Stamp(m.now), DT.DAY_CHECK[DayMarks.VideoChest]);
        Assert.Equal(MetaFixture.Stamp(m.now), m.f.Saved().DAY_CHECK[DayMarks.VideoChest]);
        Assert.False(p.btAd.interactable);
        Assert.Equal(1, DT.CHESTOPEN);
    }
}
