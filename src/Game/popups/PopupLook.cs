using System.Numerics;
using Knight.Platform;

using static Knight.GameColors;

namespace Knight;

/// <summary>
/// The popups' shared look: palette colours and small builders for panels, labels and buttons, so every
/// popup has the same rounded, thick-outlined panels and chunky buttons.
/// </summary>
internal static class PopupLook
{
    public static readonly Color White = Color.White;
    /// <summary>The veil behind a popup: the stage stays visible but clearly out of play.</summary>
    public static readonly Color Veil = new(14, 13, 26, 150);

    /// <summary>How transparent an unavailable button's parts are drawn (the game's colour (255, 255, 255, 50)).</summary>
    public const float DimmedAlpha = 50f / 255f;

    private static Color Named(string name, Color fallback)
    {
        try { return Palette.Shared.TryGet(name, out var c) ? c : fallback; }
        catch (Exception) { return fallback; }
    }

    /// <summary>A UI object placed by its centre relative to its parent's centre.</summary>
    public static UIRect Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var r = UIRect.Create(name, parent, parent.gameObject.scene);
        r.Place(new Vector2(0.5f, 0.5f), pos, size);
        return r;
    }

    /// <summary>A full-size object that fills its parent.</summary>
    public static UIRect Fill(string name, Transform parent)
    {
        var r = UIRect.Create(name, parent, parent.gameObject.scene);
        r.Stretch();
        return r;
    }

    /// <summary>Darkens everything below and swallows clicks meant for the HUD under the popup.</summary>
    public static UIImage AddVeil(Transform parent)
    {
        var img = Fill("veil", parent).Add<UIImage>();
        img.color = Veil;
        return img;
    }

    public static UIImage AddPanel(string name, Transform parent, Vector2 pos, Vector2 size, Color fill, float radius = 28f, float outline = 6f)
    {
        var img = Node(name, parent, pos, size).Add<UIImage>();
        img.AsPanel(fill, Outline, radius, outline);
        return img;
    }

    public static UIText Label(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var t = Node(name, parent, pos, size).Add<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }

    /// <summary>
    /// A chunky button: its own image is the dark lip under the face, child 0 the coloured face, child 1 the
    /// label. Holding it shrinks and darkens it (the toolkit's press), which reads as pushing it in.
    /// </summary>
    public static UIButton Button(string name, Transform parent, string label, Vector2 pos, Vector2 size, Color fill, Action onClick, float fontSize = 34f)
    {
        var r = Node(name, parent, pos, size);
        var lip = r.Add<UIImage>();
        lip.AsPanel(Color.Lerp(fill, Outline, 0.55f), Outline, 22f, 5f);
        var face = Node("face", r.transform, new Vector2(0f, -5f), size - new Vector2(10f, 14f)).Add<UIImage>();
        face.AsPanel(fill, Color.Lerp(fill, White, 0.35f), 18f, 3f);
        face.raycastTarget = false;
        var tx = Label("label", r.transform, label, new Vector2(0f, -5f), size - new Vector2(16f, 14f), fontSize, White);
        var b = r.Add<UIButton>();
        b.dimWhenDisabled = false; // the popups dim the parts themselves, as each one says
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Makes a button available (interactable, its parts opaque) or not (not interactable, parts at
    /// <paramref name="dimAlpha"/>). <paramref name="parts"/> limits how many of the image, child images and
    /// label are touched, in that order: the button's image first, then its children's graphics.
    /// </summary>
    public static void SetAvailable(UIButton b, bool available, float dimAlpha = DimmedAlpha, int parts = int.MaxValue)
    {
        b.interactable = available;
        float a = available ? 1f : dimAlpha;
        int n = 0;
        var own = b.GetComponent<UIGraphic>();
        if (own != null && n++ < parts) own.alpha = a;
        var t = b.transform;
        for (int i = 0; i < t.childCount && n < parts; i++)
        {
            var g = t.GetChild(i).gameObject.GetComponent<UIGraphic>();
            if (g == null) continue;
            g.alpha = a;
            n++;
        }
    }

    /// <summary>
    /// A rewarded-video button. With no video loaded it looks unavailable but still takes a press, so the
    /// press can say why nothing plays (notice 12) instead of doing nothing. One the rules do not offer now
    /// (<paramref name="offered"/> false: today's already used, the limit reached) is unavailable outright.
    /// </summary>
    public static void SetVideoButton(UIButton b, bool loaded, bool offered = true, float dimAlpha = DimmedAlpha, int parts = int.MaxValue)
    {
        SetAvailable(b, loaded && offered, dimAlpha, parts);
        b.interactable = offered;
    }

    /// <summary>An item picture (gold, gem, life, ...) by gift type code, or a star or soul.</summary>
    public static UIIcon Icon(string name, Transform parent, IconKind kind, Vector2 pos, float size)
    {
        var ic = Node(name, parent, pos, new Vector2(size, size)).Add<UIIcon>();
        ic.kind = kind;
        ic.raycastTarget = false;
        return ic;
    }
}
