/*
 * Checks what remains in the physics world when objects are deactivated or destroyed. One test
 * counts engine bodies through creation, parking and destruction; the other destroys a collider
 * whose exit callbacks create a new one, and reads the names that a ContactLog records.
 * Destruction is queued and carried out by EndFrame, so results are read only after a full frame.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

[Collection("GlobalState")]
public class DestroyTests
{
    [Fact]
    public void Destroyed_objects_leave_the_engine_while_deactivated_ones_stay_parked()
    {
        Time.Reset();
        var scene = new Scene();
        var world = PhysicsWorld.Install(scene);
        // Counts are compared with this baseline, so bodies the world may hold from the start do
        // not matter.
        int before = world.world.BodyList.Count;

        var stage = new GameObject("stage");
        for (int i = 0; i < 5; i++)
        {
            var brick = new GameObject("brick " + i, stage.transform);
            brick.transform.position = new Vector3(i, 0, 0);
            brick.AddComponent(new BoxCollider2D());
        }
        var crate = new GameObject("crate", stage.transform);
        crate.AddComponent(new Rigidbody2D());
        var child = new GameObject("lid", crate.transform);
        child.AddComponent(new BoxCollider2D());
        scene.Frame(); scene.EndFrame();
        // Five bricks and the crate make six bodies. The lid adds none, because its collider
        // belongs to the crate's Rigidbody2D.
        Assert.Equal(before + 6, world.world.BodyList.Count);

        stage.SetActive(false);
        scene.Frame(); scene.EndFrame();
        Assert.Equal(before + 6, world.world.BodyList.Count); // parked for the next activation

        stage.SetActive(true);
        // Destroyed right after reactivation, with no frame between, so the bodies just brought
        // back must be removed as well.
        GameObject.Destroy(stage);
        scene.Frame(); scene.EndFrame();
        Assert.Equal(before, world.world.BodyList.Count);
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vector2(2, 0), LayerMask.Everything, new List<Collider2D>()));
    }

    // Leaves a new collider behind the first time it hears something leave.
    private sealed class SpawnOnExit : Component
    {
        public GameObject? spawned;
        protected internal override void OnTriggerExit2D(Collider2D other)
        {
            // The field doubles as the flag that keeps later exits from spawning again.
            if (spawned != null) return;
            spawned = new GameObject("spawned", null, gameObject.scene);
            // Far from the boxes at the origin, so the new collider has no contacts of its own.
            spawned.transform.position = new Vector3(40, 0, 0);
            spawned.AddComponent<BoxCollider2D>();
        }
    }

    // A destroyed collider's exits go out after it has left the world; a collider made by one of those callbacks must
    // not be taken for it by the exits still to go.
    [Fact]
    public void Exits_of_a_destroyed_collider_name_it_even_when_a_callback_makes_a_new_one()
    {
        var f = new PhysicsFixture();
        var first = f.Box("first", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var spawner = first.gameObject.AddComponent<SpawnOnExit>();
        var second = f.Box("second", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var log = second.gameObject.AddComponent<ContactLog>();
        // The shot overlaps both triggers, so destroying it sends two exits, and the spawner can
        // act between them.
        var shot = f.Body("shot", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        f.Frames(2);
        Assert.Equal("TriggerEnter:shot", log.lines[0]);

        GameObject.Destroy(shot.gameObject);
        f.Frames(2);
        Assert.NotNull(spawner.spawned);
        Assert.Equal("TriggerExit:shot", log.lines[^1]);
        Assert.DoesNotContain(log.lines, l => l.EndsWith(":spawned"));
    }
}
