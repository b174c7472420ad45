using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Pieces the meta-game popups share: the panel with its title ribbon, the close button, counters.</summary>
internal static class MetaLook
{
    /// <summary>The veil, the animated panel and its ribbon title; returns the panel.</summary>
    public static Transform Panel<T>(GameObject go, T popup, string title, Vector2 size, Vector2 pos = default) where T : Popup
    {
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, pos, size, GameColors.Panel);
        var pt = panel.transform;
        popup.box = pt;
        popup.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        float top = -size.Y * 0.5f;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, top), new Vector2(Math.Min(520f, size.X - 120f), 84f), GameColors.Gold, 24f, 6f).raycastTarget = false;
        PopupLook.Label("title", pt, title, new Vector2(0f, top - 2f), new Vector2(500f, 70f), 46f, GameColors.Outline);
        return pt;
    }

    /// <summary>The round close button on the panel's top-right corner.</summary>
    public static UIButton Close(Transform panel, Vector2 size, Action onClick)
    {
        var b = PopupLook.Button("btExit", panel, "X", new Vector2(size.X * 0.5f - 36f, -size.Y * 0.5f + 36f), new Vector2(84f, 84f), GameColors.Red, onClick, 40f);
        return b;
    }

    /// <summary>A pill with an icon and a number.</summary>
    public static UIText Counter(Transform parent, string name, IconKind icon, Vector2 pos, Color accent, float width = 200f)
    {
        var pill = PopupLook.AddPanel(name, parent, pos, new Vector2(width, 64f), GameColors.PanelLight, 32f, 5f);
        pill.raycastTarget = false;
        PopupLook.Icon("icon", pill.transform, icon, new Vector2(-width * 0.5f + 34f, 0f), 62f);
        return PopupLook.Label("value", pill.transform, "0", new Vector2(24f, 0f), new Vector2(width - 70f, 54f), 36f, accent);
    }

    /// <summary>A button with a price: an icon and a label like "-3" (child 0 the lip image, child 1 the face, child 2 the label, child 3 the icon).</summary>
    public static UIButton PriceButton(string name, Transform parent, string label, IconKind icon, Vector2 pos, Vector2 size, Color fill, Action onClick)
    {
        var b = PopupLook.Button(name, parent, label, pos, size, fill, onClick, 36f);
        var tx = b.transform.GetChild(1).gameObject.GetComponent<UIRect>()!;
        tx.anchoredPosition = new Vector2(22f, -5f);
        PopupLook.Icon("icon", b.transform, icon, new Vector2(-size.X * 0.5f + 40f, -5f), 50f);
        return b;
    }

    public static UIText LabelOf(UIButton b) => b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
}
