using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The control buttons' handlers. On-screen buttons call them when clicked; keys and the pad call the same
/// handler on the frame the action goes down, but only while that button is on screen, so every control
/// scheme can do exactly what the panel offers. Gameplay buttons do nothing while a modal popup pauses the game.
/// </summary>
public sealed class FBC : Component
{

    public void ShowPopSetting()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        PCtr._PSettings(true);
    }

    public void BtAttack()
    {
        if (PCtr.gamePause) return;
        Knight?.SetAttack();
    }

    public void BtSkill()
    {
        if (PCtr.gamePause) return;
        Knight?.SetSkill();
    }

    public void BtJump()
    {
        if (PCtr.gamePause) return;
        Knight?.SetJump();
    }

    public void BtHand()
    {
        if (PCtr.gamePause) return;
        GameUI.ins?.ActBtHand();
    }

    public void BtUsingBlood()
    {
        if (PCtr.gamePause) return;
        GameUI.ins?.BtUsingBlood();
    }

    public void BtExitBoxRate(bool isOpenLink)
    {
        GameUI.ins?.ShowBoxRateGame(false);
        if (isOpenLink) FScript.OpenLink();
    }

    public void BtExitBoxRateOpen() => BtExitBoxRate(true);
    public void BtExitBoxRateClose() => BtExitBoxRate(false);

    public void btShowAdNative() => GameUI.ins?.ShowPanelAdsNative(PCtr.ins?.popHome);

    public void btHidenAdNative() => GameUI.ins?.panelAdsNative.SetActive(false);

    private static IKnightControls? Knight => PlayerCtr.ins;

    protected internal override void Update()
    {
        var ui = GameUI.ins;
        if (ui == null) return;
        PlayerCtr.variableJoystick ??= ui.moveStick;
        // The home screen has its own keys.
        if (PHome.ins != null && PHome.ins.gameObject.activeInHierarchy) return;

        if (Input.GetDown(GameAction.Back) && ui.btSetting.activeInHierarchy) ShowPopSetting();
        if (Input.GetDown(GameAction.Jump) && ui.btJump.activeInHierarchy) BtJump();
        if (Input.GetDown(GameAction.Attack) && ui.btAttack.activeInHierarchy) BtAttack();
        if (Input.GetDown(GameAction.Skill) && ui.btSkill.activeInHierarchy) BtSkill();
        if (Input.GetDown(GameAction.Hand) && ui.btHand.activeInHierarchy) BtHand();
        if (Input.GetDown(GameAction.Potion) && ui.btBlood.activeInHierarchy) BtUsingBlood();

        // The prompt over the knight's head is a button too.
        if (Input.pointerPressed && ui.btHand2.activeInHierarchy && !(UISystem.Active?.pointerOverUI ?? false) && Camera.main != null)
        {
            var prompt = ui.btHand2.GetComponent<HandPrompt>();
            var w = Camera.main.CanvasToWorld(Input.pointer);
            if (prompt != null && Vector2.Distance(new Vector2(w.X, w.Y), prompt.centre) <= HandPrompt.Radius + 0.15f) BtHand();
        }
    }
}
