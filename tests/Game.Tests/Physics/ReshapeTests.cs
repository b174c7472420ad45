/*
 * Checks that a box resized by rewriting its existing fixture cannot be told from one resized by
 * building a new fixture. One theory works on a bare engine world: it has a detached fixture
 * rewritten and compares its description with that of a freshly made one. The other plays the same
 * 90-frame scene twice, once per mode, and compares the two text traces line by line. Both write
 * floats as their bits, so agreement has to be exact. The mode is a static switch on
 * FixtureReshape, which the playing method sets first and puts back to false when it ends.
 */
using System.Numerics;
using System.Text;
using Knight.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Game.Tests.Physics;

/// <summary>A box that changes size keeps its engine fixture and has it rewritten; the world must not be able to
/// tell that from a new fixture.</summary>
[Collection("GlobalState")]
public class ReshapeTests
{
    /// <summary>
    /// Centre, angle and cut are shared by the old and the new box, so only the half sizes change
    /// within a row. The last row shrinks the box to nothing; what is expected there is simply
    /// whatever MakeBox gives for a zero size.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float> Shapes => new()
    {
        // half x, half y, centre x, centre y, angle, cut, density the body gave it   ->   half x, half y of the new box
        { 1f, 0.5f, 0f, 0f, 0f, 0f, 1f, 2.5f, 0.5f },
        { 2.5f, 0.5f, 0.3f, -0.2f, 0f, 0f, 3.7f, 0.25f, 0.75f },
        { 1f, 1f, 1.5f, 0.5f, 0.5236f, 0f, 1f, 1.7f, 0.3f },
        { 1f, 1f, 0f, 0f, -2.1f, 0f, 0f, 0.6f, 1.9f },
        { 1f, 1f, 0f, 0f, 0f, 0.2f, 1f, 1.4f, 0.9f },
        { 1f, 1f, -0.4f, 0.1f, 0.8f, 0.3f, 0.4f, 0.6f, 0.6f },
        { 0.2f, 0.2f, 0f, 0f, 0f, 0.01f, 1f, 2f, 2f },
        { 1f, 0.5f, 0f, 0f, 0.3f, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_rewritten_fixture_holds_the_polygon_a_new_one_of_that_box_holds(float hx, float hy, float cx, float cy, float angle, float cut, float density, float nx, float ny)
    {
        var world = new World(AVec.Zero);
        var body = world.CreateBody(AVec.Zero, 0f, BodyType.Dynamic);
        var center = new Vector2(cx, cy);
        var used = body.CreateFixture(PhysicsWorld.MakeBox(new Vector2(hx, hy), center, angle, cut));
        // The sensor flag and the density are set to values the fresh fixture need not have, so
        // the comparison also shows that the rewrite leaves nothing behind from the fixture's
        // earlier use.
        used.IsSensor = true;
        used.Shape.Density = density;
        // The fixture is taken off its body before the rewrite, so Reuse has to attach it again;
        // the last two asserts check that through the body and the proxy count.
        body.Remove(used);

        var half = new Vector2(nx, ny);
        var kept = FixtureReshape.Reuse(used, body, half, center, angle, cut);
        Assert.Same(used, kept);
        // This one is never attached to a body, which is why body and proxies are asserted
        // separately and stay out of the description.
        var fresh = new Fixture(PhysicsWorld.MakeBox(half, center, angle, cut));

        Assert.Equal(Describe(fresh), Describe(kept!));
        Assert.Same(body, kept!.Body);
        Assert.Equal(1, kept.ProxyCount);
    }

    // Every figure as its bits, so a difference in the last place shows.
    private static string Describe(Fixture f)
    {
        var s = (PolygonShape)f.Shape;
        var sb = new StringBuilder();
        foreach (var v in s.Vertices) sb.Append($"v {Bits(v.X)} {Bits(v.Y)}\n");
        foreach (var n in s.Normals) sb.Append($"n {Bits(n.X)} {Bits(n.Y)}\n");
        var m = s.MassData;
        sb.Append($"mass {Bits(m.Area)} {Bits(m.Mass)} {Bits(m.Centroid.X)} {Bits(m.Centroid.Y)} {Bits(m.Inertia)}\n");
        sb.Append($"radius {Bits(s.Radius)} density {Bits(s.Density)} sensor {f.IsSensor} friction {Bits(f.Friction)} restitution {Bits(f.Restitution)}");
        return sb.ToString();
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0f and -0f are equal as floats, but give 0
    /// and int.MinValue here.
    /// </summary>
    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    public enum Fire { Trigger, Solid, SolidCut, RidingTrigger, RidingSolid, OnDynamicBody }

    [Theory]
    [InlineData(Fire.Trigger)]
    [InlineData(Fire.Solid)]
    [InlineData(Fire.SolidCut)]
    [InlineData(Fire.RidingTrigger)]
    [InlineData(Fire.RidingSolid)]
    [InlineData(Fire.OnDynamicBody)]
    public void A_fire_that_grows_and_shrinks_touches_and_leaves_as_a_new_box_each_frame_would(Fire kind)
    {
        var kept = Play(kind, buildNew: false, out var keptFixtures);
        var rebuilt = Play(kind, buildNew: true, out var rebuiltFixtures);

        Assert.Equal(1, keptFixtures);
        // Guards the comparison itself: if the switch had no effect, both runs would reuse one
        // fixture and agree without proving anything.
        Assert.True(rebuiltFixtures > 20, "the reference run builds a fixture on every change");
        Assert.Contains("Enter:fire", kept);
        Assert.Contains("Exit:fire", kept);
        var a = kept.Split('\n');
        var b = rebuilt.Split('\n');
        // Lines are compared before lengths so that a failure names the first line that differs;
        // the shorter length bounds the loop, and the length check below catches a trace that
        // merely stops early.
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++) Assert.True(a[i] == b[i], $"line {i}: kept '{a[i]}' vs rebuilt '{b[i]}'");
        Assert.Equal(b.Length, a.Length);
    }

    // The knight stands still beside a fire whose width follows a flicker; a wall and a crate give the engine
    // other contacts to order the fire's among. The trace is every frame's callbacks, the engine's contact list in
    // its order, the fire's proxy and the bodies' poses.
    private static string Play(Fire kind, bool buildNew, out int fixturesSeen)
    {
        FixtureReshape.buildNew = buildNew;
        try
        {
            var f = new PhysicsFixture();
            bool trigger = kind is Fire.Trigger or Fire.RidingTrigger;
            bool riding = kind is Fire.RidingTrigger or Fire.RidingSolid or Fire.OnDynamicBody;
            f.Box("wall", new Vector2(3.2f, 0), new Vector2(1, 4));
            var crate = f.Body("crate", new Vector2(-2.5f, 0.2f), new Vector2(0.8f, 0.8f));
            crate.gravityScale = 0f;
            var knight = f.Body("knight", new Vector2(1.6f, 0), new Vector2(0.8f, 1.6f));
            knight.gravityScale = 0f;
            var knightLog = knight.gameObject.AddComponent<ContactLog>();

            BoxCollider2D fire;
            Rigidbody2D? carrier = null;
            if (riding)
            {
                // On a dynamic body the box also takes its share of the body's mass at every change.
                var type = kind == Fire.OnDynamicBody ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
                carrier = f.Body("trap", new Vector2(0, -0.3f), new Vector2(0.6f, 0.6f), type);
                carrier.gravityScale = 0f;
                var go = new GameObject("fire", null, f.scene);
                go.transform.SetParent(carrier.transform, false);
                go.transform.localPosition = new Vector3(0.2f, 0.3f, 0);
                fire = go.AddComponent<BoxCollider2D>();
                fire.size = new Vector2(1, 1); fire.isTrigger = trigger;
            }
            else
            {
                fire = f.Box("fire", Vector2.Zero, new Vector2(1, 1), trigger: trigger);
                fire.cornerCut = kind == Fire.SolidCut ? 0.15f : 0f;
            }
            var fireLog = fire.gameObject.AddComponent<ContactLog>();

            var trace = new StringBuilder();
            // Counts fixtures by identity, so a rewritten fixture counts once however often its
            // shape changes.
            var seen = new HashSet<Fixture>(ReferenceEqualityComparer.Instance);
            for (int frame = 0; frame < 90; frame++)
            {
                float flicker = MathF.Abs(MathF.Sin(frame * 0.21f));
                // Flicker runs from 0 to 1 and back about every 15 frames, so the width swings
                // between 0.5 and 4.1. For a fire centred at x 0 and a knight whose near edge is
                // at 1.6 - 0.4 = 1.2, they meet once the width passes 2.4, at a flicker of about
                // 0.53.
                fire.size = new Vector2(0.5f + 3.6f * flicker, 1f + 0.4f * flicker);
                if (carrier != null && kind != Fire.OnDynamicBody) carrier.MovePosition(new Vector2(0.01f * frame, -0.3f));
                // Log lengths from before the step, so that only the callbacks of this frame are
                // added below.
                int k = knightLog.lines.Count, w = fireLog.lines.Count;
                f.Frames(1);
                if (fire.fixture != null) seen.Add(fire.fixture);

                trace.Append("frame ").Append(frame).Append('\n');
                for (int i = k; i < knightLog.lines.Count; i++) trace.Append("knight ").Append(knightLog.lines[i]).Append('\n');
                for (int i = w; i < fireLog.lines.Count; i++) trace.Append("fire ").Append(fireLog.lines[i]).Append('\n');
                foreach (var c in f.world.world.ContactList)
                    trace.Append("contact ").Append(Name(c.FixtureA)).Append('/').Append(Name(c.FixtureB))
                        .Append(c.IsTouching ? " touching" : " apart").Append(c.Enabled ? "" : " off").Append('\n');
                var fx = fire.fixture!;
                // The proxy id and the place in the body's fixture list are traced because a kept
                // fixture must take the same ones a new fixture would.
                trace.Append("fire proxy ").Append(fx.Proxies[0].ProxyId).Append(" at ").Append(fx.Body.FixtureList.IndexOf(fx)).Append('\n');
                Pose(trace, knight); Pose(trace, crate);
                if (carrier != null) Pose(trace, carrier);
            }
            fixturesSeen = seen.Count;
            return trace.ToString();
        }
        finally { FixtureReshape.buildNew = false; }
    }

    /// <summary>
    /// Contacts are written by collider name, since the two runs hold different objects; this needs
    /// every fixture in the contact list to carry its collider as Tag.
    /// </summary>
    private static string Name(Fixture f) => ((Collider2D)f.Tag).name;

    private static void Pose(StringBuilder sb, Rigidbody2D rb)
    {
        var b = rb.body!;
        sb.Append(rb.name).Append(' ').Append(Bits(b.Position.X)).Append(' ').Append(Bits(b.Position.Y))
            .Append(' ').Append(Bits(b.LinearVelocity.X)).Append(' ').Append(Bits(b.LinearVelocity.Y)).Append('\n');
    }
}
