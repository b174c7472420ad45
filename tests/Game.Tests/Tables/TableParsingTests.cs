/*
 * Feeds table text to GCtr.ApplyTable and GCtr.loadOff and checks the two outcomes of a load:
 * either the table's arrays are replaced, or they stay as they were and an error says where the
 * text broke. The constructor puts one-row sentinels in the arrays first, so the two outcomes can
 * be told apart. The arrays and GCtr.TableErrors are static, which is why the class shares the
 * GlobalState collection.
 */
using Game.Tests.Helpers;
using Knight;

namespace Game.Tests.Tables;

[Collection("GlobalState")]
public class TableParsingTests : IDisposable
{
    private readonly LogCapture _log = new();

    public TableParsingTests() => TableFixtures.SetSentinels();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The table name is passed twice, and error messages open with it. Splitting on the line feed
    /// alone leaves carriage returns for the parser, turns a final line feed into an extra empty
    /// line, and makes empty text one empty line rather than none.
    /// </summary>
    private static bool Apply(string table, string text) => GCtr.ApplyTable(table, table, text.Split('\n'));

    [Fact]
    public void Shops_trailing_line_feed_and_empty_lines_are_zero_rows()
    {
        // Blanking the Gold M row leaves an empty line in its place, and the added line feed makes
        // another at the end. That gives 9 lines, or 8 rows after the header, with rows 2 and 7
        // all zeros.
        string text = TableFixtures.Shops.Replace("Gold M,50,3000", "") + "\n";
        Assert.True(Apply(GCtr.TableShops, text));

        Assert.Equal(8, GCtr.Shop_AllVaue.Length);
        Assert.Equal(new[] { 200, 50, 1, 3 }, GCtr.Shop_AllVaue[0]);
        // Gold S has two numbers in the text, and the cells it lacks are filled with zeros.
        Assert.Equal(new[] { 20, 1000, 0, 0 }, GCtr.Shop_AllVaue[1]);
        Assert.Equal(new[] { 0, 0, 0, 0 }, GCtr.Shop_AllVaue[2]);
        Assert.Equal(new[] { 0, 0, 0, 0 }, GCtr.Shop_AllVaue[7]);
        Assert.Empty(GCtr.TableErrors);
    }

    [Fact]
    public void Crlf_signs_and_spaces_read_as_plain_integers()
    {
        // Signs parse; a negative count is refused by the ranges (BadConfigTests), so the minus sign is shown on a zero.
        Assert.True(Apply(GCtr.TableEnemiesLevel, "h\r\n 24 ,\t+10,-0,1\r\n30,8,5,1\r\n"));
        // The text ends in a line feed, yet there are two rows: the enemies table drops a trailing
        // empty line, where the shop table turns it into a zero row.
        Assert.Equal(new[] { 24, 30 }, GCtr.ELevel_HealthBasic);
        Assert.Equal(new[] { 10, 8 }, GCtr.ELevel_AttackBasic);
        Assert.Equal(new[] { 0, 5 }, GCtr.ELevel_Health);
        Assert.Equal(new[] { 1, 1 }, GCtr.ELevel_Attack);

        Assert.True(Apply(GCtr.TableShops, TableFixtures.Shops.Replace("\n", "\r\n")));
        Assert.Equal(new[] { 200, 50, 1, 3 }, GCtr.Shop_AllVaue[0]);
        Assert.Equal(7, GCtr.Shop_AllVaue.Length);
    }

    [Fact]
    public void Package_id_lines_are_dropped_before_the_header_is_taken()
    {
        Assert.True(Apply(GCtr.TablePackWeapon,
            "# notes for " + GCtr.PackageId + "\n" +
            "Name,hp,atk,price,currency\n" +
            "Stick,0,0,0,0\n" +
            "Secret," + GCtr.PackageId + ",1,1,1\n" +
            "Blade,5,2,300,0\n"));
        // The filter reaches data rows as well as lines above the header, so Secret is gone
        // although it has the full five fields.
        Assert.Equal(new[] { "Stick", "Blade" }, GCtr.PW_name);

        // When the header itself names the package, the first data row serves as the header.
        Assert.True(Apply(GCtr.TablePackShield,
            "Name (" + GCtr.PackageId + "),hp,atk,price,currency\n" +
            "Plank,0,0,0,0\n" +
            "Targe,15,0,250,0\n"));
        Assert.Equal(new[] { "Targe" }, GCtr.PS_name);
        Assert.Equal(new[] { 15 }, GCtr.PS_hp);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_currency_other_than_zero_is_gems(int tpPrice, bool gems)
    {
        Assert.True(Apply(GCtr.TablePackWeapon, "h\nStick,0,0,0,0\nAxe,1,2,30," + tpPrice + "\n"));
        // The number is stored as written, so 2 stays 2 and -1 stays -1. Treating them alike is
        // left to IsGemPrice.
        Assert.Equal(tpPrice, GCtr.PW_tpPrice[1]);
        Assert.Equal(gems, GCtr.IsGemPrice(GCtr.PW_tpPrice[1]));
    }

    [Theory]
    [InlineData(GCtr.TableShops, TableFixtures.Shops + "\nExtra,1,2,3,4,5", "line 9, field 6")]
    [InlineData(GCtr.TableShops, "h\nGift,200,fifty,1,3\nA\nB\nC\nD\nE\nF", "line 2, field 3 (value 2): \"fifty\"")]
    [InlineData(GCtr.TableShops, "h\nGift,200,50,1,3\nA,1\nB,2", "3 rows, the shop needs 7")]
    [InlineData(GCtr.TableEnemiesLevel, "h\n24,10,4,1\n30,8,5\n", "line 3, field 4 (attack per stage): missing")]
    [InlineData(GCtr.TableEnemiesLevel, "h\n24,10,4,1\n\n30,8,5,1\n", "line 3, field 1 (health basic): empty line")]
    [InlineData(GCtr.TableEnemiesLevel, "h\n24,10,4,1\r\n30,8,5.5,1\r\n", "line 3, field 3 (health per stage): \"5.5\"")]
    [InlineData(GCtr.TableEnemiesLevel, "h\n", "no rows")]
    [InlineData(GCtr.TablePackWeapon, "h\nStick,0,0,0,0\nBlade,5,2,300\n", "line 3, field 5 (price currency): missing")]
    [InlineData(GCtr.TablePackWeapon, "h\nStick,0,0,0,0\n ,5,2,300,0\n", "line 3, field 1 (name): empty")]
    [InlineData(GCtr.TablePackWeapon, "h\nStick,0,0,0,0\n\nBlade,5,2,300,0\n", "line 3, field 1 (name): empty line")]
    [InlineData(GCtr.TablePackShield, "h\nPlank,0,0,0,0\nTarge,15,0,2500000000,0\n", "line 3, field 4 (price)")]
    [InlineData(GCtr.TablePackShield, "", "no rows")]
    [InlineData(GCtr.TablePackShield, "# " + GCtr.PackageId, "no header line")]
    public void A_broken_row_keeps_the_previous_table_and_says_where(string table, string text, string where)
    {
        object[] before = TableFixtures.ArraysOf(table);

        Assert.False(Apply(table, text));

        object[] after = TableFixtures.ArraysOf(table);
        // Identity is compared for all of the table's arrays, so a load that replaced just the
        // columns before the broken field would fail here.
        for (int i = 0; i < before.Length; i++) Assert.Same(before[i], after[i]);
        string error = Assert.Single(GCtr.TableErrors);
        Assert.StartsWith(table + ": ", error);
        Assert.Contains(where, error);
        // The message must reach the log as well as the error list.
        Assert.Contains(error, string.Join("\n", _log.Lines));
    }

    [Theory]
    [InlineData(GCtr.TablePackWeapon, GCtr.MaxWeapons)]
    [InlineData(GCtr.TablePackShield, GCtr.MaxShields)]
    public void Equipment_tables_hold_no_more_items_than_the_save_can_own(string table, int max)
    {
        string Rows(int n) => "h\n" + string.Concat(Enumerable.Range(0, n).Select(i => "Item " + i + ",1,1,1,0\n"));

        Assert.True(Apply(table, Rows(max)));
        Assert.Equal(max, ((string[])TableFixtures.ArraysOf(table)[0]).Length);

        Assert.False(Apply(table, Rows(max + 1)));
        Assert.Contains("line " + (max + 2) + ": more than " + max + " rows", Assert.Single(GCtr.TableErrors));
        // The refused text leaves the full table of the first call in place, rather than one cut
        // to the limit.
        Assert.Equal(max, ((string[])TableFixtures.ArraysOf(table)[0]).Length);
    }

    [Fact]
    public void Load_off_reads_all_four_and_a_broken_one_does_not_stop_the_others()
    {
        using var content = new TempContent()
            .WithTable(GCtr.TableShops, TableFixtures.Shops)
            .WithTable(GCtr.TableEnemiesLevel, "h\n24,10,4,1\n30,eight,5,1\n")
            .WithTable(GCtr.TablePackWeapon, TableFixtures.Weapons)
            .WithTable(GCtr.TablePackShield, TableFixtures.Shields);

        GCtr.loadOff();

        Assert.Equal("ENEMIES LEVEL: line 3, field 2 (attack basic): \"eight\" is not a whole number; the table keeps its previous values",
            Assert.Single(GCtr.TableErrors));
        // The first enemy row was valid, but its 24 is not stored: one bad row holds back the
        // whole table.
        Assert.Equal(new[] { -1 }, GCtr.ELevel_HealthBasic);
        Assert.Equal(7, GCtr.Shop_AllVaue.Length);
        Assert.Equal(new[] { "Stick", "Blade", "Glaive" }, GCtr.PW_name);
        Assert.Equal(new[] { 0, 2, 6 }, GCtr.PW_atk);
        Assert.Equal(new[] { 0, 250 }, GCtr.PS_price);
    }

    [Fact]
    public void Load_off_with_a_missing_file_keeps_that_table()
    {
        using var content = new TempContent()
            .WithTable(GCtr.TableShops, TableFixtures.Shops)
            .WithTable(GCtr.TableEnemiesLevel, TableFixtures.Enemies)
            .WithTable(GCtr.TablePackWeapon, TableFixtures.Weapons);

        GCtr.loadOff();

        // A missing file is recorded as an error like a parsing failure and does not throw out of
        // loadOff, so the other three tables still load.
        Assert.Contains("PACK SHIELD: resource not found", Assert.Single(GCtr.TableErrors));
        Assert.Equal(new[] { "sentinel" }, GCtr.PS_name);
        Assert.Equal(new[] { 24, 30 }, GCtr.ELevel_HealthBasic);
        Assert.Equal(new[] { 0, 300, 40 }, GCtr.PW_price);
    }
}
