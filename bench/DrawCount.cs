using System.Numerics;
using Knight.Platform;

/// <summary>Counts what each kind of renderer asks to draw, and where: the map for making drawing cheaper.</summary>
sealed class DrawCount : IDraw
{
    public DrawSpace space { get; set; }
    public int calls, offscreen;
    public float viewMinX, viewMaxX, viewMinY, viewMaxY;
    private void Hit(Vector2 p)
    {
        calls++;
        if (space == DrawSpace.World && (p.X < viewMinX || p.X > viewMaxX || p.Y < viewMinY || p.Y > viewMaxY)) offscreen++;
    }
    public void Rect(Vector2 min, Vector2 size, Color color) => Hit(min + size * 0.5f);
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Hit(a);
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Hit(a);
    public void Circle(Vector2 center, float radius, Color color) => Hit(center);
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Hit(center);
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Hit(points[0]);
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Hit(a);
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => Hit(min);
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => Hit(min);
    public void Text(string text, Vector2 pos, float size, Color color) => Hit(pos);
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => Hit(transform.Translation);
    public void PushFill(Color color, float phase) { }
    public void PopFill() { }
    public void BeginClip(Vector2 min, Vector2 size) { }
    public void EndClip() { }

    public static void Report(Scene scene)
    {
        var g = new DrawCount();
        var cam = Camera.main!;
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
            for (var p = r.transform.parent; p != null; p = p.parent) depth++;
            depthByType[key] = Math.Max(depthByType.GetValueOrDefault(key), depth);
            if (view.Excludes(r)) { culled++; culledByType[key] = culledByType.GetValueOrDefault(key) + 1; continue; }
            g.space = r.space;
            int c0 = g.calls, o0 = g.offscreen;
            r.Draw(g);
            var v = byType.GetValueOrDefault(key);
            byType[key] = (v.n + 1, v.calls + g.calls - c0, v.off + g.offscreen - o0);
        }
        foreach (var k in culledByType.Keys) if (!byType.ContainsKey(k)) byType[k] = default;
        var rows = new List<KeyValuePair<string, (int n, int calls, int off)>>(byType);
        rows.Sort((x, y) => y.Value.calls.CompareTo(x.Value.calls));
        Console.WriteLine($"draws: total={g.calls} offscreen={g.offscreen} renderers_culled={culled}");
        foreach (var r in rows)
            Console.WriteLine($"  {r.Key,-40} renderers={r.Value.n,4} draws={r.Value.calls,5} offscreen={r.Value.off,5} " +
                              $"culled={culledByType.GetValueOrDefault(r.Key),4} parents={depthByType.GetValueOrDefault(r.Key)}");
    }
}
