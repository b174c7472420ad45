using System.Numerics;

namespace Knight.Platform;

/// <summary>A backdrop layer drawn from shapes: a <see cref="ShapePicture"/> that is only ever placed upright at one
/// size, so a surface may keep it as one unfiltered copy at the scale in use. Translucent shapes belong only over
/// solid ones of the same layer.</summary>
public sealed class BackdropPicture : IScreenPicture
{
    private readonly ShapePicture _shapes;

    /// <param name="paint">Draws the layer in its own units (y up), origin where the placement puts it.</param>
    public BackdropPicture(Action<IDraw> paint, Color edge) { _shapes = new ShapePicture(paint, edge); }

    public Color EdgeColor => _shapes.EdgeColor;
    public void GetBounds(out Vector2 min, out Vector2 max) => _shapes.GetBounds(out min, out max);
    public void Paint(IDraw g, in Matrix3x2 transform, Color tint) => _shapes.Paint(g, transform, tint);
}
