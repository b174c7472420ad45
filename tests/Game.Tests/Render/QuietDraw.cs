using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// A world surface that lets every call go by: a test's surface overrides only the calls it looks at. Pictures are
/// left to the surface's default, which paints them through these same calls.
/// </summary>
internal abstract class QuietDraw : IDraw
{
    public virtual DrawSpace space => DrawSpace.World;
    public virtual void Rect(Vector2 min, Vector2 size, Color color) { }
    public virtual void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { }
    public virtual void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public virtual void Circle(Vector2 center, float radius, Color color) { }
    public virtual void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
    public virtual void Polygon(ReadOnlySpan<Vector2> points, Color color) { }
    public virtual void Line(Vector2 a, Vector2 b, float width, Color color) { }
    public virtual void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) { }
    public virtual void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) { }
    public virtual void Text(string text, Vector2 pos, float size, Color color) { }
    public virtual Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public virtual void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) { }
    public virtual void PushFill(Color color, float phase) { }
    public virtual void PopFill() { }
    public virtual void BeginClip(Vector2 min, Vector2 size) { }
    public virtual void EndClip() { }
}
