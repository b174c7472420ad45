using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

[Collection("GlobalState")]
public class KnightMovementTests
{
    [Fact]
    public void Jumps_from_ground_then_once_more_in_the_air_but_never_a_third_time()
    {
        using var w = new KnightWorld();
        var k = w.knight;

        k.SetJump();
        Assert.Equal(1, k.jumpNum);
        Assert.Equal(k.jumpHight, k.rb!.velocity.Y, 3);

        w.Step(10);
        Assert.False(k.IsGrounded());
        k.SetJump();
        Assert.Equal(2, k.jumpNum);
        Assert.Equal(k.jumpHight, k.rb.velocity.Y, 3);

        w.Step(10);
        float vy = k.rb.velocity.Y;
        k.SetJump();
        Assert.Equal(2, k.jumpNum);
        Assert.Equal(vy, k.rb.velocity.Y, 3);

        w.Until(() => k.IsGrounded() && k.jumpNum == 0, what: "landing");
        k.SetJump();
        Assert.Equal(1, k.jumpNum);
    }

    [Fact]
    public void Falling_without_a_jump_gives_no_air_jump()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.transform.position = new Vector3(0f, 8f, 0f);
        // Past the forgiving window after leaving the ground (0.1 s), where only the plain rule is left.
        w.Step(10);
        Assert.False(k.IsGrounded());
        k.SetJump();
        Assert.Equal(0, k.jumpNum);
        Assert.True(k.rb!.velocity.Y < 0f, "the knight should keep falling");
    }

    [Fact]
    public void Jump_lock_keeps_the_knight_airborne_while_it_still_touches_the_ground()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.SetJump();
        // Same frame: the feet still touch the ground, but the lock says airborne.
        Assert.False(k.IsGrounded());
        Assert.True(k.delayJump > 0f);
        w.Until(() => k.IsGrounded(), what: "landing");
        Assert.True(k.delayJump <= 0f);
    }

    [Fact]
    public void Hurt_knight_cannot_jump_and_frozen_knight_cannot_jump()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.isHit = true;
        k.SetJump();
        Assert.Equal(0, k.jumpNum);
        k.isHit = false;
        k.SetFreezed(true);
        k.SetJump();
        Assert.Equal(0, k.jumpNum);
    }

    [Fact]
    public void Stick_held_during_an_attack_waits_in_dirXTemp_and_resumes_when_the_blow_ends()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.stick.value = 1f;
        w.Step(5);
        Assert.Equal(1f, k.dirX);
        Assert.True(k.rb!.velocity.X > 0f);

        k.SetAttack();
        Assert.True(k.isAttack);
        Assert.Equal(0f, k.dirX);
        Assert.Equal(1f, k.dirXTemp);
        Assert.Equal(GCtr.animAttack, k.ska!.currentAnimation);

        w.stick.value = -1f;
        w.Step(3);
        Assert.Equal(0f, k.dirX);
        Assert.Equal(-1f, k.dirXTemp);
        Assert.Equal(0f, k.rb.velocity.X, 3);

        w.Until(() => !k.isAttack, 120, "the blow to end");
        Assert.Equal(-1f, k.dirX);
        w.Step(2);
        Assert.True(k.rb.velocity.X < 0f, "the knight should walk the held way");
        Assert.False(k.faceLeftRight);
    }

    [Fact]
    public void Stick_released_during_an_attack_keeps_the_old_direction_until_the_next_frame()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.stick.value = 1f;
        w.Step(3);
        k.SetAttack();
        w.stick.value = 0f;
        w.Step(2);
        Assert.Equal(1f, k.dirXTemp);

        w.Until(() => !k.isAttack, 120, "the blow to end");
        Assert.Equal(1f, k.dirX);
        w.Step();
        Assert.Equal(0f, k.dirX);
        Assert.Equal(0f, k.dirXTemp);
    }

    [Fact]
    public void A_new_attack_is_refused_while_one_runs_and_while_carrying()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.stick.value = 1f;
        w.Step(3);
        k.SetAttack();
        w.Step(2);
        // Accepted, a second press would take the (zero) dirX as the held direction.
        k.SetAttack();
        Assert.Equal(1f, k.dirXTemp);
        w.stick.value = 0f;
        w.Until(() => !k.isAttack, 120, "the blow to end");
        k.isCalves = true;
        k.SetAttack();
        Assert.False(k.isAttack);
    }

    [Fact]
    public void The_atk_event_hits_the_enemy_in_front_and_shatters_a_vase_for_good()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        var enemyGo = w.Solid("enemy", GCtr.tagEnemies, Layers.Enemies, new Vector2(1.4f, 1f), new Vector2(0.6f, 1.6f), trigger: true);
        var enemy = enemyGo.AddComponent<CountingEnemy>();
        enemy.Health = 10;
        enemy.lockHitWithHero = true;
        var behind = w.Solid("behind", GCtr.tagEnemies, Layers.Enemies, new Vector2(-1.4f, 1f), new Vector2(0.6f, 1.6f), trigger: true).AddComponent<CountingEnemy>();
        var vase = w.Solid("vase", GCtr.tagVase, Layers.Default, new Vector2(1.2f, 0.4f), new Vector2(0.6f, 0.8f), trigger: true);
        new GameObject("look", vase.transform);
        var lid = new GameObject("lid", vase.transform);
        w.Step();

        k.SetAttack();
        w.Until(() => !k.isAttack, 120, "the blow to end");

        Assert.Equal(1, enemy.hits);
        Assert.Equal(0, behind.hits);
        Assert.False(vase.GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(lid.activeSelf);

        k.SetAttack();
        w.Until(() => !k.isAttack, 120, "the second blow to end");
        Assert.Equal(2, enemy.hits);
    }
}

[Collection("GlobalState")]
public class KnightWallTests
{
    [Fact]
    public void Holding_the_stick_into_a_wall_does_not_hold_the_knight_up_in_the_air()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.Solid("wall", GCtr.tagGround, Layers.Ground, new Vector2(2f, 5f), new Vector2(1f, 10f));
        w.stick.value = 1f;
        w.Step(20);
        k.SetJump();
        float top = 0f;
        for (int i = 0; i < 120; i++) { w.Step(); top = MathF.Max(top, k.transform.position.Y); }
        Assert.True(top > 2.5f, "the jump should rise along the wall, reached " + top);
        Assert.True(k.IsGrounded(), "the knight should come back down to the ground");
    }
}
