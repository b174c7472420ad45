using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>
/// The physics push looks only at bodies and colliders under transforms written since the last one: every way of
/// writing a transform, at any height above a body or a box, must still move what hangs below it.
/// </summary>
[Collection("GlobalState")]
public class TransformWriteTests
{
    // What the write lands on: the mover's own object, or an object one or two levels above it.
    public static IEnumerable<object[]> Cases()
    {
        string[] ways = { "position", "localPosition", "Translate", "SetParent", "localScale", "rotationZ", "localRotationZ", "localEulerAngles" };
        foreach (var way in ways)
            for (int above = 0; above <= 2; above++)
                foreach (bool body in new[] { true, false })
                    yield return new object[] { way, above, body };
    }

    // A listening gate rests on a kinematic body; the mover (a kinematic body's box, or a still area) starts clear of it
    // and is written onto it and off it again, with bystanders about so the push has more to pass over than to look at.
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_written_transform_moves_what_is_below_it_on_and_off_a_gate(string way, int above, bool body)
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 8; i++) f.Box("bystander" + i, new Vector2(-20 - 3 * i, 10), new Vector2(1, 1));
        var gate = f.Body("gate", new Vector2(3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
        var log = gate.gameObject.AddComponent<ContactLog>();
        var holder = new GameObject("holder", null, f.scene);
        holder.transform.position = new Vector3(3, 0, 0);

        // Long along y so that a quarter turn lays it across the gate; the scale case stretches it along x instead.
        bool turns = way.Contains("otation") || way == "localEulerAngles";
        var size = turns ? new Vector2(0.2f, 7f) : new Vector2(1f, 0.2f);
        BoxCollider2D mover;
        Rigidbody2D? rb = null;
        if (body) { rb = f.Body("mover", Vector2.Zero, size, RigidbodyType2D.Kinematic); mover = rb.GetComponent<BoxCollider2D>()!; }
        else mover = f.Box("mover", Vector2.Zero, size);
        var written = mover.transform;
        for (int i = 0; i < above; i++)
        {
            var up = new GameObject("up" + i, null, f.scene);
            written.SetParent(up.transform);
            written = up.transform;
        }
        f.Frames(3);
        Assert.Empty(log.lines);

        void Place(bool onGate)
        {
            switch (way)
            {
                case "position": written.position = new Vector3(onGate ? 3 : 0, 0, 0); break;
                case "localPosition": written.localPosition = new Vector3(onGate ? 3 : 0, 0, 0); break;
                case "Translate": written.Translate(new Vector3(onGate ? 3 : -3, 0, 0)); break;
                case "SetParent": written.SetParent(onGate ? holder.transform : null); break;
                case "localScale": written.localScale = new Vector3(onGate ? 7 : 1, 1, 1); break;
                case "rotationZ": written.rotationZ = onGate ? 90 : 0; break;
                case "localRotationZ": written.localRotationZ = onGate ? 90 : 0; break;
                case "localEulerAngles": written.localEulerAngles = new Vector3(0, 0, onGate ? 90 : 0); break;
            }
        }

        var gatePoint = new Vector2(3, 0);
        var mask = 1 << mover.gameObject.layer;
        Place(true);
        f.Frames(1);
        Assert.Equal(new[] { "TriggerEnter:mover" }, log.lines);
        Assert.Contains(mover, QueryAt(gatePoint, mask));
        if (rb != null) Assert.Equal(new Vector2(mover.transform.position.X, mover.transform.position.Y), rb.position);
        Place(false);
        f.Frames(1);
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerExit:mover" }, log.lines);
        Assert.DoesNotContain(mover, QueryAt(gatePoint, mask));
    }

    // A stage's objects can hang under an object kept from an earlier scene; a write to that object is noted with the
    // earlier scene, and what hangs below it must follow all the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_under_an_object_of_an_earlier_scene_follows_it(bool parentedAfter)
    {
        var earlier = new Scene();
        var kept = new GameObject("kept", null, earlier);
        var f = new PhysicsFixture();
        for (int i = 0; i < 8; i++) f.Box("bystander" + i, new Vector2(-20 - 3 * i, 10), new Vector2(1, 1));
        var gate = f.Body("gate", new Vector2(3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
        var log = gate.gameObject.AddComponent<ContactLog>();
        BoxCollider2D mover;
        if (parentedAfter)
        {
            mover = f.Box("mover", Vector2.Zero, new Vector2(1, 0.2f));
            mover.transform.SetParent(kept.transform, worldPositionStays: true);
        }
        else
        {
            var go = new GameObject("mover", kept.transform, f.scene);
            mover = go.AddComponent<BoxCollider2D>();
            mover.size = new Vector2(1, 0.2f);
        }
        f.Frames(3);
        Assert.Empty(log.lines);

        kept.transform.position = new Vector3(3, 0, 0);
        f.Frames(1);
        kept.transform.position = Vector3.Zero;
        f.Frames(1);
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerExit:mover" }, log.lines);
    }

    private static List<Collider2D> QueryAt(Vector2 p, int mask)
    {
        var hits = new List<Collider2D>();
        Physics2D.OverlapPointAll(p, mask, hits);
        return hits;
    }

    // A seeded shuffle of writes through every path, at every height, with objects changing parents between three
    // holders: after each frame every box stands where its transform puts it and every body where its object is.
    [Fact]
    public void After_any_mix_of_writes_every_box_and_body_stands_where_its_transform_says()
    {
        var f = new PhysicsFixture();
        var rng = new Random(77);
        var holders = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var h = new GameObject("holder" + i, null, f.scene);
            h.transform.position = new Vector3(i * 4 - 4, 0, 0);
            holders.Add(h.transform);
        }
        var movers = new List<Transform>();
        var colliders = new List<BoxCollider2D>();
        for (int i = 0; i < 24; i++)
        {
            BoxCollider2D c;
            if (i % 3 == 0) c = f.Box("area" + i, Spot(rng), new Vector2(1, 0.5f), trigger: true);
            else
            {
                var rb = f.Body("body" + i, Spot(rng), new Vector2(0.5f, 1), RigidbodyType2D.Kinematic);
                c = rb.GetComponent<BoxCollider2D>()!;
            }
            colliders.Add(c);
            c.transform.SetParent(holders[i % 3], worldPositionStays: true);
            movers.Add(c.transform);
            // Half carry a box on a child object too, which rides the body above it when there is one.
            if (i % 2 == 0)
            {
                var child = new GameObject("child" + i, c.transform, f.scene);
                child.transform.localPosition = new Vector3(0.5f, 0.5f, 0);
                var cc = child.AddComponent<BoxCollider2D>();
                cc.size = new Vector2(0.3f, 0.3f);
                cc.isTrigger = true;
                colliders.Add(cc);
                movers.Add(child.transform);
            }
        }
        var everything = new List<Transform>(holders);
        everything.AddRange(movers);
        f.Frames(2);

        for (int frame = 0; frame < 80; frame++)
        {
            for (int n = rng.Next(1, 5); n > 0; n--)
            {
                var t = everything[rng.Next(everything.Count)];
                switch (rng.Next(8))
                {
                    case 0: t.position = new Vector3(Spot(rng), 0); break;
                    case 1: t.localPosition = new Vector3(Spot(rng) * 0.3f, 0); break;
                    case 2: t.Translate(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0)); break;
                    case 3: t.localScale = new Vector3(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble(), 1); break;
                    case 4: t.rotationZ = rng.Next(8) * 45; break;
                    case 5: t.localRotationZ = (float)rng.NextDouble() * 360f; break;
                    case 6:
                        if (holders.Contains(t)) break;
                        var to = holders[rng.Next(holders.Count)];
                        if (to.IsChildOf(t)) break;
                        t.SetParent(rng.Next(2) == 0 ? to : null, worldPositionStays: rng.Next(2) == 0);
                        break;
                    default: break; // a frame with nothing written to this one
                }
            }
            f.Frames(1);

            foreach (var c in colliders)
            {
                var fresh = c.ComputeWorldBox();
                var kept = c.worldBox;
                Assert.True(Vector2.Distance(fresh.center, kept.center) < 1e-3f && Vector2.Distance(fresh.half, kept.half) < 1e-3f
                    && MathF.Abs(MathF.Sin(fresh.angle - kept.angle)) < 1e-3f,
                    $"frame {frame}: {c.name} kept {kept.center} {kept.half} {kept.angle}, its transform says {fresh.center} {fresh.half} {fresh.angle}");
                var hits = new List<Collider2D>();
                Physics2D.OverlapPointAll(fresh.center, 1 << c.gameObject.layer, hits);
                Assert.True(hits.Contains(c), $"frame {frame}: a query at {c.name}'s centre {fresh.center} misses it");
            }
            foreach (var t in movers)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb == null) continue;
                var p = t.position;
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), rb.position) < 1e-3f, $"frame {frame}: {t.gameObject.name}'s body is at {rb.position}, its object at {p}");
            }
        }
    }

    private static Vector2 Spot(Random rng) => new((float)rng.NextDouble() * 16f - 8f, (float)rng.NextDouble() * 8f - 4f);
}
