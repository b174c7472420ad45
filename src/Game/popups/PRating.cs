/*
 * Puts up a rating question with two answers, which share one path: Tap() must accept the press,
 * then setUI(false) closes the popup through CloseCommon. The RATE answer also calls
 * FScript.OpenLink before closing. Build creates the object inactive, wires both buttons and
 * returns it still inactive, so it shows nothing until it is opened.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Asks the player to rate the game in the store. It scales as a whole (no separate panel) and never pauses.</summary>
public sealed class PRating : Popup
{
    protected override bool modal => false;
    protected override bool parksCamera => false;

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        CloseCommon();
    }

    public void BTRating()
    {
        if (!Tap()) return;
        FScript.OpenLink();
        setUI(false);
    }

    public void BTNo()
    {
        if (!Tap()) return;
        setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PRating", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PRating>();
        // The root itself serves as the box, so the veil and the panel under it belong to what the
        // popup scales.
        p.box = go.transform;
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("panel", go.transform, Vector2.Zero, new Vector2(640f, 420f), GameColors.Panel);
        var pt = panel.transform;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -210f), new Vector2(360f, 80f), GameColors.Gold, 22f, 6f);
        PopupLook.Label("txTit", pt, "RATE US", new Vector2(0f, -212f), new Vector2(340f, 64f), 44f, GameColors.Outline);
        // Five stars centred on the panel: i - 2 runs from -2 to 2, which puts them at x = -160,
        // -80, 0, 80 and 160.
        for (int i = 0; i < 5; i++) PopupLook.Icon("star" + i, pt, IconKind.Star, new Vector2((i - 2) * 80f, -100f), 70f);
        var tx = PopupLook.Label("txAsk", pt, "Enjoying the adventure? A rating in the store helps the knight a lot!", new Vector2(0f, 0f), new Vector2(560f, 90f), 28f, GameColors.White);
        tx.wrap = true;
        p.defaultButton = PopupLook.Button("btRating", pt, "RATE", new Vector2(-130f, 130f), new Vector2(220f, 86f), GameColors.Lime, p.BTRating);
        // Child 1 of the button is its label, so this relies on the child order PopupLook.Button
        // builds.
        p.defaultButton.transform.GetChild(1).gameObject.GetComponent<UIText>()!.color = GameColors.Outline;
        p.backButton = PopupLook.Button("btNo", pt, "LATER", new Vector2(130f, 130f), new Vector2(220f, 86f), GameColors.PanelLight, p.BTNo);
        return go;
    }
}
