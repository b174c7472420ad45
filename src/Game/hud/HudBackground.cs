using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The sky and the three tree layers behind every stage. It hangs on the camera and draws in the world,
/// under everything else; the layers slide by the HUD's parallax offsets (<see cref="GameUI.treeBgr"/>,
/// canvas pixels, far to near), each shape repeating so a layer never runs out.
/// </summary>
public sealed partial class HudBackground : Renderer
{
    private static readonly float[] Period = { 640f, 512f, 384f };
    // Where each layer's ground line sits, in canvas pixels from the top.
    private static readonly float[] Horizon = { 420f, 480f, 560f };

    private Vector2 _centre;
    private float _ppu;

    public HudBackground() { space = DrawSpace.World; sortingLayer = -1000; }

    public override void Draw(IDraw g)
    {
        var cam = Camera.main;
        if (cam == null) return;
        _centre = cam.viewCenter;
        _ppu = Canvas.ReferenceHeight / (2f * cam.orthographicSize);
        float w = Canvas.ReferenceWidth, h = Canvas.ReferenceHeight;
        // A little extra on each side covers the camera shake and wider windows.
        float left = -w * 0.5f, right = w * 1.5f;
        var theme = StageTheme.Current;
        if (theme.backdrop == Backdrop.Castle) { Castle(g, theme, left, right, h); return; }

        g.BeginBackdrop(StageGround());
        try
        {
            // The sky shows only above the far hills' lowest ground (below that the hills cover it), the width of the view.
            Layer(g, SkyLayer, 0f, w, 0f, 1f);

            var offs = GameUI.ins?.treeBgr;
            Layer(g, FarHillsLayer, Offset(offs, 0), Period[0], left, right);
            Layer(g, MidTreesLayer, Offset(offs, 1), Period[1], left, right);
            Layer(g, NearTreesLayer, Offset(offs, 2), Period[2], left, right);
        }
        finally { g.EndBackdrop(); }
    }

    // The sky: top to mid colour over its upper half, mid to horizon below, each one gradient quad.
    private void SkyGradient(IDraw g, Color top, Color mid, Color horizon, float left, float right, float h)
    {
        float skyTop = -h * 0.25f, skyMid = h * 0.5f, skyBottom = h * 1.25f;
        g.GradientRect(ToWorld(left, skyMid), new Vector2(right - left, skyMid - skyTop) / _ppu, top, mid);
        g.GradientRect(ToWorld(left, skyBottom), new Vector2(right - left, skyBottom - skyMid) / _ppu, mid, horizon);
    }

    private static float Offset(Vector2[]? offs, int k) => offs != null && offs.Length > k ? offs[k].X : 0f;

    private static float StartX(float offset, float period, float left)
    {
        float o = offset % period;
        if (o > 0) o -= period;
        while (o > left) o -= period;
        return o;
    }

    // One period of a layer repeated across the view. A layer is painted in canvas pixels with y turned up
    // (see Px), its left end at 0; each layer stops where the next one's solid ground begins, since that covers the rest.
    private void Layer(IDraw g, IPicture layer, float offset, float period, float left, float right)
    {
        float s = 1f / _ppu;
        for (float x0 = StartX(offset, period, left); x0 < right; x0 += period)
        {
            var place = new Matrix3x2(s, 0, 0, s, _centre.X + (x0 - Canvas.ReferenceWidth * 0.5f) * s, _centre.Y + Canvas.ReferenceHeight * 0.5f * s);
            g.Picture(layer, place, Color.White);
        }
    }

    /// <summary>A layer's own point for canvas pixel (cx, cy) of its period.</summary>
    private static Vector2 Px(float cx, float cy) => new(cx, -cy);

    // Canvas rectangle (y down) in a layer's own units.
    private static void PxRect(IDraw g, float x, float y, float w, float h, Color c) => g.Rect(Px(x, y + h), new Vector2(w, h), c);

    // Just below the view: the nearest layer's ground runs to the bottom edge.
    private const float ViewBottom = 730f;

    private static readonly IPicture SkyLayer = new BackdropPicture(MeadowSky, GameColors.SkyTop);
    private static readonly IPicture FarHillsLayer = new BackdropPicture(FarHills, GameColors.TreeFar);
    private static readonly IPicture MidTreesLayer = new BackdropPicture(MidTrees, GameColors.TreeMid);
    private static readonly IPicture NearTreesLayer = new BackdropPicture(NearTrees, GameColors.TreeNearDark);

    private static void MeadowSky(IDraw g)
    {
        const float margin = 8f;
        float h = Canvas.ReferenceHeight, w = Canvas.ReferenceWidth;
        float skyTop = -h * 0.25f, skyMid = h * 0.5f, skyBottom = h * 1.25f, bottom = Horizon[0] + 2f;
        var horizon = Color.Lerp(GameColors.SkyMid, GameColors.SkyHorizon, (bottom - skyMid) / (skyBottom - skyMid));
        g.GradientRect(Px(-margin, skyMid), new Vector2(w + 2f * margin, skyMid - skyTop), GameColors.SkyTop, GameColors.SkyMid);
        g.GradientRect(Px(-margin, bottom), new Vector2(w + 2f * margin, bottom - skyMid), GameColors.SkyMid, horizon);
    }

    private static void FarHills(IDraw g)
    {
        float baseY = Horizon[0], p = Period[0], bottom = Horizon[1] + 2f;
        Span<Vector2> quad = stackalloc Vector2[4];
        const float step = 32f;
        var c = GameColors.TreeFar;
        for (float x = 0; x < p; x += step)
        {
            float ya = baseY - HillHeight(x / p), yb = baseY - HillHeight((x + step) / p);
            quad[0] = Px(x, ya); quad[1] = Px(x + step, yb);
            quad[2] = Px(x + step, bottom); quad[3] = Px(x, bottom);
            g.Polygon(quad, c);
        }
    }

    // Two bumps per period; both ends meet at the same height so the tiles join.
    private static float HillHeight(float u) => 70f + 45f * MathF.Sin(u * MathF.PI * 2f) + 25f * MathF.Sin(u * MathF.PI * 4f + 1.1f);

    private static void MidTrees(IDraw g)
    {
        float baseY = Horizon[1], p = Period[1], bottom = Horizon[2] + 2f;
        var c = GameColors.TreeMid;
        var trunk = GameColors.Darker(GameColors.TreeMid, 0.7f);
        PxRect(g, 0, baseY, p + 1f, bottom - baseY, c);
        for (int i = 0; i < 5; i++)
        {
            float x = 50f + i * 102f;
            float size = 40f + (i * 37 % 3) * 12f;
            PxRect(g, x - 5f, baseY - size, 10f, size, trunk);
            g.Circle(Px(x, baseY - size - 10f), size * 0.8f, c);
            g.Circle(Px(x - size * 0.5f, baseY - size * 0.55f), size * 0.55f, c);
            g.Circle(Px(x + size * 0.5f, baseY - size * 0.55f), size * 0.55f, c);
        }
    }

    private static void NearTrees(IDraw g)
    {
        float baseY = Horizon[2], p = Period[2];
        var c = GameColors.TreeNear;
        var dark = GameColors.TreeNearDark;
        PxRect(g, 0, baseY, p + 1f, ViewBottom - baseY, dark);
        for (int i = 0; i < 3; i++)
        {
            float x = 60f + i * 128f;
            float tall = 150f + (i % 2) * 50f;
            PxRect(g, x - 8f, baseY - 40f, 16f, 40f, GameColors.Darker(dark, 0.75f));
            // A pine in three tiers, lighter on top.
            for (int tier = 0; tier < 3; tier++)
            {
                float ty = baseY - 30f - tier * tall * 0.28f;
                float half = 60f - tier * 15f;
                g.Triangle(Px(x - half, ty), Px(x + half, ty), Px(x, ty - tall * 0.45f), tier == 2 ? c : Color.Lerp(dark, c, tier * 0.5f));
            }
        }
    }

    private Vector2 ToWorld(float cx, float cy) =>
        new(_centre.X + (cx - Canvas.ReferenceWidth * 0.5f) / _ppu, _centre.Y - (cy - Canvas.ReferenceHeight * 0.5f) / _ppu);

    // Rectangles are given in canvas pixels (y down) and drawn in the world (y up).
    private void CanvasRect(IDraw g, Vector2 min, Vector2 size, Color c)
    {
        var a = ToWorld(min.X, min.Y + size.Y);
        g.Rect(a, size / _ppu, c);
    }
}
