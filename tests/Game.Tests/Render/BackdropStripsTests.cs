using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// Backdrop layers are drawn only in the strips that can show. Leaving out a pixel that shows would leave a hole or
/// a wrong colour in the sky, so the tests hold the strips to a pixel-by-pixel account of what each layer paints and
/// what is drawn over it opaquely, and check that the hidden parts really are left out.
/// </summary>
public class BackdropStripsTests
{
    // A picture as text, one string per row from the top: '.' transparent, '+' translucent, '#' opaque.
    private static byte[] Pixels(string[] rows, bool bottomUp)
    {
        int h = rows.Length, w = rows[0].Length;
        var px = new byte[w * h * 4];
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                int row = bottomUp ? h - 1 - r : r;
                px[(row * w + x) * 4 + 3] = rows[r][x] switch { '#' => 255, '+' => 90, _ => 0 };
            }
        return px;
    }

    private static ColumnSpans Spans(params string[] rows) => ColumnSpans.FromPixels(Pixels(rows, false), rows[0].Length, rows.Length, rows[0].Length * 4, bottomUp: false);

    [Fact]
    public void Columns_are_read_the_same_either_way_up()
    {
        string[] rows =
        {
            "...#.",
            ".+.#.",
            "##+#.",
            "####.",
        };
        var down = Spans(rows);
        var up = ColumnSpans.FromPixels(Pixels(rows, true), 5, 4, 20, bottomUp: true);
        foreach (var s in new[] { down, up })
        {
            Assert.Equal(new short[] { 2, 1, 2, 0, 4 }, s.top);
            Assert.Equal(new short[] { 4, 4, 4, 4, 0 }, s.bottom);
            // Column 2 ends opaque under a translucent pixel; column 4 holds nothing.
            Assert.Equal(new short[] { 2, 2, 3, 0, 0 }, s.solidTop);
        }
    }

    [Fact]
    public void Near_layers_and_the_ground_hide_what_is_behind_them()
    {
        // A 128-pixel-wide view 0..40 high: a sky that fills it, hills whose solid part reaches the view's bottom
        // from row 20, and ground covering the right strip from row 30.
        var sky = Spans(Rows(128, 40, c => 0, c => 0));
        var hills = Spans(Rows(128, 40, c => 10, c => 20));
        var strips = new BackdropStrips();
        strips.Begin(0, 0, 128, 40);
        strips.CoverBelow(64, 128, 30);
        strips.Add(sky, 0, 0);
        strips.Add(hills, 0, 0);
        var pieces = strips.Resolve().ToArray();

        Assert.Equal(new[] { (0, 0, 128, 0, 20), (1, 0, 64, 10, 40), (1, 64, 128, 10, 30) },
            pieces.Select(p => (p.item, p.x0, p.x1, p.y0, p.y1)));
        // The sky's piece is opaque throughout; the hills' only below their translucent band.
        Assert.Equal(new[] { (0, 20), (20, 40), (20, 30) }, pieces.Select(p => Opaque(strips, p)));
    }

    [Fact]
    public void A_layer_that_stops_above_the_bottom_hides_nothing_behind_it()
    {
        // The near layer is opaque from row 20 to 30 only, and the view goes down to 40: what is below it shows.
        var far = Spans(Rows(64, 40, c => 0, c => 0));
        var floating = Spans(Rows(64, 30, c => 20, c => 20));
        var strips = new BackdropStrips();
        strips.Begin(0, 0, 64, 40);
        strips.Add(far, 0, 0);
        strips.Add(floating, 0, 0);
        var pieces = strips.Resolve().ToArray();
        Assert.Equal((0, 0, 40), (pieces[0].item, pieces[0].y0, pieces[0].y1));
    }

    [Fact]
    public void Layers_drawn_before_a_flush_do_not_hide_later_ones()
    {
        var wall = Spans(Rows(64, 40, c => 0, c => 0));
        var strips = new BackdropStrips();
        strips.Begin(0, 0, 64, 40);
        strips.Add(wall, 0, 0);
        Assert.Single(strips.Resolve().ToArray());
        strips.Clear();
        strips.Add(wall, 0, 0);
        var later = strips.Resolve().ToArray();
        Assert.Equal((0, 0, 40), (later[0].item, later[0].y0, later[0].y1));
    }

    private static (int, int) Opaque(BackdropStrips strips, BackdropStrips.Piece p)
    {
        BackdropStrips.OpaqueRows(strips.At(p.item), p, out int o0, out int o1);
        return (o0, o1);
    }

    // Columns of a w×h picture: transparent above top(c), opaque from solid(c) down, translucent between.
    private static string[] Rows(int w, int h, Func<int, int> top, Func<int, int> solid)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++)
        {
            var line = new char[w];
            for (int c = 0; c < w; c++) line[c] = r < top(c) ? '.' : r < solid(c) ? '+' : '#';
            rows[r] = new string(line);
        }
        return rows;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_pixel_that_shows_is_drawn_once(int seed)
    {
        var rng = new Random(seed);
        const int viewX0 = 5, viewY0 = 3, viewX1 = 290, viewY1 = 70;
        var strips = new BackdropStrips();
        strips.Begin(viewX0, viewY0, viewX1, viewY1);
        // Ground in front of everything, over some columns, from random rows.
        var ground = new int[viewX1];
        Array.Fill(ground, int.MaxValue);
        for (int g = 0; g < 3; g++)
        {
            int a = rng.Next(0, viewX1), b = Math.Min(viewX1, a + rng.Next(1, 90)), y = rng.Next(20, 80);
            strips.CoverBelow(a, b, y);
            for (int x = Math.Max(a, viewX0); x < b; x++) ground[x] = Math.Min(ground[x], y);
        }
        var items = new List<(byte[] px, int w, int h, int x, int y)>();
        int count = rng.Next(2, 7);
        for (int i = 0; i < count; i++)
        {
            int w = rng.Next(10, 200), h = rng.Next(5, 80), x = rng.Next(-40, 250), y = rng.Next(-20, 50);
            var px = new byte[w * h * 4];
            for (int c = 0; c < w; c++)
            {
                int top = rng.Next(0, h + 1), solid = rng.Next(top, h + 1), end = rng.Next(2) == 0 ? h : rng.Next(solid, h + 1);
                for (int r = top; r < end; r++)
                    px[(r * w + c) * 4 + 3] = r >= solid ? (byte)255 : rng.Next(3) == 0 ? (byte)0 : (byte)rng.Next(1, 255);
            }
            items.Add((px, w, h, x, y));
            Assert.True(strips.Add(ColumnSpans.FromPixels(px, w, h, w * 4, bottomUp: false), x, y));
        }
        var pieces = strips.Resolve().ToArray();

        byte AlphaAt(int i, int x, int y)
        {
            var it = items[i];
            int c = x - it.x, r = y - it.y;
            return c < 0 || r < 0 || c >= it.w || r >= it.h ? (byte)0 : it.px[(r * it.w + c) * 4 + 3];
        }

        for (int k = 1; k < pieces.Length; k++) Assert.True(pieces[k - 1].item <= pieces[k].item, "pieces out of drawing order");
        var drawn = new int[count, viewX1, viewY1];
        foreach (var p in pieces)
        {
            var it = items[p.item];
            Assert.True(p.x0 >= Math.Max(viewX0, it.x) && p.x1 <= Math.Min(viewX1, it.x + it.w) && p.x0 < p.x1, "piece outside its copy or the view");
            Assert.True(p.y0 >= Math.Max(viewY0, it.y) && p.y1 <= Math.Min(viewY1, it.y + it.h) && p.y0 < p.y1, "piece outside its copy or the view");
            for (int x = p.x0; x < p.x1; x++)
                for (int y = p.y0; y < p.y1; y++)
                    drawn[p.item, x, y]++;
            // Rows said to be opaque are written without blending: a single translucent or empty texel there would
            // punch a hole through to the window's old contents.
            BackdropStrips.OpaqueRows(strips.At(p.item), p, out int o0, out int o1);
            for (int x = p.x0; x < p.x1; x++)
                for (int y = Math.Max(o0, p.y0); y < Math.Min(o1, p.y1); y++)
                    Assert.True(AlphaAt(p.item, x, y) == 255, $"item {p.item} not opaque at ({x}, {y}) in rows {o0}..{o1} (seed {seed})");
        }
        long shown = 0, painted = 0;
        for (int i = 0; i < count; i++)
            for (int x = viewX0; x < viewX1; x++)
                for (int y = viewY0; y < viewY1; y++)
                {
                    Assert.True(drawn[i, x, y] <= 1, $"item {i} drawn twice at ({x}, {y})");
                    if (AlphaAt(i, x, y) == 0) continue;
                    painted++;
                    bool hidden = y >= ground[x];
                    for (int j = i + 1; j < count && !hidden; j++) hidden = AlphaAt(j, x, y) == 255;
                    if (hidden) continue;
                    shown++;
                    Assert.True(drawn[i, x, y] == 1, $"item {i} left out at ({x}, {y}) where it shows (seed {seed})");
                }
        Assert.True(shown < painted, "nothing was hidden: the case tests nothing");
    }
}
