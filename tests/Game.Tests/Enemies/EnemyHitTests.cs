/*
 * Checks an enemy's stats, what a blow does to it, what its death hands out and whether its touch
 * hurts the knight. Each test builds its own EnemyWorld, and the blow tests spawn an enemy there,
 * call Hit directly and step frames only for effects that come later. Hand-outs are read from the
 * world's spawned counters, indexed by pool id. EnemyWorld resets and replaces static state (Time,
 * Rng, GCtr), so the tests must stay in the shared collection, which keeps them from running in
 * parallel.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>Stats, blows, the flash guard, knock-back and what a death leaves behind.</summary>
[Collection("GlobalState")]
public class EnemyHitTests
{
    /// <summary>
    /// Slightly above the ground box, whose top is at y = 0, so an enemy spawned here does not
    /// start inside it.
    /// </summary>
    private static readonly Vector3 At = new(0f, 0.02f, 0f);

    /// <summary>
    /// The expected numbers come from EnemyWorld's test table: health 100 + 10 × stage, attack 10 +
    /// row + stage. For row 7 at stage 2 that is 120 and 19, and the devil's tripling gives 360 and
    /// 57.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 100, 11)]
    [InlineData(1, 4, false, 140, 15)]
    [InlineData(7, 2, true, 360, 57)]
    public void Stats_come_from_the_table_row_and_stage_and_devils_triple_them(int kind, int stage, bool devil, int health, int attack)
    {
        using var w = new EnemyWorld();
        GCtr.nStage = stage;
        var e = w.Spawn<EnemiesCtr>(kind, At, devil);
        Assert.Equal(health, e.MaxHealth);
        Assert.Equal(health, e.Health);
        Assert.Equal(attack, e.Attack);
        Assert.Equal(devil, e.IconDevil!.activeSelf);
    }

    /// <summary>
    /// The devil factor still applies to the values passed in: 77 × 3 = 231 and 5 × 3 = 15.
    /// </summary>
    [Fact]
    public void A_missing_table_row_keeps_the_values_and_says_which_row()
    {
        using var w = new EnemyWorld();
        using var log = new Helpers.LogCapture();
        int hp = 77, atk = 5;
        EnemiesCtr.ReadStats(99, 0, true, ref hp, ref atk);
        Assert.Equal((231, 15), (hp, atk));
        Assert.Contains(log.Lines, l => l.Contains("no row 99"));
    }

    /// <summary>
    /// Forty blows on fresh enemies must show all five rolls, 0 to 4. The largest blow is 20 + 4 +
    /// 25 = 49 against 100 health, so the clamp at zero cannot distort the measured difference.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 25)]
    public void A_blow_removes_the_knights_attack_plus_up_to_four_and_a_skill_shot_25_more(bool skill, int bonus)
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 20;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var e = w.Spawn<Monster1Ctr>(1, At);
            int before = e.Health;
            e.Hit(skill);
            int d = before - e.Health;
            Assert.InRange(d, 20 + bonus, 24 + bonus);
            seen.Add(d);
            e.gameObject.SetActive(false);
        }
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// Health drops at once, but the object stays active until the delay has run: 0.1 s is 6 frames
    /// at 60 a second, and the seventh leaves a margin.
    /// </summary>
    [Fact]
    public void Health_never_goes_below_zero_and_the_killed_enemy_goes_a_tenth_of_a_second_later()
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 500;
        var e = w.Spawn<Monster1Ctr>(1, At);
        e.Hit(false);
        Assert.Equal(0, e.Health);
        Assert.True(e.gameObject.activeSelf);
        w.Step(7);
        Assert.False(e.gameObject.activeSelf);
    }

    /// <summary>
    /// Two blows of 10 to 14 cannot kill an enemy with 100 health, so a refused second hit can only
    /// be due to the flash. The count of pool 2 must stay put as well, which shows that the refused
    /// hit returns before handing anything out.
    /// </summary>
    [Fact]
    public void A_second_hit_within_the_flash_does_nothing_and_one_after_it_lands()
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 10;
        var e = w.Spawn<Monster1Ctr>(1, At);
        e.Hit(false);
        int afterFirst = e.Health;
        int sparks = w.spawned[2];
        w.Step(12);                                  // 0.2 s: still flashing
        e.Hit(false);
        Assert.Equal(afterFirst, e.Health);
        Assert.Equal(sparks, w.spawned[2]);
        // Until returns the frames it stepped, so the 12 already taken are added back; 0.3 s is 18
        // frames.
        int more = w.Until(() => !e.isHit, 24, "the flash to end");
        Assert.InRange(12 + more, 18, 22);            // about 0.3 s of real time
        e.Hit(false);
        Assert.True(e.Health < afterFirst);
    }

    /// <summary>
    /// The knight stands to the left and the enemy starts facing right, so both the turn and the
    /// push to +X are visible. Position is read straight after Hit with no step between, so the
    /// push has to be immediate.
    /// </summary>
    [Fact]
    public void A_hit_turns_the_enemy_to_the_knight_and_pushes_it_one_unit_back()
    {
        using var w = new EnemyWorld();
        w.PlaceKnight(new Vector3(-3f, 0.02f, 0f));
        var e = w.Spawn<Monster1Ctr>(1, At);
        e.faceDir = true;
        w.Step(2);
        float x = e.transform.position.X;
        e.Hit(false);
        Assert.False(e.faceDir);
        Assert.Equal(x + 1f, e.transform.position.X, 3);
    }

    [Fact]
    public void A_hit_during_the_swing_hurts_but_neither_turns_nor_pushes()
    {
        using var w = new EnemyWorld();
        w.PlaceKnight(new Vector3(-3f, 0.02f, 0f));
        var e = w.Spawn<Monster1Ctr>(1, At);
        w.Step(2);
        // Set after the steps, so that the walker's own update cannot turn it back before the
        // blow.
        e.faceDir = true;
        // Playing the attack animation on track 0 is enough to count as swinging; status is left
        // alone.
        e.ska!.state.SetAnimation(0, GCtr.animAttack, false);
        float x = e.transform.position.X;
        int hp = e.Health;
        e.Hit(false);
        Assert.True(e.Health < hp);
        Assert.True(e.faceDir);
        Assert.Equal(x, e.transform.position.X, 3);
    }

    [Theory]
    [InlineData(true, false)]   // a wall within 2 units behind
    [InlineData(false, true)]   // no ground under the landing spot
    public void Knock_back_is_refused_by_a_wall_behind_or_no_ground_there(bool wall, bool ledge)
    {
        using var w = new EnemyWorld(groundHalfWidth: 40f);
        w.PlaceKnight(new Vector3(-3f, 0.02f, 0f));
        // The wall's near face is at 1.9 − 0.2 = 1.7, within 2 units of the enemy at x = 0.
        if (wall) w.Solid("Wall", GCtr.tagGround, new Vector2(1.9f, 1.5f), new Vector2(0.4f, 3f));
        var start = At;
        if (ledge)
        {
            // The enemy stands at the right end of a short ledge of its own.
            w.Solid("Ledge", GCtr.tagGround, new Vector2(0f, 10f - 0.5f), new Vector2(1.6f, 1f));
            // The ledge spans x −0.8 to 0.8 with its top at y = 10. A push of one unit from 0.5
            // would land at 1.5, past its end.
            start = new Vector3(0.5f, 10.02f, 0f);
            w.camera.transform.position = new Vector3(0f, 10f, -10f);
        }
        var e = w.Spawn<Monster1Ctr>(1, start);
        w.Step(2);
        float x = e.transform.position.X;
        e.Hit(false);
        Assert.Equal(x, e.transform.position.X, 3);
    }

    /// <summary>
    /// Both band limits belong to the healthier side: with 300 maximum health, 150 is still band 0
    /// and 100 is still band 1.
    /// </summary>
    [Theory]
    [InlineData(150, 0)]   // exactly half
    [InlineData(149, 1)]
    [InlineData(100, 1)]   // exactly a third
    [InlineData(99, 2)]
    public void The_small_bar_shows_after_a_hit_in_its_health_band(int left, int band)
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 0;
        var e = w.Spawn<Monster1Ctr>(1, At);
        Assert.False(e.heathBox!.activeSelf);
        e.MaxHealth = 300;
        // The blow's roll is the first draw of the hit: draw it ahead, then replay the same seed.
        Rng.SetSeed(5);
        // Spawning has to come before the seeding, and nothing may draw between the second SetSeed
        // and Hit, or the blow would roll something other than d. With an attack of 0 the blow
        // removes exactly d, which leaves the wanted health.
        int d = Rng.Range(0, 5);
        Rng.SetSeed(5);
        e.Health = left + d;
        e.Hit(false);
        Assert.Equal(left, e.Health);
        Assert.True(e.heathBox.activeSelf);
        Assert.Equal(band, e.imgHeathValue!.band);
        Assert.Equal(EnemiesCtr.BarFullSize.X * left / 300f, e.imgHeathValue.size.X, 4);
    }

    /// <summary>
    /// Thirty seeds must between them produce every allowed count, so a change in the order or
    /// number of random draws can fail the final set checks even when the ranges are still right.
    /// </summary>
    [Fact]
    public void A_death_leaves_two_to_five_drops_gems_only_when_two_two_to_four_souls_three_debris_and_the_burst()
    {
        var drops = new HashSet<int>();
        var souls = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            // A new world for each seed starts the counters at zero, so every count belongs to a
            // single death.
            using var w = new EnemyWorld(seed);
            w.knight.Attack = 1000;
            var e = w.Spawn<Monster1Ctr>(1, At);
            e.Hit(false);
            w.Step(8);
            Assert.False(e.gameObject.activeSelf);
            drops.Add(w.spawned[16]);
            var kinds = w.DropKinds();
            // The number of drops decides their kind: exactly two means all gems, three or more
            // means all gold.
            Assert.All(kinds, k => Assert.Equal(kinds.Count == 2 ? TypeItem.Gem : TypeItem.Gold, k));
            souls.Add(w.spawned[22]);
            Assert.Equal(1, w.spawned[15]);
            Assert.Equal(1, w.spawned[29]);
            Assert.Equal(2, w.spawned[30]);
            Assert.Equal(0, w.spawned[25]);
        }
        Assert.Equal(new[] { 2, 3, 4, 5 }, drops.OrderBy(x => x));
        Assert.Equal(new[] { 2, 3, 4 }, souls.OrderBy(x => x));
    }

    /// <summary>
    /// The knight is at x = −4, so away from it means positive X. The counted pool bodies have no
    /// gravity, and the check comes within a frame or so of the death.
    /// </summary>
    [Fact]
    public void Debris_flies_away_from_the_knight()
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 1000;
        w.PlaceKnight(new Vector3(-4f, 0.02f, 0f));
        var e = w.Spawn<Monster1Ctr>(1, At);
        e.Hit(false);
        w.Step(7);
        foreach (int id in new[] { 29, 30 })
            foreach (var go in OB.ins!.ObjsLib[id])
                if (go != null) Assert.True(go.GetComponent<Rigidbody2D>()!.velocity.X >= 5f, "debris " + id + " should fly right, away from the knight");
    }

    /// <summary>
    /// An attack of 1 removes at most 5 of 100 health, so the enemy survives and both drops must
    /// come from the blow itself, not from a death.
    /// </summary>
    [Fact]
    public void While_the_knight_is_in_devil_or_star_mode_every_blow_shakes_out_a_gem_or_a_coin()
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 1;
        var e = w.Spawn<Monster1Ctr>(1, At);
        w.knight.devilValue = 10f;
        w.knight.starValue = 10f;
        e.Hit(false);
        Assert.Equal(2, w.spawned[16]);
        Assert.Equal(new[] { TypeItem.Gem, TypeItem.Gold }, w.DropKinds());
    }

    /// <summary>
    /// Three frames are shorter than the 0.2 s wind-up, so a melee walker cannot have swung yet and
    /// any lost health comes from touch alone.
    /// </summary>
    [Theory]
    [InlineData(0, true)]    // the walking patroller hurts by touch
    [InlineData(1, false)]   // a melee walker only hurts with its blow
    public void Touching_a_monster_hurts_the_knight_only_where_its_template_allows(int kind, bool hurts)
    {
        using var w = new EnemyWorld();
        var e = w.Spawn<EnemiesCtr>(kind, new Vector3(0f, 0.02f, 0f));
        e.delay = 100f;                                   // keep the patroller in place
        w.PlaceKnight(new Vector3(0.2f, 0.02f, 0f));
        int hp = w.knight.Health;
        w.Step(3);
        Assert.Equal(hurts, w.knight.Health < hp);
    }
}
