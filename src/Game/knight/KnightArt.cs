using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The knight's colours (by palette name) and the small pictures made at start-up.</summary>
public static class KnightArt
{
    public static Color Get(string name, string fallbackHex) =>
        Palette.Shared.TryGet(name, out var c) ? c : Color.Hex(fallbackHex);

    public static Color Outline => Get("outline", "#1B1A2B");
}

/// <summary>A flat rounded box or disc with the house outline: bubbles, debris pieces, the carried box.</summary>
public sealed class ShapeView : Renderer
{
    public Vector2 center;
    public Vector2 size = Vector2.One;
    public float corner = 0.15f;
    public bool disc;
    public Color fill = Color.White;
    public Color outline = Color.Black;
    public float outlineWidth = 0.06f;
    /// <summary>Optional mark drawn in the middle ("!" for the scripted-sequence indicator).</summary>
    public string? mark;
    public Color markColor = Color.Black;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        ShapeBox(out min, out max);

    // The shape keeps its size whatever the object's scale; its mark sits inside it.
    private bool ShapeBox(out Vector2 min, out Vector2 max)
    {
        var c = Vector2.Transform(center, transform.localToWorld);
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f + new Vector2(outlineWidth + 0.1f);
        if (mark != null) half.X = MathF.Max(half.X, mark.Length * MathF.Abs(size.Y) * 0.8f);
        min = c - half; max = c + half;
        return true;
    }

    public override void DrawOutOfView(IDraw g) => DrawTextOnly(g);

    public override void Draw(IDraw g)
    {
        var c = Vector2.Transform(center, transform.localToWorld);
        if (disc)
        {
            g.Circle(c, size.X * 0.5f + outlineWidth, outline);
            g.Circle(c, size.X * 0.5f, fill);
        }
        else
        {
            var o = new Vector2(outlineWidth, outlineWidth);
            g.RoundedRect(c - size * 0.5f - o, size + 2f * o, corner + outlineWidth, outline);
            g.RoundedRect(c - size * 0.5f, size, corner, fill);
        }
        if (mark != null)
        {
            float h = size.Y * 0.8f;
            var m = g.MeasureText(mark, h);
            g.Text(mark, new Vector2(c.X - m.X * 0.5f, c.Y - h * 0.35f), h, markColor);
        }
    }
}

/// <summary>The skill shot: a bright blade of light with a fading tail (head towards local −x, the way it is turned).</summary>
public sealed class ShotView : Renderer
{
    public Color core = Color.White;
    public Color glow = Color.White;

    public override bool GetDrawBounds(out Vector2 min, out Vector2 max) =>
        Placed(transform.localToWorld, 0.95f, out min, out max);

    public override void Draw(IDraw g)
    {
        var m = transform.localToWorld;
        Span<Vector2> pts = stackalloc Vector2[5];
        pts[0] = Vector2.Transform(new Vector2(-0.8f, 0f), m);
        pts[1] = Vector2.Transform(new Vector2(-0.3f, 0.45f), m);
        pts[2] = Vector2.Transform(new Vector2(0.9f, 0.12f), m);
        pts[3] = Vector2.Transform(new Vector2(0.9f, -0.12f), m);
        pts[4] = Vector2.Transform(new Vector2(-0.3f, -0.45f), m);
        g.Polygon(pts, glow);
        g.Circle(Vector2.Transform(new Vector2(-0.35f, 0f), m), 0.28f, core);
    }
}
