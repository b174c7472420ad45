/*
 * Draws the meadow background into a recorder instead of the screen and looks for a grid point
 * left bare. The test starts a game, forces the meadow theme and the three layer offsets, finds
 * the HudBackground among the scene's renderers and calls its Draw. Coverage turns each solid
 * shape into marks on its grid, and Hole then reports the first unmarked point. The theme is
 * static, so it gets its old value back in the finally block.
 */
using System.Numerics;
using Game.Tests.Flow;
using Knight;
using Knight.Platform;

namespace Game.Tests.Hud;

/// <summary>
/// The meadow backdrop draws each layer only down to where the next one's ground begins and the sky only down to
/// the far hills' lowest point: whatever the parallax offsets, those pieces must still cover the whole view.
/// </summary>
[Collection("GlobalState")]
public class BackdropCoverageTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-123.4f, -77.7f, -301.9f)]
    [InlineData(-639.9f, -511.5f, -383.99f)]
    [InlineData(250f, 1000f, -5000.5f)]
    public void Meadow_backdrop_leaves_no_hole_in_the_view(float far, float mid, float near)
    {
        using var g = new FlowGame();
        var theme = StageTheme.Current;
        StageTheme.Current = StageTheme.Meadow;
        try
        {
            var offs = GameUI.ins!.treeBgr;
            offs[0].X = far; offs[1].X = mid; offs[2].X = near;
            HudBackground? bg = null;
            var list = g.app.scene.Renderers;
            for (int i = 0; i < list.Count; i++) if (list[i] is HudBackground h) bg = h;
            Assert.NotNull(bg);

            var cover = new Coverage(Camera.main!);
            bg!.Draw(cover);
            var hole = cover.Hole();
            Assert.True(hole == null, $"nothing solid drawn at canvas point {hole}");
        }
        finally { StageTheme.Current = theme; }
    }

    /// <summary>Marks which points of a coarse grid over the view some filled shape covers.</summary>
    private sealed class Coverage : Render.QuietDraw
    {
        private const int Step = 4;
        private readonly bool[,] _hit = new bool[(int)Canvas.ReferenceWidth / Step, (int)Canvas.ReferenceHeight / Step];
        private readonly Vector2[,] _world;

        /// <summary>
        /// Works out once where each cell centre lies in the world, because the shapes are compared
        /// in world units. The view is 2 * orthographicSize units high, which gives the canvas
        /// pixels per unit. The y offset is subtracted since canvas y grows downwards and world y
        /// upwards.
        /// </summary>
        public Coverage(Camera cam)
        {
            float ppu = Canvas.ReferenceHeight / (2f * cam.orthographicSize);
            var c = cam.viewCenter;
            _world = new Vector2[_hit.GetLength(0), _hit.GetLength(1)];
            for (int i = 0; i < _hit.GetLength(0); i++)
                for (int j = 0; j < _hit.GetLength(1); j++)
                {
                    float cx = i * Step + Step * 0.5f, cy = j * Step + Step * 0.5f;
                    _world[i, j] = new Vector2(c.X + (cx - Canvas.ReferenceWidth * 0.5f) / ppu, c.Y - (cy - Canvas.ReferenceHeight * 0.5f) / ppu);
                }
        }

        /// <summary>
        /// Gives the bare point in canvas units, as the centre of its cell: cell (0, 0) is reported
        /// as (2, 2). Null means full cover.
        /// </summary>
        public Vector2? Hole()
        {
            for (int i = 0; i < _hit.GetLength(0); i++)
                for (int j = 0; j < _hit.GetLength(1); j++)
                    if (!_hit[i, j]) return new Vector2(i * Step + Step * 0.5f, j * Step + Step * 0.5f);
            return null;
        }

        private void Mark(Func<Vector2, bool> inside)
        {
            for (int i = 0; i < _hit.GetLength(0); i++)
                for (int j = 0; j < _hit.GetLength(1); j++)
                    if (!_hit[i, j] && inside(_world[i, j])) _hit[i, j] = true;
        }

        /// <summary>
        /// Needs the corners in order round a convex shape, in either direction. The cross product
        /// tells on which side of an edge a point lies: for an edge from (0, 0) to (4, 0), the
        /// point (1, 1) gives 4 and (1, -1) gives -4. A point that gets both signs is outside.
        /// Values within 1e-6 of zero count as on the edge, so a point on a shared border is
        /// covered by both neighbours.
        /// </summary>
        private void Convex(Vector2[] pts, Color color)
        {
            if (color.a < 255) return; // only solid colour hides what is behind
            Mark(p =>
            {
                bool pos = false, neg = false;
                for (int k = 0; k < pts.Length; k++)
                {
                    var a = pts[k]; var b = pts[(k + 1) % pts.Length];
                    float cr = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                    if (cr > 1e-6f) pos = true; else if (cr < -1e-6f) neg = true;
                }
                return !(pos && neg);
            });
        }

        public override void Rect(Vector2 min, Vector2 size, Color color) =>
            Convex(new[] { min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y) }, color);
        public override void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Convex(new[] { a, b, c, d }, color);
        public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Convex(new[] { a, b, c }, color);
        public override void Polygon(ReadOnlySpan<Vector2> points, Color color) => Convex(points.ToArray(), color);
        public override void Circle(Vector2 center, float radius, Color color)
        {
            if (color.a == 255) Mark(p => Vector2.DistanceSquared(p, center) <= radius * radius);
        }
    }
}
