using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// A stage's ground and stone go out as chunk pictures that a window bakes once, and its bricks live after them. A cell
/// left out of every chunk (or painted by two) shows as a hole (or costs twice), a shape poking out of its chunk's box
/// is cut off by the baked copy, a chunk missing near the view's edge leaves a gap, and grass tufts under a brick
/// drawn before the brick would vanish behind it. The fixture puts ground, stone and bricks across chunk borders.
/// </summary>
[Collection("GlobalState")]
public class TileChunkTests
{
    // 20 × 10 cells: chunk borders at x = 8, 16 and y = 4, 8. A pillar tops out in the top row of the middle chunks
    // (its tufts reach into the upper ones), a wall brick stands on the ground, stone spans a border, a ledge and
    // stone in the map's top row make two upper chunks; the gold brick has ground right above it.
    private const string Grid =
        "grid x=0\n" +
        "..........BB........\n" +
        "...##...#...........\n" +
        "......rr$......#....\n" +
        "...............#....\n" +
        "......BBBBB....#....\n" +
        "..w............#....\n" +
        "##########..#####...\n" +
        "####################\n" +
        "####################\n" +
        "####################\n" +
        "end\n";

    private static StageTilesRenderer Build(string theme, Vector2 view, float halfHeight, out StageData data) =>
        Build(theme, view, halfHeight, out data, out _);

    private static StageTilesRenderer Build(string theme, Vector2 view, float halfHeight, out StageData data, out GameObject root)
    {
        Time.Reset();
        Rng.SetSeed(7);
        PlayerCtr.ins = null;
        var scene = new Scene();
        PhysicsWorld.Install(scene);
        AnimatorSystem.Install(scene);
        var cam = new GameObject("camera", scene: scene).AddComponent<Camera>();
        cam.orthographicSize = halfHeight;
        cam.transform.position = new Vector3(view, 0f);
        cam.MakeMain();
        var t = StageLibrary.FromText("chunks.stage",
            "stage name=\"Chunks\" theme=" + theme + " width=20 height=10\nstart x=1 y=4\nend x=12 y=4\n" + Grid, "chunks");
        data = t.data;
        Assert.Empty(data.problems);
        root = StageBuilder.Build(t, null);
        return root.GetComponentInChildren<StageTilesRenderer>()!;
    }

    private sealed record Shape(string kind, Vector2 min, Vector2 max, int chunk);

    /// <summary>Notes every shape with its box, and which chunk picture (if any) painted it.</summary>
    private sealed class Recorder : IDraw
    {
        public readonly List<Shape> shapes = new();
        public readonly List<TileChunk> chunks = new();
        private int _chunk = -1;
        public DrawSpace space => DrawSpace.World;
        private void Add(string kind, params Vector2[] pts)
        {
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            shapes.Add(new Shape(kind, lo, hi, _chunk));
        }
        public void Picture(IPicture picture, Matrix3x2 transform, Color tint)
        {
            var c = Assert.IsType<TileChunk>(picture);
            Assert.True(transform.IsIdentity);
            chunks.Add(c);
            _chunk = chunks.Count - 1;
            picture.Paint(this, transform, tint);
            _chunk = -1;
        }
        public void Rect(Vector2 min, Vector2 size, Color color) => Add("rect", min, min + size);
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Add("rect", a, b, c, d);
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add("tri", a, b, c);
        public void Circle(Vector2 center, float radius, Color color) => Add("circle", center - new Vector2(radius), center + new Vector2(radius));
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Add("ring", center - new Vector2(outerRadius), center + new Vector2(outerRadius));
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Add("poly", points.ToArray());
        // A line is a quad along it, half its width either side (not round-capped).
        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X) * (width / 2f);
            Add("line", a + n, a - n, b + n, b - n);
        }
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => Add("rect", min, min + size);
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => Add("rect", min, min + size);
        public void Text(string text, Vector2 pos, float size, Color color) => Add("text", pos);
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => Add("sprite", transform.Translation);
        public void PushFill(Color color, float phase) { }
        public void PopFill() { }
        public void BeginClip(Vector2 min, Vector2 size) { }
        public void EndClip() { }
    }

    private static bool Solid(StageData d, int x, int y) => StageBuilder.IsGround(d.Tile(x, y));
    private static bool Brick(StageData d, int x, int y) => d.Tile(x, y) is not (TileKind.Air or TileKind.Ground or TileKind.Stone);

    // Tufts stand on their cell's top edge, a few hundredths below it.
    private static (int x, int y) TuftCell(Shape s) => ((int)MathF.Floor((s.min.X + s.max.X) / 2f), (int)MathF.Floor(s.min.Y + 0.1f) - 1);

    [Theory]
    [InlineData("meadow")]
    [InlineData("castle")]
    public void Chunks_paint_every_ground_and_stone_cell_once_inside_their_boxes_and_bricks_come_after(string theme)
    {
        // A view wider than the map, down to the earth below it.
        var tiles = Build(theme, new Vector2(10f, 5f), 20f, out var d);
        var g = new Recorder();
        tiles.Draw(g);

        // Every solid cell's body exactly once, and only from a chunk.
        var bodies = new Dictionary<(int, int), int>();
        foreach (var s in g.shapes)
            if (s.kind == "rect" && s.max - s.min == Vector2.One && s.min == new Vector2(MathF.Floor(s.min.X), MathF.Floor(s.min.Y)) && s.min.Y >= 0f)
            {
                Assert.True(s.chunk >= 0, "a cell body at " + s.min + " drawn outside the chunks");
                var key = ((int)s.min.X, (int)s.min.Y);
                bodies[key] = bodies.GetValueOrDefault(key) + 1;
            }
        for (int y = 0; y < d.height; y++)
            for (int x = 0; x < d.width; x++)
                Assert.True(bodies.GetValueOrDefault((x, y)) == (Solid(d, x, y) ? 1 : 0), $"cell ({x}, {y}) body drawn {bodies.GetValueOrDefault((x, y))} times");

        // Nothing a chunk paints reaches out of its box (which is what its baked copy keeps).
        const float eps = 1e-4f;
        foreach (var s in g.shapes)
        {
            if (s.chunk < 0) continue;
            g.chunks[s.chunk].GetBounds(out var lo, out var hi);
            Assert.True(s.min.X >= lo.X - eps && s.min.Y >= lo.Y - eps && s.max.X <= hi.X + eps && s.max.Y <= hi.Y + eps,
                $"a {s.kind} from {s.min} to {s.max} pokes out of its chunk's box {lo}..{hi}");
        }
        for (int i = 0; i < g.chunks.Count; i++)
            for (int j = i + 1; j < g.chunks.Count; j++)
                Assert.False(g.chunks[i].x0 <= g.chunks[j].x1 && g.chunks[j].x0 <= g.chunks[i].x1 && g.chunks[i].y0 <= g.chunks[j].y1 && g.chunks[j].y0 <= g.chunks[i].y1,
                    "two chunks share cells");

        // Bricks (live) only after every chunk; the meadow's tufts on every top ground cell, once, and those under a
        // brick after the brick.
        int firstLive = g.shapes.FindIndex(s => s.chunk < 0 && s.min.Y >= 0f);
        int lastChunk = g.shapes.FindLastIndex(s => s.chunk >= 0);
        Assert.True(firstLive > lastChunk, "a brick was drawn before a chunk");
        var tufts = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < g.shapes.Count; i++)
            if (g.shapes[i].kind == "tri")
            {
                var key = TuftCell(g.shapes[i]);
                if (!tufts.TryGetValue(key, out var at)) tufts[key] = at = new List<int>();
                at.Add(i);
            }
        int lastBrick = g.shapes.FindLastIndex(s => s.chunk < 0 && s.kind != "tri" && s.min.Y >= 0f);
        for (int y = 0; y < d.height; y++)
            for (int x = 0; x < d.width; x++)
            {
                bool top = d.Tile(x, y) == TileKind.Ground && !Solid(d, x, y + 1);
                if (theme != "meadow" || !top) { Assert.False(tufts.ContainsKey((x, y)), $"tufts on ({x}, {y})"); continue; }
                var at = tufts.GetValueOrDefault((x, y)) ?? new List<int>();
                Assert.True(at.Count == 6, $"{at.Count} tuft triangles on ({x}, {y}), not one set of 6");
                if (Brick(d, x, y + 1)) Assert.True(at[0] > lastBrick, $"the tufts on ({x}, {y}) go under the brick above");
                else Assert.True(g.shapes[at[0]].chunk >= 0, $"the tufts on ({x}, {y}) are not in a chunk");
            }
    }

    [Theory]
    [InlineData(10f, 5f)]    // the middle: every chunk in view
    [InlineData(-17.2f, 5f)] // only the left edge of the map just inside the view
    [InlineData(37.5f, 5f)]  // only the right edge
    [InlineData(10f, -9.5f)] // looking under the map: its bottom row and the earth below
    public void Only_chunks_in_view_are_placed_and_none_in_view_is_missed(float cx, float cy)
    {
        var tiles = Build("meadow", new Vector2(cx, cy), 10f, out var d);
        var cam = Camera.main!;
        var g = new Recorder();
        tiles.Draw(g);
        float hw = cam.halfWidth, hh = cam.orthographicSize;
        Assert.Equal(g.chunks.Count, new HashSet<TileChunk>(g.chunks).Count);

        // Every chunk, seen from far enough away to show the whole map, then each checked against the view.
        cam.orthographicSize = 20f;
        cam.transform.position = new Vector3(10f, 5f, 0f);
        var all = new Recorder();
        tiles.Draw(all);
        int blocks = 0;
        for (int by = 0; by < d.height; by += TileChunk.Height)
            for (int bx = 0; bx < d.width; bx += TileChunk.Width)
            {
                bool any = false;
                for (int y = by; y < by + TileChunk.Height; y++)
                    for (int x = bx; x < bx + TileChunk.Width; x++) any |= Solid(d, x, y);
                if (any) blocks++;
            }
        Assert.Equal(blocks, all.chunks.Count);
        foreach (var c in all.chunks)
        {
            c.GetBounds(out var lo, out var hi);
            bool seen = hi.X > cx - hw && lo.X < cx + hw && hi.Y > cy - hh && lo.Y < cy + hh;
            if (seen) Assert.Contains(g.chunks, p => p.x0 == c.x0 && p.y0 == c.y0);
            // Placed but far outside the view: culling chunks is the point of having them.
            bool far = hi.X < cx - hw - TileChunk.Width || lo.X > cx + hw + TileChunk.Width || hi.Y < cy - hh - TileChunk.Height || lo.Y > cy + hh + TileChunk.Height;
            if (far) Assert.DoesNotContain(g.chunks, p => p.x0 == c.x0 && p.y0 == c.y0);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gold_brick_bumped_up_into_the_ground_above_goes_behind_it(bool bumped)
    {
        var tiles = Build("meadow", new Vector2(10f, 5f), 20f, out _, out var root);
        var brick = root.GetComponentInChildren<SpecialBrickCtr>()!;
        brick.spr!.bump = bumped ? SpecialBrickCtr.BumpSeconds / 2f : 0f;
        var g = new Recorder();
        tiles.Draw(g);
        int firstChunk = g.shapes.FindIndex(s => s.chunk >= 0);
        var at = brick.transform.position;
        int brickShape = g.shapes.FindIndex(s => s.chunk < 0 && s.min.X > at.X - 0.6f && s.max.X < at.X + 0.6f && s.min.Y > at.Y - 0.6f);
        Assert.True(brickShape >= 0);
        // Bumped, the ground drawn after it covers the part that rises into it; at rest it goes on after the ground.
        Assert.Equal(bumped, brickShape < firstChunk);
    }
}
