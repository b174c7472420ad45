using Knight.Platform;

namespace Knight;

// HUD members the flow, the knight and the popups use (stand-ins until the HUD has them).
public partial class GameUI
{
    public static int _GoldInStage;
    public static int _GemInStage;
    public static int _soulInStage;
    public static int _starInStage;

    public GameObject? boxButton;
    public GameObject? boxBoss;
    public GameObject? boxCountDownDevil;
    public GameObject? boxCountDownStar;
    public GameObject? iconKey;
    public GameObject? iconKnight;
    public UIText? txLv;
    public GameObject? btHand;
    public GameObject? btHand2;
    public GameObject? btAttack;
    public GameObject? btSkill;
    public GameObject?[] effWin = new GameObject?[2];
    public GameObject? obTemp;
    public Sprite? sprBrokenVase;
    /// <summary>Item icons: 0 health, 1 gold, 2 gem, ..., 5 soul.</summary>
    public Sprite[] sprGoldAndMore = Array.Empty<Sprite>();
    public Sprite[] sprIconNotiPlayer = Array.Empty<Sprite>();

    public void SetDevilGauge(float fill) { }
    public void SetStarGauge(float fill) { }
    public void SetPortrait(int n) { }

    /// <summary>Creates the HUD with its world containers for spawned objects and the running stage.</summary>
    public static GameUI Create()
    {
        var go = new GameObject("GameUI");
        var hud = go.AddComponent<GameUI>();
        ins = hud;
        hud.box = new GameObject("box").transform;
        hud.boxStage = new GameObject("boxStage").transform;
        return hud;
    }
}
