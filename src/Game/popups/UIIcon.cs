/*
 * Draws one of ten small item pictures out of circles, polygons and lines inside the widget's
 * rectangle. Paint turns that rectangle into a centre, a half-size and an outline width, then
 * picks the shapes by kind. Each picture is layered: shapes in the outline colour go down first
 * and smaller coloured ones cover them, so the order of the draw calls makes the dark edge.
 * Diamond, Heart and StarShape are called once per layer with a smaller size the second time. Y
 * grows downward, so negative offsets point up.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The pictures the popups draw; the first seven are the gift type codes.</summary>
public enum IconKind
{
    /// <summary>
    /// ForGift casts the code straight to this enum, so these seven numbers must not move.
    /// </summary>
    Gold = 0, Gem = 1, Life = 2, Ticket = 3, Blood = 4, Lucky = 5, Key = 6,
    /// <summary>
    /// These lie outside ForGift's range: code 7 gives Gold, not Star, so they are chosen by
    /// setting kind directly.
    /// </summary>
    Star = 7, Soul = 8, StarEmpty = 9,
}

/// <summary>
/// A flat, outlined item picture drawn from primitives, sized to its rectangle. It scales with the popup's
/// open and close animations like every other widget.
/// </summary>
public sealed class UIIcon : UIGraphic
{
    /// <summary>
    /// Left unset it is Gold, the zero value; a number with no case in Paint draws nothing.
    /// </summary>
    public IconKind kind;

    /// <summary>The picture for a gift type code (unknown codes draw as gold rather than nothing).</summary>
    public static IconKind ForGift(int code) => code >= 0 && code <= 6 ? (IconKind)code : IconKind.Gold;

    /// <summary>
    /// Scratch corners for StarShape, shared by all icons and rewritten in full on each call, so
    /// stars must be painted one at a time.
    /// </summary>
    private static readonly Vector2[] Star = new Vector2[10];

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        // The outline width below never drops under 2, so an empty rectangle would give negative
        // inner radii.
        if (r.size.X <= 0f || r.size.Y <= 0f) return;
        Vector2 c = r.center;
        // Half the shorter side, so a picture in a long rectangle keeps its proportions and stays
        // centred.
        float s = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        // A 48 by 48 canvas rectangle gives s = 24 and an outline of 2.88; below s of about 16.7
        // the minimum of 2 takes over.
        float ow = MathF.Max(2f, s * 0.12f);
        Color o = Shade(GameColors.Outline, p, alpha);
        switch (kind)
        {
            case IconKind.Gold:
                g.Circle(c, s, o);
                g.Circle(c, s - ow, Shade(GameColors.Gold, p, alpha));
                // The next, smaller gold disc covers the middle of this one, leaving an orange
                // ring.
                g.Circle(c, (s - ow) * 0.62f, Shade(GameColors.Orange, p, alpha));
                g.Circle(c, (s - ow) * 0.48f, Shade(GameColors.Gold, p, alpha));
                break;
            case IconKind.Gem:
                Diamond(g, c, s, o);
                // Shrinking by 1.4 outlines makes up for the slanted sides: the upper edges end up
                // about one outline thick, measured across.
                Diamond(g, c, s - ow * 1.4f, Shade(GameColors.GemTeal, p, alpha));
                g.Triangle(c + new Vector2(-s * 0.35f, -s * 0.1f), c + new Vector2(0f, -s * 0.55f), c + new Vector2(s * 0.05f, -s * 0.1f),
                    Shade(GameColors.White.WithAlpha(0.6f), p, alpha));
                break;
            case IconKind.Life:
                Heart(g, c, s, o);
                Heart(g, c, s - ow * 1.3f, Shade(GameColors.Red, p, alpha));
                break;
            case IconKind.Ticket:
            {
                var sz = new Vector2(s * 2f, s * 1.3f);
                g.RoundedRect(c - sz * 0.5f, sz, s * 0.2f, o);
                var inner = sz - new Vector2(ow * 2f, ow * 2f);
                g.RoundedRect(c - inner * 0.5f, inner, s * 0.15f, Shade(GameColors.Orange, p, alpha));
                // Drawn after the face so they bite notches into its sides; they reach 1.28 s from
                // the centre.
                g.Circle(c + new Vector2(-s, 0f), s * 0.28f, o);
                g.Circle(c + new Vector2(s, 0f), s * 0.28f, o);
                g.Line(c + new Vector2(-s * 0.4f, -s * 0.4f), c + new Vector2(-s * 0.4f, s * 0.4f), ow * 0.8f, o);
                break;
            }
            case IconKind.Blood:
                // The neck comes first because the round body, starting at 0.4 s above the centre,
                // must cover its lower end.
                g.Rect(c + new Vector2(-s * 0.28f, -s), new Vector2(s * 0.56f, s * 0.8f), o);
                g.Rect(c + new Vector2(-s * 0.18f, -s + ow), new Vector2(s * 0.36f, s * 0.8f), Shade(GameColors.StoneLight, p, alpha));
                g.Circle(c + new Vector2(0f, s * 0.3f), s * 0.7f, o);
                g.Circle(c + new Vector2(0f, s * 0.3f), s * 0.7f - ow, Shade(GameColors.Red, p, alpha));
                g.Circle(c + new Vector2(-s * 0.2f, s * 0.1f), s * 0.15f, Shade(GameColors.White.WithAlpha(0.7f), p, alpha));
                break;
            case IconKind.Lucky:
            {
                float q = s * 0.48f;
                // All four dark leaves are drawn before any green one; neighbours overlap, so in a
                // single loop a later outline would cut across an earlier leaf.
                for (int i = 0; i < 4; i++)
                {
                    var d = i switch { 0 => new Vector2(0, -q), 1 => new Vector2(q, 0), 2 => new Vector2(0, q), _ => new Vector2(-q, 0) };
                    g.Circle(c + d, q + ow * 0.5f, o);
                }
                for (int i = 0; i < 4; i++)
                {
                    // These offsets must match the first loop, or the leaves slide off their
                    // outlines.
                    var d = i switch { 0 => new Vector2(0, -q), 1 => new Vector2(q, 0), 2 => new Vector2(0, q), _ => new Vector2(-q, 0) };
                    g.Circle(c + d, q - ow * 0.5f, Shade(GameColors.Lime, p, alpha));
                }
                g.Circle(c, q * 0.5f, Shade(GameColors.Gold, p, alpha));
                break;
            }
            case IconKind.Key:
            {
                var head = c + new Vector2(-s * 0.45f, 0f);
                g.Ring(head, s * 0.22f, s * 0.5f + ow * 0.5f, 0f, 360f, o);
                g.Line(head + new Vector2(s * 0.4f, 0f), c + new Vector2(s, 0f), s * 0.3f + ow, o);
                // The tooth stays in the outline colour; the gold shaft drawn later covers only
                // its upper end.
                g.Rect(c + new Vector2(s * 0.45f, 0f), new Vector2(s * 0.2f + ow, s * 0.45f), o);
                g.Ring(head, s * 0.22f + ow * 0.5f, s * 0.5f - ow * 0.5f, 0f, 360f, Shade(GameColors.Gold, p, alpha));
                g.Line(head + new Vector2(s * 0.45f, 0f), c + new Vector2(s - ow, 0f), s * 0.3f - ow, Shade(GameColors.Gold, p, alpha));
                break;
            }
            case IconKind.Star:
                StarShape(g, c, s, o);
                StarShape(g, c, s - ow * 1.6f, Shade(GameColors.Gold, p, alpha));
                break;
            case IconKind.StarEmpty:
                StarShape(g, c, s, o);
                // Same sizes as Star, so a filled and an empty star line up exactly.
                StarShape(g, c, s - ow * 1.6f, Shade(GameColors.PanelLight, p, alpha));
                break;
            case IconKind.Soul:
                g.Circle(c + new Vector2(0f, s * 0.2f), s * 0.75f, o);
                g.Triangle(c + new Vector2(-s * 0.7f, s * 0.05f), c + new Vector2(s * 0.7f, s * 0.05f), c + new Vector2(s * 0.1f, -s), o);
                // Both dark shapes are already down, so the two fills merge into one drop with no
                // line between body and tip.
                g.Circle(c + new Vector2(0f, s * 0.2f), s * 0.75f - ow, Shade(GameColors.Soul, p, alpha));
                g.Triangle(c + new Vector2(-s * 0.7f + ow, s * 0.05f), c + new Vector2(s * 0.7f - ow, s * 0.05f), c + new Vector2(s * 0.1f, -s + ow * 1.5f),
                    Shade(GameColors.Soul, p, alpha));
                g.Circle(c + new Vector2(-s * 0.25f, s * 0.15f), s * 0.12f, o);
                g.Circle(c + new Vector2(s * 0.25f, s * 0.15f), s * 0.12f, o);
                break;
        }
    }

    private static void Diamond(IDraw g, Vector2 c, float s, Color col)
    {
        // Corners run top, right, bottom, left; the widest point sits a quarter of s above the
        // centre.
        g.Quad(c + new Vector2(0f, -s), c + new Vector2(s * 0.8f, -s * 0.25f), c + new Vector2(0f, s), c + new Vector2(-s * 0.8f, -s * 0.25f), col);
    }

    private static void Heart(IDraw g, Vector2 c, float s, Color col)
    {
        float rr = s * 0.52f;
        // Two lobes and a downward triangle overlap to form the heart, so all three need the same
        // colour.
        g.Circle(c + new Vector2(-s * 0.45f, -s * 0.25f), rr, col);
        g.Circle(c + new Vector2(s * 0.45f, -s * 0.25f), rr, col);
        g.Triangle(c + new Vector2(-s * 0.95f, -s * 0.05f), c + new Vector2(s * 0.95f, -s * 0.05f), c + new Vector2(0f, s * 0.95f), col);
    }

    // A star is not convex, so it is drawn as a pentagon core with five point triangles.
    private static void StarShape(IDraw g, Vector2 c, float s, Color col)
    {
        float inner = s * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36 degrees apart starting straight up: even ones are tips at s, odd ones
            // are notches at 0.45 s.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = (i & 1) == 0 ? s : inner;
            Star[i] = c + new Vector2(MathF.Cos(ang) * rad, MathF.Sin(ang) * rad);
        }
        Span<Vector2> core = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++) core[i] = Star[i * 2 + 1];
        g.Polygon(core, col);
        // Each tip joins the notches on either side; for i = 0 the modulo wraps to corners 9, 0,
        // 1, and i = 1 uses 1, 2, 3.
        for (int i = 0; i < 5; i++) g.Triangle(Star[(i * 2 + 9) % 10], Star[i * 2], Star[i * 2 + 1], col);
    }
}
