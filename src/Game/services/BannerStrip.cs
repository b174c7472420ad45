using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The banner: a thin strip at the bottom of the screen with one line of promotion, under the popups that
/// ask for it. It only shows; it takes no clicks, so it never gets in the way of a popup's buttons.
/// </summary>
public sealed class BannerStrip : Component
{
    /// <summary>Above the popups (50), below the notices (60).</summary>
    public const int SortingLayer = 55;
    public const float Height = 56f;

    public UIText txLine = null!;
    public UIIcon icon = null!;
    public bool visible => gameObject.activeSelf;

    public void Set(bool show, int promotion)
    {
        if (show)
        {
            var p = Promotions.Get(promotion);
            icon.kind = p.icon;
            txLine.text = p.headline + "  ·  " + p.callToAction;
        }
        if (gameObject.activeSelf != show) gameObject.SetActive(show);
    }

    public static BannerStrip Create(Scene? scene)
    {
        var root = UIRect.Create("Banner", null, scene);
        root.Stretch();
        root.Add<UICanvas>().sortingLayer = SortingLayer;
        var strip = UIRect.Create("strip", root.transform, scene);
        strip.anchorMin = new Vector2(0.5f, 1f); strip.anchorMax = new Vector2(0.5f, 1f); strip.pivot = new Vector2(0.5f, 1f);
        strip.anchoredPosition = Vector2.Zero; strip.sizeDelta = new Vector2(728f, Height);
        var bg = strip.Add<UIImage>();
        bg.AsPanel(GameColors.PanelLight, GameColors.Outline, 10f, 3f);
        bg.raycastTarget = false;
        var b = root.Add<BannerStrip>();
        b.icon = PopupLook.Icon("icon", strip.transform, IconKind.Lucky, new Vector2(-320f, 0f), 42f);
        b.txLine = PopupLook.Label("line", strip.transform, "", new Vector2(30f, 0f), new Vector2(620f, 44f), 24f, GameColors.Gold);
        var tag = PopupLook.Label("tag", strip.transform, "AD", new Vector2(334f, -14f), new Vector2(40f, 20f), 14f, GameColors.StoneLight);
        tag.raycastTarget = false;
        root.gameObject.SetActive(false);
        return b;
    }
}
