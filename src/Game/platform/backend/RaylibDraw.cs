using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// <see cref="IDraw"/> on Raylib. World points are mapped through the camera (y up) into the letterboxed
/// view; canvas points are scaled from the 1280×720 reference. Sprites go through a small fill-phase shader
/// so the hit flash works on pictures as well as on shapes.
/// </summary>
internal sealed class RaylibDraw : IDraw
{
    private float _vx, _vy, _scale;
    private float _ppu = 36f;
    private Vector2 _camCenter;
    private DrawSpace _space;
    private readonly Stack<(Color color, float phase)> _fills = new();
    private Color _fillColor;
    private float _fillPhase;
    private Shader _fillShader;
    private int _locFill, _locPhase;
    private bool _shaderOk;
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private Vector2[] _poly = new Vector2[64];
    private Font _font;
    internal int draws;

    private const string FillFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 fillColor;
uniform float fillPhase;
out vec4 finalColor;
void main() {
    vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(mix(t.rgb, fillColor.rgb, fillPhase), t.a);
}";

    public void Init()
    {
        _font = Raylib.GetFontDefault();
        _fillShader = Raylib.LoadShaderFromMemory(null!, FillFragment);
        _shaderOk = Raylib.IsShaderValid(_fillShader);
        if (_shaderOk)
        {
            _locFill = Raylib.GetShaderLocation(_fillShader, "fillColor");
            _locPhase = Raylib.GetShaderLocation(_fillShader, "fillPhase");
        }
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_shaderOk) Raylib.UnloadShader(_fillShader);
    }

    public void SetView(float vx, float vy, float scale, Camera? cam)
    {
        _vx = vx; _vy = vy; _scale = scale;
        float ortho = cam?.orthographicSize ?? 10f;
        _ppu = Canvas.ReferenceHeight / (2f * ortho);
        _camCenter = cam?.viewCenter ?? Vector2.Zero;
    }

    public void Begin(DrawSpace s) { _space = s; _fills.Clear(); _fillPhase = 0; }

    public DrawSpace space => _space;

    internal static RColor ToR(Color c) => new(c.r, c.g, c.b, c.a);

    private RColor C(Color c) => ToR(_fillPhase > 0 ? Color.Lerp(c, new Color(_fillColor.r, _fillColor.g, _fillColor.b, c.a), _fillPhase) : c);

    /// <summary>Point in the current space → window pixels.</summary>
    private Vector2 P(Vector2 p)
    {
        if (_space == DrawSpace.Canvas) return new Vector2(_vx + p.X * _scale, _vy + p.Y * _scale);
        float cx = Canvas.ReferenceWidth / 2f + (p.X - _camCenter.X) * _ppu;
        float cy = Canvas.ReferenceHeight / 2f - (p.Y - _camCenter.Y) * _ppu;
        return new Vector2(_vx + cx * _scale, _vy + cy * _scale);
    }

    /// <summary>Length in the current space → window pixels.</summary>
    private float L(float l) => _space == DrawSpace.Canvas ? l * _scale : l * _ppu * _scale;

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
        Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)), C(color));
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        draws++;
        var col = C(color);
        var pa = P(a); var pb = P(b); var pc = P(c); var pd = P(d);
        Tri(pa, pb, pc, col); Tri(pa, pc, pd, col);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { draws++; Tri(P(a), P(b), P(c), C(color)); }

    public void Circle(Vector2 center, float radius, Color color) { draws++; Raylib.DrawCircleV(P(center), L(radius), C(color)); }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color)
    {
        draws++;
        // Raylib measures angles clockwise on screen; world angles run counter-clockwise.
        float s = startDeg, e = endDeg;
        if (_space == DrawSpace.World) { s = -endDeg; e = -startDeg; }
        int seg = Math.Clamp((int)(MathF.Abs(e - s) / 6f) + 4, 4, 128);
        Raylib.DrawRing(P(center), L(innerRadius), L(outerRadius), s, e, seg, C(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        draws++;
        if (points.Length < 3) return;
        var col = C(color);
        var p0 = P(points[0]);
        var prev = P(points[1]);
        for (int i = 2; i < points.Length; i++)
        {
            var cur = P(points[i]);
            Tri(p0, prev, cur, col);
            prev = cur;
        }
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color) { draws++; Raylib.DrawLineEx(P(a), P(b), L(width), C(color)); }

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
        Raylib.DrawRectangleRounded(r, Roundness(r, L(radius)), 8, C(color));
    }

    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color)
    {
        draws++;
        var r = R(min, size);
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, L(radius)), 8, L(width), C(color));
    }

    public void Text(string text, Vector2 pos, float size, Color color)
    {
        draws++;
        if (string.IsNullOrEmpty(text)) return;
        float px = L(size);
        var p = P(pos);
        if (_space == DrawSpace.World) p.Y -= px; // world text sits on its baseline
        Raylib.DrawTextEx(_font, text, p, px, px / 10f, C(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var m = Raylib.MeasureTextEx(_font, text, size, size / 10f);
        return m;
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
        bool flash = _fillPhase > 0 && _shaderOk;
        if (flash)
        {
            Raylib.BeginShaderMode(_fillShader);
            var fc = new Vector4(_fillColor.r / 255f, _fillColor.g / 255f, _fillColor.b / 255f, 1f);
            Raylib.SetShaderValue(_fillShader, _locFill, fc, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_fillShader, _locPhase, _fillPhase, ShaderUniformDataType.Float);
        }
        DrawTexturedQuad(tex, a, b, c, d, ToR(tint));
        if (flash) Raylib.EndShaderMode();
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

    public void BeginClip(Vector2 min, Vector2 size)
    {
        var r = R(min, size);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    public void EndClip()
    {
        // Back to the letterboxed view.
        Raylib.BeginScissorMode((int)_vx, (int)_vy, (int)MathF.Ceiling(Canvas.ReferenceWidth * _scale), (int)MathF.Ceiling(Canvas.ReferenceHeight * _scale));
    }
}
