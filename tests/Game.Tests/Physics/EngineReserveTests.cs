using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>
/// The stand-in bodies a stage start holds through one solve: they must leave the world after it, and a
/// world that held them must move exactly as one that never did.
/// </summary>
[Collection("GlobalState")]
public class EngineReserveTests
{
    private static (PhysicsFixture f, List<Rigidbody2D> bodies) Pile()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 6; i++) bodies.Add(f.Body("crate" + i, new Vector2(i * 0.7f - 2f, 1f + i * 0.9f), new Vector2(0.8f, 0.8f)));
        f.Frames(3);
        return (f, bodies);
    }

    [Fact]
    public void Stand_ins_leave_after_one_step_and_the_bodies_move_as_without_them()
    {
        var (plain, plainBodies) = Pile();
        var (held, heldBodies) = Pile();
        var order = held.world.world.BodyList.ToList();

        EngineReserve.ForStage(held.world.world);
        Assert.Equal(2 * order.Count, held.world.world.BodyList.Count);
        plain.Frames(1);
        held.Frames(1);
        Assert.Equal(order, held.world.world.BodyList.ToList());

        plain.Frames(120);
        held.Frames(120);
        for (int i = 0; i < plainBodies.Count; i++)
        {
            Assert.Equal(plainBodies[i].transform.position, heldBodies[i].transform.position);
            Assert.Equal(plainBodies[i].velocity, heldBodies[i].velocity);
        }

        // A second stage of the same size needs no more room: nothing is added.
        EngineReserve.ForStage(held.world.world);
        Assert.Equal(order.Count, held.world.world.BodyList.Count);
    }
}
