using System.Globalization;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The full-screen advert card: a promotion of one of the game's own features, drawn above the popups.
/// An interstitial can be closed once <see cref="AdSettings.InterstitialCloseSeconds"/> have passed; a
/// rewarded card counts down <see cref="AdSettings.VideoSeconds"/> and rewards only when the count reaches
/// zero, while its skip button closes it without reward. While the card is up game time stands still and
/// the music is ducked. The card owns the keys while it is up: confirm presses its one button, back skips
/// or closes.
/// </summary>
public sealed class AdCard : Component, IFocusScope
{
    /// <summary>Above the popups, mask and notices; below the boot loading screen (100).</summary>
    public const int SortingLayer = 80;

    public UIText txHeadline = null!, txText = null!, txCta = null!, txStatus = null!, txKind = null!;
    public UIIcon icon = null!;
    public UIImage barFill = null!;
    public GameObject bar = null!;
    public UIButton btClose = null!, btSkip = null!;
    public UIText txClose = null!, txSkip = null!;
    /// <summary>The skip button's face: grey while skipping loses the reward, green once it only closes.</summary>
    public UIImage skipFace = null!;
    public Transform box = null!;

    private HouseAdvert? _ad;
    private float _elapsed, _savedTimeScale = 1f;
    private bool _rewarded, _rewardCard;
    private int _shownSecond = -1;
    private static readonly string?[] RewardTexts = new string?[100], CloseTexts = new string?[100];

    public bool IsUp => _ad != null;
    public HouseAdvert? advert => _ad;
    /// <summary>The rewarded countdown reached zero on this showing.</summary>
    public bool rewarded => _rewarded;
    public float elapsed => _elapsed;

    /// <summary>Puts <paramref name="ad"/> (already marked as showing) on the card.</summary>
    public void Show(HouseAdvert ad)
    {
        _ad = ad;
        _elapsed = 0f;
        _rewarded = false;
        _shownSecond = -1;
        _rewardCard = ad.kind == AdKind.RewardedVideo || ad.kind == AdKind.RewardedInterstitial;
        var p = Promotions.Get(ad.promotion);
        icon.kind = p.icon;
        txHeadline.text = p.headline;
        txText.text = p.text;
        txCta.text = p.callToAction;
        txKind.text = _rewardCard ? "REWARDED VIDEO  ·  a Gilded Knight promotion" : "ADVERT  ·  a Gilded Knight promotion";
        bar.SetActive(_rewardCard);
        btSkip.gameObject.SetActive(_rewardCard);
        txSkip.text = "SKIP";
        skipFace.color = GameColors.PanelLight;
        txSkip.color = GameColors.White;
        btClose.gameObject.SetActive(!_rewardCard);
        PopupLook.SetAvailable(btClose, false, 0.35f);
        txStatus.text = "";
        barFill.fillAmount = 0f;
        Refresh();

        _savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        DuckMusic(true);
        gameObject.SetActive(true);
        gameObject.transform.SetAsLastSibling();
        box.localScale = new Vector3(0.85f, 0.85f, 1f);
        box.DOKill();
        box.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    protected internal override void Update()
    {
        if (_ad == null) return;
        // Something under the card (a transition ending) may set game time going again: it stays stopped
        // while the card is up, and the card hands back the value last asked for.
        if (Time.timeScale != 0f)
        {
            _savedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
        }
        _elapsed += Time.unscaledDeltaTime;
        Refresh();
    }

    public bool acceptsFocusInput => _ad != null;
    public UIButton? firstFocus => _rewardCard ? btSkip : btClose;

    public void FocusBack()
    {
        if (_rewardCard) BtSkip();
        else BtClose();
    }

    private void Refresh()
    {
        if (!_rewardCard)
        {
            if (!btClose.interactable && _elapsed >= AdSettings.InterstitialCloseSeconds)
            {
                PopupLook.SetAvailable(btClose, true);
                txStatus.text = "";
            }
            else if (!btClose.interactable) ShowSeconds(AdSettings.InterstitialCloseSeconds - _elapsed, CloseTexts, "CLOSE IN ");
            return;
        }
        if (_rewarded) return;
        float total = Math.Max(0.01f, AdSettings.VideoSeconds);
        barFill.fillAmount = Math.Clamp(_elapsed / total, 0f, 1f);
        if (AdSettings.Failure == AdFailure.Videos && _elapsed >= total * 0.5f)
        {
            // A video that stops on its own before its end: the player is not rewarded.
            Finish(false);
            return;
        }
        if (_elapsed >= total)
        {
            _rewarded = true;
            txStatus.text = "REWARD EARNED!";
            txStatus.color = GameColors.Lime;
            txSkip.text = "CLOSE";
            skipFace.color = GameColors.Lime;
            txSkip.color = GameColors.Outline;
            AudioCtr.Plays(NameSd._true, 1f);
            return;
        }
        ShowSeconds(total - _elapsed, RewardTexts, "REWARD IN ");
    }

    // The countdown text changes once a second; the strings are made once and kept.
    private void ShowSeconds(float left, string?[] cache, string prefix)
    {
        int s = Math.Clamp((int)MathF.Ceiling(left), 0, cache.Length - 1);
        if (s == _shownSecond) return;
        _shownSecond = s;
        txStatus.color = GameColors.WarmGold;
        txStatus.text = cache[s] ??= prefix + s.ToString(CultureInfo.InvariantCulture) + " s";
    }

    public void BtSkip()
    {
        if (_ad == null || !_rewardCard) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        Finish(_rewarded);
    }

    public void BtClose()
    {
        if (_ad == null || _rewardCard || !btClose.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        Finish(false);
    }

    private void Finish(bool rewarded)
    {
        var ad = _ad;
        if (ad == null) return;
        _ad = null;
        gameObject.SetActive(false);
        Time.timeScale = _savedTimeScale;
        DuckMusic(false);
        ad.EndShow(rewarded);
    }

    private static void DuckMusic(bool duck)
    {
        var bank = AudioCtr.ins?.bank;
        if (bank != null) bank.MusicVolume = duck ? AdSettings.DuckedMusicVolume : 1f;
    }

    /// <summary>Builds the card on its own canvas, hidden.</summary>
    public static AdCard Create(Scene? scene)
    {
        var root = UIRect.Create("AdCard", null, scene);
        root.Stretch();
        root.Add<UICanvas>().sortingLayer = SortingLayer;
        var veil = root.Add<UIImage>();
        veil.color = new Color(14, 13, 26, 235);

        var card = root.Add<AdCard>();
        var panel = PopupLook.AddPanel("box", root.transform, new Vector2(0f, 0f), new Vector2(960f, 540f), GameColors.Panel, 30f, 6f);
        var pt = panel.transform;
        card.box = pt;
        var trim = PopupLook.Node("trim", pt, Vector2.Zero, new Vector2(930f, 510f)).Add<UIImage>();
        trim.shape = UIShape.Rounded; trim.cornerRadius = 24f; trim.color = GameColors.Panel;
        trim.outlineWidth = 3f; trim.outlineColor = GameColors.WarmGold;
        trim.raycastTarget = false;

        card.txKind = PopupLook.Label("kind", pt, "", new Vector2(-150f, -232f), new Vector2(600f, 30f), 20f, GameColors.StoneLight);
        card.txKind.alignment = TextAlign.Left;

        // A sun-burst disc behind the featured item, like a shop window.
        var disc = PopupLook.Node("disc", pt, new Vector2(-280f, -20f), new Vector2(300f, 300f)).Add<UIImage>();
        disc.shape = UIShape.Circle; disc.color = GameColors.PanelLight;
        disc.outlineWidth = 6f; disc.outlineColor = GameColors.Gold;
        disc.raycastTarget = false;
        card.icon = PopupLook.Icon("icon", pt, IconKind.Lucky, new Vector2(-280f, -20f), 200f);

        card.txHeadline = PopupLook.Label("headline", pt, "", new Vector2(150f, -130f), new Vector2(520f, 70f), 44f, GameColors.Gold);
        card.txText = PopupLook.Label("text", pt, "", new Vector2(150f, -20f), new Vector2(520f, 130f), 28f, GameColors.White);
        card.txText.wrap = true;
        // The call to action is a slogan, not a button: the card itself leads nowhere.
        card.txCta = PopupLook.Label("cta", pt, "", new Vector2(150f, 80f), new Vector2(520f, 54f), 34f, GameColors.Lime);

        card.txStatus = PopupLook.Label("status", pt, "", new Vector2(-120f, 200f), new Vector2(520f, 44f), 30f, GameColors.WarmGold);
        var track = PopupLook.AddPanel("bar", pt, new Vector2(-120f, 160f), new Vector2(560f, 30f), GameColors.Outline, 15f, 4f);
        track.raycastTarget = false;
        card.bar = track.gameObject;
        var fill = PopupLook.Node("fill", track.transform, Vector2.Zero, new Vector2(544f, 16f)).Add<UIImage>();
        fill.shape = UIShape.Rounded; fill.cornerRadius = 8f; fill.color = GameColors.Gold;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        card.barFill = fill;

        card.btSkip = PopupLook.Button("btSkip", pt, "SKIP", new Vector2(320f, 185f), new Vector2(220f, 84f), GameColors.PanelLight, card.BtSkip, 32f);
        card.txSkip = card.btSkip.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        card.skipFace = card.btSkip.transform.GetChild(0).gameObject.GetComponent<UIImage>()!;
        card.btClose = PopupLook.Button("btClose", pt, "CLOSE", new Vector2(320f, 185f), new Vector2(220f, 84f), GameColors.Red, card.BtClose, 32f);
        card.txClose = card.btClose.transform.GetChild(1).gameObject.GetComponent<UIText>()!;

        root.gameObject.SetActive(false);
        return card;
    }
}
