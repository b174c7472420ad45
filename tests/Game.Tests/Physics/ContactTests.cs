/*
 * Checks which contact callbacks components hear, how often and in what order, as colliders meet,
 * part, move, switch off or change layer. Each test puts boxes and bodies into a PhysicsFixture,
 * attaches a ContactLog or one of the private listener components, steps with Frames and compares
 * the recorded lines or counters. Listeners are normally attached before the first frame, because
 * an enter is reported once and a late listener misses it. Positions are chosen so that overlap or
 * separation follows from the box sizes alone.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>
/// The fixture changes static state (Time and Physics2D settings), and xUnit does not run tests of
/// one collection in parallel with each other.
/// </summary>
[Collection("GlobalState")]
public class ContactTests
{
    [Fact]
    public void Trigger_enters_once_stays_while_overlapping_and_exits_when_left()
    {
        var f = new PhysicsFixture();
        var door = f.Box("door", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var doorLog = door.gameObject.AddComponent<ContactLog>();
        var knight = f.Body("knight", new Vector2(-5, 0), new Vector2(1, 1));
        // Without gravity the knight stays where the test puts it, so only the moves below start
        // or end the overlap.
        knight.gravityScale = 0f;
        var knightLog = knight.gameObject.AddComponent<ContactLog>();

        // The knight spans x from -5.5 to -4.5 and the door from -1 to 1, so nothing may be
        // reported yet.
        f.Frames(3);
        Assert.Empty(doorLog.lines);

        // Four frames inside give one enter and three stays: the frame that reports the enter
        // reports no stay.
        knight.transform.position = new Vector3(0, 0, 0);
        f.Frames(4);
        Assert.Equal(new[] { "TriggerEnter:knight", "TriggerStay:knight", "TriggerStay:knight", "TriggerStay:knight" }, doorLog.lines);
        Assert.Equal(new[] { "TriggerEnter:door", "TriggerStay:door", "TriggerStay:door", "TriggerStay:door" }, knightLog.lines);

        knight.transform.position = new Vector3(5, 0, 0);
        // The extra frames would expose a second exit, or a stay that follows the exit.
        f.Frames(3);
        Assert.Equal(1, doorLog.Count("TriggerExit:knight"));
        Assert.Equal(1, knightLog.Count("TriggerExit:door"));
        Assert.Equal(1, doorLog.Count("TriggerEnter:knight"));
        Assert.Equal("TriggerExit:knight", doorLog.lines[^1]);
    }

    /// <summary>
    /// Ways for a collider to vanish without moving out of the area; each one must still produce an
    /// exit.
    /// </summary>
    public enum Removal { Deactivate, Destroy, DisableCollider, DeactivateParent }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateParent)]
    public void An_enemy_that_goes_away_leaves_the_area_within_the_frame(Removal how)
    {
        var f = new PhysicsFixture();
        var area = f.Box("area", new Vector2(0, 0), new Vector2(6, 4), trigger: true);
        var areaLog = area.gameObject.AddComponent<ContactLog>();
        var holder = new GameObject("holder", null, f.scene);
        var enemy = f.Body("enemy", new Vector2(0, 0), new Vector2(1, 1));
        enemy.gravityScale = 0f;
        // The parent matters only to the DeactivateParent case, where the enemy is switched off
        // through its holder.
        enemy.transform.SetParent(holder.transform, true);
        f.Frames(2);
        Assert.Equal(1, areaLog.Count("TriggerEnter:enemy"));

        switch (how)
        {
            case Removal.Deactivate: enemy.gameObject.SetActive(false); break;
            case Removal.Destroy: GameObject.Destroy(enemy.gameObject); break;
            case Removal.DisableCollider: enemy.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case Removal.DeactivateParent: holder.SetActive(false); break;
        }
        f.scene.EndFrame(); // queued destroys happen here
        // No scene.Frame has run since the removal, so the exit has to be delivered by the end of
        // the same frame.
        Assert.Equal(1, areaLog.Count("TriggerExit:enemy"));

        f.Frames(3);
        Assert.Equal(1, areaLog.Count("TriggerExit:enemy"));
        Assert.Equal("TriggerExit:enemy", areaLog.lines[^1]);
        // The enemy stood on this point too, so finding the area alone shows that queries have
        // dropped it as well.
        var found = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.Zero, LayerMask.Everything, found);
        Assert.Equal(new Collider2D[] { area }, found);
    }

    [Fact]
    public void A_reactivated_pooled_object_enters_again()
    {
        var f = new PhysicsFixture();
        var area = f.Box("area", new Vector2(0, 0), new Vector2(6, 4), trigger: true);
        var log = area.gameObject.AddComponent<ContactLog>();
        var drop = f.Body("drop", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        drop.gravityScale = 0f;
        f.Frames(2);
        drop.gameObject.SetActive(false);
        f.Frames(2);
        drop.gameObject.SetActive(true);
        f.Frames(2);
        // The log hears enter, exit on deactivation, then enter again on reactivation. A pair
        // remembered across the inactive time would swallow the second enter.
        Assert.Equal(2, log.Count("TriggerEnter:drop"));
        Assert.Equal(1, log.Count("TriggerExit:drop"));
        var found = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.Zero, LayerMask.Everything, found);
        Assert.Equal(new Collider2D[] { area, drop.GetComponent<BoxCollider2D>()! }, found);
    }

    [Fact]
    public void Solid_contact_reaches_every_component_of_both_objects_with_normals_facing_each()
    {
        var f = new PhysicsFixture();
        var ground = f.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        // The crate's underside starts at 0.5 and the ground's top is at 0, so it has to fall
        // before it lands.
        var crate = f.Body("crate", new Vector2(0, 1), new Vector2(1, 1));
        var crateLogA = crate.gameObject.AddComponent<ContactLog>();
        // A second listener on the same object shows that a callback is not handed only to the
        // first component found.
        var crateLogB = crate.gameObject.AddComponent<ContactLog>();

        f.Frames(60);
        Assert.Equal(1, groundLog.Count("CollisionEnter:crate"));
        Assert.Equal(1, crateLogA.Count("CollisionEnter:ground"));
        Assert.Equal(1, crateLogB.Count("CollisionEnter:ground"));
        // The number of stays depends on the frame of landing, so only a lower bound is checked.
        Assert.True(crateLogA.Count("CollisionStay:ground") > 10);
        // ContactLog stores the normal only on enter, so both values belong to the landing.
        Assert.Equal(1f, crateLogA.lastNormal.Y, 3);   // the crate is pushed up
        Assert.Equal(-1f, groundLog.lastNormal.Y, 3);  // the ground is pushed down

        // Two frames are too short to fall back from this height, so the exit is not followed by a
        // new enter.
        crate.transform.position = new Vector3(0, 10, 0);
        f.Frames(2);
        Assert.Equal(1, groundLog.Count("CollisionExit:crate"));
        Assert.Equal(1, crateLogB.Count("CollisionExit:ground"));
    }

    [Fact]
    public void A_kinematic_trigger_notices_static_scenery()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector2(5, 0), new Vector2(1, 4));
        // Neither side is dynamic here: the shot is kinematic and the wall has no Rigidbody2D.
        var shot = f.Body("shot", new Vector2(0, 0), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic, trigger: true);
        var log = shot.gameObject.AddComponent<ContactLog>();
        // The shot's right edge starts at 0.2 and the wall's near face is at 4.5, so 4.3 units at
        // 30 a second take about 0.14 seconds.
        shot.velocity = new Vector2(30, 0);
        f.Frames(12);
        Assert.Equal(1, log.Count("TriggerEnter:wall"));
    }

    [Fact]
    public void Ignored_layer_pairs_never_touch()
    {
        var f = new PhysicsFixture();
        f.world.IgnoreLayerCollision(3, 4, true);
        var ground = f.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1), layer: 3);
        var ghost = f.Body("ghost", new Vector2(0, 1), new Vector2(1, 1), layer: 4);
        // The control body: it differs from the ghost in layer and stands far enough aside not to
        // touch it.
        var solid = f.Body("solid", new Vector2(3, 1), new Vector2(1, 1), layer: 5);
        f.Frames(60);
        // A crate of height 1 resting on the ground has its centre near 0.5. A centre below -1 is
        // already under the ground's lower face, while 0.4 leaves room for slight sinking.
        Assert.True(ghost.transform.position.Y < -1f, "falls through");
        Assert.True(solid.transform.position.Y > 0.4f, "rests");
        // The pair was set as (3, 4) and is read as (4, 3), so the rule must not depend on the
        // order.
        Assert.True(f.world.GetIgnoreLayerCollision(4, 3));

        // Moving the ghost to a colliding layer makes the ground solid for it again.
        ghost.velocity = Vector2.Zero;
        ghost.transform.position = new Vector3(0, 1, 0);
        // The collider already exists, so the layer change has to reach its collision filtering
        // without the object being rebuilt.
        ghost.gameObject.layer = 5;
        f.Frames(60);
        Assert.True(ghost.transform.position.Y > 0.4f);
    }

    [Fact]
    public void A_child_collider_rides_on_the_parent_body_and_reports_its_own_contacts()
    {
        var f = new PhysicsFixture();
        var area = f.Box("area", new Vector2(0, 3), new Vector2(2, 1), trigger: true);
        var knight = f.Body("knight", new Vector2(0, 0), new Vector2(1, 1));
        knight.gravityScale = 0f;
        var probeGo = new GameObject("probe", knight.transform, f.scene);
        probeGo.transform.localPosition = new Vector3(0, 3, 0);
        // The probe has no Rigidbody2D of its own, so it attaches to the knight's, yet its
        // contacts are logged on the probe object.
        var probe = probeGo.AddComponent<BoxCollider2D>();
        probe.isTrigger = true;
        var probeLog = probeGo.AddComponent<ContactLog>();
        f.Frames(2);

        Assert.Same(knight, probe.attachedRigidbody);
        Assert.Equal(1, probeLog.Count("TriggerEnter:area"));
        // Only the parent body gets a velocity; the probe leaves the area because it is carried
        // along.
        knight.velocity = new Vector2(10, 0);
        f.Frames(30);
        Assert.Equal(1, probeLog.Count("TriggerExit:area"));
        // The collider's bounds must agree with the child's transform after the body has moved it.
        Assert.Equal(probeGo.transform.position.X, probe.bounds.center.X, 3);
    }

    /// <summary>
    /// Switches its victim off from inside a trigger enter, while the dispatch is still running.
    /// Without a victim it does nothing.
    /// </summary>
    private sealed class DisablesOnEnter : Component
    {
        public GameObject? victim;
        protected internal override void OnTriggerEnter2D(Collider2D other) { victim?.SetActive(false); }
    }

    [Fact]
    public void Deactivating_during_a_callback_defers_cleanly_to_the_same_dispatch()
    {
        var f = new PhysicsFixture();
        var area = f.Box("area", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var a = f.Body("a", new Vector2(0, 0), new Vector2(1, 1));
        var b = f.Body("b", new Vector2(1, 0), new Vector2(1, 1));
        a.gravityScale = b.gravityScale = 0f;
        // Both bodies lie inside the area from the start, so their enters fall into the same
        // dispatch.
        area.gameObject.AddComponent<DisablesOnEnter>().victim = b.gameObject;
        var log = area.gameObject.AddComponent<ContactLog>();
        f.Frames(2);
        // b's enter was already queued when a's enter removed it: b gets no enter, and no exit without an enter.
        Assert.Contains("TriggerEnter:a", log.lines);
        // Only b was switched off; a is still inside and must not be reported as leaving.
        Assert.DoesNotContain("TriggerExit:a", log.lines);
        Assert.Equal(0, log.Count("TriggerEnter:b"));
        Assert.Equal(0, log.Count("TriggerExit:b"));
    }

    // Components that override some of the contact callbacks, as most of the game's do (an enter and an exit), and
    // one that inherits a stay from its base class.
    private sealed class EnterExitOnly : Component
    {
        public readonly List<string> lines = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => lines.Add("enter");
        protected internal override void OnTriggerExit2D(Collider2D other) => lines.Add("exit");
        /// <summary>
        /// Solid contacts get their own word, so one list can tell a trigger enter from a collision
        /// enter.
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D c) => lines.Add("hit");
    }

    private class StaysOnly : Component
    {
        public int triggerStays, collisionStays;
        protected internal override void OnTriggerStay2D(Collider2D other) => triggerStays++;
        protected internal override void OnCollisionStay2D(Collision2D c) => collisionStays++;
    }

    /// <summary>
    /// Declares no callback itself, so it hears stays only if overrides declared in a base class
    /// are found too.
    /// </summary>
    private sealed class InheritsStays : StaysOnly { }

    // Each callback reaches exactly the components that override it, wherever they sit: beside one another, on
    // either side of the pair, inherited, or added while the contact is already going on.
    [Theory]
    [InlineData("beside")]
    [InlineData("other side")]
    [InlineData("inherited")]
    [InlineData("added later")]
    public void Each_contact_callback_reaches_the_components_that_override_it(string where)
    {
        var f = new PhysicsFixture();
        var ground = f.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var area = f.Box("area", new Vector2(0, 0.5f), new Vector2(4, 1), trigger: true);
        // The crate's underside starts at the ground's top, y 0, and the crate lies within the
        // area, so it has a solid and a trigger contact together.
        var crate = f.Body("crate", new Vector2(0, 0.5f), new Vector2(1, 1));
        var edges = crate.gameObject.AddComponent<EnterExitOnly>();
        StaysOnly? stays = null;
        // On the other side the listener sits on the area, which is only a trigger, hence the
        // expected count of 0 collision stays below.
        var staysOn = where == "other side" ? area.gameObject : crate.gameObject;
        if (where == "inherited") stays = staysOn.AddComponent<InheritsStays>();
        else if (where != "added later") stays = staysOn.AddComponent<StaysOnly>();
        f.Frames(30);
        if (where == "added later") stays = staysOn.AddComponent<StaysOnly>();
        // The contacts have been running for a while, so the counts are compared with a baseline:
        // ten more frames must add exactly ten stays.
        int trigger0 = stays!.triggerStays, collision0 = stays.collisionStays;
        f.Frames(10);

        // Sorted, because the order of the trigger enter and the collision enter is not part of
        // this check.
        Assert.Equal(new[] { "enter", "hit" }, edges.lines.OrderBy(l => l).ToArray());
        Assert.Equal(10, stays.triggerStays - trigger0);
        Assert.Equal(where == "other side" ? 0 : 10, stays.collisionStays - collision0);

        crate.transform.position = new Vector3(0, 8, 0);
        f.Frames(2);
        Assert.Equal(1, edges.lines.Count(l => l == "exit"));
        // After the exit the stay counter must stand still.
        int heard = stays.triggerStays;
        f.Frames(3);
        Assert.Equal(heard, stays.triggerStays);
    }

    private sealed class StartsListeningOnEnter : Component
    {
        public GameObject? target;
        public StaysOnly? added;
        /// <summary>
        /// Only the first enter adds a listener; later ones keep it. The target must be set before
        /// the first enter, as it is used without a null check.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) { added ??= target!.AddComponent<StaysOnly>(); }
    }

    // A callback makes an object listen to stays while its own pair, later in the order, waits in the same dispatch:
    // that stay reaches it in this very frame, as it would have had it listened from the start.
    [Fact]
    public void An_object_that_starts_to_listen_during_a_dispatch_hears_its_stay_in_the_same_frame()
    {
        var f = new PhysicsFixture();
        // Button and presser are made before zone and guest, to put the button's pair ahead of the
        // zone's in the dispatch.
        var button = f.Box("button", new Vector2(10, 0), new Vector2(1, 1), trigger: true);
        var presser = f.Body("presser", new Vector2(10, 5), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var zone = f.Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        f.Body("guest", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        // This component overrides no stay, so the zone has no listener for stays until the
        // button's callback adds one.
        var edges = zone.gameObject.AddComponent<EnterExitOnly>();
        var starter = button.gameObject.AddComponent<StartsListeningOnEnter>();
        starter.target = zone.gameObject;
        f.Frames(3);
        Assert.Equal(new[] { "enter" }, edges.lines);
        Assert.Null(starter.added);

        presser.transform.position = new Vector3(10, 0, 0);
        f.Frames(1);
        // The listener was added during this frame's dispatch and already counts 1; the two frames
        // after it bring the count to 3.
        Assert.Equal(1, starter.added!.triggerStays);
        f.Frames(2);
        Assert.Equal(3, starter.added.triggerStays);
    }
}
