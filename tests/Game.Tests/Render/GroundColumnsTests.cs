using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// The backdrop is left out wherever the stage's ground is said to cover it. The tests draw a small stage's tiles and
/// check that every claim of cover is painted with opaque shapes, and that pits, bricks, floating ground and the
/// map's ends are never claimed.
/// </summary>
[Collection("GlobalState")]
public class GroundColumnsTests
{
    // Columns 2-3 and 10 are pits, 6-7 hold a floating ledge over air, 8 has a brick on top, 4 is stone.
    private const string Grid =
        "............\n" +
        "......##....\n" +
        "........r...\n" +
        "##......#..#\n" +
        "##..B##.#..#\n" +
        "##..######.#\n";

    private static StageData Stage(string theme = "meadow") =>
        StageLibrary.FromText("cover.stage",
            "stage name=\"cover\" theme=" + theme + " width=12 height=6\nstart x=0 y=4\nend x=11 y=4\ngrid x=0\n" + Grid + "end\n", "cover").data;

    [Theory]
    [InlineData(0.0f, 1.9f, 3f)]     // two columns three high
    [InlineData(0.5f, 4.5f, 0f)]     // reaches into a pit
    [InlineData(4.0f, 5.9f, 2f)]     // stone counts as ground
    [InlineData(6.0f, 7.5f, 1f)]     // the ledge over air does not count
    [InlineData(8.0f, 8.9f, 3f)]     // the brick on top does not
    [InlineData(10.2f, 10.8f, 0f)]   // a pit
    [InlineData(-0.5f, 1f, 0f)]      // past the map's left end
    [InlineData(11f, 12.5f, 0f)]     // past its right end
    public void Cover_is_the_lowest_unbroken_ground_of_the_columns(float x0, float x1, float expected)
    {
        var ground = GroundColumns.Of(Stage())!;
        bool any = ground.SolidTop(x0, x1, -1f, out float top);
        Assert.Equal(expected > 0f, any);
        if (any) Assert.Equal(expected, top);
        Assert.False(ground.SolidTop(0f, 1f, -GroundColumns.EarthDepth - 1f, out _)); // below the earth the tiles draw
    }

    [Theory]
    [InlineData("meadow")]
    [InlineData("castle")]
    public void What_is_claimed_is_painted_opaque_by_the_tiles(string theme)
    {
        var d = Stage(theme);
        var ground = GroundColumns.Of(d);
        Assert.NotNull(ground);
        Time.Reset();
        var scene = new Scene();
        var theme0 = StageTheme.Current;
        try
        {
            // A view over the whole map and some way below it.
            var camGo = new GameObject("camera", scene: scene);
            camGo.transform.position = new Vector3(6f, 1f, -10f);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = 8f;
            cam.MakeMain();
            var tiles = new GameObject("tiles", scene: scene).AddComponent(new StageTilesRenderer(d));
            var paint = new Opaque();
            tiles.Draw(paint);
            for (float x = 0.05f; x < 12f; x += 0.1f)
            {
                if (!ground!.SolidTop(x, x, -3f, out float top)) continue;
                for (float y = -2.95f; y < top; y += 0.1f)
                    Assert.True(paint.Covers(new Vector2(x, y)), $"{theme}: ({x:0.00}, {y:0.00}) is claimed but not painted opaque");
            }
        }
        finally { StageTheme.Current = theme0; }
    }

    /// <summary>Keeps the opaque shapes drawn, as convex polygons in world units.</summary>
    private sealed class Opaque : QuietDraw
    {
        private readonly List<Vector2[]> _shapes = new();

        public bool Covers(Vector2 p)
        {
            foreach (var s in _shapes)
            {
                bool pos = false, neg = false;
                for (int k = 0; k < s.Length; k++)
                {
                    var a = s[k]; var b = s[(k + 1) % s.Length];
                    float cr = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                    if (cr > 1e-6f) pos = true; else if (cr < -1e-6f) neg = true;
                }
                if (!(pos && neg)) return true;
            }
            return false;
        }

        private void Add(Color c, params Vector2[] pts) { if (c.a == 255) _shapes.Add(pts); }

        public override void Rect(Vector2 min, Vector2 size, Color color) => Add(color, min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y));
        public override void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Add(color, a, b, c, d);
        public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(color, a, b, c);
        public override void Polygon(ReadOnlySpan<Vector2> points, Color color) => Add(color, points.ToArray());
    }
}
