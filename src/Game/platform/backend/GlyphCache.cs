using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// The font's glyphs drawn into the picture atlas at each text size that stays on screen, so text goes out as
/// textured quads from the texture shapes and pictures already use, instead of switching to the font's own texture
/// and back for every string. Each glyph is drawn once at its exact pixel size with the font's nearest-texel look
/// and then placed 1:1 on a whole pixel (the one the font's own drawing would start it on), so text looks as it did.
/// A size only passing by (a popup growing in) is drawn straight from the font until it has held for a few frames;
/// strings with characters outside printable ASCII are always drawn straight from the font.
/// </summary>
internal sealed unsafe class GlyphCache
{
    private const int First = 32, Last = 126, Count = Last - First + 1;
    private const int MaxSizes = 32, Candidates = 16, HoldFrames = 3;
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
    /// when its glyphs were drawn into the atlas just now (the caller puts its clip back).</summary>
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
            // The atlas started over: every glyph set went with it.
            _generation = _atlas.generation;
            _setCount = 0;
        }
        for (int i = 0; i < _setCount; i++)
            if (_sets[i].px == px) { set = i; return Lookup.Ready; }
        if (!_held.Held(px, Time.frameCount) || _setCount == MaxSizes) return Lookup.Direct;
        var s = _sets[_setCount] ??= new SizeSet();
        s.px = px;
        if (!Bake(s)) return Lookup.Direct;
        set = _setCount++;
        return Lookup.Baked;
    }

    private bool Bake(SizeSet s)
    {
        float k = s.px / _font.BaseSize;
        int first = -1;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var m = ref _metrics[i];
            if (m.blank) continue;
            int w = (int)MathF.Ceiling(m.src.Width * k) + 2 * Pad, h = (int)MathF.Ceiling(m.src.Height * k) + 2 * Pad;
            if (!_atlas.Reserve(w, h, out s.regions[i])) return false;
            if (first < 0) first = i;
        }
        if (first < 0) return false;
        bakes++;
        _atlas.BeginBake(s.regions[first], Color.White);
        var clear = new RColor(255, 255, 255, 0);
        for (int i = 0; i < Count; i++)
        {
            ref readonly var m = ref _metrics[i];
            if (m.blank) continue;
            ref readonly var r = ref s.regions[i];
            if (i != first) Raylib.DrawRectangle(r.x, r.y, r.w, r.h, clear);
            var dst = new Rectangle(r.x + Pad, r.y + Pad, m.src.Width * k, m.src.Height * k);
            Raylib.DrawTexturePro(_font.Texture, m.src, dst, Vector2.Zero, 0f, RColor.White);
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
/// Which sizes have been asked for in enough separate frames to be worth keeping. A new size takes the slot of the
/// one asked for longest ago, so sizes passing by every frame (a tween) never crowd out one that holds.
/// </summary>
internal sealed class HeldSizes
{
    private struct Candidate { public float px; public int lastFrame, frames; }

    private readonly Candidate[] _slots;
    private readonly int _frames;

    public HeldSizes(int slots, int frames) { _slots = new Candidate[slots]; _frames = frames; }

    /// <summary>True the first time <paramref name="px"/> has been asked for in the given number of frames; the slot is then
    /// freed, as the caller keeps the size from then on.</summary>
    public bool Held(float px, int frame)
    {
        int slot = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var c = ref _slots[i];
            if (c.frames > 0 && c.px == px)
            {
                if (c.lastFrame != frame) { c.lastFrame = frame; c.frames++; }
                if (c.frames < _frames) return false;
                c = default;
                return true;
            }
            if (Age(c) < Age(_slots[slot])) slot = i;
        }
        _slots[slot] = new Candidate { px = px, lastFrame = frame, frames = 1 };
        return _frames <= 1;
    }

    private static int Age(in Candidate c) => c.frames == 0 ? int.MinValue : c.lastFrame;
}
