using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The stage's three stars in a row, lit from the left as they are found.</summary>
public sealed class StarGroup : UIGraphic
{
    public int count;
    public int slots = 3;

    public StarGroup() { raycastTarget = false; }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.rect;
        float cell = r.size.X / slots;
        float side = MathF.Min(cell, r.size.Y);
        var lit = HudIcons.Get("iconStar");
        var dark = HudIcons.Get("iconStarEmpty");
        var tint = ShadedColor(p);
        for (int i = 0; i < slots; i++)
        {
            // The middle star sits a little higher, as on a results card.
            float lift = i == slots / 2 ? -side * 0.12f : 0f;
            var min = new Vector2(r.min.X + cell * i + (cell - side) * 0.5f, r.min.Y + (r.size.Y - side) * 0.5f + lift);
            var s = i < count ? lit : dark;
            g.Picture(SpritePicture.For(s), SpritePicture.Over(s, new CanvasRect(min, new Vector2(side, side))) * p.toCanvas, tint);
        }
    }
}
