using Knight;
using Knight.Platform;

namespace Game.Tests.Stages;

/// <summary>
/// Walkers look for ledges and walls on the ground layer alone; an object tagged as ground on any other layer
/// would be a wall or a floor they walk straight through. Every shipped stage, with its doors, traps and
/// boxes, keeps its ground there, switched-off parts included.
/// </summary>
[Collection("GlobalState")]
public class GroundLayerTests
{
    [Fact]
    public void Every_ground_tagged_collider_of_every_stage_is_on_the_ground_layer()
    {
        var all = StageLibrary.LoadAll();
        Assert.NotEmpty(all);
        var colliders = new List<Collider2D>();
        foreach (var t in all)
        {
            Time.Reset();
            Rng.SetSeed(7);
            var scene = new Scene();
            PhysicsWorld.Install(scene);
            AnimatorSystem.Install(scene);
            PlayerCtr.ins = null;
            var root = StageBuilder.Build(t, null);
            scene.Frame();
            scene.EndFrame();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            int ground = 0;
            foreach (var c in colliders)
            {
                if (c.gameObject.tag != GCtr.tagGround) continue;
                ground++;
                Assert.True(c.gameObject.layer == Layers.Ground,
                    t.label + ": " + c.gameObject.name + " is tagged as ground but sits on layer " + c.gameObject.layer);
            }
            Assert.True(ground > 0, t.label + " has no ground at all");
        }
    }
}
