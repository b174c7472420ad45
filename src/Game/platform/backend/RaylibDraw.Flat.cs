using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

// Large flat fills (the hurt flash over the whole view, a letterbox, a big panel) go out with a shader that reads no
// texture. Shapes normally sample the atlas's white texel so they batch with the pictures around them; a software
// rasteriser then spends most of each pixel on that read, which for a fill the size of the view is several
// milliseconds of raster work a frame. The white texel reads as exactly one, so the colours come out the same to the
// bit. Switching shaders sends the batch so far to the GL, so only fills this large are worth it.
internal sealed partial class RaylibDraw
{
    private const string FlatFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main() {
    finalColor = fragColor;
}";

    /// <summary>Window pixels a flat fill must show (inside the view) to be drawn with the flat shader.</summary>
    internal const float FlatMinPixels = 256f * 256f;

    // Opaque copies: the copy's texel as it is, written over what is there with blending off, the same bytes the
    // blended draw gives a fully opaque texel under a white tint, without reading what is below.
    private const string CopyFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, fragTexCoord);
}";

    private Shader _flatShader, _copyShader;
    private bool _flatOk, _copyOk;

    private void LoadFlatShader()
    {
        _flatShader = Raylib.LoadShaderFromMemory(FillVertex, FlatFragment);
        _flatOk = Raylib.IsShaderValid(_flatShader);
        _copyShader = Raylib.LoadShaderFromMemory(FillVertex, CopyFragment);
        _copyOk = Raylib.IsShaderValid(_copyShader);
    }

    private void UnloadFlatShader()
    {
        if (_flatOk) Raylib.UnloadShader(_flatShader);
        _flatOk = false;
        if (_copyOk) Raylib.UnloadShader(_copyShader);
        _copyOk = false;
    }

    /// <summary>Whether a flat fill over window box (x0, y0)–(x1, y1) goes out with the flat shader: large enough inside
    /// the view, and the frame's own shader on (not while drawing into a copy).</summary>
    private bool UseFlat(float x0, float y0, float x1, float y1)
    {
        if (!_flatOk || !_shaderOn || _baking) return false;
        float w = Canvas.ReferenceWidth * _scale, h = Canvas.ReferenceHeight * _scale;
        float cw = MathF.Min(x1, _vx + w) - MathF.Max(x0, _vx), ch = MathF.Min(y1, _vy + h) - MathF.Max(y0, _vy);
        return cw > 0f && ch > 0f && cw * ch >= FlatMinPixels;
    }

    private void BeginFlat() => Raylib.BeginShaderMode(_flatShader);

    private void EndFlat() => Raylib.BeginShaderMode(_fillShader);

    /// <summary>Whether fully opaque texels tinted <paramref name="tint"/> may go out as plain copies.</summary>
    private bool UseCopy(RColor tint) => _copyOk && _shaderOn && !_baking && _fillPhase <= 0 && tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;

    private void BeginCopy()
    {
        Raylib.BeginShaderMode(_copyShader);
        Rlgl.DisableColorBlend();
    }

    private void EndCopy()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.BeginShaderMode(_fillShader);
    }
}
