using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// <see cref="IDraw"/> on Raylib. World points are mapped through the camera (y up) into the letterboxed
/// view; canvas points are scaled from the 1280×720 reference. The whole frame is drawn with one small shader
/// that can blend a textured quad toward a fill colour, so the hit flash works on pictures as well as on shapes
/// without switching shaders (each switch would send everything batched so far to the GPU).
///
/// Pictures (skeleton parts and other art that only moves) are drawn once into an atlas texture at the scale
/// in use, a little larger for smooth edges, and from then on placed as one textured quad each; the atlas also
/// holds the white texel shapes are drawn with, so shapes and pictures go to the GPU in the same batches.
/// Anything wholly outside the view is dropped before it reaches Raylib.
/// </summary>
internal sealed partial class RaylibDraw : IDraw
{
    private float _vx, _vy, _scale;
    private float _ppu = 36f;
    private Vector2 _camCenter;
    private DrawSpace _space;
    private readonly Stack<(Color color, float phase)> _fills = new();
    private Color _fillColor;
    private float _fillPhase;
    private Shader _fillShader;
    private bool _shaderOk, _shaderOn;
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private Vector2[] _poly = new Vector2[64];
    private Font _font;
    internal int draws;
    internal bool cachePictures = true;
    private readonly PictureAtlas _atlas = new();
    private readonly ScreenPictures _screen = new();

    // The flash rides on the vertex normal, which 2D drawing leaves at (0, 0, 1): x/z is how far toward the fill
    // colour, y/z that colour at six bits a channel. Only ratios are used, so a normalised normal reads the same.
    private const string FillVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec4 fragFill;
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    float z = vertexNormal.z;
    if (z > 0.000001) {
        float v = floor(vertexNormal.y / z * 262144.0 + 0.5);
        float r = floor(v / 4096.0), g = floor((v - r * 4096.0) / 64.0), b = v - r * 4096.0 - g * 64.0;
        fragFill = vec4(vec3(r, g, b) / 63.0, clamp(vertexNormal.x / z, 0.0, 1.0));
    } else fragFill = vec4(0.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string FillFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 fragFill;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() {
    vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(mix(t.rgb, fragFill.rgb, fragFill.a), t.a);
}";

    public void Init()
    {
        _font = Raylib.GetFontDefault();
        _glyphs = new GlyphCache(_font, _atlas);
    }

    private bool _setUp;

    /// <summary>
    /// Makes the picture atlas and compiles the frame's shader, once, before the second frame: the first frame is
    /// the loading cover, which needs neither (shapes and text draw directly until then), and making them costs
    /// the software rasteriser tens of milliseconds the first frame would otherwise wait for.
    /// </summary>
    public void SetUpAfterFirstFrame(int framesPresented)
    {
        if (_setUp || framesPresented < 1) return;
        _setUp = true;
        _atlas.Init();
        _fillShader = Raylib.LoadShaderFromMemory(FillVertex, FillFragment);
        _shaderOk = Raylib.IsShaderValid(_fillShader);
        if (_shaderOk) LoadFlatShader();
    }

    public void Unload()
    {
        _atlas.Unload();
        _screen.Unload();
        _chunks.Unload();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_shaderOk) Raylib.UnloadShader(_fillShader);
        UnloadFlatShader();
    }

    public void SetView(float vx, float vy, float scale, Camera? cam)
    {
        // Pictures were drawn for the old window scale: draw them again for the new one.
        if (scale != _scale) _atlas.Clear();
        _atlas.BeginFrame();
        _clipped = false;
        _backdrop = false;
        _strips.Clear();
        backdropPixelsWhole = backdropPixelsDrawn = 0;
        _vx = vx; _vy = vy; _scale = scale;
        float ortho = cam?.orthographicSize ?? 10f;
        _ppu = Canvas.ReferenceHeight / (2f * ortho);
        _camCenter = cam?.viewCenter ?? Vector2.Zero;
        if (_shaderOk && !_shaderOn) { Raylib.BeginShaderMode(_fillShader); _shaderOn = true; }
    }

    /// <summary>Ends the frame's drawing (before the present).</summary>
    public void EndFrame()
    {
        if (_shaderOn) { Raylib.EndShaderMode(); _shaderOn = false; }
    }

    public void Begin(DrawSpace s) { _space = s; _fills.Clear(); _fillPhase = 0; }

    public DrawSpace space => _space;

    internal static RColor ToR(Color c) => new(c.r, c.g, c.b, c.a);

    private RColor C(Color c) => ToR(_fillPhase > 0 ? Color.Lerp(c, new Color(_fillColor.r, _fillColor.g, _fillColor.b, c.a), _fillPhase) : c);

    // While a picture is drawn into the atlas, points arrive already in atlas pixels.
    private bool _baking;

    /// <summary>Point in the current space → window pixels.</summary>
    private Vector2 P(Vector2 p)
    {
        if (_baking) return p;
        if (_space == DrawSpace.Canvas) return new Vector2(_vx + p.X * _scale, _vy + p.Y * _scale);
        float cx = Canvas.ReferenceWidth / 2f + (p.X - _camCenter.X) * _ppu;
        float cy = Canvas.ReferenceHeight / 2f - (p.Y - _camCenter.Y) * _ppu;
        return new Vector2(_vx + cx * _scale, _vy + cy * _scale);
    }

    /// <summary>Length in the current space → window pixels.</summary>
    // While baking, lengths arrive already placed (scaled by the picture's matrix) in atlas pixels too.
    private float L(float l) => _baking ? l : _space == DrawSpace.Canvas ? l * _scale : l * _ppu * _scale;

    // The letterboxed view in window pixels, for dropping what lies wholly outside it.
    private bool Outside(float x0, float y0, float x1, float y1)
    {
        if (_baking) return false;
        float w = Canvas.ReferenceWidth * _scale, h = Canvas.ReferenceHeight * _scale;
        return x1 < _vx || y1 < _vy || x0 > _vx + w || y0 > _vy + h;
    }

    private bool OutsideRound(Vector2 c, float r) => Outside(c.X - r, c.Y - r, c.X + r, c.Y + r);

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // Raylib fills counter-clockwise triangles (in y-down window space); flip the others.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col); else Raylib.DrawTriangle(a, c, b, col);
    }

    public void Rect(Vector2 min, Vector2 size, Color color)
    {
        draws++;
        var a = P(min); var b = P(min + size);
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X, b.X), y1 = MathF.Max(a.Y, b.Y);
        if (Outside(x, y, x1, y1)) return;
        bool flat = UseFlat(x, y, x1, y1);
        if (flat) BeginFlat();
        Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), C(color));
        if (flat) EndFlat();
    }

    public void GradientRect(Vector2 min, Vector2 size, Color top, Color bottom)
    {
        draws++;
        var a = P(min); var b = P(min + size);
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), x1 = MathF.Max(a.X, b.X), y1 = MathF.Max(a.Y, b.Y);
        if (Outside(x0, y0, x1, y1)) return;
        bool flat = UseFlat(x0, y0, x1, y1);
        if (flat) BeginFlat();
        Raylib.DrawRectangleGradientV((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1 - x0) + 1, (int)MathF.Ceiling(y1 - y0) + 1, C(top), C(bottom));
        if (flat) EndFlat();
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        draws++;
        var col = C(color);
        var pa = P(a); var pb = P(b); var pc = P(c); var pd = P(d);
        var lo = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd)); var hi = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));
        if (Outside(lo.X, lo.Y, hi.X, hi.Y)) return;
        Tri(pa, pb, pc, col); Tri(pa, pc, pd, col);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { draws++; Tri(P(a), P(b), P(c), C(color)); }

    public void Circle(Vector2 center, float radius, Color color)
    {
        draws++;
        var c = P(center); float r = L(radius);
        if (OutsideRound(c, r)) return;
        // About one segment per three pixels of rim: a coin-sized dot needs a dozen, not Raylib's thirty-six; on the
        // screen no more than keep the rim within the tolerance (see RaylibDraw.Shapes).
        int seg = Math.Clamp((int)(r * 2.1f), 8, 36);
        if (OwnShapes) { FanCircle(c, r, Math.Max(8, Math.Min(seg, ArcSegments(r, 2f * MathF.PI))), C(color)); return; }
        Raylib.DrawCircleSector(c, r, 0f, 360f, seg, C(color));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color)
    {
        draws++;
        // Raylib measures angles clockwise on screen; world angles run counter-clockwise.
        float s = startDeg, e = endDeg;
        if (_space == DrawSpace.World) { s = -endDeg; e = -startDeg; }
        int seg = Math.Clamp((int)(MathF.Abs(e - s) / 6f) + 4, 4, 128);
        var c = P(center); float ro = L(outerRadius);
        if (OutsideRound(c, ro)) return;
        float ri = L(innerRadius);
        if (OwnShapes && ri > 0f && ro > ri && e > s)
        {
            QuadRing(c, ri, ro, s, e, Math.Min(seg, ArcSegments(ro, (e - s) * (MathF.PI / 180f))), C(color));
            return;
        }
        Raylib.DrawRing(c, ri, ro, s, e, seg, C(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        draws++;
        if (points.Length < 3) return;
        var col = C(color);
        if (_poly.Length < points.Length) _poly = new Vector2[points.Length * 2];
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var q = P(points[i]);
            _poly[i] = q; lo = Vector2.Min(lo, q); hi = Vector2.Max(hi, q);
        }
        if (Outside(lo.X, lo.Y, hi.X, hi.Y)) return;
        for (int i = 2; i < points.Length; i++) Tri(_poly[0], _poly[i - 1], _poly[i], col);
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        draws++;
        var pa = P(a); var pb = P(b); float w = L(width);
        if (Outside(MathF.Min(pa.X, pb.X) - w, MathF.Min(pa.Y, pb.Y) - w, MathF.Max(pa.X, pb.X) + w, MathF.Max(pa.Y, pb.Y) + w)) return;
        // As two triangles rather than Raylib's triangle strip: a strip changes the batch's primitive and splits it.
        var d = pb - pa;
        float len = d.Length();
        if (!(len > 0f)) return;
        var n = new Vector2(-d.Y, d.X) * (w * 0.5f / len);
        var col = C(color);
        Tri(pa + n, pa - n, pb - n, col); Tri(pa + n, pb - n, pb + n, col);
    }

    private Rectangle R(Vector2 min, Vector2 size)
    {
        var a = P(min); var b = P(min + size);
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static float Roundness(Rectangle r, float radiusPx)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radiusPx / m, 0f, 1f);
    }

    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color)
    {
        draws++;
        var r = R(min, size);
        if (Outside(r.X, r.Y, r.X + r.Width, r.Y + r.Height)) return;
        float roundness = Roundness(r, L(radius));
        // The library draws a plain rectangle for no rounding or under a pixel across, and so does this.
        float px = MathF.Min(r.Width, r.Height) * roundness / 2f;
        if (OwnShapes && roundness > 0f && r.Width >= 1f && r.Height >= 1f && px > 0f)
        {
            FanRoundedRect(r, px, Math.Min(8, ArcSegments(px, MathF.PI / 2f)), C(color));
            return;
        }
        Raylib.DrawRectangleRounded(r, roundness, 8, C(color));
    }

    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color)
    {
        draws++;
        var r = R(min, size);
        if (Outside(r.X, r.Y, r.X + r.Width, r.Y + r.Height)) return;
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, L(radius)), 8, L(width), C(color));
    }

    public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint)
    {
        draws++;
        if (!_textures.TryGetValue(sprite, out var tex)) tex = Upload(sprite);
        // Corners of the sprite in its local space (pixels → units), then through the transform.
        float u = _space == DrawSpace.World ? 1f / sprite.pixelsPerUnit : 1f;
        float x0 = -sprite.pivot.X * u, y0 = -sprite.pivot.Y * u;
        float x1 = (sprite.width - sprite.pivot.X) * u, y1 = (sprite.height - sprite.pivot.Y) * u;
        if (_space == DrawSpace.Canvas) { y0 = -y0; y1 = -y1; }
        var a = P(Vector2.Transform(new Vector2(x0, y0), transform));
        var b = P(Vector2.Transform(new Vector2(x1, y0), transform));
        var c = P(Vector2.Transform(new Vector2(x1, y1), transform));
        var d = P(Vector2.Transform(new Vector2(x0, y1), transform));
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)); var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (Outside(lo.X, lo.Y, hi.X, hi.Y)) return;
        bool flash = _fillPhase > 0 && _shaderOn;
        if (flash) BeginFlash();
        DrawTexturedQuad(tex, a, b, c, d, ToR(tint));
        if (flash) EndFlash();
    }

    public void Picture(IPicture picture, Matrix3x2 transform, Color tint)
    {
        // Counted as one draw when it goes out as one quad; painted directly, its shapes count themselves.
        if (_baking || !cachePictures) { picture.Paint(this, transform, tint); return; }
        picture.GetBounds(out var lo, out var hi);
        var a = P(Vector2.Transform(lo, transform));
        var b = P(Vector2.Transform(new Vector2(hi.X, lo.Y), transform));
        var c = P(Vector2.Transform(hi, transform));
        var d = P(Vector2.Transform(new Vector2(lo.X, hi.Y), transform));
        var blo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)); var bhi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (Outside(blo.X, blo.Y, bhi.X, bhi.Y)) return;
        if (picture is IChunkPicture chunk) { ChunkPicture(chunk, transform, tint, lo, hi); return; }
        if (picture is IScreenPicture && ScreenPicture(picture, transform, tint, lo, hi)) return;
        FlushBackdrop();

        // Pixels per local unit where it is drawn now; the cached copy is made for the next size step up.
        float det = MathF.Abs(transform.M11 * transform.M22 - transform.M12 * transform.M21);
        float unitPx = L(1f) * MathF.Sqrt(det);
        var found = _atlas.Find(picture, unitPx, lo, hi, out var region);
        if (found == PictureAtlas.Lookup.Direct)
        {
            picture.Paint(this, transform, tint);
            return;
        }
        if (found == PictureAtlas.Lookup.Bake)
        {
            _atlas.BeginBake(region, picture.EdgeColor);
            Bake(picture, lo, hi, PictureAtlas.Origin(region), region.scale);
            _atlas.EndBake();
            RestoreClip();
        }
        // The cached copy has a margin around the bounds; place its corners accordingly.
        float m = region.margin;
        var qa = P(Vector2.Transform(new Vector2(lo.X - m, lo.Y - m), transform));
        var qb = P(Vector2.Transform(new Vector2(hi.X + m, lo.Y - m), transform));
        var qc = P(Vector2.Transform(new Vector2(hi.X + m, hi.Y + m), transform));
        var qd = P(Vector2.Transform(new Vector2(lo.X - m, hi.Y + m), transform));
        draws++;
        bool flash = _fillPhase > 0 && _shaderOn;
        if (flash) BeginFlash();
        var t = ToR(tint);
        _atlas.Quad(region, qa, qb, qc, qd, t);
        if (flash) EndFlash();
    }

    // An upright picture at one size: its own unfiltered copy placed on whole pixels. False when it is turned,
    // stretched or mirrored, or too large: then it goes the usual way.
    private bool ScreenPicture(IPicture picture, in Matrix3x2 transform, Color tint, Vector2 lo, Vector2 hi)
    {
        if (transform.M12 != 0f || transform.M21 != 0f || !(transform.M11 > 0f) || MathF.Abs(transform.M11 - transform.M22) > 1e-6f * transform.M11) return false;
        if (_space != DrawSpace.World) return false;
        float unitPx = L(1f) * transform.M11;
        var found = _screen.Find(picture, unitPx, lo, hi, out var rt);
        if (found == ScreenPictures.Lookup.None) return false;
        if (found == ScreenPictures.Lookup.Bake)
        {
            ScreenPictures.BeginBake(rt);
            Bake(picture, lo, hi, Vector2.Zero, unitPx);
            ScreenPictures.EndBake();
            _screen.Measure(picture);
            RestoreClip();
        }
        var tl = P(Vector2.Transform(new Vector2(lo.X, hi.Y), transform));
        draws++;
        if (HoldBackdrop(picture, rt, MathF.Round(tl.X), MathF.Round(tl.Y), tint)) return true;
        FlushBackdrop();
        bool flash = _fillPhase > 0 && _shaderOn;
        if (flash) BeginFlash();
        ScreenPictures.Quad(rt, MathF.Round(tl.X), MathF.Round(tl.Y), ToR(tint));
        if (flash) EndFlash();
        return true;
    }

    // The fill for the vertices that follow, in the shader's packing (see FillVertex).
    private void BeginFlash()
    {
        int packed = (_fillColor.r >> 2) << 12 | (_fillColor.g >> 2) << 6 | _fillColor.b >> 2;
        Rlgl.Normal3f(_fillPhase, packed / 262144f, 1f);
    }

    private static void EndFlash() => Rlgl.Normal3f(0f, 0f, 1f);

    // Draws a picture into the atlas: local point p lands at origin + (p.x - lo.x, hi.y - p.y) · scale.
    private void Bake(IPicture picture, Vector2 lo, Vector2 hi, Vector2 origin, float scale)
    {
        var fill = (_fillColor, _fillPhase);
        _fillPhase = 0;
        _baking = true;
        var m = new Matrix3x2(scale, 0, 0, -scale, origin.X - lo.X * scale, origin.Y + hi.Y * scale);
        try { picture.Paint(this, m, Color.White); }
        finally
        {
            _baking = false;
            (_fillColor, _fillPhase) = fill;
        }
    }

    // Bottom-left, bottom-right, top-right, top-left in sprite terms.
    private static void DrawTexturedQuad(Texture2D tex, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, RColor tint)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe Texture2D Upload(Sprite s)
    {
        var img = Raylib.GenImageColor(s.width, s.height, new RColor(0, 0, 0, 0));
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++)
            {
                var c = s.pixels[y * s.width + x];
                if (c.a != 0) Raylib.ImageDrawPixel(ref img, x, y, ToR(c));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        _textures[s] = tex;
        return tex;
    }

    /// <summary>What a GL texture id is to this surface, for the benchmark's count of draw calls: 0 the picture atlas,
    /// 1 a tile chunk's copy, 2 another kept copy (backdrop layers), 3 the font, 4 the GL's default texture, 5 a sprite.</summary>
    internal int TextureKind(uint id)
    {
        if (_atlas.Ready && id == _atlas.TextureId) return 0;
        if (_chunks.Holds(id)) return 1;
        if (id == _font.Texture.Id) return 3;
        if (id == Rlgl.GetTextureIdDefault()) return 4;
        foreach (var t in _textures.Values)
            if (t.Id == id) return 5;
        return 2;
    }

    public void PushFill(Color color, float phase)
    {
        _fills.Push((_fillColor, _fillPhase));
        _fillColor = color;
        _fillPhase = Math.Clamp(phase, 0f, 1f);
    }

    public void PopFill()
    {
        if (_fills.Count == 0) { _fillPhase = 0; return; }
        (_fillColor, _fillPhase) = _fills.Pop();
    }

    private bool _clipped;
    private Rectangle _clip;

    public void BeginClip(Vector2 min, Vector2 size)
    {
        _clip = R(min, size);
        _clipped = true;
        RestoreClip();
    }

    public void EndClip()
    {
        _clipped = false;
        RestoreClip();
    }

    // The scissor in force: a scroll view's clip, or the letterboxed view (drawing into the atlas turns it off).
    private void RestoreClip()
    {
        if (_clipped) Raylib.BeginScissorMode((int)_clip.X, (int)_clip.Y, (int)_clip.Width, (int)_clip.Height);
        else Raylib.BeginScissorMode((int)_vx, (int)_vy, (int)MathF.Ceiling(Canvas.ReferenceWidth * _scale), (int)MathF.Ceiling(Canvas.ReferenceHeight * _scale));
    }
}
