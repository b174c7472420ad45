using Knight.Platform;

namespace Knight;

/// <summary>The in-stage HUD. (Stand-in: the HUD work fills this in.)</summary>
public partial class GameUI : Component
{
    public static GameUI? ins;

    public static int _nChapterInGame = 1;
    public static int _nStageInGame;
    public static int _idWeaponsInStage;

    /// <summary>World container that spawned objects go under.</summary>
    public Transform? box;
    /// <summary>Where the running stage instance is parented.</summary>
    public Transform? boxStage;
    public int actBtHand;

    public void SetUITop(byte id, int value) { }
    public void SetUIBossHP(bool onOff, int hpMax, int hpCurrent) { }
    public void ShowScreenColor(byte idColor) { }
    public void ShowHit() { }
    public void ShowNewMonster(int idMonster) { }
    public void SetBGRMove(bool isReset) { }
    public void BtUsingBlood() { }
    public void ActBtHand() { }
    public void ShowPanelAdsNative(GameObject? ob) { }
    public void ShowBoxRateGame(bool isShow) { }
}
