using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The in-stage head-up display: health, level, portrait, the stage's tallies, the mode gauges, the boss bar,
/// the hit combo, the banners and flashes, the potion and hand buttons. It also holds the world containers
/// every stage object and spawned effect goes under, and the shared pickup pictures.
/// </summary>
public partial class GameUI : Component
{
    public static GameUI? ins;

    /// <summary>Where the running stage instance and the knight are parented.</summary>
    public Transform? boxStage;
    /// <summary>World container that spawned effects, drops and floating objects go under.</summary>
    public Transform? box;
    /// <summary>The control panel (stick and buttons); hidden during death, the end of a stage and scripted sequences.</summary>
    public GameObject boxButton = null!;
    public GameObject panelAdsNative = null!;
    public GameObject boxBoss = null!;
    /// <summary>Offsets of the three background tree layers in canvas pixels (far, middle, near).</summary>
    public Vector2[] treeBgr = new Vector2[3];
    public UIImage iconKnight = null!;
    public UIImage healthValue = null!;
    public UIImage devilValue = null!;
    public UIImage starValue = null!;
    public UIRect bossHPValue = null!;
    public UIText txBlood = null!;
    public UIText txLv = null!;
    public UIText txGold = null!;
    public UIText txGem = null!;
    public UIText txStage = null!;
    public UIText txHit = null!;
    public GameObject boxCountDownDevil = null!;
    public GameObject boxCountDownStar = null!;
    public GameObject boxBossHP = null!;
    public GameObject iconKey = null!;
    public GameObject iconHit = null!;
    public GameObject iconNewMonster = null!;
    public StarGroup groupStar = null!;
    public GameObject btBlood = null!;
    public GameObject btHand = null!;
    /// <summary>The hand prompt drawn in the world at the knight (the knight moves it).</summary>
    public GameObject btHand2 = null!;
    public GameObject btAttack = null!;
    public GameObject btSkill = null!;
    public GameObject btJump = null!;
    public GameObject btSetting = null!;
    public GameObject[] effWin = new GameObject[2];
    public GameObject screenColor = null!;
    public GameObject boxRateGame = null!;

    public Sprite[] sprHeathMonster = null!;
    /// <summary>Pickup pictures: by <see cref="TypeItem"/> (0 health, 1 gold, 2 gem, 3 star), then 4 potion, 5 soul.</summary>
    public Sprite[] sprGoldAndMore = null!;
    public Sprite sprSoul = null!;
    public Sprite[] sprIconNotiPlayer = null!;
    public Sprite[] sprSwitch = null!;
    public Sprite[] sprFish = null!;
    public Sprite[] sprIconMonster = null!;
    public Sprite sprBrokenVase = null!;

    /// <summary>The hand action code (0 magnet … 9 advert door); written by the knight's notice bubble.</summary>
    public int actBtHand;
    /// <summary>The stage object the hand action concerns; written by the knight's contacts.</summary>
    public GameObject? obTemp;
    public int valueHit = 1;
    public int countShowRating = 1;
    public Vector2[] posTreeBgrBasic = new Vector2[3];
    /// <summary>Parallax step per frame of each tree layer, far to near.</summary>
    public float[] speedTreeBgr = { 0.2f, 0.4f, 0.6f };

    public static int _nStageInGame;
    public static int _nChapterInGame = 1;
    public static int _GoldInStage;
    public static int _GemInStage;
    public static int _starInStage;
    public static int _soulInStage;
    public static int _idWeaponsInStage;
    public float xPosPlayer;

    /// <summary>The movement stick the knight reads (on-screen stick, else keys or pad).</summary>
    public MoveStick moveStick = null!;
    public UIJoystick joystick = null!;
    /// <summary>Shows the potions left; the potion button's own label.</summary>
    public UIText txBloodCount = null!;
    public UIText txSoul = null!;
    public UIImage iconKeyImage = null!;
    public UIImage screenColorImage = null!;
    public UIImage newMonsterPortrait = null!;

    private static readonly NumberLabelCache LevelTexts = new("lv.", prepared: 200);
    // A combo of a thousand hits is far past any fight; counting up to it builds no text.
    private static readonly NumberLabelCache HitTexts = new("", " Hit!", prepared: 1000);
    private readonly FractionTextCache _bloodTexts = new();
    private int _shownSoul = -1;
    private sprAtlatCtr _portraitName = null!;
    private string _shownPortrait = "";
    private Action _endFlash = null!;

    /// <summary>Builds the HUD on its own canvas, the world containers and the background, and registers <see cref="ins"/>.</summary>
    public static GameUI Create(Scene? scene = null)
    {
        var root = UIRect.Create("HUD", null, scene).Stretch();
        root.gameObject.AddComponent<UICanvas>().sortingLayer = 0;
        var ui = root.gameObject.AddComponent<GameUI>();
        ui.boxStage = new GameObject("boxStage", null, scene).transform;
        ui.box = new GameObject("box", null, scene).transform;
        new GameObject("Background", null, scene).AddComponent<HudBackground>();
        root.gameObject.AddComponent<FBC>();
        ui.Build(root);
        return ui;
    }

    protected internal override void Awake()
    {
        ins = this;
        _endFlash = EndScreenColor;
        var items = HudIcons.Items;
        sprGoldAndMore = new[] { items[0], items[1], items[2], items[3], HudIcons.Get("iconPotion"), HudIcons.Get("iconSoul") };
        sprSoul = HudIcons.Get("iconSoul");
        sprIconMonster = HudIcons.Monsters;
        sprIconNotiPlayer = new[] { HudIcons.Get("iconHand"), HudIcons.Get("iconUiKey"), HudIcons.Get("iconUiSkull"), HudIcons.Get("iconStar") };
        sprHeathMonster = StageSprites.HealthBars;
        sprSwitch = StageSprites.Switches;
        sprFish = StageSprites.Fish;
        sprBrokenVase = StageSprites.BrokenVase;
    }

    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    protected internal override void Start() => StartCoroutine(RecordLayers());

    // The layers settle where the layout put them; remember that spot for revives.
    private IEnumerator RecordLayers()
    {
        yield return new WaitForSeconds(0.1f);
        for (int k = 0; k < 3; k++) posTreeBgrBasic[k] = treeBgr[k];
    }

    protected internal override void LateUpdate()
    {
        // The stage start names the portrait through the atlas setter; follow it.
        if (!ReferenceEquals(_portraitName.spr_name, _shownPortrait) && _portraitName.spr_name.Length > 0)
        {
            _shownPortrait = _portraitName.spr_name;
            iconKnight.sprite = HudIcons.Get(_shownPortrait);
        }
        if (_shownSoul != _soulInStage)
        {
            _shownSoul = _soulInStage;
            NumberText.ShowFormatted(txSoul, Math.Max(0, _soulInStage));
        }
    }

    public void SetUITop(byte id, int value)
    {
        switch (id)
        {
            case 0:
                txStage.text = "CHAP." + " " + _nChapterInGame + "-" + (_nStageInGame + 1);
                groupStar.count = 0;
                txGold.text = "0";
                txGem.text = "0";
                NumberText.ShowPlain(txBloodCount, DT.ITEMBLOOD);
                _starInStage = _soulInStage = _GoldInStage = _GemInStage = 0;
                healthValue.fillAmount = 1f;
                break;
            case 1:
                _GoldInStage += value;
                NumberText.ShowFormatted(txGold, _GoldInStage);
                break;
            case 2:
                _GemInStage += value;
                NumberText.ShowFormatted(txGem, _GemInStage);
                break;
            case 3:
                _starInStage += value;
                groupStar.count = _starInStage;
                break;
            case 4:
            {
                var k = PlayerCtr.ins;
                if (k == null) break;
                healthValue.fillAmount = k.MaxHealth > 0 ? k.Health / (float)k.MaxHealth : 0f;
                txBlood.text = _bloodTexts.Get(k.Health, k.MaxHealth);
                break;
            }
        }
    }

    /// <summary>"lv." and the knight's level, as the stage start and the upgrades show it.</summary>
    public void SetLevelText() => txLv.text = LevelTexts.Get(DT.PLAYER_LEVEL);

    /// <summary>The portrait by mode: 1 normal, 2 star, 3 devil.</summary>
    public void SetIconKnight(int n) => SetIconKnight(n switch { 2 => "icon knight 2", 3 => "icon knight 3", _ => "icon knight 1" });

    public void SetIconKnight(string atlasName)
    {
        _portraitName.SetSpr(atlasName);
        _shownPortrait = atlasName;
    }

    /// <summary>The portrait by mode, as the knight's modes call it: 1 normal, 2 star, 3 devil.</summary>
    public void SetPortrait(int n) => SetIconKnight(n);

    /// <summary>Devil-mode time left as a share of the whole, 0..1.</summary>
    public void SetDevilGauge(float fill) => devilValue.fillAmount = fill;

    /// <summary>Star-mode time left as a share of the whole, 0..1.</summary>
    public void SetStarGauge(float fill) => starValue.fillAmount = fill;

    /// <summary>The held key or skull icon: "iconUiKey" or "iconUiSkull".</summary>
    public void SetIconKey(string atlasName, bool show = true)
    {
        iconKeyImage.sprite = HudIcons.Get(atlasName);
        iconKey.SetActive(show);
    }

    public void SetUIBossHP(bool onOff, int hpMax, int hpCurrent)
    {
        if (onOff)
        {
            float share = hpMax > 0 ? Math.Clamp(hpCurrent / (float)hpMax, 0f, 1f) : 0f;
            bossHPValue.sizeDelta = new Vector2(share * BossBarWidth, 25f);
        }
        boxBossHP.SetActive(onOff);
    }

    public void ShowScreenColor(byte idColor)
    {
        Color c;
        float seconds;
        switch (idColor)
        {
            case 1: c = new Color(255, 0, 0, 77); seconds = 0.5f; break;
            case 0:
                effWin[0].SetActive(true);
                effWin[1].SetActive(true);
                c = new Color(255, 255, 255, 128); seconds = 2f;
                break;
            default: return;
        }
        screenColorImage.DOKill();
        screenColor.SetActive(true);
        screenColorImage.color = c;
        screenColorImage.DOFade(0f, seconds).SetUpdate(true).OnComplete(_endFlash);
    }

    private void EndScreenColor()
    {
        screenColor.SetActive(false);
        effWin[0].SetActive(false);
        effWin[1].SetActive(false);
    }

    public void ShowHit()
    {
        valueHit = iconHit.activeSelf ? valueHit + 1 : 1;
        txHit.text = HitTexts.Get(valueHit);
        iconHit.SetActive(false);
        iconHit.SetActive(true);
    }

    public void ShowNewMonster(int idMonster)
    {
        if (!FScript.checkCallOnce2("ms" + idMonster)) return;
        iconNewMonster.SetActive(false);
        iconNewMonster.SetActive(true);
        if ((uint)idMonster < (uint)sprIconMonster.Length)
        {
            newMonsterPortrait.sprite = sprIconMonster[idMonster];
            newMonsterPortrait.SetNativeSize();
        }
        AudioCtr.Plays(NameSd._newMonster, 0.3f);
    }

    public void SetBGRMove(bool isReset)
    {
        if (isReset)
        {
            for (int k = 0; k < 3; k++) treeBgr[k] = posTreeBgrBasic[k];
            return;
        }
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        float x = knight.transform.position.X;
        if (xPosPlayer > x) for (int k = 0; k < 3; k++) treeBgr[k].X += speedTreeBgr[k];
        else if (xPosPlayer < x) for (int k = 0; k < 3; k++) treeBgr[k].X -= speedTreeBgr[k];
        xPosPlayer = x;
    }

    public void BtUsingBlood()
    {
        if (DT.ITEMBLOOD <= 0) { FlowRequests.Notice(0); return; }
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        if (knight.Health >= knight.MaxHealth) { FlowRequests.Notice(3); return; }
        DT.ITEMBLOOD -= 1;
        saveSystem.SaveData();
        ((IKnightControls)knight).AddBlood(knight.MaxHealth / 2);
        NumberText.ShowPlain(txBloodCount, DT.ITEMBLOOD);
    }

    public void ShowPanelAdsNative(GameObject? ob)
    {
        if (DT.ADS != 1 || !FScript.IsLoadAdNative() || ob == null)
        {
            panelAdsNative.SetActive(false);
            return;
        }
        panelAdsNative.transform.SetParent(ob.transform);
        panelAdsNative.transform.localPosition = Vector3.Zero;
        panelAdsNative.transform.localScale = Vector3.One;
        panelAdsNative.SetActive(true);
    }

    public void ShowBoxRateGame(bool isShow)
    {
        if (DT.RATING != 0) return;
        if (countShowRating <= 0) boxRateGame.SetActive(isShow);
        else countShowRating -= 1;
    }
}
