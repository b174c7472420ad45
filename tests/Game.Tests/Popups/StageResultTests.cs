/*
 * Checks the popup shown after a finished stage: it banks the stage's gold, gems and souls,
 * reveals the stars, fills the soul meter and offers next, home and a bonus video. Open writes the
 * stage's tallies into GameUI and then shows the popup, without waiting, so each test decides how
 * far the animation runs. Amounts are compared both in DT and in the save, and stage changes show
 * up as fixture transitions, 1 for starting a stage and 2 for going home. A private GCtr stands in
 * as the global instance for the length of a test.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class StageResultTests : IDisposable
{
    private readonly PopupFixture f = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the previous instance
    /// before it is replaced; Dispose puts it back.
    /// </summary>
    private readonly GCtr? _oldGame = GCtr.ins;

    public StageResultTests()
    {
        // With isClickBtPlay true the popup offers the next button; a test for a stage picked from
        // the list turns it off.
        GCtr.ins = new GCtr { isClickBtPlay = true };
    }

    public void Dispose()
    {
        GCtr.ins = _oldGame;
        LCtr.maxStage = 13;
        f.Dispose();
    }

    private PCompleteds Open(int gold = 0, int gems = 0, int souls = 0, int stars = 0)
    {
        // The tallies have to be in place before the popup is shown, because opening is what adds
        // them to the player's totals.
        GameUI._GoldInStage = gold;
        GameUI._GemInStage = gems;
        GameUI._soulInStage = souls;
        GameUI._starInStage = stars;
        PCtr._PCompleted(true);
        return PCtr.popCompleted!.GetComponent<PCompleteds>()!;
    }

    [Fact]
    public void Opening_banks_the_stages_gold_and_gems_and_saves_them()
    {
        DT.GOLD = 1_000; DT.GEM = 5;
        // No time is advanced in this test, so banking and saving must happen during the opening
        // call and not after the animation.
        var pop = Open(gold: 240, gems: 12);

        Assert.Equal(1_240, DT.GOLD);
        Assert.Equal(17, DT.GEM);
        var saved = f.Saved();
        Assert.Equal(1_240, saved.GOLD);
        Assert.Equal(17, saved.GEM);
        Assert.Equal("1,240 <color=#FFCA3E>(+240)</color>", pop.txGold.text);
        Assert.Equal("17 <color=#51C7C5>(+12)</color>", pop.txGem.text);
    }

    [Fact]
    public void Stars_appear_one_by_one_then_the_tallies_and_the_home_button()
    {
        var pop = Open(stars: 2);
        // Checks fall at 0.55, 1.1 and 1.65 s. The third star was not earned and stays hidden,
        // while the tallies and buttons are out by the last check.
        f.Seconds(0.55f);
        Assert.True(pop.star[0].activeSelf);
        Assert.False(pop.star[1].activeSelf);
        Assert.False(pop.btGoHome.activeSelf);
        f.Seconds(0.55f);
        Assert.True(pop.star[1].activeSelf);
        f.Seconds(0.55f);
        Assert.False(pop.star[2].activeSelf);
        Assert.True(pop.boxGold.activeSelf);
        Assert.True(pop.btGoHome.activeSelf);
        Assert.True(pop.btNext.activeSelf);
        Assert.True(pop.checkClick);
    }

    [Theory]
    [InlineData(40, 10, true)]   // exactly full
    [InlineData(45, 10, true)]   // past full
    [InlineData(39, 10, false)]  // one short
    public void Souls_fill_the_meter_and_a_full_meter_hands_out_four_gifts(int soulBefore, int souls, bool gift)
    {
        // The meter holds 50: 40 + 10 fills it exactly, 45 + 10 overshoots to 55, and 39 + 10
        // stops at 49 and gives no gift.
        DT.SOUL = soulBefore; DT.MAXSOUL = 50;
        var pop = Open(souls: souls);
        f.Seconds(0.5f + 1.6f);   // open, then rise, wait and fly into the meter

        Assert.Equal(soulBefore + souls, DT.SOUL);
        Assert.Equal(soulBefore + souls, f.Saved().SOUL);
        Assert.Equal(gift, f.notices.Contains(8));
        Assert.Equal(!gift, pop.checkClick);
        if (!gift) return;

        // Nothing works while the gift is on its way.
        f.Seconds(1f);
        pop.BtGoHome();
        Assert.Empty(f.transitions);
        Assert.Null(PCtr.popShowGift);

        f.Seconds(2.1f);
        // A full meter raises its limit from 50 to 200 and keeps the souls collected, so 55 souls
        // then count towards 200.
        Assert.Equal(200, DT.MAXSOUL);
        Assert.Equal(soulBefore + souls, DT.SOUL);
        Assert.True(PCtr.IsShown(PCtr.popShowGift));
        var reveal = PCtr.popShowGift!.GetComponent<PShowGift>()!;
        Assert.Equal(4, reveal.nShowMax);
        for (int i = 0; i < 4; i++)
        {
            // Gifts are looked up through indexGiftx: its entry i picks the position in both the
            // type and value arrays, so type and amount stay paired.
            Assert.Equal(pop.typeGiftx[pop.indexGiftx[i]], reveal.tpGift[i]);
            Assert.Equal(pop.valueGifx[pop.indexGiftx[i]], reveal.valueGift[i]);
        }
        Assert.Equal(200, f.Saved().MAXSOUL);
        Assert.True(pop.checkClick);
    }

    [Fact]
    public void Next_starts_the_stage_the_progress_points_at()
    {
        DT.CHAPTER = 1; DT.STAGE = 3;
        GCtr.ins!.isClickBtPlay = false;
        var pop = Open();
        GCtr.ins.isClickBtPlay = true;
        f.Seconds(0.6f);
        pop.BtNext();

        Assert.Equal(new[] { 1 }, f.transitions);
        // DT.STAGE counts from one and nStage from zero, so stage 3 of chapter 1 starts index 2.
        Assert.Equal(2, GCtr.nStage);
        Assert.Equal(1, GameUI._nChapterInGame);
        Assert.Equal(2, GameUI._nStageInGame);
        Assert.True(GCtr.ins.isClickBtPlay);
        f.Seconds(0.75f);
        Assert.False(PCtr.popCompleted!.activeSelf);
        Assert.False(PCtr.gamePause);
    }

    [Fact]
    public void Home_goes_home()
    {
        var pop = Open();
        f.Seconds(0.6f);
        PopupFixture.Button(PCtr.popCompleted!, "btGoHome").Click();
        Assert.Equal(new[] { 2 }, f.transitions);
    }

    [Fact]
    public void Next_past_the_last_stage_says_coming_soon_and_stays_open()
    {
        LCtr.maxStage = 2;
        // Stage 4 is index 3, one past the last built index 2, so nothing starts and clicks are
        // accepted again.
        DT.CHAPTER = 1; DT.STAGE = 4;
        var pop = Open();
        f.Seconds(0.6f);
        pop.BtNext();

        Assert.Empty(f.transitions);
        Assert.Equal(new byte[] { 1 }, f.notices);
        Assert.True(pop.checkClick);
        f.Seconds(1f);
        Assert.True(PCtr.popCompleted!.activeSelf);
    }

    [Fact]
    public void A_stage_picked_from_the_list_offers_no_next_button_and_with_no_video_the_bonus_only_says_why()
    {
        GCtr.ins!.isClickBtPlay = false;
        PopupHooks.videoLoaded = warn => { if (warn) f.notices.Add(12); return false; };
        var pop = Open();
        f.Seconds(0.6f);
        Assert.True(pop.btGoHome.activeSelf);
        Assert.False(pop.btNext.activeSelf);
        Assert.True(pop.btGift.gameObject.activeSelf);
        Assert.Equal(PopupLook.DimmedAlpha, pop.btGift.GetComponent<UIGraphic>()!.alpha);
        pop.btGift.Click();
        Assert.Equal(new byte[] { 12 }, f.notices);
        Assert.Empty(f.transitions);
    }

    [Fact]
    public void A_finished_bonus_video_grants_the_item_once_and_dims_the_button()
    {
        DT.GOLD = 0;
        var pop = Open(gold: 10);
        f.Seconds(0.6f);
        // Replaces whatever bonus the popup had picked with a known one: type 0 is gold, here 250.
        pop.typeGift = 0; pop.valueGift = 250;
        pop.AdHandle(true);

        Assert.Equal(260, DT.GOLD);
        Assert.Equal(260, f.Saved().GOLD);
        Assert.False(pop.btGift.interactable);
        // The bonus joins the stage's own tally in the brackets: 10 + 250 shows as +260.
        Assert.Equal("260 <color=#FFCA3E>(+260)</color>", pop.txGold.text);
        // Asking for the gift again after it was granted must leave the gold unchanged.
        pop.BtGetGift();
        Assert.Equal(260, DT.GOLD);
    }
}
