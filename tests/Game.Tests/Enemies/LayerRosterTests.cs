using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>
/// A monster's look-outs go through a list of the boxes on the layer they ask about, gathered once and kept. Each
/// way a box can come to that layer after the list was gathered must still be seen, as the world's own query sees it.
/// </summary>
[Collection("GlobalState")]
public class LayerRosterTests
{
    private static readonly Vector2 PlankAt = new(10f, 3f), PlankSize = new(2f, 0.5f);
    private static readonly (float x, float y)[] Probes = { (10.5f, 3.1f), (9.2f, 2.8f), (11.2f, 3f), (13.5f, 3f), (0f, -0.4f), (0f, 0.4f) };

    private static bool WorldSaysGround(float x, float y)
    {
        var hits = new List<Collider2D>();
        int n = Physics2D.OverlapPointAll(new Vector2(x, y), Layers.Mask(Layers.Ground), hits);
        for (int i = 0; i < n; i++) if (hits[i].gameObject.tag == GCtr.tagGround) return true;
        return false;
    }

    [Theory]
    [InlineData("made after")]
    [InlineData("switched on after")]
    [InlineData("box added after")]
    [InlineData("moved to the layer after")]
    [InlineData("made in the next stage")]
    public void A_ground_box_that_comes_after_a_probe_is_found_by_the_next(string how)
    {
        var w = new EnemyWorld();
        try
        {
            GameObject? sleeper = null, bare = null, stranger = null;
            if (how == "switched on after") { sleeper = w.Solid("sleeper", GCtr.tagGround, PlankAt, PlankSize); sleeper.SetActive(false); }
            if (how == "box added after")
            {
                bare = new GameObject("bare") { tag = GCtr.tagGround, layer = Layers.Ground };
                bare.transform.position = new Vector3(PlankAt, 0f);
            }
            if (how == "moved to the layer after") stranger = w.Solid("stranger", GCtr.tagGround, PlankAt, PlankSize, Layers.Default);
            var walker = w.Spawn<Monster1Ctr>(1, new Vector3(-5f, 0.02f, 0f));
            w.Step();
            walker.enabled = false;
            // The list is gathered by now, without the plank.
            Assert.False(walker.GroundAt(10.5f, 3.1f));
            Assert.True(walker.GroundAt(0f, -0.4f));

            switch (how)
            {
                case "made after": w.Solid("plank", GCtr.tagGround, PlankAt, PlankSize); break;
                case "switched on after": sleeper!.SetActive(true); break;
                case "box added after": bare!.AddComponent<BoxCollider2D>().size = PlankSize; break;
                case "moved to the layer after": stranger!.layer = Layers.Ground; break;
                case "made in the next stage":
                    w.Dispose();
                    w = new EnemyWorld(groundHalfWidth: 2f);
                    w.Solid("plank", GCtr.tagGround, PlankAt, PlankSize);
                    walker = w.Spawn<Monster1Ctr>(1, new Vector3(-1f, 0.02f, 0f));
                    walker.enabled = false;
                    break;
            }

            // Asked at once, before any step, and again after one.
            for (int step = 0; step < 2; step++)
            {
                Assert.True(walker.GroundAt(10.5f, 3.1f), how + ": the plank");
                foreach (var (x, y) in Probes)
                    Assert.True(WorldSaysGround(x, y) == walker.GroundAt(x, y), $"{how}, step {step}: ({x}, {y})");
                w.Step();
            }
        }
        finally { w.Dispose(); }
    }

    // A stage's objects can end up under an object kept from an earlier scene (the knight under a stale stage box):
    // the list is not gathered from the scene's own roots alone.
    [Fact]
    public void A_ground_box_under_an_object_of_an_earlier_scene_is_found()
    {
        using var w = new EnemyWorld();
        var earlier = new Scene();
        w.scene.MakeActive();
        var kept = new GameObject("kept", null, earlier);
        var plank = w.Solid("plank", GCtr.tagGround, PlankAt, PlankSize);
        plank.transform.SetParent(kept.transform, worldPositionStays: true);
        var walker = w.Spawn<Monster1Ctr>(1, new Vector3(-5f, 0.02f, 0f));
        w.Step();
        walker.enabled = false;
        Assert.True(WorldSaysGround(10.5f, 3.1f));
        Assert.True(walker.GroundAt(10.5f, 3.1f));
    }

    // The sensor's box is worked out without the turn's cosine and sine when nothing turns it; it must be the very box
    // the collider reports, bit for bit, or a look-out would cast from a hair elsewhere.
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-1.3f, 0.7f, 0f, 0f)]
    [InlineData(2.5f, -0.4f, 0f, -0f)]
    [InlineData(0.3f, 1.9f, 30f, 0f)]
    [InlineData(1.1f, 1f, 0f, -12.5f)]
    public void A_sensors_box_is_the_one_its_collider_reports(float parentScaleX, float ownScaleY, float parentTurn, float ownTurn)
    {
        using var w = new EnemyWorld();
        var top = new GameObject("top");
        top.transform.position = new Vector3(3.37f, -1.91f, 0f);
        top.transform.localScale = new Vector3(parentScaleX, 1.25f, 1f);
        top.transform.localRotationZ = parentTurn;
        var mid = new GameObject("mid", top.transform);
        mid.transform.localPosition = new Vector3(-0.71f, 0.33f, 0f);
        mid.transform.localScale = new Vector3(0.9f, 1.1f, 1f);
        var own = new GameObject("sensor", mid.transform);
        own.transform.localPosition = new Vector3(0.13f, 1.07f, 0f);
        own.transform.localScale = new Vector3(-1f, ownScaleY, 1f);
        own.transform.localRotationZ = ownTurn;
        var box = own.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.83f, 1.77f);
        box.offset = new Vector2(0.05f, -0.31f);
        Bounds expected = box.bounds, got = EnemiesCtr.SensorBounds(box);
        Assert.Equal(Bits(expected.center), Bits(got.center));
        Assert.Equal(Bits(expected.size), Bits(got.size));
    }

    private static (int, int) Bits(Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));

    // The look-out for the knight rules a cast out only when nothing on the knight's layer is near its path: a box
    // put on that layer after the walker last looked, or the knight walking up, must be seen as the world's cast sees it.
    [Theory]
    [InlineData("knight far", false)]
    [InlineData("knight in reach", true)]
    [InlineData("knight just out of reach", false)]
    [InlineData("another box on the knight's layer", true)]
    public void A_walker_looking_for_the_knight_sees_what_the_cast_sees(string how, bool expected)
    {
        using var w = new EnemyWorld();
        var walker = w.Spawn<Monster1Ctr>(1, new Vector3(-5f, 0.02f, 0f));
        w.Step();
        walker.enabled = false;
        Assert.False(walker.CheckPlayerNearbyToAttack());
        var sensor = walker.boxSenserGround!.bounds;
        float reach = walker.attackDistance;
        float front = sensor.max.X;

        switch (how)
        {
            case "knight in reach": w.PlaceKnight(new Vector3(front + 0.5f * reach, 0.02f, 0f)); break;
            case "knight just out of reach": w.PlaceKnight(new Vector3(front + reach + 1.5f, 0.02f, 0f)); break;
            case "another box on the knight's layer":
                w.Solid("stranger", "Untagged", new Vector2(front + 0.5f * reach, sensor.center.Y), new Vector2(0.2f, 0.2f), Layers.Player);
                break;
        }
        sensor = walker.boxSenserGround!.bounds;
        var mask = Layers.Mask(Layers.Player);
        bool castSees = Physics2D.BoxCast(sensor.center, sensor.size, 0f, new Vector2(-1f, 0f), reach, mask)
                     || Physics2D.BoxCast(sensor.center, sensor.size, 0f, new Vector2(1f, 0f), reach, mask);
        Assert.Equal(expected, castSees);
        Assert.Equal(castSees, walker.CheckPlayerNearbyToAttack());
    }
}
