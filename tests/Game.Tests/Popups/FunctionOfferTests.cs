/*
 * Checks the offer that sells a stage function for tickets or a watched video. The constructor
 * swaps the static activate hook for a list, so a grant shows up as a recorded type, and Dispose
 * puts back a hook that drives the live knight. Each test goes through Open, which sets the
 * tickets before showing the popup and then waits out its opening.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class FunctionOfferTests : IDisposable
{
    private readonly PopupFixture _f = new();
    private readonly List<int> _granted = new();

    public FunctionOfferTests() { PGetFunction.activate = _granted.Add; }

    public void Dispose()
    {
        PGetFunction.activate = t => { if (PlayerCtr.ins is IKnightControls k) { if (t == 0) k.SetMagnetOnOff(true); else k.SetSkillOnOff(true); } };
        _f.Dispose();
    }

    private PGetFunction Open(int type, int tickets)
    {
        DT.TICKET = tickets;
        PCtr._PGetFunction(true, type);
        _f.Seconds(Popup.OpenSeconds);
        return PCtr.popGetFunction!.GetComponent<PGetFunction>()!;
    }

    [Theory]
    [InlineData(0, 3, false, 3)]   // the price must be strictly below the tickets
    [InlineData(0, 4, true, 1)]
    [InlineData(1, 6, false, 6)]
    [InlineData(1, 7, true, 1)]
    public void Paying_with_tickets_needs_more_than_the_price(int type, int tickets, bool canPay, int ticketsAfter)
    {
        var p = Open(type, tickets);
        Assert.Equal(PGetFunction.strTit[type], p.txTit.text);
        Assert.Equal("-" + (type == 0 ? 3 : 6), p.txValueTicket.text);
        Assert.Equal(canPay, p.bTicket.interactable);

        // Called directly rather than through the button, so the refusal must come from the method
        // itself. Type 0 costs 3: 3 tickets are refused, 4 leave 1.
        p.BtGetFunction();
        Assert.Equal(ticketsAfter, DT.TICKET);
        Assert.Equal(canPay ? new[] { type } : Array.Empty<int>(), _granted);
        if (canPay) Assert.Equal(ticketsAfter, _f.Saved().TICKET);
        Assert.True(PCtr.gamePause, "the stage stays paused for input until the close ends");
        _f.Seconds(Popup.OpenSeconds);
        Assert.Equal(!canPay, PCtr.IsShown(PCtr.popGetFunction));
    }

    [Fact]
    public void Declining_grants_nothing_and_the_offer_can_open_again()
    {
        var p = Open(0, 10);
        p.BtNo();
        _f.Seconds(Popup.OpenSeconds);
        Assert.False(PCtr.IsShown(PCtr.popGetFunction));
        Assert.False(PCtr.gamePause);
        Assert.Empty(_granted);
        Assert.Equal(10, DT.TICKET);
        // Opened first as type 0, now as type 1: the title must be filled again on each opening.
        p = Open(1, 10);
        Assert.Equal(PGetFunction.strTit[1], p.txTit.text);
    }

    [Fact]
    public void An_unfinished_video_leaves_the_offer_open_and_a_finished_one_grants_it()
    {
        var p = Open(1, 0);
        // With no tickets, only the video can pay here.
        p.AdHandle(false);
        Assert.True(p.checkClick);
        Assert.Empty(_granted);
        p.AdHandle(true);
        Assert.Equal(new[] { 1 }, _granted);
        Assert.False(p.btAd.interactable);
        Assert.Equal(0, DT.TICKET);
    }
}
