using Knight;

namespace Game.Tests.Services;

/// <summary>
/// Offline, a video button that can be pressed says notice 12 and does nothing else (the others are dimmed
/// or hidden when their popup opens).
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
        w.Seconds(0.3f);
        Assert.Empty(w.Events());
    }
}
