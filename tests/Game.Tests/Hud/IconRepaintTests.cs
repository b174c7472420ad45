using Knight;
using Knight.Platform;

namespace Game.Tests.Hud;

/// <summary>Icons painted again for a large window must be the same picture, only finer.</summary>
public class IconRepaintTests
{
    [Theory]
    [InlineData("iconGold", 2f)]
    [InlineData("iconHeart", 2f)]
    [InlineData("iconSetting", 1.5f)]
    [InlineData("icon knight 2", 3f)]
    public void A_repainted_icon_covers_what_the_small_one_covers(string name, float scale)
    {
        var small = HudIcons.Get(name);
        var big = HudIcons.Repaint(small, scale)!;
        Assert.Equal((int)(HudIcons.Size * scale), big.width);
        Assert.Equal(small.width * scale / 2f, big.pivot.X, 3);

        // Each small pixel against the big pixels over the same spot: alpha and colour agree but for edge pixels.
        double alphaDiff = 0, colourDiff = 0;
        int opaque = 0;
        for (int y = 0; y < small.height; y++)
            for (int x = 0; x < small.width; x++)
            {
                var s = small.pixels[y * small.width + x];
                var b = big.pixels[(int)((y + 0.5f) * scale) * big.width + (int)((x + 0.5f) * scale)];
                alphaDiff += Math.Abs(s.a - b.a) / 255.0;
                if (s.a == 255 && b.a == 255)
                {
                    opaque++;
                    colourDiff += (Math.Abs(s.r - b.r) + Math.Abs(s.g - b.g) + Math.Abs(s.b - b.b)) / (3 * 255.0);
                }
            }
        int n = small.width * small.height;
        Assert.True(alphaDiff / n < 0.04, $"{name}: coverage differs by {alphaDiff / n:0.000} a pixel");
        Assert.True(opaque > n / 5 && colourDiff / opaque < 0.04, $"{name}: colours differ by {colourDiff / Math.Max(1, opaque):0.000} over {opaque} pixels");
    }

    [Fact]
    public void Only_named_icons_are_painted_again()
    {
        var other = new Sprite("iconGold", 2, 2, new Color[4]); // same name, not the icon
        Assert.Null(HudIcons.Repaint(other, 2f));
        Assert.Null(HudIcons.Repaint(HudIcons.Get("iconGem"), 1f));
        Assert.Same(HudIcons.Repaint(HudIcons.Get("iconGem"), 2f), HudIcons.Repaint(HudIcons.Get("iconGem"), 2f));
    }
}
