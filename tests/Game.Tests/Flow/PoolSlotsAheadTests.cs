using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class PoolSlotsAheadTests
{
    /// <summary>Notes where its object stood each time it was switched on.</summary>
    private sealed class EnableProbe : Component
    {
        public readonly List<Vector3> enabledAt = new();
        protected internal override void OnEnable() => enabledAt.Add(transform.position);
    }

    [Fact]
    public void Slots_built_ahead_stay_dormant_until_handed_out_then_start_as_a_fresh_build_would()
    {
        var scene = new Scene();
        new GameObject("OB", null, scene).AddComponent<OB>();
        int built = 0;
        // Kind 18 is one ResetOb parks between stages: a dormant slot must come through that untouched.
        OB.RegisterTemplate(18, "probe", 3, p =>
        {
            built++;
            var go = new GameObject("probe" + built, p);
            go.AddComponent<EnableProbe>();
            return go;
        });
        var parent = new GameObject("box").transform;
        var first = OB._CREATEOB(18, new Vector3(1, 0, 0), parent, Vector3.One);

        OB.BuildAllSlots();
        OB.ResetOb(false);
        OB.BuildAllSlots(); // nothing left to build
        Assert.Equal(3, built);
        Assert.Equal(2, OB.WaitingSlots);
        Assert.Single(first.GetComponent<EnableProbe>()!.enabledAt);

        var at = new Vector3(4, 5, 0);
        var second = OB._CREATEOB(18, at, parent, new Vector3(2f, 2f, 1f));

        Assert.NotSame(first, second);
        Assert.Equal(1, OB.WaitingSlots);
        Assert.True(second.activeInHierarchy);
        Assert.Same(parent, second.transform.parent);
        Assert.Equal(at, second.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 1f), second.transform.localScale);
        // Switched on once, under its parent before it was placed, exactly as a slot built on the spot.
        Assert.Equal(new[] { parent.position }, second.GetComponent<EnableProbe>()!.enabledAt);

        // The ring keeps its order: the third slot, then round to the first again.
        var third = OB._CREATEOB(18, at, parent, Vector3.One);
        Assert.Equal(0, OB.WaitingSlots);
        Assert.Same(first, OB._CREATEOB(18, at, parent, Vector3.One));
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.Equal(3, built);
    }

    [Fact]
    public void Kinds_with_physics_or_without_a_template_get_none_and_a_new_template_drops_the_old_dormant_slots()
    {
        var scene = new Scene();
        new GameObject("OB", null, scene).AddComponent<OB>();
        int shots = 0;
        OB.RegisterTemplate(1, "shot", 2, p =>
        {
            shots++;
            var go = new GameObject("shot", p);
            new GameObject("hurt", go.transform).AddComponent(new BoxCollider2D { isTrigger = true });
            return go;
        });
        OB.RegisterTemplate(7, "old", 2, p => new GameObject("old", p));
        OB.BuildAllSlots();
        OB.BuildAllSlots();
        Assert.Equal(2, OB.WaitingSlots);
        // A kind with a collider was tried once and is left to build on its turn, as it always did.
        Assert.Equal(1, shots);
        var shot = OB._CREATEOB(1, Vector3.Zero, null, Vector3.One);
        Assert.Equal(2, shots);
        Assert.True(shot.activeInHierarchy);

        OB.RegisterTemplate(7, "new", 1, p => new GameObject("new", p));
        Assert.Equal(0, OB.WaitingSlots);
        OB.BuildAllSlots();
        Assert.Equal(1, OB.WaitingSlots);
        Assert.Equal("new", OB._CREATEOB(7, Vector3.Zero, null, Vector3.One).name);
    }

    // The same hand-out of a rock, built on the spot or built ahead at a stage start: what the game's random
    // source gives next, how the rock's collider orders against one made before the hand-out, and where its
    // body and spark stand.
    private static (float nextDraw, bool afterOther, Vector2 body, bool spark, string box) HandOutRock(bool ahead, float parentScale = 1f)
    {
        Time.Reset();
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        new GameObject("OB", null, scene).AddComponent<OB>();
        OB.RegisterTemplate(ThrownObjects.PoolRock, "thrown rock", 2, ThrownObjects.BuildRock, ThrownObjects.WakeRock);
        var parent = new GameObject("box", null, scene).transform;
        parent.position = new Vector3(1f, 1f, 0f);
        parent.localScale = new Vector3(parentScale, parentScale, 1f);
        if (ahead) OB.BuildAllSlots();
        Rng.SetSeed(11);
        var other = new GameObject("other", null, scene).AddComponent<BoxCollider2D>();
        var rock = OB._CREATEOB(ThrownObjects.PoolRock, new Vector3(2f, 3f, 0f), parent, Vector3.One);
        float next = Rng.Range(0f, 1f);
        scene.Frame(); scene.EndFrame();
        var rb = rock.GetComponent<Rigidbody2D>()!;
        var spark = rock.transform.GetChild(0).gameObject.GetComponent<ParticleBurst>()!;
        var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)rock.GetComponent<BoxCollider2D>()!.fixture!.Shape;
        string box = string.Join(" ", shape.Vertices.Select(v => v.X.ToString("R") + "," + v.Y.ToString("R")));
        return (next, rock.GetComponent<BoxCollider2D>()!.id > other.id, rb.position, spark.isActiveAndEnabled, box);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // the box made ahead no longer fits: the rock still gets the box a fresh one gets
    public void A_rock_built_ahead_meets_the_world_as_a_rock_built_on_its_turn(float parentScale)
    {
        var fresh = HandOutRock(ahead: false, parentScale);
        var ahead = HandOutRock(ahead: true, parentScale);
        Assert.Equal(1, OB.WaitingSlots); // the other rock still waits: this one really was built ahead
        Assert.True(fresh.afterOther);
        Assert.Equal(fresh, ahead);
    }
}
