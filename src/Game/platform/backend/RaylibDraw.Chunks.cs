using System.Numerics;

namespace Knight.Platform;

internal sealed partial class RaylibDraw
{
    private readonly ChunkPictures _chunks = new();

    /// <summary>
    /// A chunk of stage tiles from its unfiltered copy. Every copy's texels sit on one grid of window pixels, the one
    /// through the world origin rounded to a whole pixel, so neighbouring chunks meet without a seam or an overlap at
    /// any scale, and at a whole number of pixels per tile each tile's edges land on the very pixels its shapes would
    /// fill. Anything else about the placement (turned, scaled, on the canvas) paints it shape by shape.
    /// </summary>
    private void ChunkPicture(IChunkPicture picture, in Matrix3x2 transform, Color tint, Vector2 lo, Vector2 hi)
    {
        if (_space != DrawSpace.World || !transform.IsIdentity) { picture.Paint(this, transform, tint); return; }
        float u = L(1f);
        // The copy spans whole texels of the grid: column n holds world x in [n/u, (n+1)/u), row r world y in
        // (-(r+1)/u, -r/u], so a tile whose edges fall on the grid is copied texel for pixel.
        int n0 = (int)MathF.Floor(lo.X * u), n1 = (int)MathF.Ceiling(hi.X * u);
        int r0 = (int)MathF.Floor(-hi.Y * u), r1 = (int)MathF.Ceiling(-lo.Y * u);
        var found = _chunks.Find(picture, u, n0, r0, n1 - n0, r1 - r0, out var rt);
        if (found == ChunkPictures.Lookup.None) { picture.Paint(this, transform, tint); return; }
        if (found == ChunkPictures.Lookup.Bake)
        {
            ScreenPictures.BeginBake(rt);
            // World (x, y) lands on texel (x·u − n0, −y·u − r0).
            Bake(picture, Vector2.Zero, Vector2.Zero, new Vector2(-n0, -r0), u);
            ScreenPictures.EndBake();
            RestoreClip();
        }
        var origin = P(Vector2.Zero);
        draws++;
        bool flash = _fillPhase > 0 && _shaderOn;
        if (flash) BeginFlash();
        ScreenPictures.Quad(rt, MathF.Round(origin.X) + n0, MathF.Round(origin.Y) + r0, ToR(tint));
        if (flash) EndFlash();
    }
}
