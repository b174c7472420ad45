/*
 * Plays out the end of a won stage as one chain of callbacks. Opening adds the stage's gold and
 * gems to DT and saves; OnOpened then starts NextStar, which repeats for each star and hands over
 * to Act. Act leads through SoulRisen, SoulLanded and MeterSettled to ButtonBlock, or straight to
 * ButtonBlock when no souls were won. The buttons answer once checkClick is true, which a full
 * soul meter holds back until GetGift has run. The home and next handlers set isNextStage before
 * they close, because Closing reads it to choose the destination.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The stage-complete popup: banks the stage's gold and gems, shows the stars won one by one, flies the
/// stage's souls into the soul meter (a full meter hands out four soul gifts), offers a bonus item for a
/// rewarded video, and goes on to the next stage or home.
/// </summary>
public sealed class PCompleteds : Popup, IAdReceiver
{
    public UIText txTit = null!;
    public GameObject[] star = new GameObject[3];
    public UIButton btGift = null!;
    public GameObject btGoHome = null!;
    public GameObject btNext = null!;
    public GameObject boxGold = null!, boxGem = null!, boxSoul = null!;
    public GameObject effStar = null!;
    public UIText txStage = null!;
    public UIText txGold = null!, txGem = null!;
    public UIText txValueGift = null!;
    public UIText txValueSoul = null!;
    public UIText txEffSoul = null!;
    public UIIcon iconGift = null!;
    public int typeGift;
    public int valueGift;
    public bool isNextStage;
    /// <summary>
    /// Read in step with valueGifx: one index picks both type and amount, so the two arrays must
    /// keep the same length and order. Index 2 gives type 0 with 100; type 1 stands at index 3 with
    /// 20 and at index 7 with 30, so it fills two of the eight entries.
    /// </summary>
    public int[] typeGiftx = { 6, 5, 0, 1, 2, 3, 4, 1 };
    public int[] valueGifx = { 1, 1, 100, 20, 1, 1, 1, 30 };
    /// <summary>
    /// Its length sets how many gifts GetGift draws; the slots keep the table indexes of the latest
    /// draw.
    /// </summary>
    public int[] indexGiftx = new int[4];

    /// <summary>Amounts of the bonus item, by gift type code.</summary>
    public static readonly int[] BonusAmount = { 250, 100, 1, 2, 1, 2, 3 };
    /// <summary>How many souls further the next soul gift lies.</summary>
    public const int SoulGiftStep = 150;
    /// <summary>Scaled seconds between the meter filling and the soul gifts arriving.</summary>
    public const float SoulGiftDelay = 3f;
    /// <summary>Canvas pixels the soul label rises before it flies into the meter.</summary>
    public const float SoulRise = 180f;

    protected override float closeDelay => 0.2f;

    /// <summary>
    /// Index of the next star to launch. It goes up when a star starts to shrink into place, not
    /// when it settles.
    /// </summary>
    private int _starShown;
    /// <summary>
    /// Callbacks kept after their first use, so replaying the chain on a popup that is kept and
    /// reused creates no new delegates.
    /// </summary>
    private Action? _nextStar, _soulRisen, _soulLanded, _meterSettled;
    private Vector3 _effSoulStart;

    public override void setUI(bool onOff)
    {
        if (!onOff) { Closing(); return; }

        boxSoul.SetActive(false);
        txEffSoul.text = "+" + GameUI._soulInStage;
        txValueSoul.text = DT.SOUL + "/" + DT.MAXSOUL;
        for (int i = 0; i < star.Length; i++) star[i].SetActive(false);

        // Banked before the texts are built, since GoldText and GemText print the total from DT
        // and the stage's share beside it: with 500 in the bank and 40 won, the tally shows 540
        // and +40. Souls are not added here but in SoulLanded.
        DT.GOLD += GameUI._GoldInStage;
        DT.GEM += GameUI._GemInStage;
        saveSystem.SaveData();

        // The popup is reused, so whatever the last showing revealed has to be hidden again before
        // the chain brings it back step by step.
        btGoHome.SetActive(false);
        btNext.SetActive(false);
        btGift.gameObject.SetActive(false);
        boxGold.SetActive(false);
        boxGem.SetActive(false);

        // The bound must match the seven entries of BonusAmount, which is indexed by gift type.
        // Type 0 counts as gold and type 1 as gems, both in the colours below and in AdHandle.
        typeGift = Rng.Range(0, 7);
        valueGift = BonusAmount[typeGift];
        iconGift.kind = UIIcon.ForGift(typeGift);
        txValueGift.text = "x" + valueGift;
        txValueGift.color = typeGift == 0 ? GameColors.WarmGold : typeGift == 1 ? GameColors.GemTeal : GameColors.White;

        // _nStageInGame counts from zero: chapter 1 with a value of 2 reads CHAPTER 1-3.
        txStage.text = "CHAPTER " + GameUI._nChapterInGame + "-" + (GameUI._nStageInGame + 1);
        txGold.text = GoldText(GameUI._GoldInStage);
        txGem.text = GemText(GameUI._GemInStage);

        OpenCommon();
    }

    private static string GoldText(int added) =>
        string.Format("{0} <color=#FFCA3E>({1}{2})</color>", FScript.FormatNumber(DT.GOLD), "+", FScript.FormatNumber(added));

    private static string GemText(int added) =>
        string.Format("{0} <color=#51C7C5>({1}{2})</color>", FScript.FormatNumber(DT.GEM), "+", FScript.FormatNumber(added));

    // The buttons stay locked until the stars, tallies and souls have played out.
    protected override void OnOpened()
    {
        _starShown = 0;
        NextStar();
    }

    /// <summary>
    /// Launches one star and passes itself as the callback of that star's tween. With two stars
    /// won, the first call shows star 0, the second star 1, and the third finds _starShown at 2 and
    /// goes on to Act. A star count outside 1 to 3 shows none and goes to Act at once.
    /// </summary>
    private void NextStar()
    {
        int stars = GameUI._starInStage;
        if (stars < 1 || stars > 3 || _starShown >= stars) { Act(); return; }
        int k = _starShown++;
        var s = star[k].transform;
        PlaceEffect(star[k]);
        AudioCtr.Plays(k == 0 ? NameSd._Star1 : k == 1 ? NameSd._Star2 : NameSd._Star3, 1f);
        star[k].SetActive(true);
        s.localScale = new Vector3(2f, 2f, 2f);
        s.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(_nextStar ??= NextStar);
    }

    /// <summary>
    /// Moves the single burst object onto the given element and replays it; the stars and the soul
    /// meter share it.
    /// </summary>
    private void PlaceEffect(GameObject at)
    {
        var er = effStar.GetComponent<UIRect>()!;
        var tr = at.GetComponent<UIRect>()!;
        // Anchors and anchoredPosition are relative to the parent, so the burst must have the
        // target's parent before it copies them. As last sibling it then draws over the target.
        effStar.transform.SetParent(at.transform.parent);
        effStar.transform.SetAsLastSibling();
        er.anchorMin = tr.anchorMin; er.anchorMax = tr.anchorMax; er.pivot = tr.pivot;
        er.anchoredPosition = tr.anchoredPosition;
        Restart(effStar);
    }

    /// <summary>After the stars: the tallies, then the souls, then the buttons.</summary>
    public void Act()
    {
        boxGold.SetActive(true);
        boxGem.SetActive(true);
        boxSoul.SetActive(true);
        // With no souls there is no flight to wait for, so the steps that SoulLanded and
        // MeterSettled would take, unlocking and showing the buttons, are done here.
        if (GameUI._soulInStage <= 0)
        {
            checkClick = true;
            btGoHome.SetActive(true);
            ButtonBlock();
            return;
        }
        AudioCtr.Plays(NameSd._soulFly, 1f);
        var t = txEffSoul.transform;
        txEffSoul.gameObject.SetActive(true);
        // An earlier flight leaves the label at the end of its path and opaque, so position and
        // alpha are both rewound first.
        t.localPosition = _effSoulStart;
        txEffSoul.alpha = 0f;
        txEffSoul.DOFade(1f, 0.5f);
        // Canvas y grows downward here, so rising means subtracting: from 150 the label climbs 180
        // to -30, and SoulRisen then takes it to 0.
        t.DOLocalMoveY(_effSoulStart.Y - SoulRise, 0.5f).OnComplete(_soulRisen ??= SoulRisen);
    }

    private void SoulRisen()
    {
        txEffSoul.transform.DOLocalMove(Vector3.Zero, 0.5f).SetDelay(0.5f).SetEase(Ease.InBack).OnComplete(_soulLanded ??= SoulLanded);
    }

    /// <summary>
    /// The souls are credited and saved only now, as the label reaches the meter, so that the
    /// number changes with the impact.
    /// </summary>
    private void SoulLanded()
    {
        PlaceEffect(txValueSoul.gameObject);
        AudioCtr.Plays(NameSd._magic, 1f);
        txEffSoul.gameObject.SetActive(false);
        txValueSoul.transform.localScale = new Vector3(2f, 2f, 2f);

        DT.SOUL += GameUI._soulInStage;
        saveSystem.SaveData();
        txValueSoul.text = DT.SOUL + "/" + DT.MAXSOUL;

        // Below the limit the buttons unlock at once. At or above it they stay locked, though
        // MeterSettled shows them half a second later, until GetGift sets checkClick.
        if (DT.SOUL < DT.MAXSOUL) checkClick = true;
        else
        {
            // Invoke finds the method by name, so GetGift has to stay free of parameters.
            Invoke(nameof(GetGift), SoulGiftDelay);
            PopupHooks.notice(8);
        }
        txValueSoul.transform.DOScale(1f, 0.5f).OnComplete(_meterSettled ??= MeterSettled);
    }

    private void MeterSettled()
    {
        btGoHome.SetActive(true);
        ButtonBlock();
    }

    private void ButtonBlock()
    {
        // Shown dimmed when no video is loaded: a press then says the advert is not loading.
        btGift.gameObject.SetActive(true);
        PopupLook.SetVideoButton(btGift, PopupHooks.videoLoaded(false));
        // Next is offered only when the stage was entered with isClickBtPlay set; otherwise
        // isNextStage is cleared, so that a value left from an earlier showing cannot steer
        // Closing.
        if (GCtr.ins != null && GCtr.ins.isClickBtPlay) btNext.SetActive(true);
        else isNextStage = false;
    }

    /// <summary>The soul gift: four draws from the soul gift table, and the next gift 150 souls further on.</summary>
    public void GetGift()
    {
        // Only the limit moves and the souls are kept: 160/150 becomes 160/300.
        DT.MAXSOUL += SoulGiftStep;
        txValueSoul.text = DT.SOUL + "/" + DT.MAXSOUL;
        var types = new int[indexGiftx.Length];
        var values = new int[indexGiftx.Length];
        for (int i = 0; i < indexGiftx.Length; i++)
        {
            // Each draw is independent, so the same entry can come up more than once among the
            // four.
            indexGiftx[i] = Rng.Range(0, typeGiftx.Length);
            types[i] = typeGiftx[indexGiftx[i]];
            values[i] = valueGifx[indexGiftx[i]];
        }
        PCtr._PShowGift(true, types, values);
        checkClick = true;
    }

    public void BtGetGift()
    {
        // The handler only starts the video; the grant itself waits for AdHandle.
        if (!checkClick || !btGift.interactable) return;
        if (PopupHooks.videoLoaded(true)) FScript.ShowRewardBasedVideo(0);
    }

    /// <summary>The bonus video's result: a finished one grants the bonus item once per opening.</summary>
    public void AdHandle(bool isDone)
    {
        // An unfinished video skips the grant and leaves the gift button as it was, so the player
        // can try again. Types other than 0 and 1 have no tally here and appear only in the gift
        // reveal.
        if (isDone)
        {
            PopupLook.SetAvailable(btGift, false, 0.5f);
            PCtr._PShowGift(true, new[] { typeGift }, new[] { valueGift });
            if (typeGift == 0) Bump(txGold, GoldText(GameUI._GoldInStage + valueGift));
            else if (typeGift == 1) Bump(txGem, GemText(GameUI._GemInStage + valueGift));
        }
        checkClick = true;
    }

    // The tally already shows the bonus; it pulses when the reveal has put the item in its box.
    private static void Bump(UIText tx, string text)
    {
        // The new text stands at double size for 2.8 seconds before it shrinks back.
        tx.text = text;
        tx.transform.localScale = new Vector3(2f, 2f, 2f);
        tx.transform.DOScale(1f, 0.3f).SetDelay(2.8f).SetUpdate(true);
    }

    public void BtGoHome()
    {
        if (!Tap()) return;
        // Must be set before setUI(false), which runs Closing at once; clearing checkClick
        // afterwards refuses further presses while the popup goes away.
        isNextStage = false;
        setUI(false);
        checkClick = false;
    }

    public void BtNext()
    {
        if (!Tap()) return;
        // Turns chapter and stage into a running index from zero, nine stages to a chapter:
        // chapter 2, stage 3 gives 3 + 18 - 10 = 11. If that lies beyond LCtr.maxStage, a notice
        // shows and the popup stays open.
        if (LCtr.maxStage < DT.STAGE + DT.CHAPTER * 9 - 10)
        {
            PopupHooks.notice(1);
            return;
        }
        isNextStage = true;
        setUI(false);
        checkClick = false;
    }

    /// <summary>
    /// Home runs transition 2. For the next stage, a true result from CheckWaponsToTry means no
    /// transition is started here; otherwise the stage is set up and transition 1 runs.
    /// </summary>
    private void Closing()
    {
        CloseCommon();
        if (!isNextStage)
        {
            PopupHooks.transition(0f, 0.5f, 2);
        }
        else if (!PHome.CheckWaponsToTry())
        {
            // The stage globals are filled before the transition starts. DT.CHAPTER and DT.STAGE
            // are used as they stand and not advanced: chapter 2, stage 3 gives nStage 11 and
            // _nStageInGame 2, the same index that BtNext checks.
            GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
            PlayerCtr.ins?.SetUpdateBasicValue();
            GCtr.nStage = DT.STAGE + DT.CHAPTER * 9 - 10;
            GameUI._nChapterInGame = DT.CHAPTER;
            GameUI._nStageInGame = DT.STAGE - 1;
            if (GCtr.ins != null) GCtr.ins.isClickBtPlay = true;
            PopupHooks.transition(0f, 0.5f, 1);
        }
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PCompleteds", root).gameObject;
        // Switched off before the component is added, because activation runs the opening, which
        // needs the fields bound below; PCtr activates the finished popup.
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var p = go.AddComponent<PCompleteds>();

        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 10f), new Vector2(760f, 600f), GameColors.Panel);
        var pt = panel.transform;
        p.box = pt;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();

        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -300f), new Vector2(460f, 86f), GameColors.Gold, 24f, 6f);
        p.txTit = PopupLook.Label("txTit", pt, "STAGE CLEAR!", new Vector2(0f, -302f), new Vector2(440f, 70f), 50f, GameColors.Outline);
        p.txStage = PopupLook.Label("txStage", pt, "", new Vector2(0f, -230f), new Vector2(500f, 46f), 30f, GameColors.StoneLight);

        for (int i = 0; i < 3; i++)
        {
            // Gives x of -150, 0 and 150, with the middle star larger and 20 higher. The won star
            // lies exactly over its empty slot, so an unwon one shows the slot.
            float x = (i - 1) * 150f, y = i == 1 ? -140f : -120f, size = i == 1 ? 130f : 110f;
            PopupLook.Icon("starSlot" + i, pt, IconKind.StarEmpty, new Vector2(x, y), size);
            p.star[i] = PopupLook.Icon("star" + i, pt, IconKind.Star, new Vector2(x, y), size).gameObject;
        }

        var eff = PopupLook.Node("effStar", pt, Vector2.Zero, new Vector2(200f, 200f));
        eff.Add<UIImage>().shape = UIShape.Circle;
        eff.Add<Sparkle>();
        p.effStar = eff.gameObject;
        p.effStar.SetActive(false);

        p.boxGold = Tally(pt, "boxGold", IconKind.Gold, new Vector2(-180f, -10f), out p.txGold);
        p.boxGem = Tally(pt, "boxGem", IconKind.Gem, new Vector2(180f, -10f), out p.txGem);
        p.boxSoul = Tally(pt, "boxSoul", IconKind.Soul, new Vector2(0f, 75f), out p.txValueSoul);
        p.txValueSoul.color = GameColors.Soul;
        p.txEffSoul = PopupLook.Label("txEffSoul", p.boxSoul.transform, "", Vector2.Zero, new Vector2(200f, 50f), 40f, GameColors.Soul);
        p.txEffSoul.GetComponent<UIRect>()!.anchoredPosition = p.txValueSoul.GetComponent<UIRect>()!.anchoredPosition;
        p._effSoulStart = new Vector3(0f, 150f, 0f);
        p.txEffSoul.gameObject.SetActive(false);

        p.btGoHome = PopupLook.Button("btGoHome", pt, "HOME", new Vector2(-150f, 210f), new Vector2(240f, 96f), GameColors.Orange, p.BtGoHome).gameObject;
        p.btNext = PopupLook.Button("btNext", pt, "NEXT", new Vector2(150f, 210f), new Vector2(240f, 96f), GameColors.Lime, p.BtNext).gameObject;
        // Child 1 of a PopupLook button is its label, so this lookup depends on the order in which
        // the button is built.
        p.btNext.transform.GetChild(1).gameObject.GetComponent<UIText>()!.color = GameColors.Outline;
        p.defaultButton = p.btNext.GetComponent<UIButton>();
        p.backButton = p.btGoHome.GetComponent<UIButton>();

        // Parented to the popup and not to the panel: its left edge at 395 lies just outside the
        // panel's right edge at 380.
        p.btGift = PopupLook.Button("btGift", go.transform, "", new Vector2(470f, 10f), new Vector2(150f, 190f), GameColors.Cyan, p.BtGetGift);
        var gt = p.btGift.transform;
        p.iconGift = PopupLook.Icon("iconGift", gt, IconKind.Gold, new Vector2(0f, -35f), 80f);
        p.txValueGift = PopupLook.Label("txValueGift", gt, "", new Vector2(0f, 30f), new Vector2(140f, 40f), 34f, GameColors.White);
        var free = gt.GetChild(1).gameObject.GetComponent<UIText>()!;
        free.text = "FREE";
        free.fontSize = 26f;
        free.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0f, 72f);
        return go;
    }

    /// <summary>
    /// Builds one pill with an icon and a number and returns both the pill, for showing and hiding,
    /// and its text. The pill takes no raycasts.
    /// </summary>
    private static GameObject Tally(Transform panel, string name, IconKind icon, Vector2 pos, out UIText value)
    {
        var pill = PopupLook.AddPanel(name, panel, pos, new Vector2(330f, 70f), GameColors.PanelLight, 35f, 5f);
        pill.raycastTarget = false;
        PopupLook.Icon("icon", pill.transform, icon, new Vector2(-135f, 0f), 76f);
        value = PopupLook.Label("value", pill.transform, "", new Vector2(25f, 0f), new Vector2(270f, 60f), 32f, GameColors.White);
        return pill.gameObject;
    }
}

/// <summary>A burst of light that swells and fades each time its object is switched on.</summary>
public sealed class Sparkle : Component
{
    protected internal override void OnEnable()
    {
        var img = GetComponent<UIImage>();
        if (img == null) return;
        // The object can be switched on again while a burst still runs, so old tweens are stopped
        // before they can fight the new ones. A burst lasts 0.45 seconds, less than the 0.5
        // between two stars, and ends invisible but still active.
        img.DOKill();
        transform.DOKill();
        img.color = GameColors.Gold.WithAlpha(0.8f);
        img.raycastTarget = false;
        transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        transform.DOScale(1.4f, 0.45f).SetUpdate(true);
        img.DOFade(0f, 0.45f).SetEase(Ease.InQuad).SetUpdate(true);
    }
}
