/*
 * Checks that gifts shown by the reveal popup reach the right counter in memory and in the saved
 * file, and at which moment. A list that starts a reveal is credited one item at a time as the
 * reveal advances, while a list arriving during a reveal is credited and saved on arrival.
 * Counters are static, so each test sets the ones it reads before calling PCtr._PShowGift.
 */
using Knight;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class GiftRevealTests : IDisposable
{
    private readonly PopupFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Maps the name in a test row to the live counter, since attribute arguments cannot refer to a
    /// field. An unknown name throws, so a mistyped row fails instead of passing.
    /// </summary>
    private static int Read(string field) => field switch
    {
        "GOLD" => DT.GOLD, "GEM" => DT.GEM, "LIFE" => DT.LIFE, "TICKET" => DT.TICKET,
        "ITEMBLOOD" => DT.ITEMBLOOD, "ITEMLUCKY" => DT.ITEMLUCKY, "ITEMKEY" => DT.ITEMKEY, _ => throw new ArgumentException(field),
    };

    private static int ReadSaved(DTClass s, string field) => field switch
    {
        "GOLD" => s.GOLD, "GEM" => s.GEM, "LIFE" => s.LIFE, "TICKET" => s.TICKET,
        "ITEMBLOOD" => s.ITEMBLOOD, "ITEMLUCKY" => s.ITEMLUCKY, "ITEMKEY" => s.ITEMKEY, _ => throw new ArgumentException(field),
    };

    [Theory]
    [InlineData(0, 250, "GOLD", 100, 350, "+250 Gold")]
    [InlineData(0, 12_500, "GOLD", 0, 12_500, "+12.5k Gold")]
    [InlineData(1, 30, "GEM", 5, 35, "+30 Gem")]
    [InlineData(2, 1, "LIFE", 3, 4, "+1 Life")]
    [InlineData(2, 1, "LIFE", 5, 5, "+1 Life")]     // at the maximum the life is shown but not added
    [InlineData(2, 3, "LIFE", 4, 5, "+3 Life")]
    [InlineData(3, 2, "TICKET", 10, 12, "+2 Ticket")]
    [InlineData(4, 1, "ITEMBLOOD", 3, 4, "+1 Blood")]
    [InlineData(5, 2, "ITEMLUCKY", 3, 5, "+2 Lucky")]
    [InlineData(6, 3, "ITEMKEY", 3, 6, "+3 Key")]
    public void Each_gift_type_is_credited_to_its_counter_and_saved(int code, int amount, string field, int before, int after, string text)
    {
        // The cap behind the life rows: 5 + 1 stays 5 and 4 + 3 stops at 5, though the text still
        // names the full amount.
        DT.LIFE_MAX = 5;
        switch (field)
        {
            case "GOLD": DT.GOLD = before; break;
            case "GEM": DT.GEM = before; break;
            case "LIFE": DT.LIFE = before; break;
            case "TICKET": DT.TICKET = before; break;
            case "ITEMBLOOD": DT.ITEMBLOOD = before; break;
            case "ITEMLUCKY": DT.ITEMLUCKY = before; break;
            case "ITEMKEY": DT.ITEMKEY = before; break;
        }
        // No frame runs before the asserts, so the first item must be credited and saved inside
        // this call.
        PCtr._PShowGift(true, new[] { code }, new[] { amount });

        Assert.Equal(after, Read(field));
        Assert.Equal(after, ReadSaved(f.Saved(), field));
        Assert.Equal(text, GiftTable.Text(code, amount));
    }

    [Fact]
    public void A_list_is_credited_item_by_item_in_order_and_the_reveal_closes_after_the_last()
    {
        DT.GOLD = 0; DT.GEM = 0; DT.TICKET = 0;
        PCtr._PShowGift(true, new[] { 0, 1, 3 }, new[] { 100, 20, 1 });
        var reveal = PCtr.popShowGift!.GetComponent<PShowGift>()!;

        Assert.Equal((100, 0, 0), (DT.GOLD, DT.GEM, DT.TICKET));
        // Long enough for the second item but not the third, whose ticket must be neither counted
        // nor on disk yet.
        f.Seconds(1.9f);
        Assert.Equal((100, 20, 0), (DT.GOLD, DT.GEM, DT.TICKET));
        Assert.Equal(20, f.Saved().GEM);
        Assert.Equal(0, f.Saved().TICKET);
        f.Seconds(1.9f);
        Assert.Equal((100, 20, 1), (DT.GOLD, DT.GEM, DT.TICKET));
        // The last credit does not end the reveal; it stays up for a while and lifts the pause
        // only when it closes.
        Assert.True(reveal.isRevealing);
        f.Seconds(2.9f);
        Assert.False(reveal.isRevealing);
        Assert.False(PCtr.popShowGift!.activeSelf);
        Assert.False(PCtr.gamePause);
    }

    [Fact]
    public void A_second_list_during_a_reveal_is_saved_at_once_shown_later_and_credited_exactly_once()
    {
        DT.GOLD = 0; DT.GEM = 0;
        PCtr._PShowGift(true, new[] { 0, 0 }, new[] { 100, 100 });
        // Still inside the first item, so the next call finds a reveal running.
        f.Seconds(0.5f);
        PCtr._PShowGift(true, new[] { 1 }, new[] { 30 });
        // Quitting now must not lose the waiting list: it is credited and on disk before it is shown.
        Assert.Equal(30, DT.GEM);
        Assert.Equal(30, f.Saved().GEM);
        Assert.Equal(new[] { 0, 0 }, PCtr.popShowGift!.GetComponent<PShowGift>()!.tpGift);

        // Time for both lists to play out. Gold reaches 2 x 100, and gems stay at 30 rather than
        // 60 because showing the waiting list must not credit it again.
        f.Seconds(12f);
        Assert.Equal(200, DT.GOLD);
        Assert.Equal(30, DT.GEM);
        Assert.False(PCtr.popShowGift!.activeSelf);

        PCtr._PShowGift(true, new[] { 1 }, new[] { 5 });
        Assert.Equal(35, DT.GEM);
        Assert.True(PCtr.popShowGift!.activeSelf);
    }

    [Fact]
    public void Mismatched_lists_credit_only_the_complete_pairs_and_say_so()
    {
        DT.GOLD = 0; DT.GEM = 0;
        // Two codes but one amount: code 0 pairs with 50, and code 1 has no partner and is dropped
        // with a log line.
        PCtr._PShowGift(true, new[] { 0, 1 }, new[] { 50 });
        f.Seconds(8f);
        Assert.Equal(50, DT.GOLD);
        Assert.Equal(0, DT.GEM);
        Assert.Contains(f.folder.LogLines, l => l.Contains("gift reveal") && l.Contains("amounts"));
    }
}
