using System.Numerics;

namespace Knight.Platform;

public enum DrawSpace
{
    /// <summary>World units, y up, seen through <see cref="Camera.main"/>.</summary>
    World,
    /// <summary>Reference-canvas pixels (1280×720), y down, drawn on top of the world.</summary>
    Canvas,
}

/// <summary>
/// The drawing surface handed to renderers. Coordinates are in the renderer's <see cref="DrawSpace"/>.
/// Shapes are filled and anti-aliased by the backend; a fill override (the hit flash) blends every colour
/// drawn while it is pushed toward one colour.
/// </summary>
public interface IDraw
{
    DrawSpace space { get; }

    void Rect(Vector2 min, Vector2 size, Color color);
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Circle(Vector2 center, float radius, Color color);
    /// <summary>A ring sector, angles in degrees counter-clockwise from +x in world space (clockwise on the canvas).</summary>
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color);
    /// <summary>Convex polygon, points in order.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float width, Color color);
    void RoundedRect(Vector2 min, Vector2 size, float radius, Color color);
    void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color);
    /// <summary>Text whose top-left corner is at <paramref name="pos"/> (canvas) or whose baseline-left is there (world).</summary>
    void Text(string text, Vector2 pos, float size, Color color);
    Vector2 MeasureText(string text, float size);
    /// <summary>A pixel sprite placed by a local→world matrix (sprite pixels scaled by its pixels-per-unit).</summary>
    void Sprite(Sprite sprite, Matrix3x2 transform, Color tint);

    /// <summary>An axis-aligned rectangle shading from <paramref name="top"/> at its upper edge to <paramref name="bottom"/>
    /// at its lower edge, as seen on screen. Surfaces without a gradient primitive draw it in bands.</summary>
    void GradientRect(Vector2 min, Vector2 size, Color top, Color bottom) => GradientInBands(this, min, size, top, bottom);

    /// <summary>A gradient as 16 flat bands, for surfaces without a gradient primitive.</summary>
    static void GradientInBands(IDraw g, Vector2 min, Vector2 size, Color top, Color bottom)
    {
        const int bands = 16;
        bool yUp = g.space == DrawSpace.World;
        for (int i = 0; i < bands; i++)
        {
            var c = Color.Lerp(top, bottom, (i + 0.5f) / bands);
            float k = yUp ? bands - 1 - i : i;
            g.Rect(new Vector2(min.X, min.Y + size.Y * k / bands), new Vector2(size.X, size.Y / bands), c);
        }
    }

    /// <summary>A picture placed by a local→space matrix and tinted. Surfaces that keep textures draw it from a
    /// cached copy; the others have it paint itself.</summary>
    void Picture(IPicture picture, Matrix3x2 transform, Color tint) => picture.Paint(this, transform, tint);

    /// <summary>
    /// Starts a group of backdrop layers, far to near, drawn with <see cref="Picture"/> alone until <see cref="EndBackdrop"/>.
    /// A surface that keeps the layers as copies may leave out what nearer layers, or <paramref name="ground"/>, hide;
    /// the others just draw them.
    /// </summary>
    void BeginBackdrop(IOpaqueGround? ground) { }
    void EndBackdrop() { }

    void PushFill(Color color, float phase);
    void PopFill();

    /// <summary>Clip drawing to a canvas rectangle (scroll views). Nesting is not needed by the game.</summary>
    void BeginClip(Vector2 min, Vector2 size);
    void EndClip();
}
