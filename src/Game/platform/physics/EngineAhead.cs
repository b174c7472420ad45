using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knight.Platform;

/// <summary>
/// The engine's body and box of a pooled instance built ahead of its first turn, made outside any world. They
/// join the world when the instance is first switched on, in the very calls the engine's own makers run then
/// (a new body placed, turned, typed and added; a new fixture of the same shape added), so the world's body
/// order, its contact tree and everything after it stay as a fresh build leaves them. A box made ahead is used
/// only when its shape is bit for bit the one asked for then; anything else builds as before.
/// </summary>
internal static class EngineAhead
{
    /// <summary>Makes the engine parts of <paramref name="go"/> (switched off, never in a world yet) for the pose
    /// it will be switched on at.</summary>
    public static void Make(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Rigidbody2D rb || rb.body != null) continue;
            rb.bodyAhead ??= new Body();
            int boxes = 0;
            for (int j = 0; j < cs.Count; j++) if (cs[j] is Collider2D) boxes++;
            rb.attached.EnsureCapacity(boxes);
            var t = go.transform;
            var p = t.position;
            var bp = new Vector2(p.X, p.Y);
            float ba = t.rotationZ * MathF.PI / 180f;
            for (int j = 0; j < cs.Count; j++)
                if (cs[j] is Collider2D c && c.fixture == null) c.MakeFixtureAhead(bp, ba);
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) Make(ch[i].gameObject);
    }
}

public sealed partial class Rigidbody2D
{
    internal Body? bodyAhead;

    // World.CreateBody's own steps, on the body made ahead.
    private Body? TakeBodyAhead(World w, AVec pos, float rad, BodyType kind)
    {
        var b = bodyAhead;
        if (b == null) return null;
        bodyAhead = null;
        b.Position = pos;
        b.Rotation = rad;
        b.BodyType = kind;
        w.Add(b);
        return b;
    }
}

public partial class Collider2D
{
    private Fixture? _fixtureAhead;
    private Vector2 _aheadHalf, _aheadCenter;
    private float _aheadAngle, _aheadCut;

    // The box as the first fit makes it on a body at bp turned by ba, on this object.
    internal void MakeFixtureAhead(Vector2 bp, float ba)
    {
        var box = ComputeWorldBox();
        float cs = MathF.Cos(-ba), sn = MathF.Sin(-ba);
        var d = box.center - bp;
        _aheadCenter = new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
        _aheadAngle = box.angle - ba;
        _aheadHalf = box.half;
        _aheadCut = (this as BoxCollider2D)?.cornerCut ?? 0f;
        _fixtureAhead = new Fixture(PhysicsWorld.MakeBox(_aheadHalf, _aheadCenter, _aheadAngle, _aheadCut));
    }

    /// <summary>The fixture made ahead, added to <paramref name="body"/> as Body.CreateFixture adds a new one, when it
    /// has exactly this shape; null otherwise (once asked, it is used or dropped).</summary>
    internal Fixture? TakeFixtureAhead(Body body, Vector2 half, Vector2 center, float angle)
    {
        var f = _fixtureAhead;
        if (f == null) return null;
        _fixtureAhead = null;
        if (!Same(half, _aheadHalf) || !Same(center, _aheadCenter) || !Same(angle, _aheadAngle) || !Same((this as BoxCollider2D)?.cornerCut ?? 0f, _aheadCut))
            return null;
        body.Add(f);
        return f;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
