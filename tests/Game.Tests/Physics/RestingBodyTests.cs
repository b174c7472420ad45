using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>
/// Bodies the engine has put to sleep: nothing about them is worked out again while they lie still, so every way
/// game code can move one, and every contact with something that passes by, must still be noticed.
/// </summary>
[Collection("GlobalState")]
public class RestingBodyTests
{
    // A crate lying on the ground with a pickup area on a child object, as a dropped coin is built.
    private static (Rigidbody2D crate, BoxCollider2D pickup) Crate(PhysicsFixture f, GameObject? holder = null, int crateLayer = 0, int pickupLayer = 0)
    {
        f.Box("ground", new Vector2(0, -0.5f), new Vector2(60, 1));
        var rb = f.Body("crate", new Vector2(0, 0.5f), new Vector2(1, 1), layer: crateLayer);
        if (holder != null) rb.transform.SetParent(holder.transform, worldPositionStays: true);
        var child = new GameObject("pickup", rb.transform, f.scene) { layer = pickupLayer };
        var pickup = child.AddComponent<BoxCollider2D>();
        pickup.size = new Vector2(0.6f, 0.6f);
        pickup.isTrigger = true;
        for (int i = 0; i < 240 && !rb.IsSleeping(); i++) f.Frames(1);
        Assert.True(rb.IsSleeping(), "the crate settles and sleeps");
        return (rb, pickup);
    }

    private static bool Holds(Vector2 p, Collider2D c)
    {
        var list = new List<Collider2D>();
        Physics2D.OverlapPointAll(p, LayerMask.Everything, list);
        return list.Contains(c);
    }

    [Theory]
    [InlineData("own position")]
    [InlineData("parent position")]
    [InlineData("pickup offset")]
    [InlineData("off and on elsewhere")]
    public void A_sleeping_body_moved_by_code_takes_its_areas_along(string how)
    {
        var f = new PhysicsFixture();
        // The probe meets the pickup area only, so the crate is not pushed off the spot.
        f.world.IgnoreLayerCollision(1, 2);
        var holder = new GameObject("holder", null, f.scene);
        var (crate, pickup) = Crate(f, holder, crateLayer: 1, pickupLayer: 2);
        var probe = f.Body("probe", new Vector2(8, 0.5f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, layer: 2);
        var log = probe.gameObject.AddComponent<ContactLog>();
        f.Frames(2);
        Assert.True(Holds(new Vector2(0, 0.5f), pickup));
        Assert.Empty(log.lines);

        switch (how)
        {
            case "own position": crate.transform.position = new Vector3(8, 0.5f, 0); break;
            case "parent position": holder.transform.position = new Vector3(8, 0, 0); break;
            case "pickup offset": pickup.offset = new Vector2(8, 0); break;
            case "off and on elsewhere":
                crate.simulated = false;
                f.Frames(1);
                crate.transform.position = new Vector3(8, 0.5f, 0);
                crate.simulated = true;
                break;
        }
        f.Frames(1);

        Assert.True(Holds(new Vector2(8, 0.5f), pickup), how + ": the pickup area is found where it was moved");
        Assert.False(Holds(new Vector2(0, 0.5f), pickup), how + ": and no longer where it was");
        Assert.Equal("TriggerEnter:pickup", log.lines[0]);
    }

    // A sleeping crate that the step itself moves (shoved by a moving body, which wakes it): its transform and its
    // areas follow, in the frame it moves and after, until it sleeps again where it came to rest.
    // The pusher starts far off, or asleep right beside the sleeping crate, so that the crate wakes and moves in one step.
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, -3f)]
    [InlineData(RigidbodyType2D.Dynamic, -3f)]
    [InlineData(RigidbodyType2D.Dynamic, -0.58f)]
    public void A_sleeping_body_the_step_moves_carries_its_transform_and_areas_along(RigidbodyType2D pusherType, float pusherX)
    {
        var f = new PhysicsFixture();
        // The probe meets the pickup area only, so it does not stop the crate.
        f.world.IgnoreLayerCollision(0, 1);
        var (crate, pickup) = Crate(f, pickupLayer: 2);
        var pusher = f.Body("pusher", new Vector2(pusherX, 0.5f), new Vector2(1, 1), pusherType);
        pusher.mass = 50f;
        var probe = f.Body("probe", new Vector2(3, 0.5f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, layer: 1);
        var log = probe.gameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 240 && !(crate.IsSleeping() && pusher.IsSleeping()); i++) f.Frames(1);
        Assert.True(crate.IsSleeping());

        float last = crate.transform.position.X;
        bool moved = false;
        for (int i = 0; i < 240; i++)
        {
            if (pusher.transform.position.X < 0.8f) pusher.velocity = new Vector2(4, 0);
            else pusher.velocity = Vector2.Zero;
            f.Frames(1);
            float x = crate.transform.position.X;
            // The body and its transform agree after every frame, and so does the pickup area the queries see.
            Assert.Equal(crate.position.X, x);
            Assert.True(Holds(new Vector2(x, crate.transform.position.Y), pickup), "frame " + i + ": the pickup area is where the crate is");
            moved |= x > last;
            last = x;
        }
        Assert.True(moved, "the crate was shoved");
        Assert.True(last > 2.5f, "the crate was shoved onto the probe: " + last);
        Assert.Contains("TriggerEnter:pickup", log.lines);
    }

    // Something passing through a body that stays asleep the whole time: the pair comes and goes like any other.
    [Theory]
    [InlineData(true, true)]    // a listening shot flies through a sleeping crate
    [InlineData(true, false)]   // a sleeping crate that listens is hit by a deaf shot
    [InlineData(false, true)]   // a listening walker crosses a sleeping pickup
    [InlineData(false, false)]  // a sleeping pickup that listens is crossed by a deaf walker
    public void A_pair_with_a_sleeping_side_enters_stays_and_leaves(bool shot, bool moverListens)
    {
        var f = new PhysicsFixture();
        // The walker crosses the pickup area but passes through the crate's solid box, which would wake it.
        f.world.IgnoreLayerCollision(1, 3);
        var (crate, pickup) = Crate(f, crateLayer: shot ? 0 : 1, pickupLayer: shot ? 4 : 2);
        if (shot) f.world.IgnoreLayerCollision(4, 3);
        var mover = f.Body("mover", new Vector2(-4, 0.5f), new Vector2(0.3f, 0.3f), RigidbodyType2D.Kinematic, trigger: shot, layer: 3);
        var log = (moverListens ? mover.gameObject : (shot ? crate.gameObject : pickup.gameObject)).AddComponent<ContactLog>();
        string other = moverListens ? (shot ? "crate" : "pickup") : "mover";

        // A listening crate also hears the ground it lies on: only what passes with the mover counts here.
        List<string> Heard() => log.lines.FindAll(l => l.EndsWith(":" + other));
        for (float x = -4; x <= 4; x += 0.25f)
        {
            mover.transform.position = new Vector3(x, 0.5f, 0);
            f.Frames(1);
            Assert.True(crate.IsSleeping(), "the crate sleeps through it, at x " + x);
            bool inside = MathF.Abs(x) < (shot ? 0.5f : 0.3f) + 0.15f;
            var heard = Heard();
            Assert.True(inside == (heard.Count > 0 && heard[^1] != "TriggerExit:" + other), "in touch exactly while overlapping, at x " + x);
        }
        var all = Heard();
        Assert.Equal("TriggerEnter:" + other, all[0]);
        Assert.Equal("TriggerExit:" + other, all[^1]);
        Assert.Equal(1, log.Count("TriggerEnter:" + other));
        Assert.Equal(all.Count - 2, log.Count("TriggerStay:" + other));
    }

    // Both sides lie still while game code takes one out and puts it back between two frames: the exit goes out at
    // once, and the pair, found anew, enters again on the next frame.
    [Theory]
    [InlineData("simulated")]
    [InlineData("collider")]
    [InlineData("object")]
    public void A_pair_taken_apart_between_frames_comes_back_while_both_sides_rest(string how)
    {
        var f = new PhysicsFixture();
        var (crate, pickup) = Crate(f);
        var probe = f.Body("probe", new Vector2(0, 0.5f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, trigger: true);
        var log = probe.gameObject.AddComponent<ContactLog>();
        f.Frames(3);
        Assert.Equal("TriggerEnter:pickup", log.lines.Find(l => l.EndsWith(":pickup")));
        log.lines.Clear();

        switch (how)
        {
            case "simulated": crate.simulated = false; crate.simulated = true; break;
            case "collider": pickup.enabled = false; pickup.enabled = true; break;
            case "object": pickup.gameObject.SetActive(false); pickup.gameObject.SetActive(true); break;
        }
        f.Frames(2);

        var heard = log.lines.FindAll(l => l.EndsWith(":pickup"));
        Assert.Equal(new[] { "TriggerExit:pickup", "TriggerEnter:pickup", "TriggerStay:pickup" }, heard);
    }
}
