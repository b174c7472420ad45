/*
 * Shows which stage was lost and offers a replay or the way home. Both handlers record the choice
 * in isPlayAgain and then call setUI(false), which closes the popup and starts the matching
 * transition.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The game-over popup: play the stage again or go home; neither costs a life.</summary>
public sealed class PGameOvers : Popup
{
    /// <summary>It comes up at a death, under a player who may still be pressing jump.</summary>
    protected override float keyGraceSeconds => 0.75f;

    public UIText txStage = null!;
    /// <summary>
    /// Read only on closing, so a handler must set it before it calls setUI(false).
    /// </summary>
    public bool isPlayAgain;

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            // The stage index counts from zero, hence the + 1: index 0 in chapter 2 reads CHAPTER
            // 2-1.
            txStage.text = "CHAPTER " + GameUI._nChapterInGame + "-" + (GameUI._nStageInGame + 1);
            AudioCtr.StopMusic();
            AudioCtr.Plays(NameSd._gameOver, 1f);
            OpenCommon();
            return;
        }
        CloseCommon();
        // Mode 3 plays the stage again and mode 2 goes home, the same mode the other popups use
        // for home.
        PopupHooks.transition(0f, 0.5f, isPlayAgain ? 3 : 2);
    }

    public void BtGoHome()
    {
        if (!Tap()) return;
        isPlayAgain = false;
        setUI(false);
        // Cleared after the close has begun, so that a second press cannot start another
        // transition.
        checkClick = false;
    }

    public void BtRepplay()
    {
        if (!Tap()) return;
        isPlayAgain = true;
        setUI(false);
        checkClick = false;
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PGameOvers", root).gameObject;
        // Kept inactive while it is built, since opening writes to txStage, which is bound only
        // further down.
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        BgrPopupCtr.Build(go.transform, 0);
        var p = go.AddComponent<PGameOvers>();
        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 10f), new Vector2(640f, 420f), GameColors.Panel);
        var pt = panel.transform;
        p.box = pt;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -210f), new Vector2(440f, 86f), GameColors.Red, 24f, 6f);
        PopupLook.Label("title", pt, "GAME OVER", new Vector2(0f, -212f), new Vector2(420f, 70f), 50f, GameColors.White);
        p.txStage = PopupLook.Label("txStage", pt, "", new Vector2(0f, -90f), new Vector2(500f, 60f), 40f, GameColors.Gold);
        p.defaultButton = PopupLook.Button("btRepplay", pt, "REPLAY", new Vector2(-140f, 90f), new Vector2(240f, 100f), GameColors.Lime, p.BtRepplay);
        // Child 1 is the button's label; the dark colour sets it off from the lime face.
        p.defaultButton.transform.GetChild(1).gameObject.GetComponent<UIText>()!.color = GameColors.Outline;
        p.backButton = PopupLook.Button("btGoHome", pt, "HOME", new Vector2(140f, 90f), new Vector2(240f, 100f), GameColors.Orange, p.BtGoHome);
        return go;
    }
}
