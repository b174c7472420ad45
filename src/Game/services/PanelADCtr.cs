using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The native advert panel: filled once, the first time it shows, with the promotion the native slot loaded
/// (icon, headline, text, call to action, who it is from and a star rating), as a card inside its popup.
/// </summary>
public sealed class PanelADCtr : Component
{
    public UIIcon adIcon = null!;
    public UIText adHeadline = null!, adBody = null!, adCallToAction = null!, adAdvertiser = null!;
    public UIIcon[] starRating = new UIIcon[5];
    private bool _filled;

    /// <summary>Stars shown under the headline; house promotions rate themselves full.</summary>
    public const int Rating = 5;

    protected internal override void OnEnable()
    {
        if (_filled || adIcon == null) return; // still being built
        _filled = true;
        var nc = NC.ins;
        var p = Promotions.Get(nc != null ? nc.adNative.promotion : 0);
        adIcon.kind = p.icon;
        adHeadline.text = p.headline;
        adBody.text = p.text;
        adCallToAction.text = p.callToAction;
        adAdvertiser.text = "Gilded Knight";
        for (int i = 0; i < starRating.Length; i++) starRating[i].kind = i < Rating ? IconKind.Star : IconKind.StarEmpty;
    }

    /// <summary>Adds the panel's parts to <paramref name="panel"/> (a rectangle about 420 × 120).</summary>
    public static PanelADCtr Build(UIRect panel)
    {
        var t = panel.transform;
        var c = panel.Add<PanelADCtr>();
        c.adIcon = PopupLook.Icon("adIcon", t, IconKind.Lucky, new Vector2(-160f, -6f), 72f);
        c.adHeadline = PopupLook.Label("adHeadline", t, "", new Vector2(40f, -38f), new Vector2(300f, 30f), 22f, GameColors.Gold);
        c.adBody = PopupLook.Label("adBody", t, "", new Vector2(40f, 2f), new Vector2(300f, 44f), 14f, GameColors.White);
        c.adBody.wrap = true;
        for (int i = 0; i < c.starRating.Length; i++)
            c.starRating[i] = PopupLook.Icon("star" + i, t, IconKind.Star, new Vector2(-90f + i * 18f, 40f), 16f);
        c.adCallToAction = PopupLook.Label("adCallToAction", t, "", new Vector2(120f, 40f), new Vector2(160f, 26f), 16f, GameColors.Lime);
        c.adAdvertiser = PopupLook.Label("adAdvertiser", t, "", new Vector2(-160f, 48f), new Vector2(100f, 16f), 11f, GameColors.StoneLight);
        return c;
    }
}
