/*
 * Gives the stage's renderers one look: a palette of colours, sorting orders and drawing helpers
 * that all take world positions with y pointing up. The static constructor fills the colour fields
 * once, before their first use, and nothing here changes state afterwards, so the helpers can be
 * called in any order. Each shape is drawn back to front, first an enlarged silhouette in Outline,
 * then the fill, then the highlights. Sizes passed in are those of the fill, and the outline lies
 * outside them.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The stage's colours (from the shared palette, read once) and the small shapes every piece reuses.</summary>
public static class StageArt
{
    /// <summary>Dark outline width: about 2 px at the usual zoom.</summary>
    public const float Line = 0.06f;

    // Draw order inside the world: tiles behind objects, pickups in front, text panels on top.
    public const int OrderScenery = -5;
    public const int OrderTiles = 0;
    public const int OrderObjects = 10;
    public const int OrderItems = 20;
    public const int OrderPanels = 40;

    public static readonly Color Outline, Earth, EarthDark, Grass, GrassDark, Stone, StoneDark, StoneLight,
        BrickRed, BrickRedDark, Special, SpecialLight, Spent, Wood, WoodDark, Gold, WarmGold, Gem, GemLight,
        Red, Hazard, HazardDark, HazardGlow, White, Soul, Lime, Shadow, Sky, Panel, Cape;

    /// <summary>
    /// Several fields read a palette entry under another name, as GemLight does with "cyan", and
    /// SpecialLight and WarmGold share "warmGold", so changing that entry moves both.
    /// </summary>
    static StageArt()
    {
        var p = Palette.Shared;
        // A name missing from the palette yields the fallback beside it instead of failing.
        Color C(string name, Color fallback) => p.TryGet(name, out var c) ? c : fallback;
        Outline = C("outline", new Color(27, 26, 43));
        Earth = C("earth", new Color(138, 90, 53));
        EarthDark = C("earthDark", new Color(106, 64, 39));
        Grass = C("grass", new Color(123, 192, 67));
        GrassDark = C("grassDark", new Color(90, 154, 47));
        Stone = C("stone", new Color(142, 148, 158));
        StoneDark = C("stoneDark", new Color(107, 112, 122));
        StoneLight = C("stoneLight", new Color(179, 184, 193));
        BrickRed = C("brickRed", new Color(181, 69, 47));
        BrickRedDark = C("brickRedDark", new Color(138, 48, 32));
        Special = C("specialBrick", new Color(255, 205, 0));
        SpecialLight = C("warmGold", new Color(255, 202, 62));
        Spent = C("spentBrick", new Color(168, 137, 74));
        Wood = C("wood", new Color(168, 107, 60));
        WoodDark = C("woodDark", new Color(122, 74, 39));
        Gold = C("gold", new Color(255, 205, 0));
        WarmGold = C("warmGold", new Color(255, 202, 62));
        Gem = C("gemTeal", new Color(81, 199, 197));
        GemLight = C("cyan", new Color(2, 191, 226));
        Red = C("red", new Color(210, 34, 39));
        Hazard = C("hazard", new Color(255, 90, 31));
        HazardDark = C("hazardDark", new Color(199, 58, 16));
        HazardGlow = C("hazardGlow", new Color(255, 179, 71));
        White = C("white", Color.White);
        Soul = C("soul", new Color(155, 231, 255));
        Lime = C("lime", new Color(198, 235, 28));
        Shadow = C("shadow", new Color(14, 13, 26, 85));
        Sky = C("skyHorizon", new Color(205, 235, 247));
        Panel = C("uiPanel", new Color(43, 47, 74));
        Cape = C("cape", new Color(47, 79, 162));
    }

    /// <summary>
    /// Multiplies the colour's own alpha, so a translucent colour such as Shadow keeps its
    /// proportion; 1 or more returns it unchanged.
    /// </summary>
    public static Color A(Color c, float alpha) => alpha >= 1f ? c : c.WithAlpha(c.alpha * alpha);

    public static void Box(IDraw g, Vector2 min, Vector2 size, Color fill, float alpha = 1f)
    {
        // Line is added on both sides, so a 1 × 1 box covers 1.12 × 1.12.
        g.Rect(min - new Vector2(Line), size + new Vector2(Line * 2f), A(Outline, alpha));
        g.Rect(min, size, A(fill, alpha));
    }

    /// <summary>
    /// Draw bounds must allow for r + Line: a disc of 0.3 reaches 0.36.
    /// </summary>
    public static void Disc(IDraw g, Vector2 c, float r, Color fill, float alpha = 1f)
    {
        g.Circle(c, r + Line, A(Outline, alpha));
        g.Circle(c, r, A(fill, alpha));
    }

    public static void Coin(IDraw g, Vector2 c, float r, float alpha = 1f)
    {
        Disc(g, c, r, Gold, alpha);
        g.Circle(c, r * 0.7f, A(WarmGold, alpha));
        g.Rect(new Vector2(c.X - r * 0.12f, c.Y - r * 0.45f), new Vector2(r * 0.24f, r * 0.9f), A(Gold, alpha));
        g.Circle(new Vector2(c.X - r * 0.35f, c.Y + r * 0.35f), r * 0.15f, A(White, alpha * 0.8f));
    }

    public static void GemShape(IDraw g, Vector2 c, float r, float alpha = 1f)
    {
        // Moving each corner out by 0.084 along its axis leaves the slanted edges about 0.06 thick
        // when r is 1, which matches Line.
        float o = Line * 1.4f;
        g.Quad(c + new Vector2(0, r + o), c + new Vector2(-r * 0.8f - o, 0), c + new Vector2(0, -r - o), c + new Vector2(r * 0.8f + o, 0), A(Outline, alpha));
        g.Quad(c + new Vector2(0, r), c + new Vector2(-r * 0.8f, 0), c + new Vector2(0, -r), c + new Vector2(r * 0.8f, 0), A(Gem, alpha));
        // Lights only the upper left facet, from the top corner to just above the centre.
        g.Triangle(c + new Vector2(0, r), c + new Vector2(-r * 0.8f, 0), c + new Vector2(0, r * 0.1f), A(GemLight, alpha));
        g.Circle(c + new Vector2(-r * 0.2f, r * 0.35f), r * 0.1f, A(White, alpha));
    }

    public static void Heart(IDraw g, Vector2 c, float r, float alpha = 1f)
    {
        // The whole outline goes down before any red; outlining lobe by lobe would draw a dark arc
        // across the neighbouring one.
        for (int pass = 0; pass < 2; pass++)
        {
            float o = pass == 0 ? Line : 0f;
            var col = pass == 0 ? A(Outline, alpha) : A(Red, alpha);
            g.Circle(c + new Vector2(-r * 0.45f, r * 0.2f), r * 0.5f + o, col);
            g.Circle(c + new Vector2(r * 0.45f, r * 0.2f), r * 0.5f + o, col);
            // At height 0.05r the lobes end about 0.927r from the middle, so corners at 0.93r join
            // them without a step.
            g.Triangle(c + new Vector2(-r * 0.93f - o, r * 0.05f), c + new Vector2(r * 0.93f + o, r * 0.05f), c + new Vector2(0, -r - o * 1.5f), col);
        }
        g.Circle(c + new Vector2(-r * 0.5f, r * 0.35f), r * 0.14f, A(White, alpha * 0.8f));
    }

    // Unit five-pointed star: outer points at even indexes, inner at odd.
    private static readonly Vector2[] StarPoints = MakeStar();

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and turns 36 anticlockwise per point: index 0 is (0, 1), index
            // 1 about (-0.26, 0.36).
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1f : 0.45f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    public static void StarShape(IDraw g, Vector2 c, float r, Color fill, float alpha = 1f)
    {
        // Scaling the star moves its tips out by 0.096 but its inner points by only 0.043.
        StarFill(g, c, r + Line * 1.6f, A(Outline, alpha));
        StarFill(g, c, r, A(fill, alpha));
        g.Circle(c + new Vector2(-r * 0.15f, r * 0.2f), r * 0.12f, A(White, alpha));
    }

    private static void StarFill(IDraw g, Vector2 c, float r, Color col)
    {
        // Five tip triangles around a pentagon of the inner points: all convex pieces.
        Span<Vector2> inner = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++) inner[i] = c + StarPoints[i * 2 + 1] * r;
        g.Polygon(inner, col);
        for (int i = 0; i < 5; i++)
        {
            var tip = c + StarPoints[i * 2] * r;
            // Adding 9 modulo 10 steps back one index without going negative: tip 0 takes inner
            // point 9, tip 2 takes 1.
            var left = c + StarPoints[(i * 2 + 9) % 10] * r;
            var right = c + StarPoints[i * 2 + 1] * r;
            g.Triangle(left, tip, right, col);
        }
    }

    public static Vector2 Pos2(Transform t) => t.positionXY;
}
