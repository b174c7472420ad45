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
        Assert.Equal(before + 6, world.world.BodyList.Count);

        stage.SetActive(false);
        scene.Frame(); scene.EndFrame();
        Assert.Equal(before + 6, world.world.BodyList.Count); // parked for the next activation

        stage.SetActive(true);
        GameObject.Destroy(stage);
        scene.Frame(); scene.EndFrame();
        Assert.Equal(before, world.world.BodyList.Count);
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vector2(2, 0), LayerMask.Everything, new List<Collider2D>()));
    }
}
