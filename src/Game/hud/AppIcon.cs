using Knight.Platform;

namespace Knight;

/// <summary>
/// The game's own application icon: the HUD's knight portrait on a sky-blue tile with a gold rim, painted at
/// any size from the same shapes (the desktop file and the window list show it).
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 256;

    public static Sprite Paint(int size = DefaultSize)
    {
        float k = size / (float)HudIcons.Size;
        var p = new IconPainter(size, size, k);
        p.Box(0.5f, 0.5f, 47.5f, 47.5f, 10f, GameColors.Outline)
         .Box(2f, 2f, 46f, 46f, 8.5f, GameColors.Gold)
         .Box(4f, 4f, 44f, 44f, 7f, GameColors.SkyTop)
         .Box(4f, 26f, 44f, 44f, 7f, GameColors.SkyMid);
        // The portrait, a little smaller than the tile, so the rim shows all round.
        var portrait = new IconPainter(size, size, k * 0.8f);
        HudIcons.Knight(portrait, GameColors.Armour, GameColors.ArmourLight, GameColors.Visor, GameColors.Plume);
        var back = p.ToSprite("app icon");
        var front = portrait.ToSprite("app icon knight");
        return Compose(back, front, (int)(size * 0.1f), (int)(size * 0.12f));
    }

    // Lays one sprite over the other at an offset (x right, y down), alpha over.
    private static Sprite Compose(Sprite back, Sprite front, int dx, int dy)
    {
        var px = (Color[])back.pixels.Clone();
        for (int y = 0; y < front.height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= back.height) continue;
            for (int x = 0; x < front.width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= back.width) continue;
                var f = front.pixels[y * front.width + x];
                if (f.a == 0) continue;
                ref var b = ref px[ty * back.width + tx];
                float a = f.a / 255f;
                b = new Color((byte)(f.r * a + b.r * (1 - a)), (byte)(f.g * a + b.g * (1 - a)), (byte)(f.b * a + b.b * (1 - a)),
                    (byte)Math.Max(b.a, f.a));
            }
        }
        return new Sprite(back.name, back.width, back.height, px, back.pixelsPerUnit);
    }
}
