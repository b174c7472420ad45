/*
 * Asks one question, chosen by PCtr.confirmSw, and acts on the answer while closing.
 * PCtr._PConfirm stores the question index before it shows the popup; the buttons then go through
 * BTYesOrNo, which records the answer and calls setUI(false). Only a yes to question 0 does more
 * than close.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The yes/no question popup; yes to "leave this level" goes home.</summary>
public sealed class PConfirm : Popup
{
    public bool yesOrNo;
    public UIText txContent = null!;

    protected override bool modal => false;
    /// <summary>
    /// PCtr.ParkCamera lowers the camera target from wherever it stands, so parking again over a
    /// popup that has already parked it would lower it twice.
    /// </summary>
    protected override bool parksCamera => false;

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            // An index outside strConfirm shows an empty question instead of throwing.
            int sw = PCtr.ins?.confirmSw ?? 0;
            txContent.text = sw >= 0 && sw < GCtr.strConfirm.Length ? GCtr.strConfirm[sw] : "";
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        CloseCommon();
        // Without a manager the index falls back to -1 here, not to 0 as on opening, so a missing
        // PCtr can never count as leaving the level.
        if (yesOrNo && (PCtr.ins?.confirmSw ?? -1) == 0)
        {
            OB.ResetOb(false);
            Time.timeScale = 1f;
            // The settings popup under this one goes at once: its close would run its own flow.
            PCtr._PSettings(false);
            PopupHooks.transition(0f, 0f, 2);
        }
    }

    public void BTYesOrNo(bool kt)
    {
        if (!Tap()) return;
        // Stored before setUI(false), which reads it at once; it also overwrites the answer left
        // from the last question.
        yesOrNo = kt;
        setUI(false);
    }

    private void BtYes() => BTYesOrNo(true);
    private void BtNoAnswer() => BTYesOrNo(false);

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PConfirm", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, Vector2.Zero, new Vector2(640f, 360f), GameColors.Panel);
        var p = go.AddComponent<PConfirm>();
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        PopupLook.AddPanel("ribbon", panel.transform, new Vector2(0f, -180f), new Vector2(360f, 70f), GameColors.Orange, 20f, 5f);
        PopupLook.Label("title", panel.transform, "CONFIRM", new Vector2(0f, -180f), new Vector2(340f, 60f), 40f, GameColors.White);
        p.txContent = PopupLook.Label("txContent", panel.transform, "", new Vector2(0f, -30f), new Vector2(560f, 150f), 34f, GameColors.White);
        p.txContent.wrap = true;
        PopupLook.Button("btYes", panel.transform, "YES", new Vector2(-140f, 110f), new Vector2(220f, 86f), GameColors.Red, p.BtYes);
        // "No" is the safe answer: it is focused first and Esc gives it.
        p.backButton = p.defaultButton = PopupLook.Button("btNo", panel.transform, "NO", new Vector2(140f, 110f), new Vector2(220f, 86f), GameColors.GemTeal, p.BtNoAnswer);
        return go;
    }
}
