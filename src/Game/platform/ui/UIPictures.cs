using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A sprite as a picture, so the canvas draws it from the picture atlas (one texture with the shapes and text
/// around it) rather than from a texture of its own. Its local box is the sprite's pixels, (0, 0) bottom-left to
/// (width, height), y up as the atlas draws pictures (so it is never turned face-down on the way in); one is kept
/// per sprite.
/// </summary>
public sealed class SpritePicture : IPicture
{
    public readonly Sprite sprite;

    private SpritePicture(Sprite s) { sprite = s; }

    public static SpritePicture For(Sprite s)
    {
        var p = s.picture;
        if (p != null) return p;
        // A sprite first placed on two threads at once still ends up with one picture.
        Interlocked.CompareExchange(ref s.picture, new SpritePicture(s), null);
        return s.picture;
    }

    // The headless surface that last placed it (see NullDraw).
    internal int placedBy;

    public void GetBounds(out Vector2 min, out Vector2 max) { min = Vector2.Zero; max = new Vector2(sprite.width, sprite.height); }

    // The game's sprites are outlined in the dark outline colour; their clear pixels hold no colour of their own.
    public Color EdgeColor => new(30, 26, 44, 0);

    /// <summary>Paints a sprite again at a larger scale (sprite pixels per original pixel), or returns null when it cannot.
    /// Set by whoever paints sprites from shapes, so an icon drawn into the atlas for a large window is sharp there.</summary>
    public static Func<Sprite, float, Sprite?>? repaint;

    // Below this many target pixels per sprite pixel the sprite itself is sharp enough (the atlas draws at twice
    // the shown size, so a window at the reference size never repaints).
    private const float RepaintAbove = 2.2f, MostScale = 8f;

    // A canvas sprite is laid out from its pivot with y down; the box here has y up from its bottom-left.
    public void Paint(IDraw g, in Matrix3x2 transform, Color tint)
    {
        var s = sprite;
        var m = transform;
        float k = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        if (k > RepaintAbove && repaint != null && float.IsFinite(k))
        {
            // Quarter steps, so a window being dragged larger asks for a handful of sizes, not one a frame.
            float step = MathF.Min(MostScale, MathF.Ceiling(k * 4f) / 4f);
            var big = repaint(sprite, step);
            if (big != null && big.width > 0 && big.height > 0)
            {
                m = Matrix3x2.CreateScale(sprite.width / (float)big.width, sprite.height / (float)big.height) * transform;
                s = big;
            }
        }
        g.Sprite(s, Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(s.pivot.X, s.pivot.Y) * m, tint);
    }

    /// <summary>Placement that stretches the sprite's box over the canvas rectangle <paramref name="r"/>.</summary>
    public static Matrix3x2 Over(Sprite s, CanvasRect r) =>
        Matrix3x2.CreateScale(r.size.X / s.width, -r.size.Y / s.height) * Matrix3x2.CreateTranslation(r.min.X, r.max.Y);
}

/// <summary>
/// The house panel (rounded box with its outline) or a disc with its rim, of one size and look, as a picture drawn
/// once into the atlas: fill and outline become one textured quad, placed by the widget and faded or darkened by
/// the tint. Local box: (0, 0) to the size in layout units, y down, so a popup growing in reuses the same picture.
/// </summary>
public static class PanelPictures
{
    public readonly record struct Key(UIShape shape, Vector2 size, float radius, float width, Color fill, Color outline);

    // Enough for every panel the screens hold at once; past it, new looks are drawn shape by shape.
    private const int Most = 512;
    private static readonly Dictionary<Key, ShapePicture> _cache = new();

    public static ShapePicture? For(in Key k)
    {
        if (_cache.TryGetValue(k, out var p)) return p;
        if (_cache.Count >= Most) return null;
        p = Make(k);
        _cache[k] = p;
        return p;
    }

    // Apart from the lookup, so the closure's captured key is only allocated when a picture is made.
    private static ShapePicture Make(Key key) =>
        new(g => Paint(g, key), key.width > 0f ? key.outline : key.fill, DrawSpace.Canvas);

    private static void Paint(IDraw g, in Key k)
    {
        if (k.shape == UIShape.Circle)
        {
            float rad = MathF.Min(k.size.X, k.size.Y) * 0.5f;
            var c = k.size * 0.5f;
            g.Circle(c, rad, k.fill);
            if (k.width > 0f) g.Ring(c, MathF.Max(0f, rad - k.width), rad, 0f, 360f, k.outline);
            return;
        }
        g.RoundedRect(Vector2.Zero, k.size, k.radius, k.fill);
        if (k.width > 0f) g.RoundedRectOutline(Vector2.Zero, k.size, k.radius, k.width, k.outline);
    }
}
