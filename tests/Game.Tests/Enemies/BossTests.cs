/*
 * Fights both bosses in a bare enemy world and follows them through their status numbers,
 * animations and timings. Arena builds the world, HUD and key, and Wake starts a boss in it;
 * FightingBoss2 goes further and returns the second boss with its introduction over and its
 * position reset. Tests then either let the boss run and measure the frames between states, or
 * write its counters directly and step once to see a single decision. Random choices are checked
 * as ranges. Each test disposes its Arena, which also resets the statics a boss fight changes.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>
/// The two bosses on the enemy fixture (ground top at y = 0, health 100 from the test table), with the HUD so
/// the boss bar can be read. Each is woken the way the boss show wakes it: knight frozen, boss switched on.
/// </summary>
[Collection("GlobalState")]
public class BossTests
{
    /// <summary>
    /// Owns the world and resets what outlives it. A test reaches the knight, stage and camera
    /// through w.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        public readonly EnemyWorld w;
        public readonly GameUI hud;
        public readonly GameObject key;

        public Arena(int seed = 11)
        {
            // The world comes first because the HUD is built into its scene, and the key is handed
            // to the stage while switched off, so a later active key can only come from the boss's
            // death.
            w = new EnemyWorld(seed);
            UISystem.Install(w.scene);
            hud = GameUI.Create(w.scene);
            key = new GameObject("key");
            key.SetActive(false);
            w.stage.obKey = key;
            // The knight's blows would otherwise be the test's random damage; these tests hit with known numbers.
            w.knight.Attack = 10;
        }

        public T Wake<T>(int kind, Vector3 at) where T : EnemiesCtr
        {
            // Boss, camera and frozen knight are all set before the boss is switched on, so its
            // entrance begins with the scene complete. The knight stays frozen until the boss's
            // own introduction lets it go.
            var e = BossFactory.Create(kind, at, w.stage.transform)!;
            w.stage.obBoss = e.gameObject;
            w.camera.transform.position = new Vector3(at.X, at.Y, -10f);
            w.knight.SetFreezed(true);
            e.gameObject.SetActive(true);
            // IsType demands the exact class, so a kind number that builds the other boss fails
            // here and not later in the fight.
            return Assert.IsType<T>(e);
        }

        /// <summary>
        /// The bar shows health by its width, so the share is the present width over the full one:
        /// 1 at full health, 0 when dead.
        /// </summary>
        public float BarShare => hud.bossHPValue.sizeDelta.X / GameUI.BossBarWidth;

        public void Dispose()
        {
            w.Dispose();
            // Both are static and would leak into the next test. A boss's death leaves cmSatus at
            // 10, so it is put back to 12.
            GameUI.ins = null;
            GCtr.cmSatus = 12f;
        }
    }

    private static readonly Vector3 Home = new(0f, 7f, 0f);

    /// <summary>
    /// The status runs 0 entrance, 1 hovering, 2 wind-up, 100 dash, 3 plunge, 5 stuck in the
    /// ground, 100 again while rising, then back to 1. Each wait below starts where the previous
    /// one ended, so the steps cannot be reordered.
    /// </summary>
    [Fact]
    public void First_boss_flies_home_frees_the_knight_hovers_two_legs_then_winds_up_dashes_plunges_sticks_and_rises()
    {
        using var a = new Arena();
        var w = a.w;
        w.PlaceKnight(new Vector3(2f, 0.02f, 0f));
        var b = a.Wake<MonsterBoss1Ctr>(1, Home);
        Assert.Equal(0, b.status);

        // Two seconds in, then free.
        w.Step(115);
        Assert.Equal(0, b.status);
        Assert.True(w.knight.isFreezed);
        // The 115 frames already stepped are added back, giving about 120 frames, or 2 seconds,
        // for the whole entrance.
        int intro = w.Until(() => b.status == 1, 10, "the end of the entrance") + 115;
        Assert.InRange(intro, 118, 122);
        Assert.False(w.knight.isFreezed);
        Assert.True(a.hud.boxBossHP.activeSelf);
        Assert.Equal(1f, a.BarShare, 3);
        // The first leg goes 3 to 7 left of home, 5 lower to 1 higher.
        Assert.InRange(b.pos[1].X, Home.X - 7f, Home.X - 3f);
        // With home at y=7 this allows 2 to 8, so the boss stays above the ground while hovering.
        Assert.InRange(b.pos[1].Y, Home.Y - 5f, Home.Y + 1f);

        // countDownToAttack starts at 1: two legs of timeDelay, then the wind-up with its warning.
        int legs = w.Until(() => b.status == 2, 400, "the wind-up");
        // Both legs last timeDelay seconds at 60 frames each, with three frames of slack for the
        // changes of state.
        Assert.InRange(legs, (int)(2 * b.timeDelay * 60) - 3, (int)(2 * b.timeDelay * 60) + 3);
        Assert.True(b.IconWarning!.activeSelf);
        // The counter has been drawn anew by the time the wind-up begins, so the number of legs
        // before the next attack varies from 1 to 3.
        Assert.InRange(b.countDownToAttack, 1, 3);

        int windUp = w.Until(() => b.status == 100, 80, "the dash");
        Assert.InRange(windUp, 58, 62);
        w.Until(() => b.status == 3, 20, "the plunge");
        // The plunge may only start once the dash has brought the boss over the knight.
        Assert.Equal(w.knight.transform.position.X, b.transform.position.X, 1);

        // Straight down onto the knight, then stuck in the ground.
        int hp = w.knight.Health;
        // Taken at the start of the plunge and used twice: for the size of one step, and at the
        // end to show that the boss rises back to the height it fell from.
        float y0 = b.transform.position.Y;
        w.Step();
        Assert.Equal(y0 - MonsterBoss1Ctr.PlungeStep, b.transform.position.Y, 3);
        w.Until(() => b.status == 5, 30, "the landing");
        Assert.True(w.knight.Health < hp, "the plunge hurt the knight under it");
        Assert.Equal(GCtr.animHitTheGround, b.CurrentAnim);
        float bottom = b.boxSenserGround!.bounds.min.Y;
        // The ground top is at 0, so the sensor's lower edge must stop on or just above it. A
        // negative value would mean the boss had sunk in.
        Assert.InRange(bottom, 0f, MonsterBoss1Ctr.GroundReach);

        int stuck = w.Until(() => b.status == 100, 150, "the rise");
        Assert.InRange(stuck, 118, 122);
        w.Until(() => b.status == 1, 60, "hovering again");
        Assert.Equal(y0, b.transform.position.Y, 1);
    }

    [Fact]
    public void First_boss_keeps_hovering_while_the_knight_is_dead()
    {
        using var a = new Arena();
        var b = a.Wake<MonsterBoss1Ctr>(1, Home);
        a.w.Until(() => b.status == 1, 200, "the end of the entrance");
        // Only the health is set, without calling Dead, so it is the health that holds the attack
        // back.
        a.w.knight.Health = 0;
        // Ten seconds is longer than the 400 frames allowed for reaching a wind-up with a living
        // knight, so an attack would have shown by then.
        for (int i = 0; i < 600; i++) { a.w.Step(); Assert.Equal(1, b.status); }
    }

    [Fact]
    public void First_boss_death_showers_treasure_then_leaves_the_key_and_frees_the_knight()
    {
        using var a = new Arena();
        var w = a.w;
        var b = a.Wake<MonsterBoss1Ctr>(1, Home);
        w.Until(() => b.status == 1, 200, "the end of the entrance");
        // A blow does at least 10, so 5 health makes this hit the last one, and the bar must be
        // empty at once, before the dying state begins.
        b.Health = 5;
        b.Hit(false);
        Assert.Equal(0f, a.BarShare, 3);
        w.Until(() => b.status == 6, 20, "dying");
        Assert.Equal(10f, GCtr.cmSatus);
        Assert.True(w.knight.isFreezed);
        Assert.False(a.hud.boxBossHP.activeSelf);
        // The key is still hidden here: this boss gives it only at the end of its death animation.
        Assert.False(a.key.activeSelf);

        int fountains = 0, before = w.spawned[16];
        w.Until(() =>
        {
            // Counts the frames in which the spawn count grew, not the items, so a burst of
            // several items is one fountain.
            if (w.spawned[16] != before) { fountains++; before = w.spawned[16]; }
            return !b.gameObject.activeSelf;
        }, 300, "the end of \"dead\"");
        // "dead" runs 2.4 s at 1.2 speed: a burst every half second, then the base loot.
        Assert.InRange(fountains, 4, 5);
        // Four bursts of 3 to 9 items plus 2 to 5 of base loot give 14 to 41.
        Assert.InRange(w.spawned[16], 3 * 4 + 2, 4 * 9 + 5);
        Assert.Equal(1, w.spawned[15]);
        Assert.InRange(w.spawned[22], 2, 4);
        Assert.True(a.key.activeSelf);
        Assert.False(w.knight.isFreezed);
    }

    [Fact]
    public void Knight_and_first_boss_falling_together_leave_the_knight_down_until_its_revive_frees_it()
    {
        using var a = new Arena();
        var w = a.w;
        var b = a.Wake<MonsterBoss1Ctr>(1, Home);
        w.Until(() => b.status == 1, 200, "the end of the entrance");
        // The knight goes down first, so the boss dies while the freeze belongs to the knight's
        // death and not to the fight.
        w.knight.Health = 0;
        w.knight.Dead();
        b.Health = 1;
        b.Hit(false);
        w.Until(() => !b.gameObject.activeSelf, 300, "the end of \"dead\"");
        Assert.True(a.key.activeSelf);
        // The boss's fall does not stand the dead knight up.
        Assert.True(w.knight.isFreezed);
        Assert.False(w.knight.noti2!.activeSelf);
        // The revive alone lifts the freeze, although the boss is already gone.
        w.knight.SetReceive();
        Assert.False(w.knight.isFreezed);
    }

    /// <summary>
    /// The height is a hair above the ground top at 0, so the body starts resting on it and not
    /// inside it.
    /// </summary>
    private static readonly Vector3 Feet = new(10f, 0.02f, 0f);

    /// <summary>The second boss after its introduction, standing at <see cref="Feet"/> with the knight 20 to its left.</summary>
    private static MonsterBoss2Ctr FightingBoss2(Arena a)
    {
        var w = a.w;
        w.PlaceKnight(new Vector3(-10f, 0.02f, 0f));
        var b = a.Wake<MonsterBoss2Ctr>(2, Feet);
        w.Until(() => b.status == 0, 600, "the end of the introduction");
        // The introduction ends with the boss teleported near the knight, so it is moved back,
        // stopped, and the physics world told of the move. Without that the distances the tests
        // rely on would not hold.
        b.transform.position = Feet;
        b.rb!.velocity = Vector2.Zero;
        Physics2D.SyncTransforms();
        return b;
    }

    [Fact]
    public void Second_boss_introduction_looks_at_it_teleports_it_ahead_of_the_knight_and_hands_the_camera_back()
    {
        using var a = new Arena();
        var w = a.w;
        var anchor = w.knight.obCmFollow!.transform;
        w.PlaceKnight(new Vector3(-10f, 0.02f, 0f));
        var b = a.Wake<MonsterBoss2Ctr>(2, Feet);
        Assert.Equal(100, b.status);
        Assert.NotSame(w.knight.transform, anchor.parent);
        // The first look takes 0.2 + 1 = 1.2 seconds, so at 1.3 the camera anchor has arrived at
        // the boss's original place, before the teleport.
        w.Seconds(1.3f);
        Assert.Equal(Feet.X, anchor.position.X, 1);

        // The 78 frames are the 1.3 seconds already run. The parts add up to 6 seconds, or 360
        // frames, with five either way.
        int frames = w.Until(() => b.status == 0, 600, "the end of the introduction") + 78;
        // 0.2 + 1 look, 1.6 gather, 0.2 + 1 follow, 1 + 1 back: about six seconds with the knight frozen.
        Assert.InRange(frames, 355, 365);
        // Measured from the knight at -10, so the boss ends up relative to the knight and not at
        // its own starting place.
        Assert.Equal(-10f + MonsterBoss2Ctr.TeleportAhead, b.transform.position.X, 1);
        Assert.Same(w.knight.transform, anchor.parent);
        Assert.False(w.knight.isFreezed);
        Assert.True(a.hud.boxBossHP.activeSelf);
        Assert.True(b.ska!.gameObject.activeSelf);
    }

    // Health 100 in the test table: specials from 83 (100 / 1.2 = 83.3), calls from 66 (100 / 1.5 = 66.7).
    [Theory]
    [InlineData(84, 0, 2, "walk", 2)]
    [InlineData(83, 0, 2, "skill", 1)]
    [InlineData(83, 1, 2, "walk", 2)]
    [InlineData(66, 0, 2, "skill", 1)]
    [InlineData(66, 0, 1, "callMonster", 3)]
    [InlineData(67, 0, 1, "skill", 0)]
    public void Second_boss_picks_its_next_move_by_health_and_counters(int health, int delaySkill, int callMonster, string move, int callAfter)
    {
        // A special needs low enough health and nDelaySkill at 0. With 66 health and a call
        // counter of 2 the boss uses its skill and the counter drops to 1; with the counter at 1
        // it calls monsters and the counter goes to 3. At 67 the same counter gives a skill,
        // because calls start at 66.
        using var a = new Arena();
        var b = FightingBoss2(a);
        b.Health = health;
        b.nDelaySkill = delaySkill;
        b.nCallMonster = callMonster;
        b.status = 0;
        // A delay this short runs out within the single step below, so exactly one decision is
        // made before the checks.
        b.delay = 0.001f;
        a.w.Step();
        Assert.Equal(move, b.CurrentAnim);
        Assert.Equal(callAfter, b.nCallMonster);
        // A walk uses up one of the delay, so 1 becomes 0 and the special is open next time. A
        // special draws a new delay of 3 to 7 instead.
        if (move == "walk") Assert.Equal(delaySkill - 1, b.nDelaySkill);
        else
        {
            Assert.Equal(100, b.status);
            Assert.InRange(b.nDelaySkill, 3, 7);
            Assert.True(b.IconWarning!.activeSelf);
        }
    }

    [Fact]
    public void Second_boss_charges_a_knight_in_sight_strikes_at_once_in_reach_then_walks_off_before_the_next()
    {
        using var a = new Arena();
        var w = a.w;
        var b = FightingBoss2(a);
        // The boss is at 10, so the knight is 15 to its left: in sight but out of reach, which
        // calls for a charge and gives the negative speed below.
        w.PlaceKnight(new Vector3(-5f, 0.02f, 0f));
        b.delay = 0f;
        w.Step();
        Assert.Equal(1, b.status);
        Assert.Equal("run", b.CurrentAnim);
        // Six times its walk, less what the ground's friction took in the step.
        Assert.InRange(b.rb!.velocity.X, -MonsterBoss2Ctr.ChargeFactor * b.speed, -(MonsterBoss2Ctr.ChargeFactor - 0.5f) * b.speed);

        w.Until(() => b.CurrentAnim == "attack", 120, "the strike");
        Assert.Equal(0f, b.rb.velocity.X, 2);
        // Read when the animation starts. The slam lands later in it, so the damage falls between
        // this and the check after the strike.
        int hp = w.knight.Health;
        w.Until(() => b.CurrentAnim != "attack", 120, "the end of the strike");
        Assert.True(w.knight.Health < hp, "the slam reached the knight");
        Assert.Equal(0, b.status);
        // These are the walk legs it owes before it may attack again.
        Assert.InRange(b.nTemp, 2, 3);
        // While it owes walk legs it neither charges nor strikes, even with the knight at its feet.
        w.PlaceKnight(new Vector3(b.transform.position.X - 2f, 0.02f, 0f));
        w.knight.delayHit = 10f;
        w.Seconds(0.9f);
        Assert.NotEqual("attack", b.CurrentAnim);
    }

    [Fact]
    public void Second_boss_stands_still_while_the_knight_is_frozen_and_pauses_when_hit_while_walking()
    {
        using var a = new Arena();
        var w = a.w;
        var b = FightingBoss2(a);
        // The knight is placed two units away, within easy reach, so the freeze is the only thing
        // holding the boss back.
        w.knight.SetFreezed(true);
        w.PlaceKnight(new Vector3(b.transform.position.X - 2f, 0.02f, 0f));
        w.Seconds(2f);
        Assert.Equal(0, b.status);
        Assert.NotEqual("attack", b.CurrentAnim);

        w.knight.SetFreezed(false);
        w.PlaceKnight(new Vector3(-30f, 0.02f, 0f));
        // Sets up a walk already under way, with two legs left and no pause to wait for. The
        // knight is 40 units off, so the step moves the boss by walking and not by charging.
        b.status = 0; b.delay = 0f; b.nTemp = 2; b.delayRandomMoveDir = 3f; b.faceDir = true;
        w.Step();
        Assert.NotEqual(0f, b.rb!.velocity.X);
        b.Hit(false);
        // The hit cancels the legs still owed, stops the body and sets a half-second pause.
        Assert.Equal(0, b.nTemp);
        Assert.Equal(0.5f, b.delay, 3);
        Assert.Equal(Vector2.Zero, b.rb.velocity);
        // A blow of 10 to 14 off 100.
        Assert.InRange(a.BarShare, 0.855f, 0.905f);
    }

    [Fact]
    public void Second_boss_lightning_strikes_at_the_knight_and_five_either_side_and_hurts_who_stays()
    {
        using var a = new Arena();
        var w = a.w;
        var b = FightingBoss2(a);
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        int hp = w.knight.Health;
        // Started directly, so the choice of move and the skill's animation play no part in the
        // timing.
        b.StartCoroutine(b.CreateLightNing());
        // The bolts are already out at 0.3 seconds but have not hurt yet; the damage comes within
        // the next half second, which leaves the knight time to move.
        w.Seconds(0.3f);
        var bolts = new List<float>();
        foreach (var go in OB.ins!.ObjsLib[6])
            if (go != null && go.activeInHierarchy)
            {
                bolts.Add(go.transform.position.X);
                Assert.Equal(Feet.Y + MonsterBoss2Ctr.LightningHeight, go.transform.position.Y, 2);
            }
        // The pool's order says nothing about position, so the places are sorted before the exact
        // comparison.
        bolts.Sort();
        Assert.Equal(new[] { -5f, 0f, 5f }, bolts.ToArray());
        Assert.Equal(hp, w.knight.Health);
        w.Seconds(0.5f);
        Assert.True(w.knight.Health < hp, "the bolt on the knight hurt it");
    }

    /// <summary>Three ground places at the arena floor and three flying ones above, called as slimes and bats.</summary>
    private static void GiveCallPlaces(GameStageCtr stage)
    {
        stage.pointShowMonsterFromBoss = new[]
        {
            new Vector3(4f, 0.02f, 0f), new Vector3(5f, 0.02f, 0f), new Vector3(6f, 0.02f, 0f),
            new Vector3(4f, 6f, 0f), new Vector3(5f, 6f, 0f), new Vector3(6f, 6f, 0f),
        };
        stage.idMonster = new[] { 1, 1, 1, 1, 1, 4, 4 };
    }

    [Fact]
    public void Second_boss_call_and_death_the_monster_arrives_the_key_shows_at_once_with_ten_gold_and_ten_gems_more()
    {
        using var a = new Arena();
        var w = a.w;
        var b = FightingBoss2(a);
        GiveCallPlaces(w.stage);
        // The same state that leads to a call in the table of moves: health under the limit, no
        // delay left and the call counter at 1.
        b.Health = 50; b.nDelaySkill = 0; b.nCallMonster = 1; b.status = 0; b.delay = 0.001f;
        w.Step();
        Assert.Equal("callMonster", b.CurrentAnim);
        w.Until(() => w.stage.BoxObjs!.childCount > 0, 300, "the called monster");
        Assert.True(w.knight.isFreezed);
        // The death below must not overlap the camera trip of the call, so the test waits until
        // the knight has been released.
        w.Until(() => !w.knight.isFreezed, 120, "the camera's return");

        // Taken just before the death, so earlier drops do not enter the count.
        int before = w.spawned[16];
        b.Health = 5;
        b.Hit(false);
        // Eight frames are enough: unlike the first boss, this one goes and shows the key with no
        // long death animation.
        w.Step(8);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.key.activeSelf);
        Assert.Equal(10f, GCtr.cmSatus);
        var kinds = w.DropKinds();
        int gold = 0, gems = 0;
        foreach (var k in kinds) { if (k == TypeItem.Gold) gold++; else if (k == TypeItem.Gem) gems++; }
        // Base loot of 2 to 5 plus ten gold and ten gems gives 22 to 25.
        Assert.InRange(w.spawned[16] - before, 22, 25);
        // At least ten of each, and not exactly ten, because the base loot can hold gold or gems
        // too.
        Assert.True(gold >= 10 && gems >= 10, "gold " + gold + ", gems " + gems);
        Assert.False(a.hud.boxBossHP.activeSelf);
    }

    [Fact]
    public void A_knight_killed_and_revived_during_a_monster_call_ends_free_with_the_camera_back_on_it()
    {
        using var a = new Arena();
        var w = a.w;
        var b = FightingBoss2(a);
        GiveCallPlaces(w.stage);
        // Dead as the call starts: the call neither freezes nor frees the corpse, which stays down.
        w.knight.Health = 0;
        w.knight.Dead();
        // Called on the stage itself, so the moment of the call is set by the test and not by the
        // boss.
        w.stage.BoosCallMonster();
        w.Seconds(2f);
        Assert.True(w.knight.isFreezed);
        Assert.Equal(1, w.stage.BoxObjs!.childCount);
        // Revived during the next call: free at the end of it.
        w.stage.BoosCallMonster();
        // Puts the revive inside the second call, while its camera trip is still running.
        w.Seconds(0.4f);
        w.knight.SetReceive();
        w.Seconds(2f);
        Assert.False(w.knight.isFreezed);
        Assert.Same(w.knight.transform, w.knight.obCmFollow!.transform.parent);
        // Each call has delivered its monster, whatever happened to the knight in the meantime.
        Assert.Equal(2, w.stage.BoxObjs.childCount);
    }
}
