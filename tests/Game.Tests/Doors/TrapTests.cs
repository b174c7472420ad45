/*
 * Runs traps and a few stage objects in the booted game, one small stage per test, and judges them
 * by what happens to the knight or to their own components. TrapTests covers damage, the spring,
 * the cannon's range, the hanging rock, the false wall and the eyes. FreezeTests takes the paths
 * that hold the knight still and puts them through one loop that waits for the freeze, then for
 * its end. Both classes depend on distances from the knight, so the columns in the stage lines and
 * the Stand positions belong together.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Doors;

[Collection("GlobalState")]
public class TrapTests
{
    /// <summary>
    /// Each trap, the knight placed where it strikes: it takes the stage's trap damage (one roll of the hit's
    /// spread) once, and nothing more while the hurt and the immunity after it last.
    /// </summary>
    [Theory]
    [InlineData("flame x=20 y=3", 20.5f, 4f)]
    [InlineData("lightning x=20 y=3 h=5", 20.5f, 5f)]
    [InlineData("axe x=20 y=5 len=2.5", 20.5f, 4f)]
    [InlineData("bomb x=20 y=3", 20.5f, 4f)]
    [InlineData("cannon x=26 y=3 dir=left", 21f, 5f)]
    [InlineData("rock x=20 y=7", 20.5f, 4f)]
    public void Trap_hurts_by_the_trap_damage_once_per_hurt(string line, float standAt, float seconds)
    {
        using var s = new DoorStage(line);
        int damage = PlayerCtr.TrapDamage();
        Assert.True(damage > 0);
        // Read before Stand, which already runs three frames. A hit during those frames still
        // shows up, as a drop in the first pass, because last starts from this value.
        int full = s.knight.Health;
        s.Stand(standAt);
        // Held in place so the knock-back does not carry it out of reach; the hit cycle still runs.
        var drops = new List<int>();
        int last = full;
        for (int f = 0; f < seconds * 60f; f++)
        {
            var p = s.knight.transform.position;
            // Only x is pinned. Height is left to physics but kept from going under the floor at
            // 3.
            s.knight.transform.position = new Vector3(standAt, MathF.Max(3f, p.Y), 0f);
            s.game.Frames(1);
            if (s.knight.Health < last) drops.Add(last - s.knight.Health);
            last = s.knight.Health;
            // After the first drop the watch goes on through frame 29 and for as long as the
            // knight is in its hurt state. A second hit in that time adds another entry and fails
            // the Single check below.
            if (drops.Count > 0 && (s.knight.isHit || f < 30)) continue;
            if (drops.Count > 0) break;
        }
        Assert.NotEmpty(drops);
        // The spread adds 0 to 4 to the base damage.
        Assert.InRange(drops[0], damage, damage + 4);
        Assert.Single(drops);
        Assert.True(s.knight.Health > 0, "the knight survives one trap hit");
    }

    [Fact]
    public void Spring_throws_the_knight_high_and_lets_it_go()
    {
        using var s = new DoorStage("spring x=20 y=3");
        // Starts slightly above the floor with a single frame, so the freeze is not already over
        // when the wait for it begins.
        s.Stand(20.5f, 3.4f, frames: 1);
        s.Until(() => s.knight.isFreezed, 1f);
        float top = 0f;
        s.Until(() => !s.knight.isFreezed, 1f);
        // The height is followed for 1.5 seconds after the release, since the climb goes on once
        // the knight is free.
        for (int f = 0; f < 90; f++) { s.game.Frames(1); top = MathF.Max(top, s.knight.transform.position.Y); }
        Assert.True(top > 3f + 8f, "the spring throws the knight well above a double jump, top " + top);
        Assert.False(s.knight.isFreezed);
    }

    [Fact]
    public void Cannon_far_from_the_camera_neither_sounds_nor_fires()
    {
        using var s = new DoorStage("cannon x=56 y=3 dir=left");
        // Puts 53 columns between the knight, with the camera on it, and the cannon.
        s.Stand(3f);
        s.Seconds(4f);
        var balls = new List<BulletCtr>();
        OB.ins!.gameObject.scene.FindObjectsOfType(balls);
        Assert.DoesNotContain(balls, b => b.gameObject.activeInHierarchy && b.tp == 3);
    }

    [Fact]
    public void Hanging_rock_shakes_as_the_knight_nears_falls_and_leaves_rubble()
    {
        using var s = new DoorStage("rock x=20 y=7");
        var rock = s.All<TrapCtr>().First(t => t.tpTrap == TrapCtr.KindFallingRock);
        // About four columns away is near enough to shake but not to fall, so gravity must still
        // be 0.
        s.Stand(16.5f);
        Assert.True(rock.anim!.IsPlaying("shake"));
        Assert.Equal(0f, rock.GetComponent<Rigidbody2D>()!.gravityScale);
        s.Stand(20.5f);
        s.Until(() => !rock.gameObject.activeSelf, 2f);
        Assert.True(rock.obTemp!.activeSelf);
        // The rubble has to lie around the floor at y=3, not where the rock hung at 7.
        Assert.InRange(rock.obTemp.transform.position.Y, 2.5f, 3.5f);
    }

    [Fact]
    public void False_wall_turns_see_through_while_the_knight_is_in_it()
    {
        using var s = new DoorStage("fakewall x=20 y=3 w=2 h=3");
        var wall = s.One<FalseWallRenderer>();
        Assert.True(wall.enabled);
        // The wall covers x 20 to 22, so 21 is its middle and 26 is well outside.
        s.Stand(21f);
        Assert.False(wall.enabled);
        s.Stand(26f);
        Assert.True(wall.enabled);
    }

    [Fact]
    public void Eyes_look_at_the_knight_in_parallel_and_a_little_only()
    {
        using var s = new DoorStage("eyes x=20 y=3");
        var eyes = s.One<EyeFllowCtr>();
        s.Stand(10f);
        for (int k = 0; k < 2; k++)
        {
            var d = eyes.eye[k]!.position - eyes.point[k];
            // The shift from the resting point is 0.1 whatever the distance, here about 10
            // columns.
            Assert.InRange(d.Length(), 0.099f, 0.101f);
            Assert.True(d.X < 0f, "looks left toward the knight");
        }
        // Equal shifts mean one direction is used for the pair; aiming each eye separately would
        // give slightly different ones.
        Assert.Equal(eyes.eye[0]!.position - eyes.point[0], eyes.eye[1]!.position - eyes.point[1]);
    }
}

/// <summary>Every path that holds the knight still gives it back: doors, levers, chests, and springs.</summary>
[Collection("GlobalState")]
public class FreezeTests
{
    /// <summary>
    /// The number is where the knight stands. A negative one leaves it at the stage's start, which
    /// suits the monsters door because that opens without the knight going anywhere.
    /// </summary>
    public static TheoryData<string, string, float> Paths => new()
    {
        { "lever door", "door x=20 y=3 opener=lever name=A\nlever x=10 y=3 door=A", 10.5f },
        { "skull chest", "door x=20 y=3 opener=skull name=A\nskullchest x=10 y=3 door=A", 10.5f },
        { "plate door", "door x=30 y=3 opener=plate name=A\nplate x=10 y=3 door=A\nwoodbox x=5 y=3", 10.5f },
        { "monsters door", "door x=20 y=3 opener=monsters room=8\nmonster x=15 y=3 kind=1", -1f },
        { "area door", "door x=20 y=3 opener=area open=-3", 17.5f },
        { "reveal lever", "reveal x=10 y=3 name=R\nblock x=14 y=6 reveal=R", 10.5f },
        { "spring", "spring x=10 y=3", 10.5f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_freeze_ends_with_the_knight_free_and_the_camera_on_it(string what, string objects, float standAt)
    {
        using var s = new DoorStage(objects);
        if (standAt > 0f) s.Stand(standAt, 3f, frames: 2);
        if (what == "monsters door") s.All<EnemiesCtr>()[0].gameObject.SetActive(false);
        // Whatever the prompt is, the player presses the hand once it shows.
        for (int f = 0; f < 10 && !s.knight.isFreezed; f++)
        {
            // The wooden box prompt is passed over, because lifting the box is not one of the
            // paths under test.
            if (s.hud.btHand.activeSelf && s.hud.actBtHand != GameUI.HandWoodenBox) { s.hud.ActBtHand(); break; }
            s.game.Frames(1);
        }
        bool froze = false;
        for (int f = 0; f < 60 * 8; f++)
        {
            s.game.Frames(1);
            froze |= s.knight.isFreezed;
            // The freeze must have been seen first. Without that condition the loop would end on
            // its first frame, before a path that starts late had held the knight at all.
            if (froze && !s.knight.isFreezed && s.CameraHome) break;
        }
        Assert.True(froze, what + ": the knight was held still");
        Assert.False(s.knight.isFreezed, what + ": the knight is free again");
        Assert.True(s.CameraHome, what + ": the camera follows the knight again");
        // A free knight is not enough: the trip must also have given up its claim, or a later one
        // could find the camera taken.
        Assert.Null(CameraTrip.holder);
    }
}
