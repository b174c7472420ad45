/*
 * Runs the game's table downloads against a loopback HTTP server and checks what lands in the
 * static arrays of GCtr. The constructor fills those arrays with sentinels, PointAt redirects the
 * static address LCtr.STRGOOGLE to a test's server, and TableFixtures.RunRoutine steps a load
 * routine to its end. The address, the arrays and the error list are shared static state, so the
 * class belongs to the GlobalState collection and Dispose puts the address back.
 */
using Game.Tests.Helpers;
using Knight;
using Knight.Platform;

namespace Game.Tests.Tables;

[Collection("GlobalState")]
public class OnlineTablesTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run ahead of the constructor and the test body, so this holds the address
    /// from before PointAt replaces it.
    /// </summary>
    private readonly string _address = LCtr.STRGOOGLE;

    public OnlineTablesTests() => TableFixtures.SetSentinels();

    public void Dispose()
    {
        LCtr.STRGOOGLE = _address;
        _log.Dispose();
    }

    private static void PointAt(LoopbackServer server) =>
        LCtr.STRGOOGLE = server.BaseUrl + "/spreadsheets/d/" + LCtr.IDGOOGLE + "/export?format=csv&gid=";

    [Fact]
    public void Export_address_has_the_sheet_form()
    {
        Assert.EndsWith("/spreadsheets/d/" + LCtr.IDGOOGLE + "/export?format=csv&gid=", _address);
        Assert.False(LCtr.csvOnline);
    }

    [Fact]
    public void Each_download_fills_its_own_table_from_its_own_sheet()
    {
        // The body goes out with CRLF line ends, so the exact names and numbers below also show
        // that no carriage return stays in a value.
        using var server = new LoopbackServer(LoopbackServer.Reply(200, TableFixtures.Weapons.Replace("\n", "\r\n")));
        PointAt(server);

        int frames = TableFixtures.RunRoutine(GCtr.Load_pack_weapon());

        Assert.True(frames >= 1, "the routine waits for the answer across frames");
        Assert.Equal("GET /spreadsheets/d/" + LCtr.IDGOOGLE + "/export?format=csv&gid=" + GCtr.SheetPackWeapon + " HTTP/1.1",
            Assert.Single(server.Requests));
        Assert.Equal(new[] { "Stick", "Blade", "Glaive" }, GCtr.PW_name);
        Assert.Equal(new[] { 0, 0, 1 }, GCtr.PW_tpPrice);
        Assert.Equal(new[] { "sentinel" }, GCtr.PS_name);
        Assert.Empty(GCtr.TableErrors);
    }

    [Theory]
    [InlineData("server error", "SHOPS (download): HTTP 500 Internal Server Error; the table keeps its previous values")]
    [InlineData("connection closed", "SHOPS (download): ")]
    [InlineData("body over 1 MiB", "SHOPS (download): response larger than 1048576 bytes; the table keeps its previous values")]
    [InlineData("broken table", "SHOPS (download): line 9, field 6")]
    public void A_failed_download_keeps_the_previous_table(string what, string reported)
    {
        using var server = new LoopbackServer(what switch
        {
            "server error" => LoopbackServer.Reply(500, TableFixtures.Shops),
            "connection closed" => LoopbackServer.CloseAtOnce,
            "body over 1 MiB" => LoopbackServer.ReplyBytes(200, new byte[Http.DefaultMaxBytes + 1], sendLength: true),
            _ => LoopbackServer.Reply(200, TableFixtures.Shops + "\nExtra,1,2,3,4,5"),
        });
        PointAt(server);
        int[][] before = GCtr.Shop_AllVaue;

        TableFixtures.RunRoutine(GCtr.Load_shop());

        Assert.Same(before, GCtr.Shop_AllVaue);
        string error = Assert.Single(GCtr.TableErrors);
        Assert.StartsWith(reported, error);
        // Some reason must stand before the closing words. This matters for "connection closed",
        // whose expected start stops short of naming one.
        Assert.Matches(@"^SHOPS \(download\): \S.*; the table keeps its previous values$", error);
    }

    [Fact]
    public void Downloads_run_side_by_side_and_finish_in_any_order()
    {
        using var server = new LoopbackServer(LoopbackServer.Reply(200, TableFixtures.Enemies));
        using var down = new LoopbackServer(LoopbackServer.Reply(500, ""));
        PointAt(server);
        var enemies = GCtr.Load_Enemies_Level();
        // An iterator runs nothing until its first MoveNext. This step lets the enemies download
        // take its address before PointAt switches to the failing server.
        enemies.MoveNext();
        PointAt(down);
        var shields = GCtr.Load_pack_shield();

        // The later download runs to its end while the enemies routine is still pending, so the
        // finishing order is the reverse of the starting order.
        TableFixtures.RunRoutine(shields);
        TableFixtures.RunRoutine(enemies);

        Assert.Equal(new[] { 24, 30 }, GCtr.ELevel_HealthBasic);
        Assert.Equal(new[] { "sentinel" }, GCtr.PS_name);
        Assert.Contains("PACK SHIELD (download): HTTP 500", Assert.Single(GCtr.TableErrors));
    }
}
