/*
 * Drives walkers through their states frame by frame and checks each change: status 0 is patrol, 1
 * the wind-up, 100 the swing and 2 the walk-off. Tests usually start from Walking, which skips the
 * spawn rest, then place the knight, walls or camera and step the EnemyWorld until a state appears
 * or a frame limit fails the test. The last test instead calls GroundAt directly, comparing a
 * walker that has probed before with one that has not. World and physics settings are static, so
 * these tests share a collection and do not run in parallel.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>The ground walker's status table driven frame by frame: patrol turns, chases and their refusals, wind-up, swing, walk-off.</summary>
[Collection("GlobalState")]
public class GroundWalkerTests
{
    /// <summary>
    /// Just above the ground's top at y = 0, midway along it.
    /// </summary>
    private static readonly Vector3 At = new(0f, 0.02f, 0f);

    /// <summary>A walker already on its walk leg, facing <paramref name="right"/>.</summary>
    private static T Walking<T>(EnemyWorld w, int kind, Vector3 at, bool right) where T : EnemiesCtr
    {
        // Spawn also moves the camera onto the walker, so a test that wants the camera elsewhere
        // must move it after this call. Zero delay ends the rest, and 100 s on the leg timer keeps
        // a timed turn from interfering.
        var e = w.Spawn<T>(kind, at);
        e.faceDir = right;
        e.delay = 0f;
        e.delayRandomMoveDir = 100f;
        return e;
    }

    /// <summary>The body's velocity after the physics step: what the walker set, less one step of ground friction.</summary>
    private static void AssertSpeed(float expected, float actual)
    {
        // Direction must match, and the size may fall short by less than a tenth but not exceed
        // the expected value beyond rounding: for 3, anything above 2.7 up to 3.001 passes.
        Assert.True(MathF.Sign(expected) == MathF.Sign(actual) && MathF.Abs(actual) > MathF.Abs(expected) * 0.9f && MathF.Abs(actual) <= MathF.Abs(expected) + 1e-3f,
            "expected a velocity of about " + expected + ", got " + actual);
    }

    /// <summary>
    /// Until tests its condition before each step, so delay is read in the very frame of the turn,
    /// while it still holds nearly the full TurnRest.
    /// </summary>
    [Fact]
    public void A_patrolling_walker_turns_back_at_a_ledge_and_rests()
    {
        using var w = new EnemyWorld(groundHalfWidth: 4f);   // ground from x −4 to 4
        var e = Walking<Monster1Ctr>(w, 1, At, right: true);
        w.Until(() => !e.faceDir, 300, "the turn at the ledge");
        Assert.Equal(0, e.status);
        Assert.Equal(EnemiesCtr.TurnRest, e.delay, 2);
        Assert.Contains(e.CurrentAnim, new[] { GCtr.animIdle, GCtr.animIdle2 });
        Assert.InRange(e.transform.position.X, 2.5f, 4f);
        w.Step(30);
        Assert.True(e.transform.position.Y > -0.1f, "it must not have walked off");
    }

    /// <summary>
    /// The wall's near face is at −4 + 0.5 = −3.5, so the walker has to turn within one unit of it.
    /// </summary>
    [Fact]
    public void A_patrolling_walker_turns_back_at_a_wall()
    {
        using var w = new EnemyWorld();
        w.Solid("Wall", GCtr.tagGround, new Vector2(-4f, 1.5f), new Vector2(1f, 3f));
        var e = Walking<Monster1Ctr>(w, 1, At, right: false);
        w.Until(() => e.faceDir, 300, "the turn at the wall");
        Assert.InRange(e.transform.position.X, -3.5f, -2.5f);
        Assert.Equal(0, e.status);
    }

    /// <summary>
    /// The two checks bracket the 0.5 s leg: still facing right at 0.4 s, turned by 0.6 s.
    /// </summary>
    [Fact]
    public void A_walk_leg_ends_in_a_turn_when_its_time_is_up()
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster1Ctr>(w, 1, At, right: true);
        e.delayRandomMoveDir = 0.5f;
        w.Seconds(0.4f);
        Assert.True(e.faceDir);
        w.Seconds(0.2f);
        Assert.False(e.faceDir);
    }

    /// <summary>
    /// Follows one whole attack in order. Each Until starts from the state the previous one
    /// reached, so the steps cannot be reordered.
    /// </summary>
    [Fact]
    public void A_knight_in_reach_starts_a_wind_up_then_the_swing_then_a_walk_off_and_back_to_patrol()
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster1Ctr>(w, 1, At, right: true);
        w.PlaceKnight(new Vector3(1.6f, 0.02f, 0f));
        w.Until(() => e.status == 1, 30, "the wind-up");
        Assert.Equal(GCtr.animIdle, e.CurrentAnim);
        // Taken during the wind-up, before the swing can land, so that the later comparison
        // measures this blow.
        int hp = w.knight.Health;

        // At 60 frames a second 0.2 s is 12 frames; the range allows for rounding of the timer.
        int windUp = w.Until(() => e.status == 100, 30, "the swing");
        Assert.InRange(windUp, 11, 14);                     // 0.2 s
        Assert.Equal(GCtr.animAttack, e.CurrentAnim);
        Assert.Equal(EnemiesCtr.SwingTimeScale, e.ska!.timeScale, 3);
        Assert.True(e.IconWarning!.activeSelf);

        w.Until(() => e.status == 2, 120, "the walk-off");
        Assert.True(w.knight.Health < hp, "the blow should have landed on the knight");
        Assert.Equal(GCtr.animWalk, e.CurrentAnim);
        Assert.InRange(e.delay, 0f, e.timeDelay);

        w.Until(() => e.status == 0, 200, "the end of the walk-off");
        Assert.Equal(EnemiesCtr.ShortRest, e.delay, 2);
    }

    /// <summary>
    /// Reach is judged again when the wind-up ends: with the knight now at x = 12 the status must
    /// go from 1 to 0 without passing through 100.
    /// </summary>
    [Fact]
    public void A_wind_up_whose_knight_stepped_away_returns_to_patrol_after_a_short_rest()
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster1Ctr>(w, 1, At, right: true);
        w.PlaceKnight(new Vector3(1.6f, 0.02f, 0f));
        w.Until(() => e.status == 1, 30, "the wind-up");
        w.PlaceKnight(new Vector3(12f, 0.02f, 0f));
        w.Until(() => e.status != 1, 30, "the end of the wind-up");
        Assert.Equal(0, e.status);
        Assert.Equal(EnemiesCtr.ShortRest, e.delay, 2);
        Assert.Contains(e.CurrentAnim, new[] { GCtr.animIdle, GCtr.animIdle2 });
    }

    /// <summary>
    /// The walker starts with its back to the knight, so the facing check proves that the chase
    /// turned it. The animation speed differs by side, 1.3 to the left and 1.5 to the right, while
    /// the running speed is the same.
    /// </summary>
    [Theory]
    [InlineData(-8f, false, 1.3f)]
    [InlineData(8f, true, 1.5f)]
    public void A_chaser_runs_at_a_knight_it_sees_with_its_walk_sped_up(float knightX, bool right, float animScale)
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster2Ctr>(w, 2, At, right: !right);
        w.PlaceKnight(new Vector3(knightX, 0.02f, 0f));
        w.Step(3);
        Assert.Equal(0, e.status);
        Assert.Equal(right, e.faceDir);
        AssertSpeed((right ? 1f : -1f) * EnemiesCtr.ChaseSpeedFactor * e.speed, e.rb!.velocity.X);
        Assert.Equal(animScale, e.ska!.timeScale, 3);
        Assert.True(e.IconWarning!.activeSelf);
    }

    /// <summary>
    /// A refused chase sets a cool-down that depends on the side: 5 s when the knight is to the
    /// left, 3 s to the right. The tolerance of 0.1 s covers the few frames stepped before the
    /// check.
    /// </summary>
    [Theory]
    [InlineData(-8f, 5f)]
    [InlineData(8f, 3f)]
    public void A_chase_into_a_wall_is_refused_with_its_sides_cool_down(float knightX, float coolDown)
    {
        using var w = new EnemyWorld();
        // Facing away from the wall so the patrol itself does not turn at it.
        var e = Walking<Monster2Ctr>(w, 2, At, right: knightX < 0f);
        // A wall over the probe on the knight's side, clear of the body box.
        float probe = e.points[knightX < 0f ? 0 : 1].localPosition.X;
        // Centred 0.15 beyond the probe with a half width of 0.25, the wall reaches from 0.1
        // inside the probe to 0.4 outside it, so the probe point lies within the wall.
        w.Solid("Wall", GCtr.tagGround, new Vector2(probe + MathF.Sign(probe) * 0.15f, 1.5f), new Vector2(0.5f, 3f));
        w.PlaceKnight(new Vector3(knightX, 0.02f, 0f));
        w.Step(2);
        Assert.InRange(e.delayChase, coolDown - 0.1f, coolDown);
        AssertSpeed((knightX < 0f ? 1f : -1f) * e.speed, e.rb!.velocity.X);   // still patrolling, away
        float before = e.delayChase;
        w.Seconds(1f);
        Assert.True(e.delayChase < before - 0.9f, "the cool-down counts down while it patrols");
    }

    /// <summary>
    /// The cool-down blocks only the run. At distance 8 the walker keeps its plain patrol speed,
    /// and at 1.6 the attack still begins although delayChase has not run out.
    /// </summary>
    [Fact]
    public void While_chases_cool_down_a_knight_in_reach_still_gets_a_wind_up()
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster2Ctr>(w, 2, At, right: true);
        e.delayChase = 5f;
        w.PlaceKnight(new Vector3(8f, 0.02f, 0f));
        w.Step(3);
        AssertSpeed(e.speed, e.rb!.velocity.X);         // sees the knight but may not chase
        w.PlaceKnight(new Vector3(1.6f, 0.02f, 0f));
        w.Until(() => e.status == 1, 30, "the wind-up");
    }

    /// <summary>
    /// The knight stands at the same 1.6 that starts a wind-up in the attack test, so only the
    /// camera, 30 units away, can explain a status that stays 0.
    /// </summary>
    [Fact]
    public void A_walker_far_from_the_camera_stands_still_and_does_not_look_for_the_knight()
    {
        using var w = new EnemyWorld();
        var e = Walking<Monster1Ctr>(w, 1, At, right: true);
        w.camera.transform.position = new Vector3(30f, 0f, -10f);
        w.PlaceKnight(new Vector3(1.6f, 0.02f, 0f));
        w.Step(20);
        Assert.Equal(0, e.status);
        Assert.Equal(0f, e.rb!.velocity.X, 3);
        Assert.Equal(0f, e.transform.position.X, 2);
    }

    // A walker asks first the ground box its last probe found: after each change to that box, its probe must answer
    // as a walker that never probed before does.
    [Theory]
    [InlineData("unchanged")]
    [InlineData("switched off")]
    [InlineData("moved away")]
    [InlineData("moved along")]
    [InlineData("another layer")]
    [InlineData("another tag")]
    [InlineData("trigger unseen")]
    [InlineData("body switched off")]
    public void A_ground_probe_after_its_box_changed_answers_as_a_fresh_probe(string change)
    {
        // The plank covers x 9 to 11 and y 2.75 to 3.25, away from both walkers and clear of the
        // ground box.
        using var w = new EnemyWorld();
        var plank = w.Solid("plank", GCtr.tagGround, new Vector2(10f, 3f), new Vector2(2f, 0.5f));
        var box = plank.GetComponent<BoxCollider2D>()!;
        // The body is added before the first probe, so that switching it off later is the only
        // change made after the box was found.
        if (change == "body switched off") plank.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var seasoned = w.Spawn<Monster1Ctr>(1, new Vector3(-5f, 0.02f, 0f));
        var fresh = w.Spawn<Monster2Ctr>(2, new Vector3(-8f, 0.02f, 0f));
        w.Step();
        // Held still, so only the probes below are theirs.
        seasoned.enabled = false;
        fresh.enabled = false;
        // Primes only the seasoned walker, which now has the plank as its last found box; the
        // fresh one must not probe before the change.
        Assert.True(seasoned.GroundAt(10.5f, 3.1f));
        switch (change)
        {
            case "switched off": box.enabled = false; break;
            case "moved away": plank.transform.position = new Vector3(14f, 3f, 0f); break;
            case "moved along": plank.transform.position = new Vector3(10.4f, 3f, 0f); break;
            case "another layer": plank.layer = Layers.Default; break;
            case "another tag": plank.tag = GCtr.tagPlatfomGround; break;
            case "trigger unseen": box.isTrigger = true; Physics2D.queriesHitTriggers = false; break;
            case "body switched off": plank.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        try
        {
            // Lets a frame pass so that the change reaches the physics world before either walker
            // asks.
            w.Step();
            // The points tell the cases apart: the first two lie in the plank's starting place,
            // (11.2, 3) is inside only after the shift to 10.4, and (13.5, 3) only after the move
            // to 14. Only agreement is asserted, not which answer is given.
            foreach (var (x, y) in new[] { (10.5f, 3.1f), (9.2f, 2.8f), (11.2f, 3f), (13.5f, 3f) })
                Assert.True(fresh.GroundAt(x, y) == seasoned.GroundAt(x, y), $"{change}: ({x}, {y})");
        }
        finally { Physics2D.queriesHitTriggers = true; }
    }
}
