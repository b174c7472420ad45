using Knight.Platform;

namespace Knight;

// HUD members the knight uses. (Small stand-ins with the HUD's names; the HUD work supplies the real ones.)
public partial class GameUI
{
    public static int _starInStage;
    public static int _soulInStage;

    /// <summary>The control panel: hidden during death, the end of a stage and scripted sequences.</summary>
    public GameObject? boxButton;
    public GameObject? boxBoss;
    public GameObject? boxCountDownDevil;
    public GameObject? boxCountDownStar;
    public GameObject? iconKey;
    public GameObject? btHand;
    public GameObject? btHand2;
    public GameObject? btAttack;
    public GameObject? btSkill;
    public GameObject?[] effWin = new GameObject?[2];
    public GameObject? obTemp;
    public Sprite? sprBrokenVase;
    public Sprite[] sprGoldAndMore = Array.Empty<Sprite>();
    public Sprite[] sprIconNotiPlayer = Array.Empty<Sprite>();

    /// <summary>Devil-mode gauge fill, 0..1.</summary>
    public void SetDevilGauge(float fill) { }
    /// <summary>Star-mode gauge fill, 0..1.</summary>
    public void SetStarGauge(float fill) { }
    /// <summary>Portrait "icon knight " + n: 1 normal, 2 star mode, 3 devil mode.</summary>
    public void SetPortrait(int n) { }
}
