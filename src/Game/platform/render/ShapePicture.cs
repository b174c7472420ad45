using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A picture made of ordinary drawing calls around its own origin (art code written for <see cref="IDraw"/>),
/// so it can be cached like any other: build one per look, once, and place it with <see cref="IDraw.Picture"/>.
/// The drawing must not change from call to call; what changes goes in the placement and the tint.
/// </summary>
public sealed class ShapePicture : IPicture
{
    private readonly Action<IDraw> _paint;
    private readonly Color _edge;
    private readonly DrawSpace _space;
    private bool _hasBounds;
    private Vector2 _min, _max;

    /// <param name="paint">Draws the picture with its origin at (0, 0), in the units of <paramref name="space"/>.</param>
    /// <param name="edge">The colour along its rim (usually the outline colour).</param>
    public ShapePicture(Action<IDraw> paint, Color edge, DrawSpace space = DrawSpace.World)
    {
        _paint = paint; _edge = edge; _space = space;
    }

    public Color EdgeColor => _edge;

    // The headless surface that last placed it (see NullDraw).
    internal int placedBy;

    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        if (!_hasBounds)
        {
            var b = new BoundsDraw(_space);
            _paint(b);
            _min = b.min; _max = b.max;
            if (!(_max.X >= _min.X)) _min = _max = Vector2.Zero;
            _hasBounds = true;
        }
        min = _min; max = _max;
    }

    public void Paint(IDraw g, in Matrix3x2 transform, Color tint)
    {
        var t = PlacedDraw.Shared;
        t.Set(g, transform, tint);
        try { _paint(t); }
        finally { t.Set(null, Matrix3x2.Identity, Color.White); }
    }

    /// <summary>Passes drawing calls on through a placement matrix, colours multiplied by a tint.</summary>
    private sealed class PlacedDraw : IDraw
    {
        [ThreadStatic] private static PlacedDraw? _shared;
        public static PlacedDraw Shared => _shared ??= new PlacedDraw();

        private IDraw _g = null!;
        private Matrix3x2 _m;
        private float _s;
        private Color _tint;
        private Vector2[] _pts = new Vector2[16];

        public void Set(IDraw? g, Matrix3x2 m, Color tint)
        {
            _g = g!; _m = m; _tint = tint;
            _s = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        }

        public DrawSpace space => _g.space;
        private Vector2 T(Vector2 p) => Vector2.Transform(p, _m);
        private Color C(Color c) => c.Multiply(_tint);

        public void Rect(Vector2 min, Vector2 size, Color color) =>
            _g.Quad(T(min), T(min + new Vector2(size.X, 0)), T(min + size), T(min + new Vector2(0, size.Y)), C(color));
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => _g.Quad(T(a), T(b), T(c), T(d), C(color));
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _g.Triangle(T(a), T(b), T(c), C(color));
        public void Circle(Vector2 center, float radius, Color color) => _g.Circle(T(center), radius * _s, C(color));
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) =>
            _g.Ring(T(center), innerRadius * _s, outerRadius * _s, startDeg, endDeg, C(color));
        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            if (_pts.Length < points.Length) _pts = new Vector2[points.Length * 2];
            for (int i = 0; i < points.Length; i++) _pts[i] = T(points[i]);
            _g.Polygon(new ReadOnlySpan<Vector2>(_pts, 0, points.Length), C(color));
        }
        public void Line(Vector2 a, Vector2 b, float width, Color color) => _g.Line(T(a), T(b), width * _s, C(color));
        public void GradientRect(Vector2 min, Vector2 size, Color top, Color bottom)
        {
            // Upright placements keep it one gradient; turned ones get the bands any surface falls back to.
            if (_m.M12 == 0f && _m.M21 == 0f && _m.M11 > 0f && _m.M22 > 0f)
                _g.GradientRect(T(min), size * new Vector2(_m.M11, _m.M22), C(top), C(bottom));
            else IDraw.GradientInBands(this, min, size, top, bottom);
        }
        // Rounded boxes stay upright: only their corners are placed (pictures of them are not meant to turn).
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color)
        {
            Vector2 a = T(min), b = T(min + size);
            _g.RoundedRect(Vector2.Min(a, b), Vector2.Abs(b - a), radius * _s, C(color));
        }
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color)
        {
            Vector2 a = T(min), b = T(min + size);
            _g.RoundedRectOutline(Vector2.Min(a, b), Vector2.Abs(b - a), radius * _s, width * _s, C(color));
        }
        public void Text(string text, Vector2 pos, float size, Color color) => _g.Text(text, T(pos), size * _s, C(color));
        public Vector2 MeasureText(string text, float size) => _g.MeasureText(text, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => _g.Sprite(sprite, transform * _m, C(tint));
        public void PushFill(Color color, float phase) => _g.PushFill(color, phase);
        public void PopFill() => _g.PopFill();
        public void BeginClip(Vector2 min, Vector2 size) { }
        public void EndClip() { }
    }

    /// <summary>Notes the box every call reaches, drawing nothing.</summary>
    private sealed class BoundsDraw : IDraw
    {
        public Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        public BoundsDraw(DrawSpace space) { this.space = space; }
        public DrawSpace space { get; }
        private void Add(Vector2 p, float r = 0f) { min = Vector2.Min(min, p - new Vector2(r)); max = Vector2.Max(max, p + new Vector2(r)); }
        public void Rect(Vector2 min, Vector2 size, Color color) { Add(min); Add(min + size); }
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { Add(a); Add(b); Add(c); Add(d); }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Add(a); Add(b); Add(c); }
        public void Circle(Vector2 center, float radius, Color color) => Add(center, radius);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Add(center, outerRadius);
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }
        public void Line(Vector2 a, Vector2 b, float width, Color color) { Add(a, width); Add(b, width); }
        public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) { Add(min); Add(min + size); }
        public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) { Add(min, width); Add(min + size, width); }
        public void Text(string text, Vector2 pos, float size, Color color) { Add(pos); Add(pos + MeasureText(text, size)); }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) { Add(transform.Translation, MathF.Max(sprite.width, sprite.height) / sprite.pixelsPerUnit); }
        public void PushFill(Color color, float phase) { }
        public void PopFill() { }
        public void BeginClip(Vector2 min, Vector2 size) { }
        public void EndClip() { }
    }
}
