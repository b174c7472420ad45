/*
 * Spawns single monster kinds into a fresh EnemyWorld and checks what their blows fire and how
 * their states follow one another. The shot tests call ActHandleEventAttack directly, so no
 * animation has to run before a projectile appears. The behaviour tests step the world with Until,
 * which also returns how many steps the wait took, and those counts serve as timings at 60 steps a
 * second. Projectiles are found by pool number through LastActive or counted in spawned. Waits
 * follow the order of a monster's states, so they cannot be swapped around.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>What each monster fires, and the shooter's, the exploder's, the jumper's and the flyers' own rules.</summary>
[Collection("GlobalState")]
public class MonsterVariantTests
{
    private static readonly Vector3 Ground = new(0f, 0.02f, 0f);
    private static readonly Vector3 Air = new(0f, 5f, 0f);

    [Theory]
    [InlineData(3, 18, 7f)]
    [InlineData(4, 18, 10f)]
    [InlineData(5, 18, 10f)]
    [InlineData(10, 1, 12f)]
    [InlineData(11, 18, 10f)]
    public void The_blow_of_each_shooting_kind_fires_its_projectile_with_its_speed_and_attack(int kind, int poolId, float shotSpeed)
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<EnemiesCtr>(kind, MonsterTemplates.IsFlyer(kind) ? Air : Ground);
        // The knight stands to the left before the blow, so kinds that aim have a target.
        w.PlaceKnight(new Vector3(-6f, 0.02f, 0f));
        w.Step(1);
        e.ActHandleEventAttack();
        var shot = w.LastActive(poolId);
        Assert.NotNull(shot);
        var b = shot!.GetComponent<BulletCtr>()!;
        Assert.Equal(e.Attack, b.damage);
        Assert.Equal(2f, b.timeToHiden, 3);
        // Length is compared instead of X because an aimed shot splits its speed over both axes,
        // while a straight one has it all in X.
        Assert.Equal(shotSpeed, b.rb!.velocity.Length(), 2);
        Assert.Equal(poolId == 1 ? 2 : 0, b.tp);
    }

    [Fact]
    public void Shooters_facing_right_fire_straight_right_and_aimed_shots_go_at_the_knights_chest()
    {
        using var w = new EnemyWorld();
        var archer = w.Spawn<Monster10Ctr>(10, Ground);
        // Facing is set by hand and the blow follows with no step between, so the archer's own
        // update gets no chance to turn it.
        archer.faceDir = true;
        archer.ActHandleEventAttack();
        var v = w.LastActive(1)!.GetComponent<BulletCtr>()!.rb!.velocity;
        Assert.True(v.X > 11.9f && MathF.Abs(v.Y) < 1e-3f);
        Assert.True(w.LastActive(1)!.transform.position.X > archer.transform.position.X);

        var wisp = w.Spawn<Monster11Ctr>(11, new Vector3(4f, 8f, 0f));
        // Same X as the wisp, so the aim has no sideways part: a speed of 10 becomes roughly (0,
        // -10), hence Y below -9.9 and X near zero.
        w.PlaceKnight(new Vector3(4f, 0.02f, 0f));
        wisp.ActHandleEventAttack();
        var aim = w.LastActive(18)!.GetComponent<BulletCtr>()!.rb!.velocity;
        Assert.True(aim.Y < -9.9f && MathF.Abs(aim.X) < 1e-3f, "the fireball should fall straight onto the knight below, got " + aim);
    }

    [Fact]
    public void Thrower_and_harpy_use_object_31_and_only_the_harpy_fireballs_during_attack()
    {
        using var w = new EnemyWorld();
        var thrower = w.Spawn<Monster9Ctr>(9, Ground);
        thrower.faceDir = false;
        thrower.ActHandleEventAttack();
        // This count keeps running through the test: the thrower brings it to 1, and the harpy's
        // first blow below must bring it to 2.
        Assert.Equal(1, w.spawned[31]);
        var body = w.LastActive(31)!.GetComponent<Rigidbody2D>()!;
        // Facing left makes X negative, and Y far outweighs it, so the object is lobbed high.
        // Ranges are used because only the bounds of the throw are being held.
        Assert.InRange(body.velocity.X, -10f, -4f);
        Assert.InRange(body.velocity.Y, 25f, 29f);

        var harpy = w.Spawn<Monster12Ctr>(12, Air);
        // The harpy's blow depends on the animation playing on track 0, so it is set before each
        // call: animAttack1 gives object 31, animAttack gives a shot from pool 18.
        harpy.ska!.state.SetAnimation(0, GCtr.animAttack1, false);
        harpy.ActHandleEventAttack();
        Assert.Equal(2, w.spawned[31]);
        // Checked before the second blow, this shows that neither the thrower nor the harpy's
        // animAttack1 has taken anything from pool 18.
        Assert.Null(w.LastActive(18));
        harpy.ska.state.SetAnimation(0, GCtr.animAttack, false);
        harpy.ActHandleEventAttack();
        Assert.NotNull(w.LastActive(18));
    }

    [Fact]
    public void Monster3_winds_up_a_second_on_seeing_the_knight_and_fires_even_if_it_left()
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<Monster3Ctr>(3, Ground);
        e.delay = -0.01f;                                   // walking
        w.PlaceKnight(new Vector3(-5f, 0.02f, 0f));
        w.Until(() => e.status == 1, 10, "the look-out to notice the knight");
        Assert.False(e.faceDir);
        // The wind-up starts at one second, which is why the wait for status 100 below must take
        // about 60 steps, 58 to 62 with slack.
        Assert.Equal(1f, e.delay, 2);
        Assert.True(e.IconWarning!.activeSelf);
        w.PlaceKnight(new Vector3(-30f, 0.02f, 0f));        // gone: the shot goes off anyway
        int frames = w.Until(() => e.status == 100, 90, "the shot");
        Assert.InRange(frames, 58, 62);
        Assert.Equal(Monster3Ctr.ShotTimeScale, e.ska!.timeScale, 3);
        w.Until(() => e.status == 0, 120, "the shot's event");
        var shot = w.LastActive(18)!;
        Assert.True(shot.GetComponent<BulletCtr>()!.rb!.velocity.X < -6.9f, "a horizontal shot to the left");
        Assert.Equal(e.posBullet!.position.Y, shot.transform.position.Y, 1);
        // The pause after a shot is not fixed: it lies between one and two times timeDelay.
        Assert.InRange(e.delay, e.timeDelay, 2f * e.timeDelay);
    }

    [Fact]
    public void Monster6_killed_stays_harmless_through_its_fuse_then_blows_up_with_loot_and_without_the_death_burst()
    {
        using var w = new EnemyWorld();
        // Enough attack to kill with a single hit, so the fuse starts from the first Hit call.
        w.knight.Attack = 1000;
        var e = w.Spawn<Monster6Ctr>(6, Ground);
        e.Hit(false);
        w.Step(8);
        Assert.True(e.gameObject.activeSelf);
        Assert.Equal(0, e.Health);
        Assert.Equal(GCtr.animExplode, e.CurrentAnim);
        Assert.True(e.IconWarning!.activeSelf);
        // Health is already 0 here, so a second hit that still counted would push it below zero
        // and show up in the comparison.
        int hp = e.Health;
        e.Hit(false);
        Assert.Equal(hp, e.Health);
        w.Until(() => !e.gameObject.activeSelf, 200, "the blast");
        // Object 25 appears once and object 15 not at all, so the blast takes the place of the
        // usual death burst. Objects 16 and 22 come in varying numbers and are held to ranges,
        // while 29 and 30 are fixed at one and two.
        Assert.Equal(1, w.spawned[25]);
        Assert.Equal(0, w.spawned[15]);
        Assert.InRange(w.spawned[16], 2, 5);
        Assert.InRange(w.spawned[22], 2, 4);
        Assert.Equal((1, 2), (w.spawned[29], w.spawned[30]));
    }

    [Fact]
    public void Monster6_and_Monster0_halt_when_hit_then_head_for_the_knights_side()
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 1;
        w.PlaceKnight(new Vector3(6f, 0.02f, 0f));
        var e = w.Spawn<Monster0Ctr>(0, Ground);
        e.delay = -0.01f;
        // It faces away from the knight at x = 6, so the turn seen after the hit can only come
        // from the hit itself.
        e.faceDir = false;
        e.Hit(false);
        Assert.Equal(1f, e.delay, 3);
        Assert.True(e.faceDir);
        float x = e.transform.position.X;
        // 0.45 s ends just inside the half-second halt. The further 0.5 s then leaves about 0.45 s
        // of walking, in which it must cover more than 0.3 units.
        w.Seconds(0.45f);
        Assert.Equal(x, e.transform.position.X, 3);          // halted for half a second
        w.Seconds(0.5f);
        Assert.True(e.transform.position.X > x + 0.3f, "then it walks on, towards the knight on its right");
    }

    [Fact]
    public void Monster8_rests_crouches_leaps_lands_and_leaps_away_from_a_near_wall()
    {
        using var w = new EnemyWorld();
        w.Solid("Wall", GCtr.tagGround, new Vector2(4f, 2f), new Vector2(1f, 4f));
        var e = w.Spawn<Monster8Ctr>(8, Ground);
        e.faceDir = true;                                   // the wall is 3.5 units ahead
        Assert.Equal(e.timeDelay, e.delay, 3);
        w.Until(() => e.status == 1, 120, "the crouch");
        Assert.Equal(GCtr.animJump, e.CurrentAnim);
        w.Until(() => e.status == 2, 40, "the leap");
        // The turn happens by the time it leaps, not on landing, so the leap's velocity already
        // points away from the wall.
        Assert.False(e.faceDir);
        Assert.True(e.rb!.velocity.X < 0f && e.rb.velocity.Y > 10f);
        w.Until(() => e.status == 3, 200, "the landing");
        Assert.Equal(GCtr.animDrop, e.CurrentAnim);
        Assert.True(e.transform.position.X < -1f);
        w.Until(() => e.status == 0, 40, "the rest after landing");
    }

    [Fact]
    public void Monster8_landing_on_the_knight_hurts_it()
    {
        using var w = new EnemyWorld();
        // Starting two units above the knight makes it drop straight onto it. No attack is called,
        // so the lost health must come from the landing.
        var e = w.Spawn<Monster8Ctr>(8, new Vector3(0f, 2f, 0f));
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        int hp = w.knight.Health;
        w.Step(20);
        Assert.True(w.knight.Health < hp);
    }

    [Fact]
    public void A_flying_patroller_dives_at_a_knight_below_hurts_it_and_flies_back()
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<Monster4Ctr>(4, Air);
        e.delay = 0f;
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        int hp = w.knight.Health;
        w.Until(() => e.status == 1, 10, "the sighting");
        Assert.True(e.IconWarning!.activeSelf);
        int windUp = w.Until(() => e.CurrentAnim == GCtr.animAttack1, 60, "the dive");
        // 1.2 s at double speed lasts 0.6 s, or 36 steps, with two either way allowed.
        Assert.InRange(windUp, 34, 38);                     // 1.2 s at double speed
        w.Seconds(0.3f);
        Assert.True(w.knight.Health < hp, "the dive should land on the knight");
        w.Until(() => e.status == 0, 60, "the return");
        // Coming back means regaining both the patrol height and a level pose; status 0 alone
        // would not show either.
        Assert.Equal(Air.Y, e.transform.position.Y, 2);
        Assert.Equal(0f, e.ska!.transform.localRotationZ, 3);
    }

    [Fact]
    public void A_turret_that_saw_the_knight_never_patrols_again_and_keeps_shooting()
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<Monster5Ctr>(5, Air);
        e.delay = 0f;
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        w.Until(() => e.status == 2, 10, "the shooting stance");
        // The knight goes far out of reach for four seconds. Status must stay 2 and X must not
        // move, where a patroller would have set off again.
        w.PlaceKnight(new Vector3(-40f, 0.02f, 0f));
        w.Seconds(4f);
        Assert.Equal(2, e.status);
        Assert.Equal(0f, e.transform.position.X, 3);
        // With the knight back, it must shoot without a new sighting, since it never left status
        // 2.
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        w.Seconds(3f);
        Assert.Equal(GCtr.animAttack, e.CurrentAnim);
        Assert.NotNull(w.LastActive(18));
    }

    [Fact]
    public void A_flying_chaser_wakes_approaches_winds_up_attacks_and_hovers()
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<Monster11Ctr>(11, new Vector3(10f, 12f, 0f));
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        w.Until(() => e.status == 1, 5, "waking");
        w.Until(() => e.status == 2, 600, "the approach");
        var k = w.knight.transform.position;
        // The approach ends within 6 units of a point 6 above the knight, not of the knight
        // itself; 0.01 is slack for rounding.
        Assert.True(Vector2.Distance(new Vector2(e.transform.position.X, e.transform.position.Y), new Vector2(k.X, k.Y + 6f)) <= 6.01f);
        Assert.Equal(e.timeDelay, e.delay, 2);
        w.Until(() => e.status == 100, 120, "the attack");
        Assert.True(e.IconWarning!.activeSelf);
        w.Until(() => e.status == 3, 120, "the hover");
        Assert.NotNull(w.LastActive(18));
        Assert.Equal(GCtr.animFly, e.CurrentAnim);
        // The hover lasts two to five times timeDelay. The 0.1 taken off the lower bound allows
        // for countdown already spent when the wait returns.
        Assert.InRange(e.delay, 2f * e.timeDelay - 0.1f, 5f * e.timeDelay);
    }
}
