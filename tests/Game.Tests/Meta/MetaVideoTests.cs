/*
 * Follows the three video offers, for a free spin, a chest and a level-up bonus, from the button
 * through the advert card to the reward. Boot starts an AdWorld and waits until an advert is
 * loaded. A test then opens a popup, clicks its video button and either watches to the end or
 * backs out early. Day marks and counters show whether the reward was given.
 */
using Game.Tests.Services;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

/// <summary>The meta-game's videos through the real advert stand-in: watched to the end, then skipped.</summary>
[Collection("GlobalState")]
public class MetaVideoTests
{
    private static void Key(AdWorld w, GameAction a, int frames = 3)
    {
        for (int i = 0; i < frames; i++) w.app.Step(new InputFrame { held = Input.Bit(a) });
        w.Frames(1);
    }

    private static void WatchToTheEnd(AdWorld w)
    {
        Assert.True(w.card!.IsUp);
        w.Seconds(AdSettings.VideoSeconds);
        // The card does not leave by itself when the time is up; a key press closes it, and the
        // half second lets it go.
        Key(w, GameAction.MenuPress);
        w.Seconds(0.5f);
        Assert.False(w.card.IsUp);
    }

    private static AdWorld Boot()
    {
        var w = new AdWorld();
        w.Seconds(2f);
        w.UntilLoaded();
        return w;
    }

    [Fact]
    public void The_free_spin_turns_the_wheel_once_a_day()
    {
        using var w = Boot();
        // With no tokens, the wheel can turn only because of the video.
        DT.ITEMLUCKY = 0;
        PCtr._PLuckySpin(true);
        w.Seconds(0.7f);
        var p = PCtr.popLuckySpin!.GetComponent<PLuckySpin>()!;
        Assert.True(p.btAd.interactable);
        p.btAd.Click();
        WatchToTheEnd(w);
        Assert.True(p.isSpinning);
        Assert.Equal(DayMarks.Today(), DT.DAY_CHECK[DayMarks.VideoSpin]);
        w.Seconds(PLuckySpin.SpinSeconds + 0.3f);
        Assert.False(p.isSpinning);
        Assert.True(PCtr.IsShown(PCtr.popShowGift));
        Assert.False(p.btAd.interactable);

        p.BtExit();
        w.Seconds(0.7f);
        PCtr._PLuckySpin(true);
        w.Seconds(0.7f);
        // Opening the popup afresh must still find the offer used, which it learns from the day
        // mark.
        Assert.False(p.btAd.interactable);
    }

    [Fact]
    public void A_skipped_chest_video_opens_nothing_and_leaves_the_offer()
    {
        using var w = Boot();
        DT.CHESTOPEN = 0;
        PCtr._PTreasure(true);
        w.Seconds(0.7f);
        var p = PCtr.popTreasure!.GetComponent<PTreasures>()!;
        p.btAd.Click();
        w.Seconds(2f);
        // Backing out after two seconds, before the video is over, counts as skipped.
        Key(w, GameAction.MenuBack);
        w.Seconds(1f);
        Assert.Equal(0, DT.CHESTOPEN);
        Assert.True(p.btAd.interactable);
        Assert.True(p.checkClick);
        Assert.NotEqual(DayMarks.Today(), DT.DAY_CHECK[DayMarks.VideoChest]);

        // The offer is taken up again without reopening the popup, so the skip must have left it
        // fully usable.
        p.btAd.Click();
        WatchToTheEnd(w);
        Assert.Equal(1, DT.CHESTOPEN);
        Assert.Equal(DayMarks.Today(), DT.DAY_CHECK[DayMarks.VideoChest]);
    }

    [Fact]
    public void The_level_up_video_doubles_into_a_bonus_through_the_reveal()
    {
        using var w = Boot();
        // One upgrade adds the tenth point and so brings the level-up; the gold is just enough for
        // it.
        DT.PLAYER_EXP = 9;
        DT.GOLD = DT.GOLD_UPGRADE;
        PCtr._PUpgrades(true);
        w.Seconds(0.7f);
        PCtr.popUpgrades!.GetComponent<PUpgrades>()!.BtUgrades();
        var lv = PCtr.popLevelUp!.GetComponent<PLevelUp>()!;
        w.Seconds(2f);
        Assert.True(lv.boxAd.activeSelf);
        Assert.True(lv.checkClick);
        DT.GOLD = DT.GEM = DT.TICKET = DT.ITEMBLOOD = DT.ITEMLUCKY = DT.ITEMKEY = 0;
        // One life is kept, and taken off again in counts, so every entry starts at zero.
        DT.LIFE = 1;
        int code = lv.typeGift, amount = lv.valueGift;
        lv.btAd.Click();
        WatchToTheEnd(w);
        Assert.False(PCtr.popLevelUp.activeSelf);
        int[] counts = { DT.GOLD, DT.GEM, DT.LIFE - 1, DT.TICKET, DT.ITEMBLOOD, DT.ITEMLUCKY, DT.ITEMKEY };
        // Lives are the exception: starting from 1, no more than LIFE_MAX - 1 can be added,
        // however large the prize.
        Assert.Equal(Math.Min(amount, code == 2 ? DT.LIFE_MAX - 1 : amount), counts[code]);
        w.Seconds(3f);
        // The upgrade popup's knight has to be visible again once the reveal is over.
        Assert.True(PCtr.popUpgrades.GetComponent<PUpgrades>()!.knight.gameObject.activeSelf);
    }
}
