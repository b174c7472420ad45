/*
 * Compares EngineMoves.SetTransform with the engine's own Body.SetTransform. Two Twin worlds are
 * built from the same seed and get the same random moves and added boxes, one through each route.
 * Their contact lists are compared after each move and each step, and their poses after each step,
 * so a difference shows up at the move that caused it.
 */
using System.Numerics;
using System.Text;
using Knight.Platform;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Game.Tests.Physics;

/// <summary>
/// Moving a body through <see cref="EngineMoves"/> must leave the engine exactly as its own SetTransform does: two
/// worlds built alike, one moved each way, must hold the same contacts in the same order and step to the same poses.
/// </summary>
[Collection("GlobalState")]
public class EngineMovesTests
{
    private static bool SolidPairsOnly(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    private sealed class Twin
    {
        public readonly World world = new(new AVec(0, -9.81f));
        public readonly List<Body> bodies = new();

        public Twin(CollisionFilterDelegate filter, int seed)
        {
            world.ContactManager.ContactFilter = filter;
            // Equal seeds give equal worlds only because both twins make the same draws in the
            // same order.
            var rng = new Random(seed);
            for (int i = 0; i < 60; i++)
            {
                // Ground, walkers moved by hand (some with trigger boxes only, some mixed), and falling drops.
                var type = i < 12 ? BodyType.Static : i < 36 ? BodyType.Kinematic : BodyType.Dynamic;
                var b = world.CreateBody(new AVec((float)rng.NextDouble() * 20f - 10f, (float)rng.NextDouble() * 6f - 3f), 0f, type);
                b.Tag = i;
                b.FixedRotation = true;
                int boxes = 1 + rng.Next(3);
                int kind = rng.Next(3); // all triggers, all solid, mixed
                for (int k = 0; k < boxes; k++)
                {
                    var f = b.CreateFixture(PhysicsWorld.MakeBox(new Vector2(0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * 0.5f),
                        new Vector2(k * 0.4f, 0), 0f, 0f));
                    // There are at most three boxes per body, so tags are unique: body 12, box 1
                    // gets 121.
                    f.Tag = i * 10 + k;
                    // Kind 0 makes every box a sensor, kind 1 none; kind 2 keeps box 0 solid and
                    // turns the others into sensors.
                    f.IsSensor = kind == 0 || (kind == 2 && k > 0);
                    int layer = rng.Next(3);
                    f.CollisionCategories = (Category)(1 << layer);
                    // Layer 2 has category bit 0b100 but collides only with 0b011, so two boxes on
                    // layer 2 never pair up.
                    f.CollidesWith = layer == 2 ? (Category)0b011 : Category.All;
                }
                bodies.Add(b);
            }
        }

        public string Contacts()
        {
            var sb = new StringBuilder();
            var head = world.ContactManager.ContactList;
            // The contact list is a ring whose head holds no contact, so the walk ends on coming
            // back to it.
            for (var c = head.Next; c != head; c = c.Next)
                sb.Append(c.FixtureA.Tag).Append('/').Append(c.FixtureB.Tag).Append(c.IsTouching ? '+' : '-').Append(' ');
            return sb.ToString();
        }

        public string Poses()
        {
            var sb = new StringBuilder();
            // The raw bits are written, so even a difference in the last place of a float fails
            // the comparison.
            foreach (var b in bodies)
                sb.Append(BitConverter.SingleToInt32Bits(b.Position.X)).Append(',').Append(BitConverter.SingleToInt32Bits(b.Position.Y)).Append(' ');
            return sb.ToString();
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(40)]
    public void Moves_leave_the_same_contacts_in_the_same_order_as_the_engines_own(int seed)
    {
        CollisionFilterDelegate filter = SolidPairsOnly;
        var ours = new Twin(filter, seed);
        var theirs = new Twin(filter, seed);
        var moves = new EngineMoves(ours.world, filter);
        var rng = new Random(seed * 7 + 1);

        for (int frame = 0; frame < 120; frame++)
        {
            for (int n = rng.Next(1, 12); n > 0; n--)
            {
                // Only bodies 0 to 35, the static and kinematic ones, are moved by hand; the drops
                // move by stepping alone.
                int i = rng.Next(36);
                var step = new AVec((float)rng.NextDouble() * 1.2f - 0.6f, (float)rng.NextDouble() * 0.6f - 0.3f);
                // Now and then a box is added first, so a solid box waits in the engine's queue when a move comes.
                if (rng.Next(10) == 0)
                {
                    int k = rng.Next(12);
                    foreach (var twin in new[] { ours, theirs })
                    {
                        var f = twin.bodies[k].CreateFixture(PhysicsWorld.MakeBox(new Vector2(0.4f, 0.4f), Vector2.Zero, 0f, 0f));
                        // Starts at 10000, well above the largest tag from construction, 592.
                        // Since n stays below 100, frames cannot share a tag.
                        f.Tag = 10000 + frame * 100 + n;
                    }
                }
                // Computed once and given to both worlds, so both routes get an identical target.
                var to = ours.bodies[i].Position + step;
                moves.SetTransform(ours.bodies[i], to, 0f);
                theirs.bodies[i].SetTransform(to, 0f);
                Assert.Equal(theirs.Contacts(), ours.Contacts());
            }
            ours.world.Step(1f / 60f);
            theirs.world.Step(1f / 60f);
            Assert.Equal(theirs.Contacts(), ours.Contacts());
            Assert.Equal(theirs.Poses(), ours.Poses());
        }
    }
}
