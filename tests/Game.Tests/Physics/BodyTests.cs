/*
 * Runs rigid bodies through a real physics world and checks where they end up after a set number
 * of frames. Each test builds its own PhysicsFixture, adds boxes and bodies, changes their
 * settings and calls Frames; one frame advances a sixtieth of a second, which is where the
 * expected distances come from. Two tests measure allocated memory after a warm-up, one with
 * steady contacts and queries and one with objects switched off and on. Time.timeScale is static,
 * so the test that changes it also sets it back.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

[Collection("GlobalState")]
public class BodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_the_ground_and_stays_there()
    {
        var f = new PhysicsFixture();
        // A box of height 1 centred at -0.5 has its top at y 0, so a crate of height 1 comes to
        // rest with its centre near 0.5.
        f.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = f.Body("crate", new Vector2(0, 5), new Vector2(1, 1));

        f.Frames(20);
        Assert.True(rb.transform.position.Y < 4.5f, "falls under gravity");
        Assert.True(rb.velocity.Y < 0f);

        // With the first 20 frames this makes three seconds, enough for the crate to land and
        // settle.
        f.Frames(160);
        // Resting on the ground's top (y 0) with the engine's thin contact skin.
        Assert.InRange(rb.transform.position.Y, 0.48f, 0.53f);
        Assert.InRange(rb.velocity.Y, -0.05f, 0.05f);
        Assert.Equal(0f, rb.transform.position.X, 3);
    }

    [Fact]
    public void Gravity_scale_and_multiplier_change_how_far_a_body_falls()
    {
        var f = new PhysicsFixture();
        // The bodies are 5 units apart and high up, so they touch nothing and only gravity acts on
        // them.
        var normal = f.Body("normal", new Vector2(0, 100), new Vector2(1, 1));
        var heavy = f.Body("heavy", new Vector2(5, 100), new Vector2(1, 1));
        var floating = f.Body("floating", new Vector2(10, 100), new Vector2(1, 1));
        heavy.gravityScale = 3f;
        floating.gravityScale = 0f;
        f.Frames(30);

        float dropNormal = 100 - normal.transform.position.Y;
        float dropHeavy = 100 - heavy.transform.position.Y;
        // Equal times make the distances proportional to gravity, so the ratio gives the scale
        // without needing the value of gravity itself.
        Assert.Equal(3f, dropHeavy / dropNormal, 2);
        Assert.Equal(100f, floating.transform.position.Y, 4);

        var g = new PhysicsFixture();
        g.world.gravityMultiplier = 2f;
        var doubled = g.Body("doubled", new Vector2(0, 100), new Vector2(1, 1));
        g.Frames(30);
        // Compares with the normal body from the first world: the frame count is the same and only
        // the multiplier differs.
        Assert.Equal(2f, (100 - doubled.transform.position.Y) / dropNormal, 2);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_are_kept()
    {
        var f = new PhysicsFixture();
        var go = new GameObject("shot", null, f.scene);
        // The object is inactive while its body is set up, so gravity scale and velocity are
        // assigned before activation and must survive it. At 6 units per second, 60 frames then
        // carry it to x 6.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(6, 0);
        go.AddComponent<BoxCollider2D>();
        go.SetActive(true);

        f.Frames(60);
        Assert.Equal(6f, go.transform.position.X, 2);
        Assert.Equal(0f, go.transform.position.Y, 3);
        Assert.Equal(new Vector2(6, 0), rb.velocity);
    }

    [Fact]
    public void Impulse_changes_velocity_by_impulse_over_mass()
    {
        var f = new PhysicsFixture();
        var rb = f.Body("gold", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        rb.gravityScale = 0f;
        rb.mass = 2f;
        f.Frames(1);
        rb.AddForce(new Vector2(4, 10), ForceMode2D.Impulse);
        // The impulse (4, 10) divided by the mass 2 gives (2, 5). It shows in the velocity at
        // once, without another frame.
        Assert.Equal(2f, rb.velocity.X, 3);
        Assert.Equal(5f, rb.velocity.Y, 3);
    }

    [Fact]
    public void A_transform_moved_by_game_code_carries_the_body_and_the_body_moves_the_transform_after()
    {
        var f = new PhysicsFixture();
        var rb = f.Body("knight", new Vector2(0, 0), new Vector2(1, 2));
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(3, 0);
        f.Frames(10);
        // Ten frames at 3 units per second are a sixth of a second, so 0.5 units.
        Assert.Equal(0.5f, rb.transform.position.X, 3);

        rb.transform.position = new Vector3(20, 5, 0); // revive at the start point
        f.Frames(1);
        // The new position is taken over before the step, and the step then adds 3/60 = 0.05. A
        // result near 0.55 would mean that the body had overwritten the transform.
        Assert.Equal(20.05f, rb.transform.position.X, 3);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.Equal(20.05f, rb.position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_by_velocity_and_ignores_gravity_and_pushes()
    {
        var f = new PhysicsFixture();
        var kin = f.Body("platform", new Vector2(0, 0), new Vector2(4, 1), RigidbodyType2D.Kinematic);
        // One unit per second for 60 frames lifts the platform by exactly 1; gravity or the
        // falling crate acting on it would show as a different height or a sideways shift.
        kin.velocity = new Vector2(0, 1);
        var crate = f.Body("crate", new Vector2(0, 5), new Vector2(1, 1));
        f.Frames(60);
        Assert.Equal(1f, kin.transform.position.Y, 2);
        Assert.Equal(0f, kin.transform.position.X, 3);
        Assert.True(crate.transform.position.Y > 1.4f, "the crate rests on it rather than sinking through");
    }

    [Fact]
    public void Static_collider_moved_by_its_transform_blocks_at_its_new_place()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("platform", new Vector2(0, -10), new Vector2(4, 1));
        var crate = f.Body("crate", new Vector2(0, 3), new Vector2(1, 1));
        // Runs two frames first, so the floor is already in the world at its old place when its
        // transform moves.
        f.Frames(2);
        floor.transform.position = new Vector3(0, 0, 0);
        f.Frames(120);
        // The floor's top is now at 0.5 and half the crate is 0.5, so the crate rests near 1.
        Assert.InRange(crate.transform.position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void Time_scale_zero_freezes_everything()
    {
        var f = new PhysicsFixture();
        var rb = f.Body("crate", new Vector2(0, 5), new Vector2(1, 1));
        rb.velocity = new Vector2(2, 0);
        f.Frames(5);
        var before = rb.transform.position;
        // The body has a velocity and gravity acting on it, so staying at exactly the same
        // position means that no step ran. One frame at normal scale must then move it again.
        Time.timeScale = 0f;
        f.Frames(30);
        Assert.Equal(before, rb.transform.position);
        Time.timeScale = 1f;
        f.Frames(1);
        Assert.NotEqual(before, rb.transform.position);
    }

    [Fact]
    public void Body_type_switches_at_run_time()
    {
        var f = new PhysicsFixture();
        // A kinematic body without velocity hangs at y 5. Each later switch happens on the live
        // body, which must begin to fall as dynamic and stop dead as static.
        var rb = f.Body("knight", new Vector2(0, 5), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        f.Frames(30);
        Assert.Equal(5f, rb.transform.position.Y, 4);
        rb.bodyType = RigidbodyType2D.Dynamic;
        f.Frames(30);
        Assert.True(rb.transform.position.Y < 4f);
        rb.bodyType = RigidbodyType2D.Static;
        var y = rb.transform.position.Y;
        f.Frames(30);
        Assert.Equal(y, rb.transform.position.Y);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_once_warm()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector2(0, -0.5f), new Vector2(200, 1), tag: "Ground");
        var hits = new List<RaycastHit2D>();
        var found = new List<Collider2D>();
        for (int i = 0; i < 60; i++)
        {
            // Places the crates from x -45 to 43.5 with half a unit between neighbours, at five
            // different heights, so they land at different times and don't push each other.
            var rb = f.Body("b" + i, new Vector2(i * 1.5f - 45, 2 + (i % 5)), new Vector2(1, 1));
            rb.gameObject.AddComponent<ContactCounter>();
        }
        // Overlaps part of the row, so trigger events are raised as well as collision events.
        f.Box("area", new Vector2(0, 1), new Vector2(30, 4), trigger: true);
        var probe = new GameObject("probe", null, f.scene).AddComponent<QueryEveryFrame>();
        // The lists are handed over before the first frame, because the probe's Update passes them
        // to the queries.
        probe.hits = hits; probe.found = found;
        // Warm-up: the crates land and buffers grow to their working size, so the measurement sees
        // only the steady state.
        f.Frames(240);

        // The counter is a running total for this thread, so only the difference between two
        // readings says anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, "allocated " + used + " bytes in 120 frames");
    }

    [Fact]
    public void Pooled_objects_cycling_through_activation_allocate_nothing_once_warm()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        f.Box("area", new Vector2(0, 1), new Vector2(10, 4), trigger: true);
        var drops = new List<Rigidbody2D>();
        for (int i = 0; i < 10; i++) drops.Add(f.Body("drop" + i, new Vector2(i - 5, 1), new Vector2(0.5f, 0.5f)));
        // Six rounds of 22 frames warm up the same path that is then measured for four, so
        // one-time growth isn't counted.
        for (int round = 0; round < 6; round++) Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 4; round++) Cycle();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, "allocated " + used + " bytes");

        // One round of reuse: switch everything off, let two frames pass, then place, activate and
        // launch each object. The position is set while the object is still inactive, so it comes
        // back at its new place and not where it last fell.
        void Cycle()
        {
            for (int i = 0; i < drops.Count; i++) drops[i].gameObject.SetActive(false);
            f.Frames(2);
            for (int i = 0; i < drops.Count; i++)
            {
                drops[i].transform.position = new Vector3(i - 5, 2, 0);
                drops[i].gameObject.SetActive(true);
                drops[i].velocity = new Vector2(0, 5);
            }
            f.Frames(20);
        }
    }

    [Fact]
    public void Move_position_arrives_in_one_step_and_keeps_the_velocity()
    {
        var f = new PhysicsFixture();
        var rb = f.Body("boss", Vector2.Zero, new Vector2(2, 2), RigidbodyType2D.Kinematic);
        rb.velocity = new Vector2(0, 1);
        rb.MovePosition(new Vector2(3, 0));
        f.Frames(1);
        Assert.Equal(3f, rb.transform.position.X, 3);
        // The velocity alone would have raised the boss by 1/60, about 0.017; y stays at 0, so the
        // move replaces that step's motion while the velocity itself is kept.
        Assert.Equal(0f, rb.transform.position.Y, 3);
        Assert.Equal(new Vector2(0, 1), rb.velocity);
    }

    [Fact]
    public void A_body_taken_out_of_the_simulation_stops_and_leaves_the_queries()
    {
        var f = new PhysicsFixture();
        var rb = f.Body("rock", new Vector2(0, 5), new Vector2(1, 1));
        f.Frames(1);
        rb.simulated = false;
        var y = rb.transform.position.Y;
        f.Frames(10);
        Assert.Equal(y, rb.transform.position.Y);
        // The point is the body's own centre, so finding nothing there shows that its collider has
        // left the queries too. Switching it back on must restore both falling and being found.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, y)));
        rb.simulated = true;
        f.Frames(10);
        Assert.True(rb.transform.position.Y < y);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(rb.transform.position.X, rb.transform.position.Y)));
    }

    /// <summary>
    /// Overrides the two stay callbacks, so that delivering contact events to components is part of
    /// what the allocation test measures.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int n;
        protected internal override void OnTriggerStay2D(Collider2D other) => n++;
        protected internal override void OnCollisionStay2D(Collision2D c) => n++;
    }

    /// <summary>
    /// Runs four kinds of query each frame. The ones that can return many results fill lists owned
    /// by the test, which are reused from frame to frame.
    /// </summary>
    private sealed class QueryEveryFrame : Component
    {
        public List<RaycastHit2D> hits = null!;
        public List<Collider2D> found = null!;
        protected internal override void Update()
        {
            Physics2D.BoxCastAll(new Vector2(0, 3), new Vector2(1, 1), 0, new Vector2(1, 0), 22, -1, hits);
            Physics2D.Raycast(new Vector2(3, 5), new Vector2(0, -1), 10, -1);
            Physics2D.OverlapPointAll(new Vector2(0, -0.5f), -1, found);
            Physics2D.FindAtPoint(new Vector2(0, -0.5f), "Ground");
        }
    }
}
