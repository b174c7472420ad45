using Raylib_cs;

namespace Knight.Platform;

/// <summary>
/// Unfiltered copies of <see cref="IChunkPicture"/>s, each in a texture of its own at exactly the pixels per unit it
/// is drawn at, kept while it is drawn. A copy not drawn for a few seconds (the view moved on, the stage ended)
/// gives its texture back, so memory follows what the view shows rather than every stage played.
/// </summary>
internal sealed class ChunkPictures
{
    private const int MaxSide = 4096;
    // About three seconds of frames: long enough that walking back and forth does not redraw, short enough that the
    // chunks of a finished stage are gone soon after it.
    private const int KeepFrames = 180;

    private sealed class Copy
    {
        public RenderTexture2D rt;
        public bool failed;
        public float unitPx, askedUnitPx;
        public int x, y, lastFrame;
    }

    private readonly Dictionary<IChunkPicture, Copy> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<IChunkPicture> _stale = new();
    private readonly Stack<Copy> _spare = new();
    private int _sweptFrame;

    public enum Lookup { None, Ready, Bake }

    /// <summary>
    /// The copy of <paramref name="picture"/> covering the w×h window pixels whose top-left one is (x, y) on the grid
    /// through the world origin, at <paramref name="unitPx"/> pixels per unit; <see cref="Lookup.Bake"/> when it was
    /// just (re)made and must be drawn into first, <see cref="Lookup.None"/> when it cannot be kept.
    /// </summary>
    public Lookup Find(IChunkPicture picture, float unitPx, int x, int y, int w, int h, out RenderTexture2D rt)
    {
        rt = default;
        int frame = Time.frameCount;
        if (frame - _sweptFrame > KeepFrames || frame < _sweptFrame) Sweep(frame);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || !(unitPx > 0f) || !float.IsFinite(unitPx)) return Lookup.None;
        if (_copies.TryGetValue(picture, out var c))
        {
            c.lastFrame = frame;
            if (c.failed) return Lookup.None;
            bool sameSize = c.rt.Texture.Width == w && c.rt.Texture.Height == h;
            if (sameSize && c.unitPx == unitPx && c.x == x && c.y == y)
            {
                rt = c.rt;
                return Lookup.Ready;
            }
            // The scale is on the move (a camera zoom): drawn shape by shape until it holds for a frame, rather than
            // a new texture every frame.
            if (c.unitPx != unitPx && c.askedUnitPx != unitPx)
            {
                c.askedUnitPx = unitPx;
                return Lookup.None;
            }
            if (!sameSize) { Raylib.UnloadRenderTexture(c.rt); c.rt = default; }
        }
        else
        {
            c = _spare.Count > 0 ? _spare.Pop() : new Copy();
            c.rt = default;
            c.failed = false;
            _copies[picture] = c;
        }
        c.lastFrame = frame;
        if (c.rt.Id == 0)
        {
            c.rt = ColorTarget.Load(w, h);
            if (!ColorTarget.Valid(c.rt))
            {
                // Drawn shape by shape from now on, without asking the driver again every frame.
                c.failed = true;
                return Lookup.None;
            }
            Raylib.SetTextureFilter(c.rt.Texture, TextureFilter.Point);
        }
        c.unitPx = c.askedUnitPx = unitPx; c.x = x; c.y = y;
        rt = c.rt;
        return Lookup.Bake;
    }

    private void Sweep(int frame)
    {
        _sweptFrame = frame;
        foreach (var (picture, c) in _copies)
            if (frame - c.lastFrame > KeepFrames || frame < c.lastFrame) _stale.Add(picture);
        for (int i = 0; i < _stale.Count; i++)
        {
            var c = _copies[_stale[i]];
            if (c.rt.Id != 0) Raylib.UnloadRenderTexture(c.rt);
            c.rt = default;
            _copies.Remove(_stale[i]);
            _spare.Push(c);
        }
        _stale.Clear();
    }

    /// <summary>Whether a kept copy's texture has this GL id (the benchmark names what each draw call reads).</summary>
    public bool Holds(uint textureId)
    {
        foreach (var c in _copies.Values)
            if (c.rt.Id != 0 && c.rt.Texture.Id == textureId) return true;
        return false;
    }

    public void Unload()
    {
        foreach (var c in _copies.Values)
            if (c.rt.Id != 0) Raylib.UnloadRenderTexture(c.rt);
        _copies.Clear();
    }
}
