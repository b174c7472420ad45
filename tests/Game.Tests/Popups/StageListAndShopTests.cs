/*
 * Covers the stage list and the shop, two popups that turn saved records and a price table into
 * tiles and buttons. The constructor fixes the number of built stages, the price table and the
 * video hook, and each test fills in DT before opening a popup, because what is shown depends on
 * the record at that time. OpenList and OpenShop wait until the popup has landed, since presses
 * during the opening are ignored by the list. With no advert service present, the gift test
 * reports the video's result itself by calling AdHandle.
 */
using Knight;
using Knight.Platform;
using Face = Knight.PSelectStage.Face;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class StageListAndShopTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public StageListAndShopTests()
    {
        // The highest stage index, counted from zero: 17 means 18 stages, or two pages of nine.
        LCtr.maxStage = 17; // two chapters built
        DT.CHAPTER = 1;
        PopupHooks.videoLoaded = _ => true;
        NC.ins = null; // no advert service: a shown video only records its routing code
        // Row 0 is the free gift, in the order gold, gems, lives, tickets. The other rows are
        // packs holding a gem price and then the amount received.
        GCtr.Shop_AllVaue = new[]
        {
            new[] { 200, 50, 1, 3 },
            new[] { 20, 1000 }, new[] { 50, 3000 }, new[] { 100, 7000 },
            new[] { 10, 5 }, new[] { 25, 15 }, new[] { 50, 35 },
        };
    }

    public void Dispose()
    {
        Device.Clock = null;
        LCtr.maxStage = 13;
        _f.Dispose();
    }

    /// <summary>
    /// The record has one entry per stage reached: 0 to 3 stars for a finished stage and -1 for the
    /// open one that comes next. Stages past its end are locked.
    /// </summary>
    private PSelectStage OpenList(params int[] stars)
    {
        DT.STAR = stars;
        PCtr._PSelectStage(true);
        _f.Seconds(Popup.OpenSeconds);
        return PCtr.popSelectStage!.GetComponent<PSelectStage>()!;
    }

    /// <summary>
    /// Turns a page into one letter per tile so that a whole page compares as a string. The last
    /// tile is the boss, and 'b' is the face it has when it is the next stage to play.
    /// </summary>
    private static string Faces(PSelectStage p)
    {
        var s = "";
        for (int i = 0; i < PSelectStage.PerPage; i++)
            s += p.FaceOf(i) switch { Face.Next => "N", Face.Finished => "F", Face.Locked => "-", Face.LockedBoss => "x", Face.FinishedBoss => "B", _ => "b" };
        return s;
    }

    public static IEnumerable<object[]> Records => new[]
    {
        new object[] { new[] { -1 }, 1, "N-------x" },
        new object[] { new[] { 3, 2, 1, 0, 3, 3, 3, 3, 2, -1 }, 1, "FFFFFFFFB" },
        new object[] { new[] { 3, 2, 1, 0, 3, 3, 3, 3, 2, -1 }, 2, "N-------x" },
        new object[] { new[] { 3, 3, 3, 3, 3, 3, 3, 3, -1 }, 1, "FFFFFFFFb" },   // the next stage is the boss
        new object[] { new[] { 3, 3, -1 }, 3, "--------x" },                     // pages past the progress: locked
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_page_shows_finished_open_and_locked_stages_from_the_star_record(int[] stars, int page, string faces)
    {
        var p = OpenList(stars);
        for (int i = 1; i < page; i++) p.BtLeftRight(false);
        Assert.Equal(page + "/6", p.txChapterValue.text);
        Assert.Equal(faces, Faces(p));
        for (int i = 0; i < PSelectStage.PerPage; i++)
        {
            // Position in the whole record: tile 0 of page 2 is index 9. The -1 of the open stage
            // must show as 0 stars, hence the Math.Max below.
            int g = (page - 1) * 9 + i;
            Assert.Equal(g < stars.Length, p.btStage[i].interactable);
            if (g < stars.Length) Assert.Equal(Math.Max(0, stars[g]), p.StarsShown(i));
        }
    }

    [Fact]
    public void Arrows_stop_at_the_first_and_last_chapter()
    {
        var p = OpenList(-1);
        p.BtLeftRight(true);
        Assert.Equal(1, p.nChapter);
        // Five presses reach page 6 from page 1; the other three check that it stays there.
        for (int i = 0; i < 8; i++) p.BtLeftRight(false);
        Assert.Equal(6, p.nChapter);
        Assert.Equal("6/6", p.txChapterValue.text);
        Assert.True(p.btRight.interactable, "dimmed at the end, still pressable");
    }

    [Fact]
    public void A_stage_from_the_list_is_a_free_replay_started_after_the_close_and_unbuilt_ones_are_coming_soon()
    {
        int tickets = DT.TICKET, lives = DT.LIFE;
        DT.PACK_WEAPON[0] = true;
        var p = OpenList(2, 3, 1, -1);
        // Closing and reopening without letting time pass puts the popup back into its opening
        // phase, where a press must do nothing.
        PCtr._PSelectStage(false);
        PCtr._PSelectStage(true);
        p.PlayGame(1); // still opening
        Assert.False(p.isPlay);
        _f.Seconds(Popup.OpenSeconds);
        p.PlayGame(5); // locked
        Assert.False(p.isPlay);
        p.PlayGame(1);
        Assert.True(p.isPlay);
        Assert.Equal(1, GCtr.nStage);
        // The stage is chosen at once, but the transition is recorded only after the popup has had
        // time to close.
        Assert.Empty(_f.transitions);
        _f.Seconds(Popup.OpenSeconds);
        Assert.Equal(new[] { 1 }, _f.transitions);
        Assert.Equal((tickets, lives), (DT.TICKET, DT.LIFE));

        // A record longer than the built stages: the stages that are not there show no stars and cannot start.
        LCtr.maxStage = 2;
        p = OpenList(1, 2, 3, 3, 2, -1);
        Assert.Equal(0, p.StarsShown(4));
        p.PlayGame(4);
        Assert.Equal(new byte[] { 1 }, _f.notices);
        Assert.True(PCtr.IsShown(PCtr.popSelectStage));
    }

    private PShops OpenShop()
    {
        PCtr._PShops(true);
        _f.Seconds(Popup.OpenSeconds);
        return PCtr.popShops!.GetComponent<PShops>()!;
    }

    [Theory]
    [InlineData(1, 0, 19, false)]
    [InlineData(1, 0, 20, true)]    // exactly the price: bought, no gems left
    [InlineData(6, 1, 49, false)]
    [InlineData(6, 1, 75, true)]
    public void Packs_cost_gems_and_too_few_shows_the_notice_and_changes_nothing(int row, int tp, int gems, bool bought)
    {
        DT.GEM = gems; DT.GOLD = 0; DT.TICKET = 10;
        var shop = OpenShop();
        shop.BtBuyGold(row, tp);
        _f.Seconds(3f);
        // Row 6 costs 50 gems for 35 tickets: with 75 gems, 25 remain and tickets go from 10 to
        // 45, while 49 gems leave everything as it was and give notice 16.
        int price = GCtr.Shop_AllVaue[row][0], amount = GCtr.Shop_AllVaue[row][1];
        Assert.Equal(bought ? gems - price : gems, DT.GEM);
        Assert.Equal(bought && tp == 0 ? amount : 0, DT.GOLD);
        Assert.Equal(bought && tp == 1 ? 10 + amount : 10, DT.TICKET);
        Assert.Equal(bought ? Array.Empty<byte>() : new byte[] { 16 }, _f.notices);
        if (bought) Assert.Equal(gems - price, _f.Saved().GEM);
    }

    [Fact]
    public void The_free_gift_grants_what_its_tile_shows_once_a_day_by_the_date_at_the_moment()
    {
        var day = new DateTime(2026, 12, 24, 23, 59, 0);
        // The lambda captures the variable, not its value, so changing day further down also moves
        // the clock the shop reads.
        Device.Clock = () => day;
        DT.DAY_CHECK = new[] { "x", "y" }; // an old, short record: padded, not a crash
        DT.GOLD = DT.GEM = 0; DT.LIFE = 1; DT.TICKET = 0;
        var shop = OpenShop();
        Assert.Equal("+200", shop.txGoldGift.text);
        Assert.True(shop.btGift.interactable);
        shop.BtFreeGift();
        Assert.Equal(6, GCtr.typeVideo);
        shop.AdHandle(true);
        _f.Seconds(6f);
        // Row 0 added to the starting amounts: gold 0 + 200, gems 0 + 50, lives 1 + 1, tickets 0 +
        // 3.
        Assert.Equal((200, 50, 2, 3), (DT.GOLD, DT.GEM, DT.LIFE, DT.TICKET));
        Assert.False(shop.btGift.interactable);
        Assert.Equal("24/12/2026", _f.Saved().DAY_CHECK[PShops.DayCheckSlot]);
        Assert.Equal("x", DT.DAY_CHECK[0]);

        PCtr._PShops(false);
        // The returned component is ignored on purpose of the check: shop still refers to the
        // first one, so these assertions rely on the popup being reused when it reopens.
        OpenShop();
        Assert.False(shop.btGift.interactable, "once a day");
        // 23:59 plus two minutes is 00:01 on the 25th, which no longer matches the saved
        // "24/12/2026", so the gift is offered again.
        day = day.AddMinutes(2); // past midnight with the game still open
        PCtr._PShops(false);
        OpenShop();
        Assert.True(shop.btGift.interactable);
    }
}
