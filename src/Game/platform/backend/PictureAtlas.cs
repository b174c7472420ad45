using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// One render texture holding every picture drawn so far, each at a size step of the scale it was asked for,
/// packed in shelves. The texture also holds the white texel Raylib draws shapes with, so shapes and cached
/// pictures share one texture and batch together. When it fills up, new pictures are drawn directly until the
/// atlas starts over (after a couple of seconds, so a scale change settles first).
/// </summary>
internal sealed class PictureAtlas
{
    private const int Size = 2048;
    private const int MaxSide = 512;
    // Drawn twice as large as shown, then filtered down: edges come out smooth without multisampling the atlas.
    private const float Supersample = 2f;
    private const int PadPx = 2;
    // The white block sits in the bottom rows as Raylib addresses the texture; drawing into the atlas stops short of it.
    private const int Reserved = 8;

    public struct Region
    {
        public float u0, v0, u1, v1;
        /// <summary>The transparent margin around the picture's bounds, in its local units.</summary>
        public float margin;
        public bool ok;
        internal int x, y, w, h;
        internal float scale;
    }

    private RenderTexture2D _rt;
    private bool _ok;
    private Rectangle _white;
    private Texture2D _fontTexture;
    private Rectangle _fontWhite;
    private readonly Dictionary<(IPicture, int), Region> _regions = new();
    private int _shelfX, _shelfY, _shelfH;
    private bool _full;
    private int _framesSinceClear;

    public bool Ready => _ok;

    /// <summary>Goes up each time every region is forgotten, so caches that keep their own regions here start over too.</summary>
    public int generation { get; private set; }

    public uint TextureId => _rt.Texture.Id;

    /// <summary>A free w×h place, drawn 1:1, for what fills it itself between <see cref="BeginBake"/> and <see cref="EndBake"/>
    /// (glyphs); false when there is no atlas or no room left.</summary>
    public bool Reserve(int w, int h, out Region region)
    {
        region = default;
        if (!_ok || w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        if (!Place(w, h, out int x, out int y)) { _full = true; return false; }
        region = new Region
        {
            x = x, y = y, w = w, h = h, scale = 1f, ok = true,
            u0 = x / (float)Size, u1 = (x + w) / (float)Size,
            v0 = 1f - y / (float)Size, v1 = 1f - (y + h) / (float)Size,
        };
        return true;
    }

    public unsafe void Init()
    {
        _fontTexture = Raylib.GetShapesTexture();
        _fontWhite = Raylib.GetShapesTextureRectangle();
        _rt = ColorTarget.Load(Size, Size);
        _ok = ColorTarget.Valid(_rt);
        if (!_ok) { Log.Warn("render: no picture atlas; pictures are drawn shape by shape"); return; }
        Raylib.BeginTextureMode(_rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        var whites = new RColor[16];
        for (int i = 0; i < whites.Length; i++) whites[i] = new RColor(255, 255, 255, 255);
        fixed (RColor* p = whites) Raylib.UpdateTextureRec(_rt.Texture, new Rectangle(0, 0, 4, 4), p);
        Raylib.SetTextureFilter(_rt.Texture, TextureFilter.Bilinear);
        _white = new Rectangle(1.5f, 1.5f, 1f, 1f);
        Raylib.SetShapesTexture(_rt.Texture, _white);
    }

    public void Unload()
    {
        if (!_ok) return;
        Raylib.SetShapesTexture(_fontTexture, _fontWhite);
        Raylib.UnloadRenderTexture(_rt);
        _ok = false;
    }

    /// <summary>Forgets every picture (the scale changed, or the atlas filled up).</summary>
    public void Clear()
    {
        generation++;
        _regions.Clear();
        _shelfX = _shelfY = _shelfH = 0;
        _full = false;
        _framesSinceClear = 0;
    }

    public void BeginFrame()
    {
        _framesSinceClear++;
        if (_full && _framesSinceClear > 120) Clear();
    }

    public enum Lookup { Direct, Ready, Bake }

    /// <summary>The cached copy of <paramref name="picture"/> for drawing at <paramref name="unitPx"/> pixels per unit;
    /// <see cref="Lookup.Bake"/> when a place was just made for it and it must be drawn there first.</summary>
    public Lookup Find(IPicture picture, float unitPx, Vector2 lo, Vector2 hi, out Region region)
    {
        region = default;
        if (!_ok || !(unitPx > 0f) || !float.IsFinite(unitPx)) return Lookup.Direct;
        int step = (int)MathF.Ceiling(MathF.Log2(unitPx * Supersample) * 4f);
        var key = (picture, step);
        if (_regions.TryGetValue(key, out region)) return region.ok ? Lookup.Ready : Lookup.Direct;
        float scale = MathF.Pow(2f, step / 4f);
        int w = (int)MathF.Ceiling((hi.X - lo.X) * scale) + 2 * PadPx;
        int h = (int)MathF.Ceiling((hi.Y - lo.Y) * scale) + 2 * PadPx;
        if (w > MaxSide || h > MaxSide || !(hi.X >= lo.X) || !(hi.Y >= lo.Y))
        {
            _regions[key] = default; // too large to be worth a place: always drawn directly
            return Lookup.Direct;
        }
        if (!Place(w, h, out int x, out int y)) { _full = true; return Lookup.Direct; }
        region = new Region
        {
            x = x, y = y, w = w, h = h, scale = scale, ok = true, margin = PadPx / scale,
            u0 = x / (float)Size, u1 = (x + w) / (float)Size,
            // Drawing into a render texture puts its top row at the texture's far end.
            v0 = 1f - y / (float)Size, v1 = 1f - (y + h) / (float)Size,
        };
        _regions[key] = region;
        return Lookup.Bake;
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Size) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + h > Size - Reserved) { x = y = 0; return false; }
        x = _shelfX; y = _shelfY;
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    /// <summary>Switches drawing to the region (cleared to the picture's rim colour, fully transparent); shapes are drawn
    /// with the font's white texel meanwhile so the atlas is never read while it is written.</summary>
    public void BeginBake(in Region r, Color edge)
    {
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(_rt);
        Raylib.SetShapesTexture(_fontTexture, _fontWhite);
        // Written as given, not blended: the margin keeps the rim colour at zero alpha so filtering never darkens edges.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(r.x, r.y, r.w, r.h, new RColor(edge.r, edge.g, edge.b, (byte)0));
    }

    public void EndBake()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetShapesTexture(_rt.Texture, _white);
    }

    /// <summary>Sets the texture coordinate of the white block's middle for the vertices that follow: sampled there, the
    /// filtered atlas gives exactly white, as it does for the library's own shapes.</summary>
    public void WhiteTexCoord() => Rlgl.TexCoord2f((_white.X + _white.Width / 2f) / Size, (_white.Y + _white.Height / 2f) / Size);

    public static Vector2 Origin(in Region r) => new(r.x + PadPx, r.y + PadPx);

    /// <summary>One textured quad from the region; corners in window pixels, bottom-left, bottom-right, top-right,
    /// top-left in the picture's own terms.</summary>
    public void Quad(in Region r, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, RColor tint)
    {
        Rlgl.SetTexture(_rt.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Raylib keeps front faces counter-clockwise on screen; a mirrored placement goes round the other way.
        float cross = (bl.X - tl.X) * (br.Y - tl.Y) - (bl.Y - tl.Y) * (br.X - tl.X);
        if (cross < 0f)
        {
            Rlgl.TexCoord2f(r.u0, r.v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(r.u0, r.v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(r.u1, r.v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(r.u1, r.v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        else
        {
            Rlgl.TexCoord2f(r.u0, r.v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(r.u1, r.v0); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.TexCoord2f(r.u1, r.v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(r.u0, r.v1); Rlgl.Vertex2f(bl.X, bl.Y);
        }
        Rlgl.End();
    }
}
