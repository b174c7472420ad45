/*
 * Draws small vector pictures for menu controls, so one component can show any symbol at any size
 * without image assets. Paint maps the graphic's rectangle to the canvas, derives a centre, a
 * half-size and a stroke width from it, and picks one drawing routine by kind. Shapes are laid in
 * painter's order, dark outline first and lighter fill over it, so the order of calls is part of
 * each picture. Speaker and Arrow hold the shapes that need their own outline and fill pass, and a
 * crossing bar may be laid over the finished symbol.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Values follow the order of the members, so an unassigned kind is Music, and inserting a member
/// renumbers those after it.
/// </summary>
public enum MenuIconKind
{
    /// <summary>
    /// Each member needs a case in MenuIcon.Paint. Some share one: Sound with Volume, Back with
    /// ArrowLeft, ArrowRight with Play.
    /// </summary>
    Music, Sound, Vibrate, Adverts, Fullscreen, Volume, Controls, Home, Back, Lock, ArrowLeft, ArrowRight, Shop, Play, Magnet, Skill, Video, Skull,
}

/// <summary>
/// The menus' pictures (music note, speaker, phone, ...) drawn from primitives and sized to the rectangle. With
/// <see cref="off"/> a red bar crosses them out, which is how the switches show "off".
/// </summary>
public sealed class MenuIcon : UIGraphic
{
    /// <summary>
    /// Read anew at each Paint; nothing derived from it is kept, so it may change at run time.
    /// </summary>
    public MenuIconKind kind;
    /// <summary>
    /// Independent of kind: the bar is added after the symbol, so every picture can be crossed out.
    /// </summary>
    public bool off;

    /// <summary>
    /// Opting out of raycasts keeps the picture from taking pointer hits meant for the control it
    /// lies on.
    /// </summary>
    public MenuIcon() { raycastTarget = false; }

    /// <summary>
    /// Offsets are fractions of the half-size s from the centre c, with negative y towards the top.
    /// Margins written as plain numbers, such as 3, are in canvas units and do not grow with the
    /// picture.
    /// </summary>
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        // The stroke floor below would still leave marks in an empty rectangle, so nothing is
        // drawn for one.
        if (r.size.X <= 0f || r.size.Y <= 0f) return;
        var c = r.center;
        // Half the shorter side keeps the proportions and centres the symbol: a 100 by 60
        // rectangle gives s = 30.
        float s = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        // Strokes are 16% of s but at least 3 units: s = 30 gives 4.8, while s below 18.75 gets 3.
        float w = MathF.Max(3f, s * 0.16f);
        // Palette colours go through Shade with this graphic's alpha instead of being used raw;
        // new shapes should do the same.
        Color o = Shade(GameColors.Outline, p, alpha);
        Color f = Shade(GameColors.White, p, alpha);
        // There is no default branch, so a value without a case draws only the bar, if that is on.
        switch (kind)
        {
            case MenuIconKind.Music:
                // All five outline pieces come before any fill; outlining part by part would leave
                // dark seams where heads, stems and beam join.
                g.Circle(c + new Vector2(-s * 0.45f, s * 0.5f), s * 0.3f + w * 0.5f, o);
                g.Circle(c + new Vector2(s * 0.45f, s * 0.35f), s * 0.3f + w * 0.5f, o);
                g.Line(c + new Vector2(-s * 0.2f, s * 0.5f), c + new Vector2(-s * 0.2f, -s * 0.7f), w + 3f, o);
                g.Line(c + new Vector2(s * 0.7f, s * 0.35f), c + new Vector2(s * 0.7f, -s * 0.85f), w + 3f, o);
                g.Line(c + new Vector2(-s * 0.2f, -s * 0.7f), c + new Vector2(s * 0.7f, -s * 0.85f), w * 1.6f + 3f, o);
                g.Circle(c + new Vector2(-s * 0.45f, s * 0.5f), s * 0.3f, f);
                g.Circle(c + new Vector2(s * 0.45f, s * 0.35f), s * 0.3f, f);
                g.Line(c + new Vector2(-s * 0.2f, s * 0.5f), c + new Vector2(-s * 0.2f, -s * 0.7f), w, f);
                g.Line(c + new Vector2(s * 0.7f, s * 0.35f), c + new Vector2(s * 0.7f, -s * 0.85f), w, f);
                g.Line(c + new Vector2(-s * 0.2f, -s * 0.7f), c + new Vector2(s * 0.7f, -s * 0.85f), w * 1.6f, f);
                break;
            case MenuIconKind.Sound:
            case MenuIconKind.Volume:
                // The speaker sits 0.3 s left of centre to leave room for the two sound arcs.
                Speaker(g, c + new Vector2(-s * 0.3f, 0f), s, o, f);
                // Both arcs span 45 degrees either side of angle zero, and have a fill but no
                // outline.
                g.Ring(c + new Vector2(-s * 0.1f, 0f), s * 0.45f, s * 0.45f + w, -45f, 45f, f);
                g.Ring(c + new Vector2(-s * 0.1f, 0f), s * 0.8f, s * 0.8f + w, -45f, 45f, f);
                break;
            case MenuIconKind.Vibrate:
            {
                var sz = new Vector2(s * 0.9f, s * 1.6f);
                // Moving the corner by 3 and growing the size by 6 leaves an even margin: at s =
                // 50 a 45 by 80 body gets a 51 by 86 outline.
                g.RoundedRect(c - sz * 0.5f - new Vector2(3f, 3f), sz + new Vector2(6f, 6f), s * 0.2f, o);
                g.RoundedRect(c - sz * 0.5f, sz, s * 0.16f, f);
                // The screen is inset by w at the sides, 1.6 w above and 2 w below, so the chin is
                // the thicker edge.
                g.Rect(c - sz * 0.5f + new Vector2(w, w * 1.6f), sz - new Vector2(w * 2f, w * 3.6f), Shade(GameColors.Cyan, p, alpha));
                // side is -1, then 1, which mirrors the three-stroke zigzag to the left and right
                // of the phone.
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = c.X + side * s * 0.7f;
                    g.Line(new Vector2(x, c.Y - s * 0.5f), new Vector2(x + side * s * 0.15f, c.Y - s * 0.2f), w * 0.8f, f);
                    g.Line(new Vector2(x + side * s * 0.15f, c.Y - s * 0.2f), new Vector2(x, c.Y + s * 0.1f), w * 0.8f, f);
                    g.Line(new Vector2(x, c.Y + s * 0.1f), new Vector2(x + side * s * 0.15f, c.Y + s * 0.4f), w * 0.8f, f);
                }
                break;
            }
            case MenuIconKind.Adverts:
            {
                var sz = new Vector2(s * 1.8f, s * 1.3f);
                g.RoundedRect(c - sz * 0.5f - new Vector2(3f, 3f), sz + new Vector2(6f, 6f), s * 0.25f, o);
                g.RoundedRect(c - sz * 0.5f, sz, s * 0.2f, Shade(GameColors.Orange, p, alpha));
                // The triangle lies a little right of centre, its tip at 0.4 s against a base at
                // -0.25 s.
                g.Triangle(c + new Vector2(-s * 0.25f, -s * 0.35f), c + new Vector2(s * 0.4f, 0f), c + new Vector2(-s * 0.25f, s * 0.35f), f);
                break;
            }
            case MenuIconKind.Fullscreen:
                for (int i = 0; i < 4; i++)
                {
                    // Bit 0 of i picks left or right and i < 2 picks the top pair, so 0 to 3 give
                    // top left, top right, bottom left, bottom right.
                    float sx = (i & 1) == 0 ? -1f : 1f, sy = i < 2 ? -1f : 1f;
                    var corner = c + new Vector2(sx * s * 0.8f, sy * s * 0.7f);
                    // Subtracting the signed offsets makes both arms run from the corner towards
                    // the centre.
                    g.Line(corner, corner - new Vector2(sx * s * 0.5f, 0f), w + 3f, o);
                    g.Line(corner, corner - new Vector2(0f, sy * s * 0.45f), w + 3f, o);
                    g.Line(corner, corner - new Vector2(sx * s * 0.5f, 0f), w, f);
                    g.Line(corner, corner - new Vector2(0f, sy * s * 0.45f), w, f);
                }
                break;
            case MenuIconKind.Controls:
            {
                var sz = new Vector2(s * 1.9f, s * 1.1f);
                g.RoundedRect(c - sz * 0.5f - new Vector2(3f, 3f), sz + new Vector2(6f, 6f), s * 0.45f, o);
                g.RoundedRect(c - sz * 0.5f, sz, s * 0.4f, f);
                // This bar and the next are both centred at (-0.4 s, 0), forming the cross of the
                // direction pad.
                g.Rect(c + new Vector2(-s * 0.65f, -s * 0.08f), new Vector2(s * 0.5f, s * 0.16f), o);
                g.Rect(c + new Vector2(-s * 0.48f, -s * 0.25f), new Vector2(s * 0.16f, s * 0.5f), o);
                g.Circle(c + new Vector2(s * 0.45f, -s * 0.15f), s * 0.13f, Shade(GameColors.Red, p, alpha));
                g.Circle(c + new Vector2(s * 0.25f, s * 0.15f), s * 0.13f, Shade(GameColors.Lime, p, alpha));
                break;
            }
            case MenuIconKind.Home:
                // Roof and wall outlines precede both fills, so no dark line separates the roof
                // from the wall.
                g.Triangle(c + new Vector2(-s * 0.95f, -s * 0.05f), c + new Vector2(0f, -s * 0.95f), c + new Vector2(s * 0.95f, -s * 0.05f), o);
                g.Rect(c + new Vector2(-s * 0.65f, -s * 0.15f), new Vector2(s * 1.3f, s * 0.95f), o);
                g.Triangle(c + new Vector2(-s * 0.7f, -s * 0.12f), c + new Vector2(0f, -s * 0.75f), c + new Vector2(s * 0.7f, -s * 0.12f), f);
                g.Rect(c + new Vector2(-s * 0.5f, -s * 0.12f), new Vector2(s, s * 0.78f), f);
                // The door ends at 0.66 s, exactly where the wall fill ends.
                g.Rect(c + new Vector2(-s * 0.15f, s * 0.2f), new Vector2(s * 0.3f, s * 0.46f), Shade(GameColors.Wood, p, alpha));
                break;
            case MenuIconKind.Back:
            case MenuIconKind.ArrowLeft:
                // A direction of -1 points the shared arrow left.
                Arrow(g, c, s, w, -1f, o, f);
                break;
            case MenuIconKind.ArrowRight:
            case MenuIconKind.Play:
                Arrow(g, c, s, w, 1f, o, f);
                break;
            case MenuIconKind.Lock:
                g.Ring(c + new Vector2(0f, -s * 0.25f), s * 0.3f, s * 0.3f + w + 3f, 180f, 360f, o);
                g.Ring(c + new Vector2(0f, -s * 0.25f), s * 0.3f + 1.5f, s * 0.3f + w + 1.5f, 180f, 360f, Shade(GameColors.StoneLight, p, alpha));
                // The legs' x is the middle of the shackle's light band, 0.3 s + w / 2 + 1.5 from
                // the centre, so legs and arc line up.
                g.Line(c + new Vector2(-s * 0.3f - w * 0.5f - 1.5f, -s * 0.25f), c + new Vector2(-s * 0.3f - w * 0.5f - 1.5f, 0f), w, Shade(GameColors.StoneLight, p, alpha));
                g.Line(c + new Vector2(s * 0.3f + w * 0.5f + 1.5f, -s * 0.25f), c + new Vector2(s * 0.3f + w * 0.5f + 1.5f, 0f), w, Shade(GameColors.StoneLight, p, alpha));
                // Drawn after the shackle so that the body covers the lower ends of its legs.
                g.RoundedRect(c + new Vector2(-s * 0.65f, -s * 0.05f), new Vector2(s * 1.3f, s * 0.95f), s * 0.15f, o);
                g.RoundedRect(c + new Vector2(-s * 0.55f, s * 0.05f), new Vector2(s * 1.1f, s * 0.75f), s * 0.1f, Shade(GameColors.Gold, p, alpha));
                g.Circle(c + new Vector2(0f, s * 0.4f), s * 0.13f, o);
                break;
            case MenuIconKind.Shop:
            {
                // A coin pouch: a round sack, its tied neck and a coin on the front.
                var body = c + new Vector2(0f, s * 0.2f);
                // The neck reaches into the sack, so both outlines go first and the two wood fills
                // then merge without a seam.
                g.Circle(body, s * 0.72f + 3f, o);
                g.Quad(c + new Vector2(-s * 0.32f, -s * 0.75f), c + new Vector2(s * 0.32f, -s * 0.75f), c + new Vector2(s * 0.18f, -s * 0.35f), c + new Vector2(-s * 0.18f, -s * 0.35f), o);
                g.Circle(body, s * 0.72f, Shade(GameColors.Wood, p, alpha));
                g.Quad(c + new Vector2(-s * 0.26f, -s * 0.7f), c + new Vector2(s * 0.26f, -s * 0.7f), c + new Vector2(s * 0.14f, -s * 0.38f), c + new Vector2(-s * 0.14f, -s * 0.38f), Shade(GameColors.Wood, p, alpha));
                g.Line(c + new Vector2(-s * 0.25f, -s * 0.42f), c + new Vector2(s * 0.25f, -s * 0.42f), w, Shade(GameColors.Red, p, alpha));
                g.Circle(body + new Vector2(0f, s * 0.05f), s * 0.3f, o);
                // The coin's rim stays 2.5 units wide at any size.
                g.Circle(body + new Vector2(0f, s * 0.05f), s * 0.3f - 2.5f, Shade(GameColors.Gold, p, alpha));
                break;
            }
            case MenuIconKind.Magnet:
            {
                // The outer and inner radii also place the legs, each ro - ri = 0.45 s wide, so
                // they match the arc's band.
                float ro = s * 0.85f, ri = s * 0.4f;
                var top = c + new Vector2(0f, -s * 0.05f);
                g.Ring(top, ri - 3f, ro + 3f, 0f, 180f, o);
                g.Rect(new Vector2(c.X - ro - 3f, top.Y - 1f), new Vector2(ro - ri + 6f, s * 0.85f), o);
                g.Rect(new Vector2(c.X + ri - 3f, top.Y - 1f), new Vector2(ro - ri + 6f, s * 0.85f), o);
                g.Ring(top, ri, ro, 0f, 180f, Shade(GameColors.Red, p, alpha));
                g.Rect(new Vector2(c.X - ro, top.Y), new Vector2(ro - ri, s * 0.45f), Shade(GameColors.Red, p, alpha));
                g.Rect(new Vector2(c.X + ri, top.Y), new Vector2(ro - ri, s * 0.45f), Shade(GameColors.Red, p, alpha));
                // The pale tips begin where the red legs stop, 0.45 s below the arc's centre.
                g.Rect(new Vector2(c.X - ro, top.Y + s * 0.45f), new Vector2(ro - ri, s * 0.37f), f);
                g.Rect(new Vector2(c.X + ri, top.Y + s * 0.45f), new Vector2(ro - ri, s * 0.37f), f);
                break;
            }
            case MenuIconKind.Skill:
                g.Circle(c, s * 0.85f, o);
                // Shrinking the disc by w leaves a dark rim one stroke wide.
                g.Circle(c, s * 0.85f - w, Shade(GameColors.Cyan, p, alpha));
                g.Circle(c + new Vector2(s * 0.1f, s * 0.1f), s * 0.45f, Shade(GameColors.Soul, p, alpha));
                g.Circle(c + new Vector2(-s * 0.3f, -s * 0.3f), s * 0.16f, f);
                break;
            case MenuIconKind.Skull:
                g.Circle(c + new Vector2(0f, -s * 0.15f), s * 0.75f + 3f, o);
                // The jaw's outline starts level with its fill and adds 3 units only at the sides
                // and bottom, since the cranium covers the top.
                g.Rect(c + new Vector2(-s * 0.42f - 3f, s * 0.2f), new Vector2(s * 0.84f + 6f, s * 0.65f + 3f), o);
                g.Circle(c + new Vector2(0f, -s * 0.15f), s * 0.75f, f);
                g.Rect(c + new Vector2(-s * 0.42f, s * 0.2f), new Vector2(s * 0.84f, s * 0.65f), f);
                g.Circle(c + new Vector2(-s * 0.3f, -s * 0.1f), s * 0.2f, o);
                g.Circle(c + new Vector2(s * 0.3f, -s * 0.1f), s * 0.2f, o);
                g.Triangle(c + new Vector2(0f, s * 0.1f), c + new Vector2(-s * 0.1f, s * 0.3f), c + new Vector2(s * 0.1f, s * 0.3f), o);
                g.Line(c + new Vector2(-s * 0.15f, s * 0.55f), c + new Vector2(-s * 0.15f, s * 0.85f), 2.5f, o);
                g.Line(c + new Vector2(s * 0.15f, s * 0.55f), c + new Vector2(s * 0.15f, s * 0.85f), 2.5f, o);
                break;
            case MenuIconKind.Video:
            {
                var sz = new Vector2(s * 1.3f, s * 1.0f);
                // The camera body is shifted left to span -0.9 s to 0.4 s, leaving room for the
                // lens.
                var m = c + new Vector2(-s * 0.25f, 0f);
                g.RoundedRect(m - sz * 0.5f - new Vector2(3f, 3f), sz + new Vector2(6f, 6f), s * 0.2f, o);
                g.RoundedRect(m - sz * 0.5f, sz, s * 0.15f, f);
                // The lens tip at 0.35 s overlaps the body's edge, so the parts stay joined; it is
                // drawn in the outline colour alone.
                g.Triangle(c + new Vector2(s * 0.35f, -s * 0.05f), c + new Vector2(s * 0.95f, -s * 0.45f), c + new Vector2(s * 0.95f, s * 0.45f), o);
                break;
            }
        }
        if (off)
        {
            // Runs from top left to bottom right, 4 units thicker than the red bar above it, which
            // leaves a 2-unit dark edge on each side.
            g.Line(c + new Vector2(-s * 0.9f, -s * 0.9f), c + new Vector2(s * 0.9f, s * 0.9f), w * 1.4f + 4f, o);
            g.Line(c + new Vector2(-s * 0.9f, -s * 0.9f), c + new Vector2(s * 0.9f, s * 0.9f), w * 1.4f, Shade(GameColors.Red, p, alpha));
        }
    }

    /// <summary>
    /// c is the already shifted centre from the caller. The box overlaps the cone in both passes,
    /// so no gap shows between them, and the margins here scale with s.
    /// </summary>
    private static void Speaker(IDraw g, Vector2 c, float s, Color o, Color f)
    {
        g.Rect(c + new Vector2(-s * 0.55f, -s * 0.3f), new Vector2(s * 0.5f, s * 0.6f), o);
        g.Quad(c + new Vector2(-s * 0.15f, -s * 0.35f), c + new Vector2(s * 0.35f, -s * 0.8f), c + new Vector2(s * 0.35f, s * 0.8f), c + new Vector2(-s * 0.15f, s * 0.35f), o);
        g.Rect(c + new Vector2(-s * 0.48f, -s * 0.22f), new Vector2(s * 0.4f, s * 0.44f), f);
        g.Quad(c + new Vector2(-s * 0.1f, -s * 0.28f), c + new Vector2(s * 0.28f, -s * 0.65f), c + new Vector2(s * 0.28f, s * 0.65f), c + new Vector2(-s * 0.1f, s * 0.28f), f);
    }

    /// <summary>
    /// dir must be 1 or -1, as it also scales the lengths. With s = 40 and dir = -1 the tip is 30
    /// units left of c and the base 14 right.
    /// </summary>
    private static void Arrow(IDraw g, Vector2 c, float s, float w, float dir, Color o, Color f)
    {
        var tip = c + new Vector2(dir * s * 0.75f, 0f);
        var top = c + new Vector2(-dir * s * 0.35f, -s * 0.75f);
        var bottom = c + new Vector2(-dir * s * 0.35f, s * 0.75f);
        // The outline pushes the tip out by 4 and the base corners by 3 back and 5 sideways, all
        // following dir, so both directions mirror exactly.
        g.Triangle(tip + new Vector2(dir * 4f, 0f), top + new Vector2(-dir * 3f, -5f), bottom + new Vector2(-dir * 3f, 5f), o);
        g.Triangle(tip, top, bottom, f);
    }
}
