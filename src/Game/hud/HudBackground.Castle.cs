/*
 * Paints the castle backdrop each time the shared Draw finds that theme, straight in world space,
 * without the recorded pictures the forest layers use. Castle reads the HUD's parallax offsets and
 * calls the layers from back to front, so each one covers the foot of the layer before it. Each
 * layer starts at StartX, at or left of the view's left edge, and repeats its period until it
 * passes the right edge. Shapes are given in canvas pixels with y down; ToWorld and CanvasRect
 * convert them with _centre and _ppu, which Draw must set first.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

// Chapter 2's backdrop: a night sky with the moon, far keeps in the haze, a curtain wall with lit windows,
// and a near parapet with banners and torches. Darker and more solid towards the front, like the forest.
public sealed partial class HudBackground
{
    private void Castle(IDraw g, StageTheme th, float left, float right, float h)
    {
        SkyGradient(g, th.skyTop, th.skyMid, th.skyHorizon, left, right, h);
        // With no HUD, offs is null and Offset returns 0, so the backdrop is still drawn but
        // stands still.
        var offs = GameUI.ins?.treeBgr;
        float far = Offset(offs, 0);
        // The sky slides at 30% of the keeps' offset: when they have moved 100 pixels, the moon
        // has moved 30, which makes it look farther away.
        Sky(g, th, far * 0.3f, left, right);
        Keeps(g, th, far, left, right);
        CurtainWall(g, th, Offset(offs, 1), left, right);
        Parapet(g, th, Offset(offs, 2), left, right);
    }

    private void Sky(IDraw g, StageTheme th, float offset, float left, float right)
    {
        // The star formula below wraps at the same 1280, so a change to one needs the other.
        const float p = 1280f;
        for (float x0 = StartX(offset, p, left); x0 < right; x0 += p)
        {
            var moon = ToWorld(x0 + 980f, 140f);
            g.Circle(moon, 80f / _ppu, th.moon.WithAlpha(0.12f));
            g.Circle(moon, 46f / _ppu, th.moon);
            // Both spots lie inside the 46-pixel disc: this one's far edge is about 27 pixels from
            // the moon's centre.
            g.Circle(ToWorld(x0 + 965f, 130f), 9f / _ppu, th.skyHorizon.WithAlpha(0.35f));
            g.Circle(ToWorld(x0 + 995f, 158f), 6f / _ppu, th.skyHorizon.WithAlpha(0.35f));
            // A fixed scatter of stars, the same in every period.
            for (int i = 0; i < 14; i++)
            {
                // The multipliers scatter the stars without a random source, so they don't jump
                // between frames: i = 4 gives x 308, y 202.
                float sx = x0 + (i * 397 % 1280), sy = 30f + (i * 173 % 260);
                g.Circle(ToWorld(sx, sy), (i % 3 == 0 ? 2.6f : 1.7f) / _ppu, th.moon.WithAlpha(0.7f));
            }
        }
    }

    private void Keeps(IDraw g, StageTheme th, float offset, float left, float right)
    {
        float baseY = Horizon[0], p = Period[0];
        var c = th.far;
        for (float x0 = StartX(offset, p, left); x0 < right; x0 += p)
        {
            // The extra pixel of width overlaps the next period and hides the seam; the block runs
            // from y 380 down to 900.
            CanvasRect(g, new Vector2(x0, baseY - 40f), new Vector2(p + 1f, 900f - baseY + 40f), c);
            for (int i = 0; i < 4; i++)
            {
                // Four keeps 160 apart fill the 640 period exactly, so the spacing holds across
                // the seam.
                float x = x0 + 70f + i * 160f;
                // Heights come out as 110, 180, 145 and 110, widths as 46 and 60 in turn.
                float tall = 110f + (i * 53 % 3) * 35f, wide = 46f + (i % 2) * 14f;
                CanvasRect(g, new Vector2(x - wide / 2f, baseY - tall), new Vector2(wide, tall), c);
                // A pointed roof on every other keep, battlements on the rest.
                if (i % 2 == 0)
                    g.Triangle(ToWorld(x - wide / 2f - 6f, baseY - tall), ToWorld(x + wide / 2f + 6f, baseY - tall), ToWorld(x, baseY - tall - 56f), c);
                else
                    for (int m = 0; m < 3; m++)
                        CanvasRect(g, new Vector2(x - wide / 2f + m * (wide / 2.5f), baseY - tall - 10f), new Vector2(wide / 5f, 10f), c);
                CanvasRect(g, new Vector2(x - 4f, baseY - tall + 30f), new Vector2(8f, 12f), th.glow.WithAlpha(0.45f));
            }
        }
    }

    private void CurtainWall(IDraw g, StageTheme th, float offset, float left, float right)
    {
        float baseY = Horizon[1], p = Period[1];
        var c = th.mid;
        for (float x0 = StartX(offset, p, left); x0 < right; x0 += p)
        {
            // Merlons every 32 pixels divide the 512 period evenly, so their rhythm carries over
            // the join.
            CanvasRect(g, new Vector2(x0, baseY), new Vector2(p + 1f, 900f - baseY), c);
            // Merlons along the wall walk.
            for (float mx = 0f; mx < p; mx += 32f)
                CanvasRect(g, new Vector2(x0 + mx, baseY - 14f), new Vector2(18f, 14f), c);
            // One tower per period with an arched, lit window.
            float tx = x0 + 180f;
            CanvasRect(g, new Vector2(tx - 40f, baseY - 120f), new Vector2(80f, 120f), c);
            // The last merlon starts at 66 and is 14 wide, ending flush with the 80-pixel tower.
            for (int m = 0; m < 4; m++)
                CanvasRect(g, new Vector2(tx - 40f + m * 22f, baseY - 134f), new Vector2(14f, 14f), c);
            Window(g, th, tx, baseY - 80f, 12f, 26f);
            // These two windows reach down to y 538, just behind the parapet's merlons, whose tops
            // are at 534.
            Window(g, th, x0 + 380f, baseY + 40f, 9f, 18f);
            Window(g, th, x0 + 430f, baseY + 40f, 9f, 18f);
        }
    }

    private void Parapet(IDraw g, StageTheme th, float offset, float left, float right)
    {
        float baseY = Horizon[2], p = Period[2];
        for (float x0 = StartX(offset, p, left); x0 < right; x0 += p)
        {
            CanvasRect(g, new Vector2(x0, baseY), new Vector2(p + 1f, 900f - baseY), th.nearDark);
            for (float mx = 0f; mx < p; mx += 64f)
                CanvasRect(g, new Vector2(x0 + mx, baseY - 26f), new Vector2(40f, 26f), th.near);
            // Drawn after the dark body, as a lighter edge along its top.
            CanvasRect(g, new Vector2(x0, baseY), new Vector2(p + 1f, 10f), th.near);
            // A banner and a torch per period.
            float bx = x0 + 100f;
            CanvasRect(g, new Vector2(bx - 20f, baseY + 10f), new Vector2(40f, 70f), GameColors.Blood);
            // The point faces down, since y grows downwards here, and forms the banner's tail.
            g.Triangle(ToWorld(bx - 20f, baseY + 80f), ToWorld(bx + 20f, baseY + 80f), ToWorld(bx, baseY + 98f), GameColors.Blood);
            g.Circle(ToWorld(bx, baseY + 40f), 9f / _ppu, GameColors.WarmGold.WithAlpha(0.8f));
            float tx = x0 + 290f;
            CanvasRect(g, new Vector2(tx - 4f, baseY + 14f), new Vector2(8f, 26f), th.near);
            // The halo goes first so that the flame and its core stay bright on top of it.
            g.Circle(ToWorld(tx, baseY + 6f), 22f / _ppu, th.glow.WithAlpha(0.18f));
            g.Triangle(ToWorld(tx - 8f, baseY + 14f), ToWorld(tx + 8f, baseY + 14f), ToWorld(tx, baseY - 6f), GameColors.Hazard);
            g.Circle(ToWorld(tx, baseY + 10f), 5f / _ppu, GameColors.HazardGlow);
        }
    }

    /// <summary>
    /// The arch is a circle centred on the top edge, so the window rises halfW above top: the
    /// tower's spans y 388 to 426.
    /// </summary>
    private void Window(IDraw g, StageTheme th, float cx, float top, float halfW, float tall)
    {
        CanvasRect(g, new Vector2(cx - halfW, top), new Vector2(halfW * 2f, tall), th.glow.WithAlpha(0.75f));
        g.Circle(ToWorld(cx, top), halfW / _ppu, th.glow.WithAlpha(0.75f));
    }
}
