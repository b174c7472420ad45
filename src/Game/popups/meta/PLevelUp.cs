/*
 * Plays a timed level-up sequence with its own opening and closing animation. setUI(true) prepares
 * the pieces and starts the bar; from there each tween's completion calls the next step: Full,
 * then Emptied, which either closes the banner or opens the video offer. The offer ends through
 * OfferOver, BtExit or BtAd, and after the video AdHandle gives the gift or closes.
 * DT.PLAYER_LEVEL must already hold the new level at opening. checkClick is true only while the
 * offer can be pressed, and it guards both buttons.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The level-up banner over the upgrades popup: the level bar fills, the new level and numbers pop in, the bar
/// empties, and a random bonus item is offered for a rewarded video during a two-second countdown.
/// </summary>
public sealed class PLevelUp : Popup, IAdReceiver
{
    public UISkeleton heroFigure = null!;
    public GameObject boxLevel = null!, boxIndex = null!, boxAd = null!;
    public Transform eff = null!;
    public UIImage levelValue = null!, timeValue = null!;
    public UIText txLv = null!, txGold = null!, txHp = null!, txAtk = null!;
    public UIIcon iconGift = null!;
    public UIButton btAd = null!;
    public int typeGift, valueGift;
    /// <summary>
    /// Countdown of the running offer, kept so that either button can stop it before OfferOver
    /// closes the banner.
    /// </summary>
    public Tween dtw;
    /// <summary>The burst of light behind the hero (the HUD's own win rays stay under the popups).</summary>
    public GameObject effLevel = null!;
    /// <summary>Wait before the close animation: 1 s after the sequence, none after the exit button.</summary>
    public float delayExit;

    public const float OfferSeconds = 2f;

    protected override bool modal => false;
    protected override bool parksCamera => false;

    /// <summary>
    /// Each callback is created on first use and kept for this instance, so later openings reuse
    /// the same delegates.
    /// </summary>
    private Action? _fillStart, _full, _emptied, _offerOver, _closed;

    public override void setUI(bool onOff)
    {
        if (!onOff) { Close(); return; }
        // Nothing here can be pressed until the video offer shows.
        checkClick = false;
        FScript.bannerADSShowHide(false);
        delayExit = 1f;
        AudioCtr.Plays(NameSd._showLevelUp, 1f);
        if (transform.parent != null && transform.parent.childCount > 0) transform.SetAsLastSibling();
        // Stops a close still under way from an earlier opening, whose Closed would hide this one.
        // The scale is reset because Close leaves it at 1/1.2.
        transform.DOKill();
        transform.localScale = Vector3.One;
        GearArt.Dress(heroFigure.skeleton, UpgradeRules.Selected(UpgradeRules.Weapons), UpgradeRules.Selected(UpgradeRules.Shields));
        // Shows the old level until Full swaps in the new one: with PLAYER_LEVEL at 5 this reads
        // 4.
        txLv.text = string.Format("{0} {1}", "LEVEL. ", DT.PLAYER_LEVEL - 1);
        var k = PlayerCtr.ins;
        NumberText.ShowPlain(txHp, k?.MaxHealth ?? DT.PLAYER_HEALTH_BASIC);
        NumberText.ShowPlain(txAtk, k?.Attack ?? DT.PLAYER_ATTACK_BASIC);
        // The bonus is drawn here and kept in typeGift and valueGift, so AdHandle hands out what
        // the button showed. The code runs from 0 to 6 and indexes BonusAmount, which needs an
        // entry for each.
        typeGift = Rng.Range(0, 7);
        valueGift = PCompleteds.BonusAmount[typeGift];
        iconGift.kind = UIIcon.ForGift(typeGift);
        txGold.text = "x" + valueGift;
        txGold.color = typeGift == 0 ? GameColors.WarmGold : typeGift == 1 ? GameColors.GemTeal : GameColors.White;
        levelValue.fillAmount = 0f;
        timeValue.fillAmount = 1f;
        boxIndex.SetActive(false);
        boxAd.SetActive(false);
        heroFigure.gameObject.SetActive(true);
        eff.DOKill();
        eff.localScale = new Vector3(1f / 1.7f, 1f / 1.7f, 1f);
        eff.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        levelValue.DOKill();
        // Timeline in seconds: the fill starts at 0.5 and is full at 1, the emptying runs from 1.3
        // to 1.8, and an ignored offer ends at 3.8. The close then waits 1 and shrinks for 0.5, so
        // the banner goes at about 5.3, or 3.3 when no video is loaded.
        levelValue.DOFillAmount(1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).SetUpdate(true)
            .OnStart(_fillStart ??= FillStart).OnComplete(_full ??= Full);
    }

    private void FillStart() => AudioCtr.Plays(NameSd._proccer, 1f);

    private void Full()
    {
        AudioCtr.Plays(NameSd._levelUp, 1f);
        WinEffects(true);
        Restart(effLevel);
        boxIndex.SetActive(true);
        var bi = boxIndex.transform;
        bi.localScale = new Vector3(1f / 1.5f, 1f / 1.5f, 1f);
        bi.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        txLv.text = string.Format("{0} {1}", "LEVEL. ", DT.PLAYER_LEVEL);
        var bl = boxLevel.transform;
        bl.localScale = new Vector3(1.5f, 1.5f, 1f);
        bl.DOScale(1f, 0.3f).SetUpdate(true);
        levelValue.DOFillAmount(0f, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(_emptied ??= Emptied);
    }

    private void Emptied()
    {
        // Without a loaded video there is nothing to offer, so boxAd stays hidden and the banner
        // goes on to its close.
        if (!FScript.IsLoadAdVideo(false)) { setUI(false); return; }
        checkClick = true;
        boxAd.SetActive(true);
        timeValue.fillAmount = 1f;
        dtw = timeValue.DOFillAmount(0f, OfferSeconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(_offerOver ??= OfferOver);
    }

    private void OfferOver() => setUI(false);

    public void BtAd()
    {
        if (!checkClick) return;
        if (!FScript.IsLoadAdVideo(true)) return;
        // The countdown must stop before the video, or OfferOver would start closing the banner
        // while it plays.
        dtw.Kill();
        heroFigure.gameObject.SetActive(false);
        checkClick = false;
        FScript.ShowRewardBasedVideo(8);
    }

    /// <summary>
    /// Takes the result of the video started in BtAd. If it was not completed, the banner closes
    /// after its usual wait and gives nothing; if it was, the gift reveal opens and the banner
    /// hides at once, without the shrink animation.
    /// </summary>
    public void AdHandle(bool isDone)
    {
        boxAd.SetActive(false);
        if (!isDone) { setUI(false); return; }
        PCtr._PShowGift(true, new[] { typeGift }, new[] { valueGift });
        WinEffects(false);
        transform.DOKill();
        checkClick = false;
        gameObject.SetActive(false);
    }

    public void BtExit()
    {
        if (!checkClick) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        dtw.Kill();
        // Leaves only the half-second shrink; the next setUI(true) puts the wait back to 1.
        delayExit = 0f;
        setUI(false);
    }

    /// <summary>
    /// Clears checkClick first, so a press during the wait or the shrink does nothing. It scales
    /// the root, while the opening pop scales eff, so the two animations don't share a target.
    /// </summary>
    private void Close()
    {
        checkClick = false;
        transform.DOKill();
        transform.DOScale(1f / 1.2f, 0.5f).SetDelay(delayExit).SetEase(Ease.InBack).SetUpdate(true).OnComplete(_closed ??= Closed);
    }

    private void Closed()
    {
        WinEffects(false);
        gameObject.SetActive(false);
        if (PCtr.popUpgrades != null) PCtr.popUpgrades.GetComponent<PUpgrades>()?.ShowFigure();
    }

    private static void WinEffects(bool on)
    {
        var ui = GameUI.ins;
        if (ui == null) return;
        for (int i = 0; i < ui.effWin.Length; i++) ui.effWin[i]?.SetActive(on);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PLevelUp", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PLevelUp>();
        PopupLook.AddVeil(go.transform);
        var size = new Vector2(640f, 520f);
        var panel = PopupLook.AddPanel("eff", go.transform, new Vector2(0f, 0f), size, GameColors.Panel);
        var pt = panel.transform;
        p.eff = pt;
        p.box = pt;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -size.Y * 0.5f), new Vector2(440f, 86f), GameColors.Gold, 24f, 6f).raycastTarget = false;
        PopupLook.Label("title", pt, "LEVEL UP!", new Vector2(0f, -size.Y * 0.5f - 2f), new Vector2(420f, 70f), 50f, GameColors.Outline);

        var burst = PopupLook.Node("effLevel", pt, new Vector2(-150f, -30f), new Vector2(260f, 260f));
        burst.Add<UIImage>().shape = UIShape.Circle;
        burst.Add<Sparkle>();
        p.effLevel = burst.gameObject;
        p.effLevel.SetActive(false);
        // Added after the burst at the same position, so the hero is drawn in front of it.
        var fig = PopupLook.Node("heroFigure", pt, new Vector2(-150f, -30f), new Vector2(240f, 260f)).Add<UISkeleton>();
        fig.Initialize(SkeletonLibrary.Get(KnightFactory.SkeletonName), "skin0", GCtr.animIdle);
        p.heroFigure = fig;

        var lv = PopupLook.Node("boxLevel", pt, new Vector2(120f, -120f), new Vector2(300f, 60f));
        p.boxLevel = lv.gameObject;
        p.txLv = PopupLook.Label("txLv", lv.transform, "", Vector2.Zero, new Vector2(300f, 56f), 40f, GameColors.Gold);
        var bar = PopupLook.AddPanel("levelBar", pt, new Vector2(120f, -70f), new Vector2(300f, 30f), GameColors.Outline, 15f, 0f);
        bar.raycastTarget = false;
        var fill = PopupLook.Node("levelValue", bar.transform, Vector2.Zero, new Vector2(290f, 20f)).Add<UIImage>();
        fill.AsPanel(GameColors.Lime, GameColors.Lime, 10f, 0f);
        // The horizontal fill lets fillAmount cut the bar sideways. At 290 by 20 inside 300 by 30,
        // it leaves a dark edge of 5 all round.
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        p.levelValue = fill;

        var idx = PopupLook.Node("boxIndex", pt, new Vector2(120f, 0f), new Vector2(300f, 110f));
        p.boxIndex = idx.gameObject;
        PopupLook.Icon("iconHp", idx.transform, IconKind.Life, new Vector2(-100f, -26f), 40f);
        p.txHp = PopupLook.Label("txHp", idx.transform, "", new Vector2(30f, -26f), new Vector2(200f, 44f), 36f, GameColors.White);
        PopupLook.Label("atkCaption", idx.transform, "ATK", new Vector2(-100f, 26f), new Vector2(70f, 36f), 26f, GameColors.Orange);
        p.txAtk = PopupLook.Label("txAtk", idx.transform, "", new Vector2(30f, 26f), new Vector2(200f, 44f), 36f, GameColors.White);

        var ad = PopupLook.Node("boxAd", pt, new Vector2(0f, 175f), new Vector2(560f, 120f));
        p.boxAd = ad.gameObject;
        p.btAd = p.defaultButton = PopupLook.Button("btAd", ad.transform, "", new Vector2(0f, -8f), new Vector2(300f, 96f), GameColors.Cyan, p.BtAd);
        MetaLook.LabelOf(p.btAd).text = "GET";
        // Moved left so that the icon at 10 and the amount at 95 fit beside it on the 300-wide
        // button.
        MetaLook.LabelOf(p.btAd).GetComponent<UIRect>()!.anchoredPosition = new Vector2(-90f, -5f);
        p.iconGift = PopupLook.Icon("iconGift", p.btAd.transform, IconKind.Gold, new Vector2(10f, -5f), 62f);
        p.txGold = PopupLook.Label("txGold", p.btAd.transform, "", new Vector2(95f, -5f), new Vector2(120f, 44f), 34f, GameColors.White);
        var tbar = PopupLook.AddPanel("timeBar", ad.transform, new Vector2(0f, 52f), new Vector2(300f, 16f), GameColors.Outline, 8f, 0f);
        tbar.raycastTarget = false;
        var tfill = PopupLook.Node("timeValue", tbar.transform, Vector2.Zero, new Vector2(292f, 10f)).Add<UIImage>();
        tfill.AsPanel(GameColors.Gold, GameColors.Gold, 5f, 0f);
        tfill.fillMethod = FillMethod.Horizontal;
        tfill.raycastTarget = false;
        p.timeValue = tfill;
        // A child of boxAd, so the exit button appears and goes with the offer.
        p.backButton = PopupLook.Button("btExit", ad.transform, "X", new Vector2(230f, -8f), new Vector2(80f, 80f), GameColors.Red, p.BtExit, 36f);
        return go;
    }
}
