using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>
/// The trigger search against a brute-force reading of its rules, on a seeded crowd that moves, changes
/// layer, body type and trigger flag, and switches off and on — including still areas that game code moves,
/// which the search only re-files when told something changed.
/// </summary>
[Collection("GlobalState")]
public class TriggerSearchTests
{
    /// <summary>Keeps the set of trigger partners its object touches, and the order of every enter it hears.</summary>
    private sealed class Touches : Component
    {
        public readonly HashSet<Collider2D> now = new();
        public static readonly List<(Collider2D self, Collider2D other)> enters = new();

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Assert.True(now.Add(other), name + " entered " + other.name + " twice");
            enters.Add((GetComponent<BoxCollider2D>()!, other));
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => Assert.True(now.Remove(other), name + " left " + other.name + " it never entered");
    }

    private static bool Moving(Collider2D c) => c.attachedRigidbody is { } rb && rb.bodyType != RigidbodyType2D.Static;

    private static bool Live(Collider2D c) => c.isActiveAndEnabled && c.attachedRigidbody is not { simulated: false };

    // The rules, read plainly: one side a trigger, one side moving, layers that touch, strictly overlapping boxes;
    // a body taken out of the simulation touches nothing.
    private static bool ShouldTouch(PhysicsWorld w, Collider2D a, Collider2D b, Bounds x, Bounds y)
    {
        if (!Live(a) || !Live(b)) return false;
        if (!a.isTrigger && !b.isTrigger) return false;
        if (!Moving(a) && !Moving(b)) return false;
        if (a.attachedRigidbody != null && a.attachedRigidbody == b.attachedRigidbody) return false;
        if (w.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)) return false;
        return x.min.X < y.max.X && y.min.X < x.max.X && x.min.Y < y.max.Y && y.min.Y < x.max.Y;
    }

    // Everyone listening, or one in three: a pair one side of which listens must be found from either side.
    // With the still areas left alone, most of the crowd stays where it was from one frame to the next, and pairs
    // between what rests and what moves must come and go all the same.
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void A_moving_crowd_touches_exactly_what_the_rules_say_and_enters_in_creation_order(int oneListensIn, bool stillsChange)
    {
        var f = new PhysicsFixture();
        f.world.IgnoreLayerCollision(1, 1);
        f.world.IgnoreLayerCollision(1, 2);
        var rng = new Random(1234);
        var all = new List<BoxCollider2D>();
        var movers = new List<Rigidbody2D>();
        var stills = new List<BoxCollider2D>();

        for (int i = 0; i < 70; i++)
        {
            var type = i % 5 == 0 ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
            var rb = f.Body("m" + i, RandomSpot(rng), new Vector2(0.4f + (float)rng.NextDouble() * 2f, 0.4f + (float)rng.NextDouble()),
                type, trigger: rng.Next(3) > 0, layer: rng.Next(4));
            rb.gravityScale = 0f;
            movers.Add(rb);
        }
        for (int i = 0; i < 40; i++)
        {
            var c = f.Box("s" + i, RandomSpot(rng), new Vector2(0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 2f),
                layer: rng.Next(4), trigger: rng.Next(2) == 0);
            stills.Add(c);
        }
        // Areas far larger than a grid cell, one of them as long as a stage.
        stills.Add(f.Box("strip", new Vector2(0, -2), new Vector2(400, 1), trigger: true));
        stills.Add(f.Box("zone", new Vector2(5, 5), new Vector2(30, 30), layer: 3, trigger: true));
        foreach (var rb in movers) all.Add(rb.GetComponent<BoxCollider2D>()!);
        all.AddRange(stills);
        for (int i = 0; i < all.Count; i++) if (i % oneListensIn == 0) all[i].gameObject.AddComponent<Touches>();

        for (int frame = 0; frame < 60; frame++)
        {
            foreach (var rb in movers)
            {
                rb.velocity = Vector2.Zero;
                if (rng.Next(3) == 0) rb.transform.position = new Vector3(RandomSpot(rng), 0);
            }
            // Game code moving, re-layering, re-flagging and switching still colliders and bodies between frames.
            var s = stills[rng.Next(stills.Count - 2)];
            // With the still areas left alone, the movers' own changes come between frames in which most of the crowd
            // rests: each must have the search look at that mover again.
            var mc = all[rng.Next(movers.Count)];
            switch (stillsChange ? rng.Next(6) : 5 + rng.Next(4))
            {
                case 6: mc.isTrigger = !mc.isTrigger; break;
                case 7: mc.size = new Vector2(0.4f + (float)rng.NextDouble() * 2f, mc.size.Y); break;
                case 8:
                    var mb = mc.attachedRigidbody!;
                    if (mb.bodyType != RigidbodyType2D.Static)
                        mb.bodyType = mb.bodyType == RigidbodyType2D.Dynamic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
                    break;
                case 0: s.transform.position = new Vector3(RandomSpot(rng), 0); break;
                case 1: s.gameObject.layer = rng.Next(4); break;
                case 2: s.isTrigger = !s.isTrigger; break;
                case 3: s.enabled = !s.enabled; break;
                case 4:
                    var rb = movers[rng.Next(movers.Count)];
                    rb.bodyType = rb.bodyType == RigidbodyType2D.Static ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static;
                    break;
                default:
                    var m = movers[rng.Next(movers.Count)];
                    m.simulated = !m.simulated;
                    break;
            }

            Touches.enters.Clear();
            f.Frames(1);

            var bounds = new Bounds[all.Count];
            for (int i = 0; i < all.Count; i++) bounds[i] = all[i].bounds;
            for (int i = 0; i < all.Count; i++)
            {
                var touches = all[i].GetComponent<Touches>();
                if (touches == null) continue;
                for (int j = 0; j < all.Count; j++)
                {
                    if (i == j) continue;
                    bool expected = ShouldTouch(f.world, all[i], all[j], bounds[i], bounds[j]);
                    if (expected != touches.now.Contains(all[j]))
                        Assert.Fail($"frame {frame}: {all[i].name} and {all[j].name} should {(expected ? "" : "not ")}touch: " + Describe(all[i]) + " / " + Describe(all[j]));
                }
            }

            // Enters go out pair by pair in collider creation order, each pair to both sides in turn.
            if (oneListensIn == 1)
                for (int k = 2; k < Touches.enters.Count; k += 2)
                {
                    var (a, b) = Touches.enters[k - 2];
                    var (c, d) = Touches.enters[k];
                    Assert.True(Order(a, b) < Order(c, d), $"frame {frame}: enter {a.name}/{b.name} came before {c.name}/{d.name}");
                }
            else
                for (int k = 1; k < Touches.enters.Count; k++)
                {
                    var (a, b) = Touches.enters[k - 1];
                    var (c, d) = Touches.enters[k];
                    Assert.True(Order(a, b) <= Order(c, d), $"frame {frame}: enter {a.name}/{b.name} came before {c.name}/{d.name}");
                }
        }
    }

    [Theory]
    [InlineData(true, true)]   // a shot hears the wall it flies into
    [InlineData(true, false)]  // a wall that listens hears a shot that does not
    [InlineData(false, true)]  // a walker hears the pickup area it enters
    [InlineData(false, false)] // a pickup area hears a walker that does not listen
    public void A_pair_is_heard_when_only_one_side_listens(bool movingIsTrigger, bool movingListens)
    {
        var f = new PhysicsFixture();
        var still = f.Box("still", new Vector2(0, 0), new Vector2(2, 2), trigger: !movingIsTrigger);
        var mover = f.Body("mover", new Vector2(-6, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, trigger: movingIsTrigger);
        f.Frames(2);
        // The listener comes after both were filed for the search, as a component added by game code would.
        var log = (movingListens ? mover.gameObject : still.gameObject).AddComponent<ContactLog>();
        f.Frames(1);
        mover.transform.position = Vector3.Zero;
        f.Frames(2);
        mover.transform.position = new Vector3(6, 0, 0);
        f.Frames(1);
        string other = movingListens ? "still" : "mover";
        Assert.Equal(new[] { "TriggerEnter:" + other, "TriggerStay:" + other, "TriggerExit:" + other }, log.lines);
    }

    // A still area is fitted again only when something that places it changed; each way of moving it onto a
    // resting probe must be noticed, and so must moving it back.
    [Theory]
    [InlineData("own position")]
    [InlineData("parent position")]
    [InlineData("parent scale")]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("rotation")]
    public void A_still_area_follows_every_change_that_places_it(string change)
    {
        var f = new PhysicsFixture();
        var holder = new GameObject("holder", null, f.scene);
        var area = f.Box("area", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        area.transform.SetParent(holder.transform, worldPositionStays: true);
        var log = area.gameObject.AddComponent<ContactLog>();
        f.Body("probe", new Vector2(0, 3), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        f.Frames(3);
        Assert.Empty(log.lines);

        void Place(bool onProbe)
        {
            switch (change)
            {
                case "own position": area.transform.position = new Vector3(0, onProbe ? 3 : 0, 0); break;
                case "parent position": holder.transform.position = new Vector3(0, onProbe ? 3 : 0, 0); break;
                case "parent scale": holder.transform.localScale = new Vector3(1, onProbe ? 7 : 1, 1); break;
                case "size": area.size = new Vector2(1, onProbe ? 7 : 1); break;
                case "offset": area.offset = new Vector2(0, onProbe ? 3 : 0); break;
                case "rotation": area.size = new Vector2(7, 1); area.transform.rotationZ = onProbe ? 90 : 0; break;
            }
        }

        Place(true);
        f.Frames(1);
        Place(false);
        f.Frames(1);
        Assert.Equal(new[] { "TriggerEnter:probe", "TriggerExit:probe" }, log.lines);
    }

    private static string Describe(BoxCollider2D c) => $"{c.name} trig={c.isTrigger} layer={c.gameObject.layer} rb={c.attachedRigidbody?.bodyType} sim={c.attachedRigidbody?.simulated} en={c.isActiveAndEnabled} b={c.bounds}";

    private static long Order(Collider2D x, Collider2D y)
    {
        long lo = Math.Min(x.id, y.id), hi = Math.Max(x.id, y.id);
        return (lo << 32) | hi;
    }

    private static Vector2 RandomSpot(Random rng) => new((float)rng.NextDouble() * 24f - 12f, (float)rng.NextDouble() * 12f - 6f);
}
