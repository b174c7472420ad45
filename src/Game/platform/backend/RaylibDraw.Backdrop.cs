using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

// Backdrop layers: held back while the group is open, then drawn in strips that leave out what a nearer layer or the
// stage's ground hides (see BackdropStrips). On a software rasteriser every pixel costs the same whether it shows or
// not, and the four layers behind a busy stage would otherwise paint about one and a half times the view.
internal sealed partial class RaylibDraw
{
    private readonly BackdropStrips _strips = new();
    private readonly RenderTexture2D[] _stripCopies = new RenderTexture2D[BackdropStrips.MaxItems];
    private readonly RColor[] _stripTints = new RColor[BackdropStrips.MaxItems];
    private bool _backdrop;
    /// <summary>Pixels of the view the backdrop's copies span in the frame, and how many of them were drawn.</summary>
    internal long backdropPixelsWhole, backdropPixelsDrawn;

    // How far inside the ground's edge the backdrop may stop: the ground's own pixels may sit half a pixel off the
    // shapes' edges, and two rows more cost next to nothing.
    private const int GroundMarginPx = 2;

    public void BeginBackdrop(IOpaqueGround? ground)
    {
        if (_baking || !cachePictures) return;
        _backdrop = true;
        float w = Canvas.ReferenceWidth * _scale, h = Canvas.ReferenceHeight * _scale;
        int x0 = (int)MathF.Floor(_vx), y0 = (int)MathF.Floor(_vy), x1 = (int)MathF.Ceiling(_vx + w), y1 = (int)MathF.Ceiling(_vy + h);
        _strips.Begin(x0, y0, x1, y1);
        if (ground == null || _space != DrawSpace.World || !(_ppu > 0f) || !(_scale > 0f)) return;
        float bottom = WorldY(y1 + GroundMarginPx);
        for (int sx = x0 & ~(BackdropStrips.StripPx - 1); sx < x1; sx += BackdropStrips.StripPx)
        {
            int a = Math.Max(sx, x0), b = Math.Min(sx + BackdropStrips.StripPx, x1);
            if (!ground.SolidTop(WorldX(a - GroundMarginPx), WorldX(b + GroundMarginPx), bottom, out float top)) continue;
            float y = P(new Vector2(0f, top)).Y;
            if (!float.IsFinite(y)) continue;
            _strips.CoverBelow(a, b, (int)MathF.Ceiling(y) + GroundMarginPx);
        }
    }

    public void EndBackdrop()
    {
        FlushBackdrop();
        _backdrop = false;
    }

    // Window pixel → world, the inverse of P for the world space.
    private float WorldX(float px) => _camCenter.X + ((px - _vx) / _scale - Canvas.ReferenceWidth / 2f) / _ppu;
    private float WorldY(float py) => _camCenter.Y - ((py - _vy) / _scale - Canvas.ReferenceHeight / 2f) / _ppu;

    /// <summary>Holds a layer's copy back for the group; false when it must be drawn now.</summary>
    private bool HoldBackdrop(IPicture picture, RenderTexture2D rt, float x, float y, Color tint)
    {
        if (!_backdrop || _fillPhase > 0) return false;
        var spans = _screen.Spans(picture);
        if (spans == null || spans.width != rt.Texture.Width || spans.height != rt.Texture.Height) return false;
        if (_strips.Count == BackdropStrips.MaxItems) FlushBackdrop();
        int i = _strips.Count;
        float vw = Canvas.ReferenceWidth * _scale, vh = Canvas.ReferenceHeight * _scale;
        float ax = MathF.Max(x, _vx), bx = MathF.Min(x + rt.Texture.Width, _vx + vw), ay = MathF.Max(y, _vy), by = MathF.Min(y + rt.Texture.Height, _vy + vh);
        if (bx > ax && by > ay) backdropPixelsWhole += (long)((bx - ax) * (by - ay));
        _strips.Add(spans, (int)x, (int)y);
        _stripCopies[i] = rt;
        _stripTints[i] = ToR(tint);
        return true;
    }

    /// <summary>Draws what the group holds so far, each copy only where it shows.</summary>
    private void FlushBackdrop()
    {
        if (_strips.Count == 0) return;
        var pieces = _strips.Resolve();
        // Pieces come item by item, far to near, and one item's pieces never overlap: each item's fully opaque middles
        // go first as plain copies, then the rest of its pieces as usual.
        for (int i = 0; i < pieces.Length;)
        {
            int item = pieces[i].item, end = i + 1;
            while (end < pieces.Length && pieces[end].item == item) end++;
            ref readonly var it = ref _strips.At(item);
            var rt = _stripCopies[item];
            var tint = _stripTints[item];
            bool copy = UseCopy(tint);
            if (copy)
            {
                BeginCopy();
                for (int k = i; k < end; k++)
                {
                    ref readonly var p = ref pieces[k];
                    BackdropStrips.OpaqueRows(it, p, out int o0, out int o1);
                    if (o1 > o0) ScreenPictures.QuadPart(rt, it.x, it.y, p.x0, o0, p.x1, o1, tint);
                }
                EndCopy();
            }
            for (int k = i; k < end; k++)
            {
                ref readonly var p = ref pieces[k];
                backdropPixelsDrawn += (long)(p.x1 - p.x0) * (p.y1 - p.y0);
                int o0 = p.y1, o1 = p.y1;
                if (copy) BackdropStrips.OpaqueRows(it, p, out o0, out o1);
                if (o1 <= o0) { o0 = p.y1; o1 = p.y1; }
                if (o0 > p.y0) ScreenPictures.QuadPart(rt, it.x, it.y, p.x0, p.y0, p.x1, o0, tint);
                if (p.y1 > o1) ScreenPictures.QuadPart(rt, it.x, it.y, p.x0, o1, p.x1, p.y1, tint);
            }
            i = end;
        }
        _strips.Clear();
    }
}
