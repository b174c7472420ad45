using Game.Tests.Popups;
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

/// <summary>
/// What comes up over a popup (an advert card, the gift reveal's veil) takes the keys at once and never shows
/// the focus highlight of the popup's button underneath it.
/// </summary>
[Collection("GlobalState")]
public class FocusOverCardsTests
{
    [Fact]
    public void A_video_card_opened_from_a_focused_button_shows_no_highlight_of_the_popup_under_it()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        PCtr._PReviva(true);
        w.Seconds(1f);
        var focus = UISystem.Active!.focus;
        var btAd = PopupFixture.Button(PCtr.popReviva!, "btAd");
        focus.Focus(btAd);
        w.Frames(1);
        Assert.Same(btAd, focus.focused);
        Assert.True(focus.ringVisible);

        btAd.Click();
        Assert.True(w.card!.IsUp);
        Assert.False(focus.ringVisible, "the revive popup's highlight shows over the card");
        w.Frames(1);
        Assert.Same(w.card, focus.scope);
        Assert.Same(w.card.btSkip, focus.focused);
    }

    [Fact]
    public void The_gift_reveal_over_a_popup_hides_the_highlight_and_puts_the_buttons_under_it_out_of_the_keys_reach()
    {
        using var w = new AdWorld(offline: true);
        w.Seconds(1f);
        PCtr._PReviva(true);
        w.Seconds(1f);
        var focus = UISystem.Active!.focus;
        Assert.True(focus.ringVisible);

        PCtr._PShowGift(true, new[] { 0 }, new[] { 10 });
        w.Frames(2);
        var gift = PCtr.popShowGift!.GetComponent<PShowGift>()!;
        Assert.True(gift.isRevealing);
        Assert.Same(gift, focus.scope);
        Assert.False(focus.ringVisible);
        Assert.Empty(focus.buttons);
    }
}
