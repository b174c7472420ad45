/*
 * Loads the four tables with GCtr.loadOff and checks the resulting static arrays for row counts,
 * prices and game balance. The constructor repeats the load before each test, on top of sentinel
 * values, so a table that was refused shows up as a one-row leftover. A change to the table
 * content that breaks one of these balance rules fails here.
 */
using Game.Tests.Helpers;
using Knight;
using Knight.Platform;

namespace Game.Tests.Tables;

/// <summary>The tables that ship in content/ load cleanly and keep the promises the screens rely on.</summary>
[Collection("GlobalState")]
public class ShippedTablesTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string? _root = Resources.RootOverride;

    public ShippedTablesTests()
    {
        TableFixtures.SetSentinels();
        // This has to precede loadOff, which would otherwise read from a root that an earlier test
        // had set.
        Resources.RootOverride = null;
        GCtr.loadOff();
    }

    public void Dispose()
    {
        Resources.RootOverride = _root;
        _log.Dispose();
    }

    [Fact]
    public void Load_without_errors_and_with_every_row_the_game_reads()
    {
        Assert.Empty(GCtr.TableErrors);
        Assert.Equal(GCtr.ShopRowsNeeded, GCtr.Shop_AllVaue.Length);
        Assert.Equal(15, GCtr.ELevel_HealthBasic.Length); // 13 monster kinds and 2 bosses
        Assert.InRange(GCtr.PW_name.Length, 12, GCtr.MaxWeapons);
        Assert.InRange(GCtr.PS_name.Length, 8, GCtr.MaxShields);
    }

    [Fact]
    public void Free_gift_labels_match_what_the_gift_grants()
    {
        // Row 0 is the gift and has no price, so its four amounts are pinned exactly. From row 1
        // on, column 0 is the price and column 1 what it buys.
        Assert.Equal(new[] { 200, 50, 1, 3 }, GCtr.Shop_AllVaue[0]);
        for (int row = 1; row < GCtr.ShopRowsNeeded; row++)
        {
            Assert.True(GCtr.Shop_AllVaue[row][0] > 0, "pack " + row + " has a price");
            Assert.True(GCtr.Shop_AllVaue[row][1] > 0, "pack " + row + " gives something");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starter_item_is_free_and_bonuses_rise_down_the_list(bool weapons)
    {
        string[] names = weapons ? GCtr.PW_name : GCtr.PS_name;
        int[] hp = weapons ? GCtr.PW_hp : GCtr.PS_hp;
        int[] atk = weapons ? GCtr.PW_atk : GCtr.PS_atk;
        int[] price = weapons ? GCtr.PW_price : GCtr.PS_price;
        int[] tp = weapons ? GCtr.PW_tpPrice : GCtr.PS_tpPrice;

        Assert.Equal(0, price[0]);
        Assert.Equal(0, tp[0]);
        Assert.Contains(tp, t => GCtr.IsGemPrice(t));
        // The starter's currency is 0 and would satisfy this check alone, so it is skipped: a paid
        // item must be sold for something other than gems too.
        Assert.Contains(tp.Skip(1), t => !GCtr.IsGemPrice(t));
        for (int i = 1; i < names.Length; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(names[i]));
            Assert.True(price[i] > 0, names[i] + " has a price");
            // Neither bonus may fall and their sum must grow. Going from 5 and 2 to 10 and 2
            // passes, while repeating 5 and 2 fails.
            Assert.True(hp[i] >= hp[i - 1] && atk[i] >= atk[i - 1] && hp[i] + atk[i] > hp[i - 1] + atk[i - 1],
                names[i] + " is better than " + names[i - 1]);
        }
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Fact]
    public void Early_fights_and_traps_fit_a_fresh_knight()
    {
        // A fresh knight: 100 health, blows of 10 to 14 damage (attack 10 plus up to 4).
        Assert.InRange(GCtr.ELevel_AttackBasic[0], 5, 20);
        for (int kind = 0; kind <= 12; kind++)
        {
            int health = GCtr.ELevel_HealthBasic[kind];
            // Counts the blows needed at 12 damage, the middle of 10 to 14, rounded up: health 24
            // gives 35 / 12 = 2, and 25 gives 36 / 12 = 3. The bounds therefore admit health from
            // 13 to 48.
            Assert.InRange((health + 11) / 12, 2, 4);
            Assert.InRange(GCtr.ELevel_AttackBasic[kind], 1, 25);
            Assert.True(GCtr.ELevel_Health[kind] >= 0 && GCtr.ELevel_Attack[kind] >= 0);
        }
        for (int boss = 13; boss <= 14; boss++)
            Assert.True(GCtr.ELevel_HealthBasic[boss] > 10 * GCtr.ELevel_HealthBasic[12], "boss " + boss + " outlasts monsters");
    }
}
