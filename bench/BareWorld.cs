using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

/// <summary>A plain Aether world holding copies of another world's bodies and fixtures: the baseline cost of physics alone.</summary>
static class BareWorld
{
    public static World CopyOf(World source)
    {
        var w = new World(source.Gravity);
        foreach (var b in source.BodyList)
        {
            var c = w.CreateBody(b.Position, b.Rotation, b.BodyType);
            c.FixedRotation = b.FixedRotation;
            c.LinearVelocity = b.LinearVelocity;
            // The game keeps its actors awake (they move every frame); so does the baseline, or it would measure sleep.
            c.SleepingAllowed = b.BodyType == BodyType.Static || b.SleepingAllowed;
            c.Awake = b.Awake;
            foreach (var f in b.FixtureList)
            {
                if (f.Shape is PolygonShape p)
                {
                    var nf = c.CreateFixture(new PolygonShape(p.Vertices, p.Density));
                    nf.IsSensor = f.IsSensor;
                    nf.Friction = f.Friction;
                    nf.CollisionCategories = f.CollisionCategories;
                    nf.CollidesWith = f.CollidesWith;
                }
            }
        }
        return w;
    }
}
