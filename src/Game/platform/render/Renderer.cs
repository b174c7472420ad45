using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Knight.Platform;

/// <summary>
/// Base of everything that draws. Live renderers are drawn each frame in order of
/// (space, <see cref="sortingLayer"/>, <see cref="sortingOrder"/>, order of becoming live).
/// </summary>
public abstract class Renderer : Component
{
    private DrawSpace _space = DrawSpace.World;
    private int _sortingLayer, _sortingOrder;
    internal long sequence;
    // The list it is live in, told when its place in the order may have changed.
    internal RenderList? list;

    public DrawSpace space { get => _space; set { if (_space != value) { _space = value; list?.MarkUnsorted(); } } }
    public int sortingLayer { get => _sortingLayer; set { if (_sortingLayer != value) { _sortingLayer = value; list?.MarkUnsorted(); } } }
    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; list?.MarkUnsorted(); } } }

    protected internal override void OnEnable() => gameObject.scene.Renderers.Add(this);
    protected internal override void OnDisable() => gameObject.scene.Renderers.Remove(this);

    /// <summary>True while it hides everything of its space drawn before it (an opaque panel over the whole view),
    /// which is then not drawn at all.</summary>
    public virtual bool HidesBelow => false;

    // Whether its kind overrides HidesBelow at all: the others need not be asked each frame.
    internal readonly bool mayHideBelow;
    private static readonly Dictionary<Type, bool> _hidersByType = new();

    protected Renderer()
    {
        var t = GetType();
        lock (_hidersByType)
            if (!_hidersByType.TryGetValue(t, out mayHideBelow))
                _hidersByType[t] = mayHideBelow = t.GetMethod("get_" + nameof(HidesBelow))!.DeclaringType != typeof(Renderer);
    }

    public abstract void Draw(IDraw g);

    /// <summary>
    /// The world box everything it draws this frame stays inside, so a renderer wholly outside the view is not
    /// drawn at all; false when it cannot tell cheaply, and it is then always drawn. Only world renderers are asked,
    /// and only from what is known without drawing: where the object stands and how far its kind of picture reaches.
    /// </summary>
    public virtual bool GetDrawBounds(out Vector2 min, out Vector2 max) { min = max = default; return false; }

    /// <summary>
    /// The world pass's step for this renderer: <see cref="Draw"/>, or <see cref="DrawOutOfView"/> when <paramref name="view"/>
    /// excludes it. One call instead of two, and a kind whose box and drawing start from the same look at its transform
    /// may take that look once; whatever it overrides this with must decide and draw exactly as the two calls would.
    /// </summary>
    protected internal virtual void DrawInView(in ViewBox view, IDraw g)
    {
        if (view.Excludes(this)) DrawOutOfView(g);
        else Draw(g);
    }

    /// <summary>For a <see cref="DrawInView"/> of its own: whether <see cref="ViewBox.Excludes"/> would skip it, given the box
    /// its <see cref="GetDrawBounds"/> gives.</summary>
    protected bool Culled(in ViewBox view, Vector2 min, Vector2 max) => space == DrawSpace.World && view.Outside(min, max);

    /// <summary>
    /// Called instead of <see cref="Draw"/> while it is skipped as out of view. A window keeps the glyphs of text that has
    /// held its size for a few frames, so renderers with a line of text hand it over here all the same (the window places
    /// none of it): its glyphs are then ready before it comes into view, as they were when everything was drawn.
    /// </summary>
    public virtual void DrawOutOfView(IDraw g) { }

    /// <summary>For <see cref="DrawOutOfView"/>: runs <see cref="Draw"/> with only its text reaching <paramref name="g"/>.</summary>
    protected void DrawTextOnly(IDraw g)
    {
        if (g is NullDraw) return; // keeps no glyphs
        var t = TextOnly.Shared;
        t.target = g;
        try { Draw(t); }
        finally { t.target = null!; }
    }

    /// <summary>Bounds for <see cref="GetDrawBounds"/>: a box offset from the object's world position.</summary>
    protected bool Around(Vector2 lo, Vector2 hi, out Vector2 min, out Vector2 max)
    {
        var at = WorldXY();
        min = at + lo; max = at + hi;
        return true;
    }

    /// <summary>The object's world position in the view plane: its position without walking the chain for depth,
    /// and without making its own matrix (which a bobbing or squashed object would have to remake every frame).</summary>
    protected Vector2 WorldXY() => transform.positionXY;

    /// <summary>As <see cref="Around(Vector2, Vector2, out Vector2, out Vector2)"/>, the same reach either way along each axis.</summary>
    protected bool Around(Vector2 reach, out Vector2 min, out Vector2 max) => Around(-reach, reach, out min, out max);

    /// <summary>As <see cref="Around(Vector2, Vector2, out Vector2, out Vector2)"/>, the same reach every way.</summary>
    protected bool Around(float reach, out Vector2 min, out Vector2 max) => Around(new Vector2(-reach), new Vector2(reach), out min, out max);

    /// <summary>The world box of a local square of half-size <paramref name="reach"/> around the origin of <paramref name="m"/>,
    /// however it is turned or scaled.</summary>
    protected static bool Placed(in Matrix3x2 m, float reach, out Vector2 min, out Vector2 max)
    {
        var half = new Vector2(reach * (MathF.Abs(m.M11) + MathF.Abs(m.M21)), reach * (MathF.Abs(m.M12) + MathF.Abs(m.M22)));
        var at = new Vector2(m.M31, m.M32);
        min = at - half; max = at + half;
        return true;
    }
}

/// <summary>Passes text and its measuring on to another surface and drops every shape.</summary>
internal sealed class TextOnly : IDraw
{
    [ThreadStatic] private static TextOnly? _shared;
    public static TextOnly Shared => _shared ??= new TextOnly();
    public IDraw target = null!;
    public DrawSpace space => target.space;
    public void Text(string text, Vector2 pos, float size, Color color) => target.Text(text, pos, size, color);
    public Vector2 MeasureText(string text, float size) => target.MeasureText(text, size);
    public void Rect(Vector2 min, Vector2 size, Color color) { }
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { }
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void Circle(Vector2 center, float radius, Color color) { }
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void Line(Vector2 a, Vector2 b, float width, Color color) { }
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) { }
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) { }
    public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) { }
    public void GradientRect(Vector2 min, Vector2 size, Color top, Color bottom) { }
    public void Picture(IPicture picture, Matrix3x2 transform, Color tint) { }
    public void PushFill(Color color, float phase) { }
    public void PopFill() { }
    public void BeginClip(Vector2 min, Vector2 size) { }
    public void EndClip() { }
}

/// <summary>What the main camera shows of the world, widened by a margin: renderers wholly outside it are skipped.</summary>
public readonly struct ViewBox
{
    /// <summary>Slack around the view for what a renderer's box leaves out: anti-aliased edges, the soft margin
    /// of cached pictures, outline widths.</summary>
    public const float Margin = 0.5f;

    public readonly float minX, minY, maxX, maxY;
    public readonly bool culls;

    public ViewBox(float minX, float minY, float maxX, float maxY) { this.minX = minX; this.minY = minY; this.maxX = maxX; this.maxY = maxY; culls = true; }

    /// <summary>The main camera's view (with the margin), or one that culls nothing when there is no camera.</summary>
    public static ViewBox OfMainCamera()
    {
        var cam = Camera.main;
        if (cam == null) return default;
        var c = cam.viewCenter;
        float hw = cam.halfWidth + Margin, hh = cam.orthographicSize + Margin;
        return new ViewBox(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
    }

    /// <summary>True when <paramref name="r"/> says where it draws and that is wholly outside this view.</summary>
    public bool Excludes(Renderer r)
    {
        if (!culls || r.space != DrawSpace.World || !r.GetDrawBounds(out var lo, out var hi)) return false;
        return Outside(lo, hi);
    }

    /// <summary>True when the world box from <paramref name="lo"/> to <paramref name="hi"/> is wholly outside this view
    /// (never when it culls nothing): <see cref="Excludes"/> for a renderer that worked out its own box.</summary>
    public bool Outside(Vector2 lo, Vector2 hi) => culls && (hi.X < minX || lo.X > maxX || hi.Y < minY || lo.Y > maxY);
}

/// <summary>
/// The live renderers in drawing order. Sorting is an insertion sort (the order barely changes frame to frame), and
/// is skipped altogether while no renderer joined or changed its space, layer or order since the last one.
/// </summary>
public sealed class RenderList
{
    private readonly List<Renderer> _items = new();
    private long _seq;
    private bool _unsorted;
    // Known once sorted: where the canvas renderers start, and which renderers may hide what is below them.
    private int _canvasStart;
    private readonly List<int> _hiders = new();

    public int Count => _items.Count;
    public Renderer this[int i] => _items[i];

    // Effects, drops and popups come and go every few frames among hundreds that stay: while the list is in order, one
    // that joins is put in its place and one that leaves is taken out, and the positions noted at the last sort are
    // moved along, rather than the whole list being walked again.
    internal void Add(Renderer r)
    {
        r.sequence = _seq++;
        r.list = this;
        if (_unsorted) { _items.Add(r); return; }
        // Joining last, it goes after everything it ties with: after the last renderer that does not sort after it.
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_items[mid], r) > 0) hi = mid; else lo = mid + 1;
        }
        _items.Insert(lo, r);
        if (r.space == Platform.DrawSpace.World) _canvasStart++; // canvas renderers sort after every world one
        for (int h = 0; h < _hiders.Count; h++) if (_hiders[h] >= lo) _hiders[h]++;
        if (r.mayHideBelow)
        {
            int at = 0;
            while (at < _hiders.Count && _hiders[at] < lo) at++;
            _hiders.Insert(at, lo);
        }
    }

    internal void Remove(Renderer r)
    {
        if (r.list == this) r.list = null;
        int i = _items.IndexOf(r);
        if (i < 0) return;
        _items.RemoveAt(i);
        if (_unsorted) return;
        if (i < _canvasStart) _canvasStart--;
        for (int h = _hiders.Count - 1; h >= 0; h--)
        {
            if (_hiders[h] == i) _hiders.RemoveAt(h);
            else if (_hiders[h] > i) _hiders[h]--;
        }
    }

    internal void MarkUnsorted() => _unsorted = true;

    public void Sort()
    {
        if (!_unsorted) return;
        SortInDrawOrder(_items);
        _canvasStart = _items.Count;
        _hiders.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var r = _items[i];
            if (r.space != Platform.DrawSpace.World && _canvasStart == _items.Count) _canvasStart = i;
            if (r.mayHideBelow) _hiders.Add(i);
        }
        _unsorted = false;
    }

    /// <summary>Puts renderers in drawing order, keeping the order of equals. An insertion sort: the lists it is given
    /// are nearly in order already, and it allocates nothing.</summary>
    internal static void SortInDrawOrder<T>(List<T> list) where T : Renderer
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    internal static int Compare(Renderer a, Renderer b)
    {
        if (a.space != b.space) return ((int)a.space).CompareTo((int)b.space);
        if (a.sortingLayer != b.sortingLayer) return a.sortingLayer.CompareTo(b.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.sequence.CompareTo(b.sequence);
    }

    /// <summary>Draws every live renderer of one space, from the last one that hides all of the space below it.
    /// World renderers wholly outside the main camera's view are skipped.</summary>
    public void DrawSpace(DrawSpace space, IDraw g)
    {
        var view = space == Platform.DrawSpace.World ? ViewBox.OfMainCamera() : default;
        int start = 0, end = int.MaxValue, first = 0;
        if (_unsorted)
        {
            // Not sorted since the last change: every renderer is looked at, as the order is not known.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var r = _items[i];
                if (r.space == space && r.HidesBelow && r.isActiveAndEnabled) { first = i; break; }
            }
        }
        else
        {
            if (space == Platform.DrawSpace.World) end = _canvasStart; else { start = _canvasStart; end = _items.Count; }
            first = start;
            for (int h = _hiders.Count - 1; h >= 0; h--)
            {
                int i = _hiders[h];
                if (i < start || i >= end) continue;
                var r = _items[i];
                if (r.HidesBelow && r.isActiveAndEnabled) { first = i; break; }
            }
        }
        // Drawing writes no transform: the world pass checks each chain of parents once, however many renderers hang on it.
        bool held = space == Platform.DrawSpace.World && Transform.BeginHeld();
        try
        {
            for (int i = first; i < end && i < _items.Count; i++)
            {
                FetchAhead(i, end);
                var r = _items[i];
                if (r.space != space || !r.isActiveAndEnabled) continue;
                // Its parents are checked once for the pass; its own place is looked at as each read needs it (most
                // kinds never make their own matrix).
                if (held) r.transform.parent?.HoldChecked();
                try { r.DrawInView(view, g); }
                catch (Exception e) { Scene.CountException(); Log.Error("draw " + r.GetType().Name + " on " + r.gameObject.name + ": " + e.Message); }
            }
        }
        finally { if (held) Transform.EndHeld(); }
    }

    // Hundreds of renderers, each read through its object, its transform and its parent's transform, scattered over the
    // heap and mostly out of the cache by the time the frame draws: the walk spends more time waiting for those reads
    // than working. So the memory of the renderers a few places ahead is asked for early, one step of the chain at a
    // time (the renderer, then its transform once the renderer is in, then the parent), while this one draws.
    // Only a hint to the processor: it changes no value read.
    private void FetchAhead(int i, int end)
    {
        if (!Sse.IsSupported) return;
        int n = Math.Min(end, _items.Count);
        if (i + 8 < n) Fetch(_items[i + 8]);
        if (i + 4 < n) Fetch(_items[i + 4].transform);
        if (i + 2 < n && _items[i + 2].transform.parent is { } p) Fetch(p);
    }

    private static unsafe void Fetch(object o) => Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
}
