/*
 * Checks the table that leads from a video code to the popup hearing its outcome. Build opens the
 * real popup for a code, then AdRouting.Popup must return the object that carries the expected
 * component.
 */
using Knight;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class RoutingTableTests
{
    public static TheoryData<int, string> Codes() => new()
    {
        { 0, nameof(PCompleteds) }, { 1, nameof(PGetFunction) }, { 2, nameof(PRevive) }, { 3, nameof(PLuckySpin) },
        { 4, nameof(PTreasures) }, { 6, nameof(PShops) }, { 7, nameof(PTryWeapons) }, { 8, nameof(PLevelUp) }, { 9, nameof(PHome) },
    };

    /// <summary>
    /// Code 9 has no case because the home screen is already there once the AdWorld has started.
    /// </summary>
    private static void Build(int code)
    {
        switch (code)
        {
            case 0: PCtr._PCompleted(true); break;
            case 1: PCtr._PGetFunction(true, 0); break;
            case 2: PCtr._PReviva(true); break;
            case 3: PCtr._PLuckySpin(true); break;
            case 4: PCtr._PTreasure(true); break;
            case 6: PCtr._PShops(true); break;
            case 7: PCtr._PTryWeapons(true); break;
            case 8: PCtr._PLevelUp(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_finds_its_own_popup_as_the_receiver(int code, string popup)
    {
        using var w = new AdWorld();
        Build(code);
        w.Frames(2);
        var go = AdRouting.Popup(code);
        Assert.NotNull(go);
        // The revive popup is looked up by its own type, the others through IAdReceiver. The type
        // name is compared afterwards, so two swapped codes would fail.
        var receiver = code == AdRouting.Revive ? (object?)go!.GetComponent<PRevive>() : go!.GetComponent<IAdReceiver>();
        Assert.NotNull(receiver);
        Assert.Equal(popup, receiver!.GetType().Name);
    }

    [Fact]
    public void Code_5_and_unknown_codes_reach_nobody_and_say_so()
    {
        using var w = new AdWorld();
        Assert.Null(AdRouting.Popup(5));
        Assert.Null(AdRouting.Popup(12));
        // Delivering to a code without a screen must log a line and not throw.
        AdRouting.Deliver(5, true);
        Assert.True(w.Logged("no screen takes the result of video code 5"));
    }
}
