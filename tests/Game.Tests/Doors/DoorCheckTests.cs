/*
 * Feeds small stage texts to StageParser.Parse and reads the problems list of the result; no game
 * is booted and nothing is simulated. Both tests append object lines to the same Floor, so the
 * floor itself must parse without a problem and its line count fixes the line numbers the tests
 * expect. The Broken table drives the refusals, one faulty arrangement per row. The other test is
 * the counterpart: a stage where each door and trap has what it needs must yield an empty list.
 */
using Knight;

namespace Game.Tests.Doors;

/// <summary>Doors, openers, reveal levers and traps that would leave a stage unfinishable are refused with file:line.</summary>
public class DoorCheckTests
{
    /// <summary>
    /// The stage header, start, grid, eight rows and two end lines make 13 lines, which is where
    /// the 14 in the table comes from; adding a line here shifts the expected numbers. The two
    /// bottom rows are solid, so y=2 is the first free row, and a door at y=1 is in the ground.
    /// </summary>
    private const string Floor = """
        stage name="Test" width=24 height=8
        start x=1 y=2
        grid
        ......
        ......
        ......
        ......
        ......
        ......
        ########################
        ########################
        end
        end x=21 y=2
        """;

    // Line 14 is the first object line after the floor.
    public static TheoryData<string, string, int, string> Broken => new()
    {
        { "unknown opener", "door x=10 y=2 opener=rope name=A", 14, "door: opener=\"rope\" is not one of key, lever" },
        { "door without bricks", "door x=10 y=2 opener=monsters h=0", 14, "door: h must be a whole number of bricks" },
        { "key door without a name", "door x=10 y=2 opener=key", 14, "door: a key door needs a name=" },
        { "key door without a key", "door x=10 y=2 opener=key name=A", 14, "door \"A\" opens by key but the stage has no \"key door=A\"" },
        { "plate door without a plate", "door x=10 y=2 opener=plate name=A\nwoodbox x=4 y=2", 14, "no \"plate door=A\"" },
        { "plate door without a box", "door x=10 y=2 opener=plate name=A\nplate x=6 y=2 door=A", 14, "no wooden box to hold it down" },
        { "plate against a wall", "door x=10 y=2 opener=plate name=A\nplate x=9 y=2 door=A\nwoodbox x=4 y=2", 15, "would keep it pressed" },
        { "opener of a missing door", "lever x=6 y=2 door=B", 14, "lever: there is no door named \"B\"" },
        { "wrong opener", "door x=10 y=2 opener=key name=A\nlever x=6 y=2 door=A", 15, "lever: door \"A\" (line 14) opens by key, not by a lever" },
        { "second key", "door x=10 y=2 opener=key name=A\nkey x=6 y=2 door=A\nkey x=7 y=2 door=A", 16, "already has its key on line 15" },
        { "same door name twice", "door x=10 y=2 opener=monsters name=A\nmonster x=8 y=2 kind=1\ndoor x=14 y=2 opener=advert name=A", 16, "name \"A\" is already used on line 14" },
        { "monster door with an empty room", "door x=10 y=2 opener=monsters room=4", 14, "no monster or spawn point in its room" },
        { "reveal lever without targets", "reveal x=6 y=2 name=R", 14, "reveal lever \"R\" shows nothing" },
        { "revealed by a missing lever", "block x=6 y=4 reveal=Q", 14, "block: there is no reveal lever named \"Q\"" },
        { "door inside the ground", "door x=10 y=1 opener=advert", 14, "door at (10, 1) is inside solid tiles" },
        { "trap outside the map", "axe x=2 y=4 len=4", 14, "axe at (2, 4) is outside the map" },
        { "cannon facing nowhere", "cannon x=6 y=2 dir=up", 14, "cannon: dir must be left or right" },
    };

    /// <summary>
    /// The expected line is that of the object to blame, not of the first object: in "plate against
    /// a wall" the door is on 14 and the plate on 15, so 15 is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_door_or_trap_is_reported_as_file_line_message(string what, string objects, int line, string message)
    {
        var d = StageParser.Parse("doors.stage", Floor + "\n" + objects);
        Assert.True(d.problems.Count > 0, what + ": expected a problem");
        // The prefix includes the colon and space after the number, so the line must match
        // exactly, while the message only has to contain the given part. Other problems may be
        // reported beside it.
        Assert.Contains(d.problems, p => p.ToString().StartsWith("doors.stage:" + line + ": ", StringComparison.Ordinal) && p.message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_door_kind_and_trap_with_its_opener_is_clean()
    {
        // The objects depend on each other: the plate needs the wooden box, the monsters door
        // needs the monster at x=13 within its room of 3 columns, and the reveal lever needs the
        // block that names it. Removing one of them makes the list non-empty.
        const string all = """
            door x=6 y=2 opener=key name=K
            key x=2 y=2 door=K
            door x=8 y=2 opener=lever name=L
            lever x=4 y=2 door=L
            door x=10 y=2 opener=plate name=P
            plate x=3 y=2 door=P
            woodbox x=2 y=4
            door x=12 y=2 opener=skull name=S h=2
            skullchest x=7 y=5 door=S
            door x=14 y=2 opener=monsters room=3
            monster x=13 y=2 kind=1
            door x=16 y=2 opener=area open=-1 close=1
            door x=18 y=2 opener=advert
            reveal x=19 y=2 name=R
            block x=15 y=5 w=2 reveal=R
            rock x=9 y=6
            flame x=11 y=2 delay=1
            lightning x=13 y=2 h=4
            bomb x=15 y=2
            cannon x=17 y=2
            spring x=19 y=4
            fakewall x=20 y=2 h=2
            fish x=3 y=5
            water x=2 y=5 w=2
            eyes x=4 y=6
            spinner x=5 y=6
            axe x=10 y=5 len=2
            """;
        var d = StageParser.Parse("all.stage", Floor + "\n" + all);
        Assert.Empty(d.problems);
    }
}
