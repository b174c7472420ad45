using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

[Collection("GlobalState")]
public class KnightDamageTests
{
    [Fact]
    public void A_blow_rolls_damage_knocks_back_and_flashes()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        int before = k.Health;
        k.Hit(knockBackLR: true, dmg: 10);
        Assert.InRange(before - k.Health, 10, 14);
        Assert.True(k.isHit);
        Assert.Equal(-2f * k.speed, k.rb!.velocity.X, 3);
        Assert.Equal(1f, k.ska!.fillPhase);
        Assert.Equal(GCtr.animHurt, k.ska.currentAnimation);
    }

    public enum Guard { Shield, Immune, Paused, Frozen, AlreadyHurt, Dead }

    [Theory]
    [InlineData(Guard.Shield)]
    [InlineData(Guard.Immune)]
    [InlineData(Guard.Paused)]
    [InlineData(Guard.Frozen)]
    [InlineData(Guard.AlreadyHurt)]
    [InlineData(Guard.Dead)]
    public void A_refused_blow_changes_nothing(Guard guard)
    {
        using var w = new KnightWorld();
        var k = w.knight;
        switch (guard)
        {
            case Guard.Shield: k.effShield!.SetActive(true); break;
            case Guard.Immune: k.delayHit = 0.2f; break;
            case Guard.Paused: PCtr.gamePause = true; break;
            case Guard.Frozen: k.SetFreezed(true); break;
            case Guard.AlreadyHurt: k.Hit(true, 5); break;
            case Guard.Dead: k.Health = 0; break;
        }
        int health = k.Health;
        var v = k.rb!.velocity;
        k.Hit(false, 30);
        Assert.Equal(health, k.Health);
        Assert.Equal(v, k.rb.velocity);
    }

    [Fact]
    public void Hurt_reaction_lasts_half_a_second_then_immunity_runs_out_on_game_time()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.stick.value = 1f;
        w.Step(2);
        k.Hit(true, 1);
        Assert.Equal(1f, k.dirXTemp);
        w.Seconds(0.45f);
        Assert.True(k.isHit);
        // Five 0.1 s real-time waits; each may end a frame late.
        w.Seconds(0.15f);
        Assert.False(k.isHit);
        Assert.Equal(1f, k.dirX);
        int h = k.Health;
        k.Hit(true, 1);
        Assert.Equal(h, k.Health);
        w.Seconds(0.55f);
        k.Hit(true, 1);
        Assert.True(k.Health < h);
    }

    [Fact]
    public void The_hurt_flash_finishes_while_game_time_is_stopped()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.Hit(true, 1);
        Time.timeScale = 0f;
        w.Seconds(0.6f);
        Assert.False(k.isHit);
        Assert.Equal(0f, k.ska!.fillPhase);
    }

    [Fact]
    public void Healing_shows_in_full_but_fills_only_to_the_maximum()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.Health = k.MaxHealth - 3;
        k.AddBlood(50);
        Assert.Equal(k.MaxHealth, k.Health);
    }

    [Fact]
    public void The_last_blow_kills_after_one_flash_and_resumes_where_it_fell()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        k.transform.position = new Vector3(6f, 0.02f, 0f);
        w.Step(5);
        k.Health = 3;
        k.Hit(false, 10);
        w.Seconds(0.15f);
        Assert.Equal(0, k.Health);
        Assert.True(k.isFreezed);
        Assert.False(k.ska!.gameObject.activeSelf);
        Assert.Equal(RigidbodyType2D.Static, k.rb!.bodyType);
        Assert.False(k.bodyCollider!.enabled);
        Assert.True(k.IsInvoking(nameof(PlayerCtr.DelayCallGameover)));
        Assert.InRange(w.stage.pointStar.X, 5f, 8f);

        w.Seconds(2.05f);
        Assert.False(k.IsInvoking(nameof(PlayerCtr.DelayCallGameover)));

        k.SetReceive();
        Assert.Equal(k.MaxHealth, k.Health);
        Assert.InRange(k.transform.position.X, 5f, 8f);
        Assert.True(k.effShield!.activeSelf);
        Assert.Equal(RigidbodyType2D.Dynamic, k.rb.bodyType);
        Assert.True(k.bodyCollider.enabled);
        Assert.True(k.ska.gameObject.activeSelf);
        w.Seconds(8.1f);
        Assert.False(k.effShield.activeSelf);
    }

    [Fact]
    public void A_killing_pit_does_not_move_the_start_point()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.Solid("pit", GCtr.tagTrapDie, Layers.Default, new Vector2(3f, 1f), new Vector2(1f, 2f), trigger: true);
        w.stick.value = 1f;
        w.Until(() => k.Health == 0, 240, "the pit");
        Assert.Equal(0f, w.stage.pointStar.X);
    }

    [Theory]
    [InlineData(1, false, 0, 6)]
    [InlineData(0, false, 0, 5)]
    [InlineData(0, true, 1, 6)]
    [InlineData(0, true, 2, 5)]
    public void After_death_a_life_or_a_video_offers_the_revive_else_game_over(int lives, bool video, int revivesUsed, int code)
    {
        DT.LIFE = lives;
        try
        {
            Assert.Equal(code, PlayerCtr.ReviveOrGameOverCode(video, revivesUsed));
        }
        finally { DT.ResetToInitial(); }
    }
}
