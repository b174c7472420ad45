/*
 * Tests boss stages in two steps: as text, then as a running fight. The first class feeds stage
 * text to the library, checks the problems it reports for stages with one thing wrong, and
 * inspects the objects built from a good one. The second boots the game with the small flyer
 * stage, moves the knight into the boss area and steps frames until each phase of the fight shows.
 * Both use the same stage text, so moving an object there changes expected positions and messages
 * in both.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Stages;

/// <summary>Boss stages: what the checker refuses, and what the builder makes of a good one.</summary>
[Collection("GlobalState")]
public class BossStageTests
{
    // A 40 x 12 arena: floor rows 0-1, area at 6, the flyer at home over 18, its key door at 30.
    private const string Floor = """
        grid x=0
        .
        .
        .
        .
        .
        .
        .
        .
        .
        .
        ########################################
        ########################################
        end
        """;

    private const string Row = "########################################";
    /// <summary>
    /// Columns 20 and 21 are open, the same two that the pit in the hole case covers.
    /// </summary>
    private const string Gap = "####################..##################";

    /// <summary>
    /// The blank line that opens the second literal matters: the grid text has no line break at its
    /// end, so "end" and "bossarea" would otherwise run together.
    /// </summary>
    internal const string Flyer = "stage name=\"Arena\" theme=meadow width=40 height=12\nstart x=1 y=2\n" + Floor + """

        bossarea x=6 y=2
        boss x=18 y=6 kind=1 door=exit
        key x=18 y=2 door=exit
        door x=30 y=2 opener=key name=exit
        end x=36 y=2
        """;

    /// <summary>
    /// Has just the three ground and three flying call places that this boss needs, so removing any
    /// one of them makes the stage invalid.
    /// </summary>
    private const string Walker = "stage name=\"Arena\" theme=meadow width=40 height=12\nstart x=1 y=2\n" + Floor + """

        bossarea x=6 y=2
        boss x=22 y=2 kind=2 door=exit
        key x=18 y=2 door=exit
        door x=30 y=2 opener=key name=exit
        callplace x=10 y=2
        callplace x=14 y=2
        callplace x=26 y=2
        callplace x=11 y=7 fly=1
        callplace x=15 y=7 fly=1
        callplace x=25 y=7 fly=1
        end x=36 y=2
        """;

    /// <summary>
    /// Each case spoils a good stage by one edit and gives part of the message it must cause. If a
    /// Replace no longer matches after the stage text changes, the stage stays good and the test
    /// fails as "accepted", so a stale case can't pass unnoticed. The teleport case puts blocks at
    /// columns 16 to 18 just above the floor: the area is at 6, and 10 tiles on is 16. In the "no
    /// door named" case the search text includes the next line's "key", so just the boss line loses
    /// its door.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "no area", Flyer.Replace("bossarea x=6 y=2", ""), "the boss has no area to start its fight" },
        { "area after the boss", Flyer.Replace("bossarea x=6 y=2", "bossarea x=20 y=2"), "the boss area at x=20 must come before the boss (x=18)" },
        { "no door named", Flyer.Replace(" door=exit\nkey", "\nkey"), "boss: missing property door" },
        { "door of another name", Flyer.Replace("kind=1 door=exit", "kind=1 door=gate"), "boss: no key door named \"gate\"" },
        { "door before the area", Flyer.Replace("door x=30 y=2", "door x=4 y=2"), "the boss's door must come after its area" },
        { "door without its key", Flyer.Replace("key x=18 y=2 door=exit", ""), "boss: door \"exit\" has no key for the boss to leave behind" },
        { "two bosses", Flyer + "\nboss x=24 y=6 kind=1 door=exit", "second boss (the first is on line" },
        { "not a boss", Flyer.Replace("kind=1", "kind=3"), "boss: kind=3 is not a boss" },
        { "area without a boss", Flyer.Replace("boss x=18 y=6 kind=1 door=exit", ""), "bossarea without a boss" },
        { "hole in the flyer's arena", Flyer.Replace(Row + "\n" + Row, Gap + "\n" + Gap) + "\npit x=20 y=0 w=2", "the flying boss's arena has no floor under column 20" },
        { "call places for the flyer", Flyer + "\ncallplace x=10 y=2", "callplace: only the second boss calls monsters" },
        { "too few call places", Walker.Replace("callplace x=25 y=7 fly=1", ""), "the ground boss needs 3 ground and 3 flying callplaces (has 3 and 2)" },
        { "a flyer among the ground calls", Walker.Replace("kind=2 door=exit", "kind=2 door=exit ground=1,2,4,7,9"), "boss: ground= has the flyer 4" },
        { "ground calls short of five", Walker.Replace("kind=2 door=exit", "kind=2 door=exit ground=1,2"), "boss: ground= names 2 kinds" },
        { "a ground place in the air", Walker.Replace("callplace x=10 y=2", "callplace x=10 y=5"), "callplace: a ground place needs ground under it" },
        { "teleport into a wall", Walker.Replace(".\n.\n" + Row, "................BBB\n................BBB\n" + Row), "the ground boss lands 10 tiles past its area, at (16, 2)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_boss_stage_missing_a_piece_is_refused_with_the_reason(string what, string text, string message)
    {
        var t = StageLibrary.FromText("boss.stage", text);
        Assert.False(t.isValid, what + ": accepted");
        // Other problems may be reported as well; one containing the text is enough, which lets a
        // case leave out details such as a line number.
        Assert.Contains(t.problems, p => p.message.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Flyer)]
    [InlineData(Walker)]
    public void Good_boss_stages_are_clean(string text)
    {
        var t = StageLibrary.FromText("boss.stage", text);
        // On failure the problems themselves become the message.
        Assert.True(t.isValid, string.Join("\n", t.problems));
    }

    [Fact]
    public void The_builder_hides_the_boss_and_its_key_under_the_door_and_orders_the_call_places_ground_first()
    {
        var scene = new Scene();
        // Physics is installed before the stage is built into the scene.
        PhysicsWorld.Install(scene);
        try
        {
            var root = StageLibrary.FromText("boss.stage", Walker).Instantiate(null);
            var stage = root.GetComponent<GameStageCtr>()!;
            Assert.NotNull(stage.obBoss);
            Assert.False(stage.obBoss!.activeSelf);
            Assert.IsType<MonsterBoss2Ctr>(stage.obBoss.GetComponent<EnemiesCtr>());
            // The text says column 22, and the boss stands at the middle of that tile.
            Assert.Equal(22.5f, stage.obBoss.transform.position.X, 3);

            var key = stage.obKey!;
            Assert.False(key.activeSelf);
            Assert.Equal(GCtr.tagKey, key.tag);
            // The key hangs under the door object and starts inactive; the fight test below sees
            // it appear once the boss is gone.
            Assert.NotNull(key.transform.parent!.gameObject.GetComponent<GoldDoorCtr>());

            Assert.Equal(6, stage.pointShowMonsterFromBoss.Length);
            // Ground places keep the floor height of 2, while flying ones sit at the middle of
            // their tile, 7.5 for row 7. Code that picks a place by index relies on the first
            // three being ground.
            for (int i = 0; i < 3; i++) Assert.Equal(2f, stage.pointShowMonsterFromBoss[i].Y, 3);
            for (int i = 3; i < 6; i++) Assert.Equal(7.5f, stage.pointShowMonsterFromBoss[i].Y, 3);
            // The stage text gives no ground= list, so these are the defaults: five walkers first,
            // then two flyers, as the loops below confirm.
            Assert.Equal(new[] { 1, 2, 7, 9, 10, 4, 11 }, stage.idMonster);
            for (int i = 0; i < 5; i++) Assert.False(MonsterTemplates.IsFlyer(stage.idMonster[i]));
            for (int i = 5; i < 7; i++) Assert.True(MonsterTemplates.IsFlyer(stage.idMonster[i]));
        }
        finally { scene.Clear(); }
    }
}

/// <summary>The boss fight in the booted game: the area, the show, the entrance, a death and revive, the key.</summary>
[Collection("GlobalState")]
public class BossFightFlowTests
{
    /// <summary>The booted game running the small flyer stage, two frames in.</summary>
    private static Game.Tests.Flow.FlowGame StartFlyerStage()
    {
        var g = new Game.Tests.Flow.FlowGame(stages: 0);
        // The list is replaced before StartStage, so that index 0 means this stage.
        GCtr.totalStage = new List<StageTemplate> { StageLibrary.FromText("boss.stage", BossStageTests.Flyer) };
        GCtr.nStage = 0;
        GCtr.StartStage();
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// Follows one fight from start to end, each phase resting on the one before: the area freezes
    /// the knight, the banner gives way to the boss, the knight is released, dies and revives, and
    /// the boss falls and leaves the key. FramesUntil steps the game until its condition holds,
    /// within the given number of frames, and returns how many it took.
    /// </summary>
    [Fact]
    public void The_area_freezes_the_knight_the_show_wakes_the_boss_and_a_revive_keeps_the_fight_going()
    {
        using var g = StartFlyerStage();
        var stage = GCtr.stageRun!.GetComponent<GameStageCtr>()!;
        var boss = stage.obBoss!.GetComponent<MonsterBoss1Ctr>()!;
        var knight = PlayerCtr.ins!;
        var hud = GameUI.ins!;

        // Column 6 is where the boss area stands, and 2.02 is just above the floor's top at 2. The
        // position is written directly, so SyncTransforms passes it on to physics before the next
        // frame.
        knight.transform.position = new Vector3(6.5f, 2.02f, 0f);
        Physics2D.SyncTransforms();
        g.FramesUntil(() => knight.isFreezed, 10);
        Assert.Equal(2, AudioCtr.nBGM);
        // cmSatus reads 15 from here until the boss is gone, through the revive too, and 10
        // afterwards.
        Assert.Equal(15f, GCtr.cmSatus);
        Assert.True(hud.boxBoss.activeSelf);
        Assert.False(stage.obBoss.activeSelf);

        int show = g.FramesUntil(() => stage.obBoss.activeSelf, 200);
        // The banner stays for about 90 frames; the range allows a few either way.
        Assert.InRange(show, 85, 95);
        Assert.False(hud.boxBoss.activeSelf);
        g.FramesUntil(() => !knight.isFreezed, 200);
        Assert.True(hud.boxBossHP.activeSelf);

        // Killed mid-fight and revived: the boss and its bar are still there, the knight is free to fight on.
        knight.Health = 0;
        knight.Dead();
        g.Frames(30);
        // The revive must free the knight without restarting the stage, so the boss, its bar and
        // cmSatus are checked to be as they were.
        knight.SetReceive();
        g.Frames(2);
        Assert.False(knight.isFreezed);
        Assert.True(stage.obBoss.activeSelf);
        Assert.True(hud.boxBossHP.activeSelf);
        Assert.Equal(15f, GCtr.cmSatus);

        // Its fall: the knight waits through the treasure, then the key is there.
        boss.Health = 1;
        // With health at 1 this single hit is the last one, which leads to status 6.
        boss.Hit(false);
        g.FramesUntil(() => boss.status == 6, 20);
        Assert.True(knight.isFreezed);
        Assert.False(stage.obKey!.activeSelf);
        // The key must stay hidden until the boss object switches off; only then are the key shown
        // and the knight released.
        g.FramesUntil(() => !stage.obBoss.activeSelf, 300);
        Assert.True(stage.obKey.activeSelf);
        Assert.False(knight.isFreezed);
        Assert.Equal(10f, GCtr.cmSatus);
    }

    /// <summary>
    /// The restart comes while the banner is up and the knight is frozen, before the boss has
    /// woken. Nothing of that half-finished show may carry over into the new run.
    /// </summary>
    [Fact]
    public void Starting_the_stage_again_during_the_show_puts_the_banner_away_and_the_boss_back_to_sleep()
    {
        using var g = StartFlyerStage();
        var knight = PlayerCtr.ins!;
        knight.transform.position = new Vector3(6.5f, 2.02f, 0f);
        Physics2D.SyncTransforms();
        g.FramesUntil(() => GameUI.ins!.boxBoss.activeSelf, 10);

        GCtr.StartStage();
        g.Frames(2);
        Assert.False(GameUI.ins!.boxBoss.activeSelf);
        Assert.False(GameUI.ins.boxBossHP.activeSelf);
        // The stage is looked up through GCtr after the restart, so the check looks at the stage
        // now running.
        Assert.False(GCtr.stageRun!.GetComponent<GameStageCtr>()!.obBoss!.activeSelf);
        Assert.False(knight.isFreezed);
        Assert.Equal(10f, GCtr.cmSatus);
    }
}
