using System.Numerics;
using Raylib_cs;

namespace Knight.Platform;

// Text: from the glyphs kept in the picture atlas where it can, so strings batch with the shapes and pictures
// around them; straight from the font while a size is passing by, while a picture is being drawn into the atlas,
// and when cached drawing is off.
internal sealed partial class RaylibDraw
{
    private GlyphCache? _glyphs;

    public void Text(string text, Vector2 pos, float size, Color color)
    {
        draws++;
        if (string.IsNullOrEmpty(text)) return;
        float px = L(size);
        var p = P(pos);
        if (_space == DrawSpace.World) p.Y -= px; // world text sits on its baseline
        if (!_baking && cachePictures && _glyphs != null)
        {
            var found = _glyphs.Find(text, px, out int set);
            if (found != GlyphCache.Lookup.Direct)
            {
                if (found == GlyphCache.Lookup.Baked) RestoreClip();
                float w = Canvas.ReferenceWidth * _scale, h = Canvas.ReferenceHeight * _scale;
                _glyphs.Draw(set, text, p, C(color), new Vector4(_vx, _vy, _vx + w, _vy + h));
                return;
            }
        }
        Raylib.DrawTextEx(_font, text, p, px, px / 10f, C(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var m = Raylib.MeasureTextEx(_font, text, size, size / 10f);
        return m;
    }
}
