namespace Knight.Platform;

/// <summary>
/// Where each column of a picture copy holds anything: the rows from <see cref="top"/> to <see cref="bottom"/> (exclusive)
/// hold every pixel that is not fully transparent, and from <see cref="solidTop"/> down to <see cref="bottom"/> every
/// pixel is fully opaque (equal to <see cref="bottom"/> where the lowest one is not). Rows count down from the copy's top.
/// </summary>
internal sealed class ColumnSpans
{
    public readonly int width, height;
    public readonly short[] top, bottom, solidTop;

    public ColumnSpans(int width, int height)
    {
        this.width = width; this.height = height;
        top = new short[width]; bottom = new short[width]; solidTop = new short[width];
    }

    /// <summary>Reads the spans from RGBA pixels, <paramref name="rowStride"/> bytes a row; <paramref name="bottomUp"/>
    /// when the first row in memory is the copy's lowest (as a render texture is read back).</summary>
    public static ColumnSpans FromPixels(ReadOnlySpan<byte> rgba, int width, int height, int rowStride, bool bottomUp)
    {
        var s = new ColumnSpans(width, height);
        for (int x = 0; x < width; x++)
        {
            int top = height, bottom = 0;
            for (int r = 0; r < height; r++)
                if (Alpha(rgba, x, r, height, rowStride, bottomUp) != 0) { top = r; break; }
            for (int r = height - 1; r >= top; r--)
                if (Alpha(rgba, x, r, height, rowStride, bottomUp) != 0) { bottom = r + 1; break; }
            int solid = bottom;
            while (solid > top && Alpha(rgba, x, solid - 1, height, rowStride, bottomUp) == 255) solid--;
            s.top[x] = (short)top; s.bottom[x] = (short)bottom; s.solidTop[x] = (short)solid;
        }
        return s;
    }

    private static byte Alpha(ReadOnlySpan<byte> rgba, int x, int row, int height, int stride, bool bottomUp) =>
        rgba[(bottomUp ? height - 1 - row : row) * stride + x * 4 + 3];
}

/// <summary>
/// Cuts a group of backdrop copies, far to near, into vertical strips that leave out what is never seen: rows that are
/// fully transparent, and rows that something drawn later covers with fully opaque pixels (a nearer layer's solid
/// ground, or the stage's ground in front of them all). What is left is drawn exactly as the whole copy would have been,
/// pixel for pixel. Strips are whole 64-pixel columns of the window where they can be, the blocks a tiled software
/// rasteriser works in. Works in window pixels; nothing is allocated once the view width is known.
/// </summary>
internal sealed class BackdropStrips
{
    public const int StripPx = 64;
    public const int MaxItems = 32;

    public struct Item
    {
        public ColumnSpans spans;
        /// <summary>The copy's top-left corner, window pixels.</summary>
        public int x, y;
    }

    /// <summary>One piece of an item to draw: window pixels [x0, x1) × [y0, y1), the same pixels of the copy.</summary>
    public struct Piece
    {
        public int item, x0, x1, y0, y1;
    }

    private readonly Item[] _items = new Item[MaxItems];
    private int _count;
    private int _viewX0, _viewX1, _viewY0, _viewY1;
    // For each window column of the view: from this row down to the view's bottom, what is drawn after the whole group
    // covers every pixel with an opaque one; and the same while resolving, for what is drawn after the item at hand.
    private int[] _ground = Array.Empty<int>(), _floor = Array.Empty<int>();
    private Piece[] _pieces = new Piece[MaxItems * 8];
    private Piece[] _run = new Piece[64];
    // How many hidden or empty pixels a merged piece may paint, for each one it shows.
    private const float MergeWaste = 0.15f;

    public int Count => _count;
    public ref readonly Item At(int i) => ref _items[i];

    /// <summary>Starts a group for the view [x0, x1) × [y0, y1) in window pixels.</summary>
    public void Begin(int x0, int y0, int x1, int y1)
    {
        _viewX0 = x0; _viewY0 = y0; _viewX1 = Math.Max(x0, x1); _viewY1 = Math.Max(y0, y1);
        int w = _viewX1 - _viewX0;
        if (_ground.Length < w) { _ground = new int[w]; _floor = new int[w]; }
        for (int i = 0; i < w; i++) _ground[i] = _viewY1;
        _count = 0;
    }

    /// <summary>Forgets the items (after they were drawn), keeping what covers the view from below.</summary>
    public void Clear() => _count = 0;

    /// <summary>False when the group is full (the caller then draws what it holds and starts another).</summary>
    public bool Add(ColumnSpans spans, int x, int y)
    {
        if (_count == MaxItems) return false;
        _items[_count++] = new Item { spans = spans, x = x, y = y };
        return true;
    }

    /// <summary>Window columns [x0, x1) are covered opaquely from row <paramref name="y"/> down to the view's bottom by
    /// something drawn after the whole group.</summary>
    public void CoverBelow(int x0, int x1, int y)
    {
        x0 = Math.Max(x0, _viewX0); x1 = Math.Min(x1, _viewX1);
        for (int c = x0; c < x1; c++)
        {
            ref int f = ref _ground[c - _viewX0];
            if (y < f) f = y;
        }
    }

    /// <summary>
    /// Works out the pieces, nearest item first so each knows what covers it, and returns them in drawing order (items
    /// as added, each one's strips left to right).
    /// </summary>
    public ReadOnlySpan<Piece> Resolve()
    {
        // Items held before an earlier Resolve are drawn already and are farther: they hide nothing of these.
        Array.Copy(_ground, _floor, _viewX1 - _viewX0);
        int start = _pieces.Length;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref readonly var it = ref _items[i];
            var s = it.spans;
            int ix0 = Math.Max(it.x, _viewX0), ix1 = Math.Min(it.x + s.width, _viewX1);
            // Its strips, left to right; neighbours whose rows nearly agree go out as one piece, since a tall narrow quad
            // costs a rasteriser more per pixel along its diagonal than leaving out a few hidden rows saves.
            int run = 0;
            long useful = 0;
            var cur = default(Piece);
            for (int sx0 = ix0; sx0 < ix1;)
            {
                int sx1 = Math.Min(ix1, StripStart(sx0) + StripPx);
                int top = int.MaxValue, bottom = int.MinValue;
                for (int c = sx0; c < sx1; c++)
                {
                    int k = c - it.x;
                    int t = it.y + s.top[k], b = Math.Min(it.y + s.bottom[k], _floor[c - _viewX0]);
                    if (t < _viewY0) t = _viewY0;
                    if (b <= t) continue;
                    if (t < top) top = t;
                    if (b > bottom) bottom = b;
                }
                if (bottom > top)
                {
                    long area = (long)(sx1 - sx0) * (bottom - top);
                    if (run > 0 && cur.x1 == sx0)
                    {
                        int mt = Math.Min(cur.y0, top), mb = Math.Max(cur.y1, bottom);
                        long merged = (long)(sx1 - cur.x0) * (mb - mt);
                        if (merged - (useful + area) <= (useful + area) * MergeWaste)
                        {
                            cur.x1 = sx1; cur.y0 = mt; cur.y1 = mb;
                            useful += area;
                            sx0 = sx1;
                            continue;
                        }
                    }
                    if (run > 0) _run[run - 1] = cur;
                    if (run == _run.Length) Array.Resize(ref _run, run * 2);
                    cur = new Piece { item = i, x0 = sx0, x1 = sx1, y0 = top, y1 = bottom };
                    useful = area;
                    run++;
                }
                sx0 = sx1;
            }
            if (run > 0) _run[run - 1] = cur;
            for (int r = run - 1; r >= 0; r--) Push(ref start, _run[r]);
            // Then what this item hides from those before it: its opaque run, where that reaches what already covers
            // the column below.
            for (int c = ix0; c < ix1; c++)
            {
                int k = c - it.x;
                if (s.solidTop[k] >= s.bottom[k]) continue;
                ref int f = ref _floor[c - _viewX0];
                if (it.y + s.bottom[k] >= f) f = Math.Min(f, it.y + s.solidTop[k]);
            }
        }
        return new ReadOnlySpan<Piece>(_pieces, start, _pieces.Length - start);
    }

    // Pieces are written from the end of the buffer backwards, so the last one written (the farthest item's leftmost
    // strip) comes first.
    private void Push(ref int start, Piece p)
    {
        if (start == 0)
        {
            var bigger = new Piece[_pieces.Length * 2];
            Array.Copy(_pieces, 0, bigger, _pieces.Length, _pieces.Length);
            start = _pieces.Length;
            _pieces = bigger;
        }
        _pieces[--start] = p;
    }

    /// <summary>The rows [<paramref name="o0"/>, <paramref name="o1"/>) of a piece where every column of its copy is
    /// fully opaque, the ones that may be written without blending; empty (o1 ≤ o0) when there are none.</summary>
    public static void OpaqueRows(in Item it, in Piece p, out int o0, out int o1)
    {
        var s = it.spans;
        o0 = p.y0; o1 = p.y1;
        for (int c = p.x0; c < p.x1; c++)
        {
            int k = c - it.x;
            if (s.solidTop[k] >= s.bottom[k]) { o1 = o0; return; }
            o0 = Math.Max(o0, it.y + s.solidTop[k]);
            o1 = Math.Min(o1, it.y + s.bottom[k]);
        }
    }

    private static int StripStart(int x) => x & ~(StripPx - 1);
}
