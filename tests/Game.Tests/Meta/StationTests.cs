/*
 * Plays the upgrade station and the devil altar end to end: a stage is built from one line of
 * stage text, the knight stands next to the object, the hand button is pressed, and the result is
 * read from the knight and from static state in PCtr and DT. Game time has to run between the
 * press and the checks, since the popup and the change of mode are read only after it. The last
 * theory skips the game and only parses stage text for reported problems.
 */
using Game.Tests.Doors;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

[Collection("GlobalState")]
public class StationTests
{
    [Fact]
    public void The_upgrade_station_opens_the_upgrades_and_the_knight_buys_gear_mid_stage()
    {
        using var s = new DoorStage("station x=10 y=3");
        var station = s.All<BoxCollider2D>().Single(c => c.gameObject.CompareTag(GCtr.tagPosUgrade)).gameObject;
        s.Stand(10.5f);
        Assert.True(station.transform.GetChild(0).gameObject.activeSelf, "the station lights up");
        s.Hand(GameUI.HandUpgrade);
        s.Seconds(0.7f);
        Assert.True(PCtr.IsShown(PCtr.popUpgrades));
        Assert.True(PCtr.gamePause);

        DT.GOLD = 100_000;
        var up = PCtr.popUpgrades!.GetComponent<PUpgrades>()!;
        int health = s.knight.MaxHealth;
        up.BtBuyOrUse(1, UpgradeRules.Shields);
        // The shield counts towards the maximum at once, while the popup is still open and the
        // game is paused.
        Assert.Equal(health + GCtr.PS_hp[1], s.knight.MaxHealth);
        up.BtExit();
        s.Seconds(1f);
        Assert.False(PCtr.gamePause);
        Assert.Equal(1, DT.SHIELD_SELECT);
    }

    [Fact]
    public void The_devil_altar_turns_the_knight_once()
    {
        using var s = new DoorStage("altar x=10 y=3");
        var altar = s.All<BoxCollider2D>().Single(c => c.gameObject.CompareTag(GCtr.tagChangeDevil));
        s.Stand(10.5f);
        s.Hand(GameUI.HandDevilAltar);
        s.game.Frames(2);
        Assert.Equal(2, s.knight.knightMode);
        Assert.False(altar.enabled);
        Assert.False(altar.transform.GetChild(2).gameObject.activeSelf, "the flame is out");

        // Shopping in devil mode keeps the devil's strength.
        int devilHealth = s.knight.MaxHealth;
        PCtr._PUpgrades(true);
        s.Seconds(0.7f);
        Assert.Equal(devilHealth, s.knight.MaxHealth);
        DT.GOLD = 100_000;
        PCtr.popUpgrades!.GetComponent<PUpgrades>()!.BtBuyOrUse(1, UpgradeRules.Shields);
        // In devil mode the shield's bonus counts three times: a bonus of 15 raises the maximum by
        // 45.
        Assert.Equal(devilHealth + 3 * GCtr.PS_hp[1], s.knight.MaxHealth);
    }

    [Theory]
    [InlineData("station x=10 y=3", "")]
    [InlineData("altar x=10 y=3", "")]
    [InlineData("station x=10 y=6", "station at (10, 6) has no ground under it")]
    [InlineData("altar x=10", "altar: missing property y")]
    public void Stages_check_knows_stations_and_altars(string line, string problem)
    {
        // The floor is parsed together with the line because placement is checked against it: y=3
        // passes, y=6 is reported.
        var d = StageParser.Parse("meta.stage", DoorStage.Floor + "\n" + line);
        if (problem.Length == 0) Assert.Empty(d.problems);
        else Assert.Contains(d.problems, p => p.message.Contains(problem));
    }
}
