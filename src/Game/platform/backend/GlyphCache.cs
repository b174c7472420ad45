using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// The font's glyphs drawn into the picture atlas at each text size that stays on screen, so text goes out as
/// textured quads from the texture shapes and pictures already use, instead of switching to the font's own texture
/// and back for every string. Each glyph is drawn once at its exact pixel size with the font's nearest-texel look
/// (when a string first needs it) and then placed 1:1 on a whole pixel (the one the font's own drawing would start
/// it on), so text looks as it did. A size only passing by (a popup growing in, a number popping up) is drawn
/// straight from the font until some string has held it for a few frames; strings with characters outside
/// printable ASCII are always drawn straight from the font.
/// </summary>
internal sealed unsafe class GlyphCache
{
    private const int First = 32, Last = 126, Count = Last - First + 1;
    private const int MaxSizes = 32, Candidates = 64, HoldFrames = 3;
    // A transparent border around each glyph keeps a scaled or fractional placement from reading its neighbour.
    private const int Pad = 1;
    // The font's drawing puts this many pixels between lines on top of the size.
    private const float LineGap = 2f;

    public enum Lookup { Direct, Ready, Baked }

    private struct Metrics
    {
        public Rectangle src;
        public float offX, offY, advance;
        public bool blank;
    }

    private sealed class SizeSet
    {
        public float px;
        public readonly PictureAtlas.Region[] regions = new PictureAtlas.Region[Count];
    }

    private readonly Font _font;
    private readonly PictureAtlas _atlas;
    private readonly Metrics[] _metrics = new Metrics[Count];
    private readonly SizeSet[] _sets = new SizeSet[MaxSizes];
    private readonly HeldSizes _held = new(Candidates, HoldFrames);
    private int _setCount;
    private int _generation;
    private readonly bool _ok;

    internal int bakes;

    public GlyphCache(Font font, PictureAtlas atlas)
    {
        _font = font; _atlas = atlas;
        _generation = atlas.generation;
        _ok = font.Texture.Id != 0 && font.BaseSize > 0 && font.Recs != null && font.Glyphs != null;
        if (!_ok) return;
        float pad = font.GlyphPadding;
        for (int c = First; c <= Last; c++)
        {
            int i = Raylib.GetGlyphIndex(font, c);
            var rec = font.Recs[i];
            var g = font.Glyphs[i];
            _metrics[c - First] = new Metrics
            {
                src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad),
                offX = g.OffsetX - pad, offY = g.OffsetY - pad,
                advance = g.AdvanceX == 0 ? rec.Width : g.AdvanceX,
                blank = c == ' ',
            };
        }
    }

    /// <summary>Whether <paramref name="text"/> at <paramref name="px"/> pixels can be drawn from the atlas; <see cref="Lookup.Baked"/>
    /// when glyphs it needed were drawn into the atlas just now (the caller puts its clip back).</summary>
    public Lookup Find(string text, float px, out int set)
    {
        set = -1;
        if (!_ok || !_atlas.Ready || !(px >= 1f) || px > 400f) return Lookup.Direct;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if ((ch < First || ch > Last) && ch != '\n') return Lookup.Direct;
        }
        if (_atlas.generation != _generation)
        {
            // The atlas started over: every glyph went with it.
            _generation = _atlas.generation;
            _setCount = 0;
        }
        int si = -1;
        for (int i = 0; i < _setCount; i++)
            if (_sets[i].px == px) { si = i; break; }
        if (si < 0)
        {
            if (_setCount == MaxSizes || !_held.Held(text, px, Time.frameCount)) return Lookup.Direct;
            si = _setCount++;
            var fresh = _sets[si] ??= new SizeSet();
            fresh.px = px;
            Array.Clear(fresh.regions);
        }
        set = si;
        var s = _sets[si];
        for (int i = 0; i < text.Length; i++)
        {
            int gi = text[i] - First;
            if (gi >= 0 && !_metrics[gi].blank && !s.regions[gi].ok) return Bake(s, text) ? Lookup.Baked : Lookup.Direct;
        }
        return Lookup.Ready;
    }

    private readonly int[] _pending = new int[Count];
    private readonly PictureAtlas.Region[] _placed = new PictureAtlas.Region[Count];
    private readonly bool[] _isPending = new bool[Count];

    // Draws the glyphs of the string that its size does not have yet, all in one visit to the atlas.
    private bool Bake(SizeSet s, string text)
    {
        float k = s.px / _font.BaseSize;
        int n = 0;
        bool room = true;
        for (int i = 0; i < text.Length && room; i++)
        {
            int gi = text[i] - First;
            if (gi < 0 || _metrics[gi].blank || s.regions[gi].ok || _isPending[gi]) continue;
            ref readonly var m = ref _metrics[gi];
            int w = (int)MathF.Ceiling(m.src.Width * k) + 2 * Pad, h = (int)MathF.Ceiling(m.src.Height * k) + 2 * Pad;
            room = _atlas.Reserve(w, h, out _placed[n]);
            _isPending[gi] = true;
            _pending[n++] = gi;
        }
        for (int i = 0; i < n; i++) _isPending[_pending[i]] = false;
        // Out of room: the atlas starts over before long, and the text is drawn from the font until then.
        if (!room || n == 0) return false;
        bakes++;
        _atlas.BeginBake(_placed[0], Color.White);
        var clear = new RColor(255, 255, 255, 0);
        for (int i = 0; i < n; i++)
        {
            ref readonly var m = ref _metrics[_pending[i]];
            ref readonly var r = ref _placed[i];
            if (i > 0) Raylib.DrawRectangle(r.x, r.y, r.w, r.h, clear);
            var dst = new Rectangle(r.x + Pad, r.y + Pad, m.src.Width * k, m.src.Height * k);
            Raylib.DrawTexturePro(_font.Texture, m.src, dst, Vector2.Zero, 0f, RColor.White);
            s.regions[_pending[i]] = r;
        }
        _atlas.EndBake();
        return true;
    }

    /// <summary>Lays the string out as the font's own drawing does (its spacing, a tenth of the size) with its top-left at
    /// <paramref name="pos"/> in window pixels, and sends one quad per visible glyph from the atlas. Glyphs wholly outside
    /// <paramref name="view"/> are skipped.</summary>
    public void Draw(int set, string text, Vector2 pos, RColor tint, Vector4 view)
    {
        var s = _sets[set];
        float px = s.px, k = px / _font.BaseSize, spacing = px / 10f;
        float ox = 0f, oy = 0f;
        Rlgl.SetTexture(_atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { oy += px + LineGap; ox = 0f; continue; }
            int gi = ch - First;
            ref readonly var m = ref _metrics[gi];
            if (!m.blank)
            {
                ref readonly var r = ref s.regions[gi];
                // The first pixel whose centre the font's own drawing would cover, less the border.
                float x0 = MathF.Ceiling(pos.X + ox + m.offX * k - 0.5f) - Pad;
                float y0 = MathF.Ceiling(pos.Y + oy + m.offY * k - 0.5f) - Pad;
                float x1 = x0 + r.w, y1 = y0 + r.h;
                if (x1 >= view.X && y1 >= view.Y && x0 <= view.Z && y0 <= view.W)
                {
                    Rlgl.TexCoord2f(r.u0, r.v0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(r.u0, r.v1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(r.u1, r.v1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(r.u1, r.v0); Rlgl.Vertex2f(x1, y0);
                }
            }
            ox += m.advance * k + spacing;
        }
        Rlgl.End();
    }
}

/// <summary>
/// Which text sizes hold still: a string asked for at one size in enough frames in a row. Keyed by the string as
/// well, so many short-lived labels popping in through the same sizes (damage numbers, combo counts) never count
/// as one size that holds. A new pair takes the slot asked for longest ago.
/// </summary>
internal sealed class HeldSizes
{
    private struct Candidate { public string? text; public float px; public int lastFrame, frames; }

    private readonly Candidate[] _slots;
    private readonly int _frames;

    public HeldSizes(int slots, int frames) { _slots = new Candidate[slots]; _frames = frames; }

    /// <summary>True when <paramref name="text"/> (the same string object) has been asked for at <paramref name="px"/> in the
    /// given number of frames in a row; the slot is then freed, as the caller keeps the size from then on.</summary>
    public bool Held(string text, float px, int frame)
    {
        int slot = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var c = ref _slots[i];
            if (c.frames > 0 && c.px == px && ReferenceEquals(c.text, text))
            {
                if (c.lastFrame == frame - 1) c.frames++;
                else if (c.lastFrame != frame) c.frames = 1;
                c.lastFrame = frame;
                if (c.frames < _frames) return false;
                c = default;
                return true;
            }
            if (Age(c) < Age(_slots[slot])) slot = i;
        }
        _slots[slot] = new Candidate { text = text, px = px, lastFrame = frame, frames = 1 };
        return _frames <= 1;
    }

    // One that has already come back in a second frame counts as a little newer than one seen once, so the churn of
    // one-frame sizes goes first and a label drawn after it in the frame keeps its place.
    private static int Age(in Candidate c) => c.frames == 0 ? int.MinValue : c.lastFrame + (c.frames > 1 ? 2 : 0);
}
