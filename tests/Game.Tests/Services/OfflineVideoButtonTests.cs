/*
 * Presses video buttons in a world built offline and expects notice 12, no advert card and no
 * tracked event. The first theory calls the buttons' handlers directly. The second opens each
 * popup, checks that its button looks dimmed, and clicks the button itself, so a button that
 * refuses presses would fail there.
 */
using Game.Tests.Popups;
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

/// <summary>
/// Offline, every video button says notice 12 when pressed and does nothing else; the ones the popup rules
/// dim when no video is loaded keep their dimmed look but still take the press.
/// </summary>
[Collection("GlobalState")]
public class OfflineVideoButtonTests
{
    public static TheoryData<string> Buttons() => new() { "home free gift", "shop free gift", "weapon trial" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Offline_a_video_button_shows_notice_12_and_starts_nothing(string button)
    {
        using var w = new AdWorld(offline: true);
        w.Seconds(2f);
        // There is no default case: a name added to Buttons without a case here presses nothing.
        // The 0.7 s waits let a popup open before its handler is called.
        switch (button)
        {
            case "home free gift": PHome.ins!.BtGetFreeGift(0); break;
            case "shop free gift":
                PCtr._PShops(true); w.Seconds(0.7f);
                PCtr.popShops!.GetComponent<PShops>()!.BtFreeGift(); break;
            case "weapon trial":
                PCtr._PTryWeapons(true); w.Seconds(0.7f);
                PCtr.popTryWeapons!.GetComponent<PTryWeapons>()!.BtYes(); break;
        }
        w.Frames(1);
        Assert.Equal(GCtr.strNoti[12], w.Notice);
        Assert.True(w.card == null || !w.card.IsUp);
        // A video's outcome is delivered a moment after the card closes, so this wait would let a
        // wrongly started one show up in the events.
        w.Seconds(0.3f);
        Assert.Empty(w.Events());
    }

    public static TheoryData<string> DimmedButtons() => new() { "revive", "stage bonus", "function offer", "weapon trial", "lucky spin", "chest" };

    [Theory]
    [MemberData(nameof(DimmedButtons))]
    public void Offline_a_dimmed_video_button_pressed_like_a_player_shows_notice_12(string button)
    {
        using var w = new AdWorld(offline: true);
        w.Seconds(2f);
        GameObject pop;
        switch (button)
        {
            case "revive": PCtr._PReviva(true); pop = PCtr.popReviva!; break;
            case "stage bonus": PCtr._PCompleted(true); pop = PCtr.popCompleted!; break;
            case "function offer": PCtr._PGetFunction(true, 1); pop = PCtr.popGetFunction!; break;
            case "weapon trial": PCtr._PTryWeapons(true); pop = PCtr.popTryWeapons!; break;
            case "lucky spin": PCtr._PLuckySpin(true); pop = PCtr.popLuckySpin!; break;
            // The chest is the default case, so a new name in DimmedButtons without its own case
            // would test the chest popup again.
            default: PCtr._PTreasure(true); pop = PCtr.popTreasure!; break;
        }
        w.Seconds(1.5f);
        // The stage complete popup names its video button btGift; the others here use btAd.
        var bt = PopupFixture.Button(pop, button == "stage bonus" ? "btGift" : "btAd");
        Assert.True(bt.isActiveAndEnabled, button + " has no video button showing");
        Assert.True(bt.GetComponent<UIGraphic>()!.alpha < 0.5f, button + ": the video button does not look unavailable");
        // Through the button, as the mouse or the keys press it.
        bt.Click();
        w.Frames(1);
        Assert.Equal(GCtr.strNoti[12], w.Notice);
        Assert.True(w.card == null || !w.card.IsUp);
        // The press must not close the popup, so the player can still choose something else in it.
        Assert.True(pop.activeSelf, button + " closed");
        w.Seconds(0.3f);
        Assert.Empty(w.Events());
    }
}
