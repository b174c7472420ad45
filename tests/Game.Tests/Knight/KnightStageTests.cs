/*
 * Plays the knight through real physics frames in a KnightWorld and reads the outcome from the
 * game's static state, the scene objects and the save on disk. The first test needs no world: it
 * calls the stage record directly and resets DT itself. The others place boxes or shots around the
 * knight, steer it by stick, jump or position, and step until something happens. Disposing the
 * world clears those statics again, and the shared collection name keeps xUnit from running these
 * classes in parallel over them.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

[Collection("GlobalState")]
public class KnightStageTests
{
    [Theory]
    // stars before, stage index, stars won, chapter, stage → stars after, chapter, stage
    [InlineData(new[] { -1 }, 0, 2, 1, 1, new[] { 2, -1 }, 1, 2)]
    [InlineData(new[] { 3, 1, -1 }, 1, 0, 1, 3, new[] { 3, 1, -1 }, 1, 3)]
    [InlineData(new[] { 3, 1, -1 }, 1, 3, 1, 3, new[] { 3, 3, -1 }, 1, 3)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, -1 }, 8, 1, 1, 9, new[] { 3, 3, 3, 3, 3, 3, 3, 3, 1, -1 }, 2, 1)]
    public void Clearing_a_stage_records_stars_and_progress(int[] before, int s, int stars, int chapter, int stage, int[] after, int chapterAfter, int stageAfter)
    {
        // No KnightWorld cleans up here, so the finally block must reset DT even when an assertion
        // throws.
        try
        {
            DT.STAR = before;
            DT.CHAPTER = chapter;
            DT.STAGE = stage;
            // The array ends in -1 for the stage not yet cleared. Clearing that one overwrites the
            // -1, appends a new one and moves progress on: index 8 in chapter 1, stage 9 leads to
            // chapter 2, stage 1. Replaying index 1 only raises its stars, so 1 stays 1 after a
            // run with 0 and becomes 3 after a run with 3.
            PlayerCtr.RecordStageClear(s, stars);
            Assert.Equal(after, DT.STAR);
            Assert.Equal(chapterAfter, DT.CHAPTER);
            Assert.Equal(stageAfter, DT.STAGE);
        }
        finally { DT.ResetToInitial(); }
    }

    [Fact]
    public void Reaching_the_end_point_walks_off_records_and_saves()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        // The stars must be set before the touch, because the record made at the end point takes
        // them from here.
        GameUI._starInStage = 2;
        var end = w.Solid("end", GCtr.tagEndPoints, Layers.Triggers, new Vector2(3f, 1f), new Vector2(1f, 2f), trigger: true);
        w.stick.value = 1f;
        // The box spans x from 2.5 to 3.5 and the knight starts at 0, so holding the stick right
        // brings it there. The box switching itself off is the sign that the touch was handled.
        w.Until(() => !end.activeSelf, 240, "the end point");
        Assert.True(PCtr.gamePause);
        Assert.True(k.isFreezed);
        float x0 = k.transform.position.X;

        w.Seconds(PlayerCtr.EndWalkSeconds + 0.1f);
        // The start is measured after the frame of the touch, so part of the walk may already be
        // done; the range allows more below the distance than above it.
        Assert.InRange(k.transform.position.X - x0, PlayerCtr.EndWalkDistance - 1f, PlayerCtr.EndWalkDistance + 0.5f);
        Assert.Equal(RigidbodyType2D.Static, k.rb!.bodyType);
        Assert.Equal(new[] { 2, -1 }, DT.STAR);
        Assert.Equal(2, DT.STAGE);

        // Reading the file back shows that the progress reached the disk and not just the statics;
        // reason becomes the failure message.
        Assert.True(saveSystem.TryReadGame(saveSystem.path, out var saved, out var reason), reason);
        Assert.Equal(new[] { 2, -1 }, saved!.STAR);
        Assert.Equal(2, saved.STAGE);
        Assert.Equal(1, saved.CHAPTER);
    }

    public enum From { Below, Side, Above }

    [Theory]
    [InlineData(From.Below, false)]
    [InlineData(From.Side, true)]
    [InlineData(From.Above, true)]
    public void A_red_brick_breaks_only_when_bumped_from_below(From from, bool survives)
    {
        using var w = new KnightWorld();
        var k = w.knight;
        GameObject brick;
        switch (from)
        {
            case From.Below:
                brick = w.Solid("brick", GCtr.tagRedBrick, Layers.Ground, new Vector2(0f, 3f), Vector2.One);
                w.Step();
                k.SetJump();
                w.Step(40);
                Assert.True(k.delayJump <= 0f);
                break;
            case From.Side:
                brick = w.Solid("brick", GCtr.tagRedBrick, Layers.Ground, new Vector2(2f, 0.5f), Vector2.One);
                w.stick.value = 1f;
                w.Step(60);
                // The brick's left side is at 2 - 0.5 = 1.5. The lower bound proves that the
                // knight walked up to it, the upper one that it was stopped there.
                Assert.InRange(k.transform.position.X, 0.5f, 1.6f);
                break;
            default:
                brick = w.Solid("brick", GCtr.tagRedBrick, Layers.Ground, new Vector2(4f, 0.5f), Vector2.One);
                k.transform.position = new Vector3(4f, 3f, 0f);
                w.Step(60);
                // The brick's top is at 0.5 + 0.5 = 1, so a height near 1 means that the knight
                // rests on the brick and has not fallen through to the ground.
                Assert.InRange(k.transform.position.Y, 0.9f, 1.1f);
                break;
        }
        Assert.Equal(survives, brick.activeSelf);
    }

    [Fact]
    public void A_special_brick_bump_ends_the_jump_and_allows_no_double_jump()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        w.Solid("gold brick", GCtr.tagSpecialBrick, Layers.Ground, new Vector2(0f, 3f), Vector2.One).AddComponent<SpecialBrickCtr>();
        w.Step();
        k.SetJump();
        w.Until(() => k.jumpNum == 2, 30, "the bump");
        // The knight must still be in the air, or the second SetJump would not be a try at a
        // double jump. The count staying at 2 shows that it was refused.
        Assert.False(k.IsGrounded());
        k.SetJump();
        Assert.Equal(2, k.jumpNum);
    }

    [Fact]
    public void The_skill_shot_flies_at_its_speed_and_vanishes_when_its_time_is_up()
    {
        using var w = new KnightWorld();
        var shot = KnightFactory.BuildSkillShot(null);
        shot.transform.position = new Vector3(10f, 5f, 0f);
        var b = shot.GetComponent<BulletCtr>()!;
        b.SetFly(0.3f, 50f, new Vector3(15f, 5f, 0f), 0);
        // Six frames at 60 a second are 0.1 s, and at speed 50 that is 5 units: from x = 10 to
        // about 15. The 13 frames below bring the total to 19, about 0.317 s, just past the 0.3 s
        // flight time.
        w.Step(6);
        Assert.True(shot.activeSelf);
        Assert.InRange(shot.transform.position.X, 14f, 16f);
        Assert.Equal(5f, shot.transform.position.Y, 2);
        w.Step(13);
        Assert.False(shot.activeSelf);
        Assert.False(b.isFlying);
    }

    [Fact]
    public void The_skill_shot_hits_an_enemy_as_a_skill_and_passes_through_the_knight()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        var enemy = w.Solid("enemy", GCtr.tagEnemies, Layers.Enemies, new Vector2(6f, 1.2f), new Vector2(0.8f, 1.6f), trigger: true).AddComponent<CountingEnemy>();
        var shot = KnightFactory.BuildSkillShot(null);
        shot.transform.position = new Vector3(-2f, 1.2f, 0f);
        // The shot can cover 0.3 × 50 = 15 units. It starts left of the knight at x = 0 and meets
        // the enemy's near side at 5.6, so it has to cross the knight first.
        shot.GetComponent<BulletCtr>()!.SetFly(0.3f, 50f, new Vector3(8f, 1.2f, 0f), 0);
        int health = k.Health;
        w.Until(() => !shot.activeSelf, 30, "the shot to end");
        Assert.Equal(1, enemy.skillHits);
        Assert.Equal(health, k.Health);
    }

    [Fact]
    public void An_enemy_shot_hurts_the_knight_and_a_vase_shot_breaks_it()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        var fire = KnightFactory.BuildSkillShot(null);
        // With tp at 0 this shot lands on the knight, while one left as the factory builds it
        // flies through.
        fire.GetComponent<BulletCtr>()!.tp = 0;
        fire.transform.position = new Vector3(4f, 1f, 0f);
        fire.GetComponent<BulletCtr>()!.SetFly(2f, 10f, new Vector3(0f, 1f, 0f), 7);
        int health = k.Health;
        w.Until(() => !fire.activeSelf, 60, "the fireball to land");
        // The shot carries 7, and the loss may be up to 4 higher. It comes from the right, so the
        // push must be towards negative x.
        Assert.InRange(health - k.Health, 7, 11);
        Assert.True(k.rb!.velocity.X < 0f, "pushed away from the shot");

        var vase = w.Solid("vase", GCtr.tagVase, Layers.Default, new Vector2(-6f, 1f), new Vector2(0.6f, 0.8f), trigger: true);
        var shot = KnightFactory.BuildSkillShot(null);
        shot.transform.position = new Vector3(-3f, 1f, 0f);
        shot.GetComponent<BulletCtr>()!.SetFly(1f, 30f, new Vector3(-8f, 1f, 0f), 0);
        w.Until(() => !shot.activeSelf, 60, "the shot to land");
        // A broken vase is recognised by its disabled collider, not by an inactive object.
        Assert.False(vase.GetComponent<BoxCollider2D>()!.enabled);
    }
}
