/*
 * Runs one frame's renderers against a surface that only counts, then times the drawing of that
 * frame. Report is the way in: it walks the scene's renderers, charges each one's calls to its
 * space and type, prints the table and calls TimeRender. That times whole headless renders and
 * then, unless switched off, calls TimeByType, which repeats Walk with one renderer type left out
 * at a time. Nothing here steps the scene between passes, so the figures describe one frame.
 */
using System.Diagnostics;
using System.Numerics;
using Knight.Platform;

/// <summary>Counts what each kind of renderer asks to draw, and where: the map for making drawing cheaper.</summary>
sealed class DrawCount : IDraw
{
    public DrawSpace space { get; set; }
    /// <summary>
    /// Running totals over the whole walk; Report reads them before and after each renderer and
    /// charges it the difference.
    /// </summary>
    public int calls, offscreen;
    public float viewMinX, viewMaxX, viewMinY, viewMaxY;
    private void Hit(Vector2 p)
    {
        calls++;
        // Only world draws are tested, each by a single point, with the view's edges counted as
        // inside. A large shape whose point lies outside counts as off screen even if part of it
        // reaches into view, so the figure is an estimate.
        if (space == DrawSpace.World && (p.X < viewMinX || p.X > viewMaxX || p.Y < viewMinY || p.Y > viewMaxY)) offscreen++;
    }
    public void Rect(Vector2 min, Vector2 size, Color color) => Hit(min + size * 0.5f);
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Hit(a);
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Hit(a);
    public void Circle(Vector2 center, float radius, Color color) => Hit(center);
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Hit(center);
    /// <summary>
    /// Needs at least one point, since indexing an empty span throws.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Hit(points[0]);
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Hit(a);
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => Hit(min);
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => Hit(min);
    public void Text(string text, Vector2 pos, float size, Color color) => Hit(pos);
    /// <summary>
    /// An estimate that needs no font: 10 characters at size 20 measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => Hit(transform.Translation);
    /// <summary>
    /// Fills and clips are neither counted nor applied, so a draw that a clip would hide still
    /// counts.
    /// </summary>
    public void PushFill(Color color, float phase) { }
    public void PopFill() { }
    public void BeginClip(Vector2 min, Vector2 size) { }
    public void EndClip() { }

    public static void Report(Scene scene)
    {
        var g = new DrawCount();
        var cam = Camera.main!;
        // orthographicSize is taken as half the view's height, and the width assumes 16:9: a size
        // of 4.5 reaches 8 to each side of the centre.
        var c = cam.viewCenter; float h = cam.orthographicSize, w = h * 16f / 9f;
        g.viewMinX = c.X - w; g.viewMaxX = c.X + w; g.viewMinY = c.Y - h; g.viewMaxY = c.Y + h;
        var byType = new Dictionary<string, (int n, int calls, int off)>();
        var culledByType = new Dictionary<string, int>();
        var depthByType = new Dictionary<string, int>();
        var list = scene.Renderers;
        list.Sort();
        // What the frame itself skips as wholly off screen is not drawn here either.
        var view = ViewBox.OfMainCamera();
        int culled = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled) continue;
            string key = r.space + " " + r.GetType().Name;
            int depth = 0;
            // Counts ancestors, 0 for a root. This comes before the view test so that culled kinds
            // get a depth too; the row keeps the deepest.
            for (var p = r.transform.parent; p != null; p = p.parent) depth++;
            depthByType[key] = Math.Max(depthByType.GetValueOrDefault(key), depth);
            if (view.Excludes(r)) { culled++; culledByType[key] = culledByType.GetValueOrDefault(key) + 1; continue; }
            g.space = r.space;
            // The counters run on from renderer to renderer, so a Draw that takes calls from 40 to
            // 43 adds 3 to its row.
            int c0 = g.calls, o0 = g.offscreen;
            r.Draw(g);
            var v = byType.GetValueOrDefault(key);
            byType[key] = (v.n + 1, v.calls + g.calls - c0, v.off + g.offscreen - o0);
        }
        // A kind with every renderer culled has no row yet; a zero row keeps it in the table.
        foreach (var k in culledByType.Keys) if (!byType.ContainsKey(k)) byType[k] = default;
        var rows = new List<KeyValuePair<string, (int n, int calls, int off)>>(byType);
        rows.Sort((x, y) => y.Value.calls.CompareTo(x.Value.calls));
        Console.WriteLine($"draws: total={g.calls} offscreen={g.offscreen} renderers_culled={culled}");
        foreach (var r in rows)
            Console.WriteLine($"  {r.Key,-40} renderers={r.Value.n,4} draws={r.Value.calls,5} offscreen={r.Value.off,5} " +
                              $"culled={culledByType.GetValueOrDefault(r.Key),4} parents={depthByType.GetValueOrDefault(r.Key)}");
        TimeRender(scene);
    }

    /// <summary>The headless drawing of this one frame done again and again, as the frame does it: a figure for
    /// comparing two builds' drawing alone, steadier than the drawing row of a whole frame's profile.</summary>
    private static void TimeRender(Scene scene)
    {
        var backend = new HeadlessBackend();
        backend.Render(scene); // the new surface paints each picture once, as the game's did long ago
        // A missing or unreadable variable gives 600 rounds.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("GK_RENDER_ROUNDS"), out var n) ? n : 600;
        const int perRound = 20;
        var us = new double[rounds];
        for (int k = 0; k < rounds; k++)
        {
            // Twenty renders share one pair of clock readings, which spreads the clock's own cost
            // thin. At 10,000,000 ticks a second, 40,000 ticks for the twenty come to 200 us each.
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) backend.Render(scene);
            us[k] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / perRound;
        }
        Array.Sort(us);
        Console.WriteLine(FormattableString.Invariant(
            $"draws: render_us (this frame drawn {rounds}x{perRound} times) median={us[rounds / 2]:0.00} p10={us[rounds / 10]:0.00} min={us[0]:0.00}"));
        // With 600 rounds this asks for 600 x 20 / 4 = 3000 walks per variant, which TimeByType
        // splits into 15 rounds of 200.
        if (Environment.GetEnvironmentVariable("GK_BYKIND") != "0") TimeByType(scene, rounds * perRound / 4);
    }

    // The same walk as the frame's (the view test, then the drawing or the out-of-view call), once whole and once with
    // each kind of renderer left out: the difference is what that kind costs, its share of the walk itself included.
    private static void TimeByType(Scene scene, int frames)
    {
        var world = new NullDraw(DrawSpace.World); var canvas = new NullDraw(DrawSpace.Canvas);
        var list = scene.Renderers;
        var kinds = new List<Type>();
        var counts = new List<int>();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].isActiveAndEnabled) continue;
            var t = list[i].GetType();
            // kinds and counts run in parallel, and the same index later picks the kind's timings.
            int at = kinds.IndexOf(t);
            if (at < 0) { kinds.Add(t); counts.Add(1); } else counts[at]++;
        }
        Walk(list, world, canvas, null); // the first pass paints each picture once on these new surfaces
        // One row per kind, plus a last one for the walk with nothing left out.
        var without = new double[kinds.Count + 1][];
        int rounds = 15, per = Math.Max(1, frames / rounds);
        for (int k = 0; k < without.Length; k++) without[k] = new double[rounds];
        // Each round times every variant in turn, so a slow spell of the machine is shared out
        // instead of falling on one kind.
        for (int round = 0; round < rounds; round++)
            for (int k = 0; k < without.Length; k++)
            {
                var skip = k < kinds.Count ? kinds[k] : null;
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < per; f++) Walk(list, world, canvas, skip);
                without[k][round] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / per;
            }
        foreach (var w in without) Array.Sort(w);
        double whole = without[kinds.Count][rounds / 2];
        Console.WriteLine(FormattableString.Invariant($"draws: by kind, the walk's median us less the walk's without that kind (whole walk {whole:0.00} us)"));
        var order = new List<int>();
        for (int i = 0; i < kinds.Count; i++) order.Add(i);
        // The shorter the walk without a kind, the more that kind costs, so ascending order puts
        // the costliest first.
        order.Sort((x, y) => without[x][rounds / 2].CompareTo(without[y][rounds / 2]));
        foreach (var i in order)
        {
            // A whole walk of 50.00 us and 42.50 without the kind give 7.50. Differences under 0.1
            // us, negative ones included, are not printed.
            double d = whole - without[i][rounds / 2];
            if (d >= 0.1) Console.WriteLine(FormattableString.Invariant($"  {kinds[i].Name,-40} {d,7:0.00} us  renderers={counts[i]}"));
        }
    }

    private static void Walk(RenderList list, IDraw world, IDraw canvas, Type? skip)
    {
        var view = ViewBox.OfMainCamera();
        for (int pass = 0; pass < 2; pass++)
        {
            var space = pass == 0 ? DrawSpace.World : DrawSpace.Canvas;
            var g = pass == 0 ? world : canvas;
            // Only the world pass asks for the hold, and BeginHeld may answer false; held
            // remembers the answer so that EndHeld closes just a hold that began, even when a draw
            // throws.
            bool held = space == DrawSpace.World && Transform.BeginHeld();
            try
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    // The type must match exactly, so a subclass of the skipped kind is still
                    // drawn.
                    if (r.space != space || !r.isActiveAndEnabled || r.GetType() == skip) continue;
                    if (held) r.transform.parent?.HoldChecked();
                    r.DrawInView(view, g);
                }
            }
            finally { if (held) Transform.EndHeld(); }
        }
    }
}
