using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The revive offer after the knight's death: back into the stage for a life or a video, or give up.</summary>
public sealed class PRevive : Popup
{
    /// <summary>It comes up at a death, under a player who may still be pressing jump.</summary>
    protected override float keyGraceSeconds => 0.75f;

    /// <summary>Video revives allowed per stage.</summary>
    public const int MaxVideoRevives = 2;

    public UIButton btAd = null!;
    public UIButton btLife = null!;
    public UIText txLife = null!;
    public bool isYes;

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            txLife.text = DT.LIFE + "/" + DT.LIFE_MAX;
            bool offered = (GCtr.ins?.nReceive ?? 0) <= MaxVideoRevives - 1;
            // The video button dims its picture only (lip and face); the life button its picture and label.
            PopupLook.SetVideoButton(btAd, PopupHooks.videoLoaded(false), offered, PopupLook.DimmedAlpha, parts: 2);
            PopupLook.SetAvailable(btLife, DT.LIFE > 0, PopupLook.DimmedAlpha, parts: 3);
            OpenCommon();
            return;
        }
        CloseCommon();
        if (isYes) PopupHooks.revive();
        else PCtr._PGameOver(true);
    }

    /// <summary>Revive by video.</summary>
    public void BtYes()
    {
        if (!checkClick || !btAd.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        if (PopupHooks.videoLoaded(true)) FScript.ShowRewardBasedVideo(2);
    }

    /// <summary>Revive for one life.</summary>
    public void BtGem()
    {
        if (!checkClick || !btLife.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        DT.LIFE -= 1;
        txLife.text = DT.LIFE + "/" + DT.LIFE_MAX;
        saveSystem.SaveData();
        isYes = true;
        setUI(false);
        checkClick = false;
    }

    public void BtNo()
    {
        if (!Tap()) return;
        isYes = false;
        setUI(false);
        checkClick = false;
    }

    /// <summary>The revive video's result: a finished one revives, anything else ends the run.</summary>
    public void Receive(bool isDone)
    {
        isYes = isDone;
        setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PRevive", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        BgrPopupCtr.Build(go.transform, 0);
        var p = go.AddComponent<PRevive>();
        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 10f), new Vector2(680f, 470f), GameColors.Panel);
        var pt = panel.transform;
        p.box = pt;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();

        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -235f), new Vector2(420f, 86f), GameColors.Red, 24f, 6f);
        PopupLook.Label("title", pt, "REVIVE?", new Vector2(0f, -237f), new Vector2(400f, 70f), 50f, GameColors.White);
        PopupLook.Icon("heart", pt, IconKind.Life, new Vector2(-60f, -110f), 100f);
        p.txLife = PopupLook.Label("txLife", pt, "", new Vector2(60f, -110f), new Vector2(200f, 80f), 56f, GameColors.White);
        PopupLook.Label("hint", pt, "Continue from the last checkpoint", new Vector2(0f, -30f), new Vector2(600f, 44f), 28f, GameColors.StoneLight);

        p.btLife = PopupLook.Button("btLife", pt, "", new Vector2(-150f, 80f), new Vector2(250f, 100f), GameColors.Lime, p.BtGem);
        // The life button: its face, then its label, as the dimming expects.
        var lifeLabel = p.btLife.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        lifeLabel.text = "-1 LIFE";
        lifeLabel.color = GameColors.Outline;
        p.btAd = PopupLook.Button("btAd", pt, "VIDEO", new Vector2(150f, 80f), new Vector2(250f, 100f), GameColors.Cyan, p.BtYes);
        p.defaultButton = p.btLife;
        p.backButton = PopupLook.Button("btNo", pt, "NO THANKS", new Vector2(0f, 190f), new Vector2(260f, 72f), GameColors.PanelLight, p.BtNo, 28f);
        return go;
    }
}
