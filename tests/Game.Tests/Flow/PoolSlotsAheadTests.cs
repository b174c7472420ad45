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

    // The same hand-out of a pooled kind with a body, built on the spot or built ahead at a stage start: what the
    // game's random source gives next, how its colliders order against one made before the hand-out, and where
    // each of its bodies is, how it moves, which place it takes in the engine's body list and what boxes it has
    // after a few frames.
    private static string HandOut(int kind, bool ahead, float parentScale)
    {
        Time.Reset();
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        new GameObject("OB", null, scene).AddComponent<OB>();
        RegisterAllKinds();
        var parent = new GameObject("box", null, scene).transform;
        parent.position = new Vector3(1f, 1f, 0f);
        parent.localScale = new Vector3(parentScale, parentScale, 1f);
        if (ahead) OB.BuildAllSlots();
        int waiting = OB.WaitingSlots;
        Rng.SetSeed(11);
        var other = new GameObject("other", null, scene).AddComponent<BoxCollider2D>();
        var go = OB._CREATEOB(kind, new Vector3(2f, 3f, 0f), parent, Vector3.One);
        if (ahead) Assert.Equal(waiting - 1, OB.WaitingSlots); // it really was one built ahead
        float next = Rng.Range(0f, 1f);
        go.GetComponentInChildren<Rigidbody2D>()!.velocity = new Vector2(3f, 4f);
        for (int i = 0; i < 5; i++) { scene.Frame(); scene.EndFrame(); }
        return $"next={next:R} spark={go.transform.childCount == 0 || go.transform.GetChild(0).gameObject.activeSelf} " + Describe(go, other);
    }

    private static void RegisterAllKinds()
    {
        KnightFactory.RegisterPoolTemplates();
        StageObjects.RegisterPoolTemplates();
        EnemyFactory.RegisterPoolTemplates();
    }

    // Every body and box of a pooled instance as the engine holds it.
    private static string Describe(GameObject go, Collider2D other)
    {
        var sb = new System.Text.StringBuilder();
        var engine = PhysicsWorld.Current!.world;
        var bodies = new List<Rigidbody2D>();
        go.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            sb.Append($"body#{engine.BodyList.IndexOf(b)}/{engine.BodyList.Count} pos={b.Position.X:R},{b.Position.Y:R} vel={b.LinearVelocity.X:R},{b.LinearVelocity.Y:R} " +
                      $"type={b.BodyType} mass={b.Mass:R} gravity={!b.IgnoreGravity} fixtures={b.FixtureList.Count}; ");
        }
        var boxes = new List<BoxCollider2D>();
        go.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var c in boxes)
        {
            var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)c.fixture!.Shape;
            string box = string.Join(" ", shape.Vertices.Select(v => v.X.ToString("R") + "," + v.Y.ToString("R")));
            sb.Append($"box after={c.id > other.id} on={engine.BodyList.IndexOf(c.fixture.Body)} sensor={c.fixture.IsSensor} box={box}; ");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(ThrownObjects.PoolRock, 1f)]
    [InlineData(ThrownObjects.PoolRock, 2f)] // the box made ahead no longer fits: it still gets the box a fresh one gets
    [InlineData(ThrownObjects.PoolDebris, 1f)]
    [InlineData(ThrownObjects.PoolSmallDebris, 1f)]
    [InlineData(1, 1f)]  // arrow
    [InlineData(18, 1f)] // fireball
    [InlineData(StageObjects.PoolGoldDrop, 1f)]
    [InlineData(StageObjects.PoolGoldDrop, 2f)]
    [InlineData(TrapObjects.PoolCannonBall, 1f)]
    [InlineData(TrapObjects.PoolBombBlast, 1f)] // its box stands alone on the world's own body until its body comes
    [InlineData(26, 1f)] // the knight's skill shot
    public void A_shot_or_piece_built_ahead_meets_the_world_as_one_built_on_its_turn(int kind, float parentScale)
    {
        Assert.Equal(HandOut(kind, ahead: false, parentScale), HandOut(kind, ahead: true, parentScale));
    }

    [Fact]
    public void Every_kind_with_a_body_in_play_is_built_ahead()
    {
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        new GameObject("OB", null, scene).AddComponent<OB>();
        RegisterAllKinds();
        OB.BuildAllSlots();
        int[] kinds = { ThrownObjects.PoolRock, ThrownObjects.PoolDebris, ThrownObjects.PoolSmallDebris, 1, 18,
                        StageObjects.PoolGoldDrop, TrapObjects.PoolCannonBall, TrapObjects.PoolBombBlast, 26 };
        var ring = OB.ins!.ObjsLib;
        foreach (int k in kinds)
            Assert.All(ring[k], slot => Assert.True(slot != null && !slot.activeInHierarchy, OB.ins.Objs[k]._NAME + " has a slot left to build in play"));
    }
}

[Collection("GlobalState")]
public class PooledShotReuseTests
{
    // Fires slot after slot of one kind at a wall until the ring comes round to the first slot again, and tells each
    // flight of that first slot: how many frames it flew before the wall stopped it, where it stopped, how it was
    // turned, and whether it was still flying.
    private static List<string> FirstSlotFlights(int kind, int ringSize, int flights)
    {
        Time.Reset();
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        new GameObject("OB", null, scene).AddComponent<OB>();
        KnightFactory.RegisterPoolTemplates();
        StageObjects.RegisterPoolTemplates();
        EnemyFactory.RegisterPoolTemplates();
        OB.BuildAllSlots();
        var wall = new GameObject("wall", null, scene) { tag = GCtr.tagGround, layer = Layers.Ground };
        wall.transform.position = new Vector3(6f, 0f, 0f);
        wall.AddComponent(new BoxCollider2D { size = new Vector2(1f, 6f) });

        var seen = new List<string>();
        GameObject? first = null;
        for (int shot = 0; shot < flights * ringSize; shot++)
        {
            var go = OB._CREATEOB(kind, Vector3.Zero, null, Vector3.One);
            first ??= go;
            var bullet = go.GetComponent<BulletCtr>()!;
            bullet.SetFly(3f, 12f, new Vector3(6f, shot % ringSize % 2 == 0 ? 0f : 2f, 0f), 5);
            int frames = 0;
            while (go.activeSelf && frames < 120) { scene.Frame(); scene.EndFrame(); frames++; }
            if (go != first) continue;
            var p = go.transform.position;
            seen.Add($"frames={frames} at={p.X:R},{p.Y:R} turn={go.transform.rotationZ:R} flying={bullet.isFlying} active={go.activeSelf}");
        }
        return seen;
    }

    [Theory]
    [InlineData(TrapObjects.PoolCannonBall, 6)]
    [InlineData(26, 3)] // the knight's skill shot
    [InlineData(1, EnemyFactory.ArrowPool)]
    [InlineData(18, EnemyFactory.FireballPool)]
    public void A_shot_that_hit_flies_again_as_on_its_first_use(int kind, int ringSize)
    {
        var flights = FirstSlotFlights(kind, ringSize, 3);
        Assert.Equal(3, flights.Count);
        Assert.StartsWith("frames=", flights[0]);
        Assert.DoesNotContain("frames=120", flights[0]); // the wall stopped it
        Assert.All(flights, f => Assert.Equal(flights[0], f));
    }
}
