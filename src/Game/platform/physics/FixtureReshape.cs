using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knight.Platform;

/// <summary>
/// A collider whose box changes size (a flame that grows and shrinks with its clip, a shot that swells) keeps its
/// engine fixture and has its polygon rewritten in place, instead of a new fixture, shape and vertex lists each time.
/// The rewrite leaves exactly what a fresh fixture of that box would hold: the same corners in the order the
/// engine's hull walk puts them, the same edge normals, the same mass data; the fixture then joins its body by the
/// same Add a new one goes through, so it lands last in the body's list with new proxies, as before.
/// </summary>
internal static class FixtureReshape
{
    private const int MaxCorners = 8;

    /// <summary>Builds a new fixture on every change instead, on this thread: the tests' reference run.</summary>
    [ThreadStatic] internal static bool buildNew;

    /// <summary>Rewrites <paramref name="f"/> (on no body) to the box PhysicsWorld.MakeBox makes from these
    /// figures, resets what a new fixture starts with, and adds it to <paramref name="body"/>; null when the
    /// fixture cannot be reused, so the caller builds a new one.</summary>
    internal static Fixture? Reuse(Fixture? f, Body body, Vector2 half, Vector2 center, float angle, float cut)
    {
        if (buildNew || f == null || f.Body != null || f.Shape is not PolygonShape shape) return null;
        Span<AVec> corners = stackalloc AVec[MaxCorners];
        Span<int> hull = stackalloc int[MaxCorners];
        int n = Corners(corners, half, center, angle, cut);
        int h = Hull(corners[..n], hull);
        if (h < 3) return null;
        var verts = shape.Vertices;
        var normals = shape.Normals;
        verts.Clear();
        for (int k = 0; k < h; k++) verts.Add(corners[hull[k]]);
        normals.Clear();
        for (int i = 0; i < h; i++)
        {
            int next = i + 1 < h ? i + 1 : 0;
            AVec edge = verts[next] - verts[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        // A new box starts at density 1 (the body's mass is spread over its boxes after the fit); setting it is also
        // the engine's way to have a shape work out its area, centroid and inertia again.
        shape.Density = 1f;
        // A new fixture starts solid; the fit sets the trigger flag (and re-seats the fixture) right after.
        f.IsSensor = false;
        f.Restitution = 0f;
        body.Add(f);
        return f;
    }

    // The corners as PolygonShape receives them from PhysicsWorld.MakeBox, figure for figure.
    private static int Corners(Span<AVec> corners, Vector2 half, Vector2 center, float angle, float cut)
    {
        float hx = MathF.Max(half.X, 0.005f), hy = MathF.Max(half.Y, 0.005f);
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        cut = MathF.Min(cut, MathF.Min(hx, hy) * 0.5f);
        if (cut <= 0.001f)
        {
            corners[0] = Corner(-hx, -hy); corners[1] = Corner(hx, -hy); corners[2] = Corner(hx, hy); corners[3] = Corner(-hx, hy);
            return 4;
        }
        corners[0] = Corner(-hx + cut, -hy); corners[1] = Corner(hx - cut, -hy); corners[2] = Corner(hx, -hy + cut); corners[3] = Corner(hx, hy - cut);
        corners[4] = Corner(hx - cut, hy); corners[5] = Corner(-hx + cut, hy); corners[6] = Corner(-hx, hy - cut); corners[7] = Corner(-hx, -hy + cut);
        return 8;

        AVec Corner(float x, float y) => new(center.X + x * cs - y * sn, center.Y + x * sn + y * cs);
    }

    // The engine's gift-wrap walk over the corners (start at the rightmost, lowest point; take the most clockwise
    // next point, the farther one when in line), into the index scratch instead of a new list.
    private static int Hull(ReadOnlySpan<AVec> v, Span<int> hull)
    {
        int n = v.Length;
        int start = 0;
        float maxX = v[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = v[i].X;
            if (x > maxX || (x == maxX && v[i].Y < v[start].Y)) { start = i; maxX = x; }
        }
        int count = 0, at = start, next;
        do
        {
            // A walk that does not close within the corner count is not a hull the engine would make from a box.
            if (count == n) return 0;
            hull[count] = at;
            next = 0;
            for (int j = 1; j < n; j++)
            {
                if (next == at) { next = j; continue; }
                AVec a = v[next] - v[hull[count]];
                AVec b = v[j] - v[hull[count]];
                float cross = MathUtils.Cross(ref a, ref b);
                if (cross < 0f) next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
            }
            count++;
            at = next;
        }
        while (next != start);
        return count;
    }
}
