using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

/// <summary>
/// "Assist: forgiving jumps": a jump pressed just after walking off a ledge, or just before landing, still
/// happens; outside the 0.1 s windows, or with the assist off, the plain jump rules hold.
/// </summary>
[Collection("GlobalState")]
public class ForgivingJumpTests : IDisposable
{
    private readonly bool _saved = PlayerCtr.forgivingJumps;

    public void Dispose() => PlayerCtr.forgivingJumps = _saved;

    // A ledge three tiles up whose right edge is at x = 0, the knight standing on it just left of the edge.
    private static KnightWorld OnLedge()
    {
        var w = new KnightWorld();
        w.Solid("Ledge", GCtr.tagGround, Layers.Ground, new Vector2(-5f, 2.5f), new Vector2(10f, 1f));
        w.knight.transform.position = new Vector3(-0.8f, 3.02f, 0f);
        w.Settle();
        return w;
    }

    // Walks right until the feet leave the ledge, then lets go of the stick.
    private static void WalkOff(KnightWorld w)
    {
        w.stick.value = 1f;
        w.Until(() => !w.knight.IsGrounded(), 120, "walking off the ledge");
        w.stick.value = 0f;
    }

    [Theory]
    [InlineData(true, 2, true)]   // a hair late: still the ground jump
    [InlineData(true, 5, true)]   // near the end of the 0.1 s window
    [InlineData(true, 12, false)] // 0.2 s late: the knight is falling, as without the assist
    [InlineData(false, 2, false)] // assist off: walking off a ledge gives no jump at all
    public void Jump_pressed_after_walking_off_a_ledge(bool assist, int framesLate, bool jumps)
    {
        PlayerCtr.forgivingJumps = assist;
        using var w = OnLedge();
        var k = w.knight;
        WalkOff(w);
        w.Step(framesLate);

        k.SetJump();

        Assert.Equal(jumps ? 1 : 0, k.jumpNum);
        if (jumps) Assert.Equal(k.jumpHight, k.rb!.velocity.Y, 3);
        else Assert.True(k.rb!.velocity.Y < 0f, "the knight keeps falling");
    }

    [Fact]
    public void A_late_ledge_jump_still_leaves_the_double_jump()
    {
        PlayerCtr.forgivingJumps = true;
        using var w = OnLedge();
        var k = w.knight;
        WalkOff(w);
        w.Step(3);
        k.SetJump();
        w.Step(10);

        k.SetJump();

        Assert.Equal(2, k.jumpNum);
        Assert.Equal(k.jumpHight, k.rb!.velocity.Y, 3);
    }

    // Frames from dropping the knight at height 6 (no jump spent) to the frame its step finds ground
    // (the landing thud is paid then, which clears isJunpdown).
    private static int FramesToLand()
    {
        using var w = new KnightWorld();
        w.knight.transform.position = new Vector3(0f, 6f, 0f);
        w.Step();
        Assert.True(w.knight.isJunpdown);
        for (int f = 2; f < 300; f++)
        {
            w.Step();
            if (!w.knight.isJunpdown) return f;
        }
        throw new InvalidOperationException("the knight never landed");
    }

    [Theory]
    [InlineData(true, 3, true)]   // 0.05 s early: kept and fired on touching down
    [InlineData(true, 6, true)]   // 0.1 s early: the edge of the window
    [InlineData(true, 12, false)] // 0.2 s early: forgotten, the knight just lands
    [InlineData(false, 3, false)] // assist off: an early press is simply refused
    public void Jump_pressed_just_before_landing(bool assist, int framesEarly, bool jumpsOnLanding)
    {
        PlayerCtr.forgivingJumps = assist;
        int land = FramesToLand();
        using var w = new KnightWorld();
        var k = w.knight;
        k.transform.position = new Vector3(0f, 6f, 0f);
        w.Step(land - framesEarly);
        Assert.False(k.IsGrounded());

        k.SetJump();
        Assert.Equal(0, k.jumpNum); // nothing happens in the air: no jump was spent to double
        w.Step(framesEarly + 1);

        if (jumpsOnLanding)
        {
            Assert.Equal(1, k.jumpNum);
            Assert.True(k.rb!.velocity.Y > 0f, "the kept press lifts the knight off on landing");
        }
        else
        {
            Assert.Equal(0, k.jumpNum);
            Assert.True(k.IsGrounded(), "the knight stays on the ground");
        }
    }
}
