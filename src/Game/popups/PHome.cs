using System.Numerics;
using Knight.Platform;
using static Knight.HudWidgets;

namespace Knight;

/// <summary>
/// The home screen shown between stages: the counters along the top, Play (the next stage of the campaign,
/// perhaps with a weapon trial first), the stage list, three free gifts for a video (gold, a life, tickets),
/// the shop and the settings. Other menus add their buttons to the right-hand column with
/// <see cref="AddMenuButton"/>. It also holds the weapon and shield pictures every popup uses.
/// </summary>
public partial class PHome : Component, IFocusScope, IAdReceiver
{
    public static PHome? ins;

    /// <summary>Weapon and shield pictures by table row.</summary>
    public static Sprite[] sprWeapon = Array.Empty<Sprite>(), sprShield = Array.Empty<Sprite>();

    /// <summary>Campaign position label ("CHAPTER 1-3").</summary>
    public UIText txChapter = null!;
    public UIText txHeart = null!;
    public UIText txGold = null!;
    public UIText txGem = null!;
    public UIText txTicket = null!;
    public GameObject btPlay = null!;
    public UIButton btChooseStage = null!, btShop = null!, btSetting = null!;
    public UIButton btGetFreeHealt = null!, btGetFreeGold = null!, btGetFreeTicket = null!;
    public UIText txFreeGoldLeft = null!, txFreeTicketLeft = null!;
    /// <summary>The column where further menu buttons go.</summary>
    public Transform boxMenu = null!;

    /// <summary>Which free gift the running video is for: 0 gold, 1 life, 2 tickets.</summary>
    public int tpGift;
    /// <summary>Free gold and ticket gifts left in this run of the game (not saved).</summary>
    public int nGetGold = 2, nGetTicket = 2;

    public const int FreeGold = 250, FreeTickets = 2, FreeLives = 1;

    private int _shownLife = -1, _shownLifeMax = -1, _shownGold = -1, _shownGem = -1, _shownTicket = -1;
    private readonly FractionTextCache _lifeTexts = new();
    private static readonly string[] LeftTexts = { "NONE LEFT", "1 LEFT", "2 LEFT" };
    private int _menuButtons;

    /// <summary>Builds the home screen on its own canvas over the HUD, marks the starter gear owned and registers it with the popup manager.</summary>
    public static PHome Create(Scene? scene = null)
    {
        var root = UIRect.Create("PHome", null, scene).Stretch();
        root.gameObject.AddComponent<UICanvas>().sortingLayer = 5;
        // Built while inactive, so the first enable finds its labels.
        root.gameObject.SetActive(false);
        var home = root.gameObject.AddComponent<PHome>();
        ins = home;
        // Weapon 0 and shield 0 are everyone's from the start, whatever an old save says (even an empty list).
        if (DT.PACK_WEAPON == null || DT.PACK_WEAPON.Length == 0) Array.Resize(ref DT.PACK_WEAPON, 1);
        if (DT.PACK_SHIELD == null || DT.PACK_SHIELD.Length == 0) Array.Resize(ref DT.PACK_SHIELD, 1);
        DT.PACK_WEAPON[0] = true;
        DT.PACK_SHIELD[0] = true;
        sprWeapon = GearArt.AllWeaponPictures(Math.Max(GCtr.PW_name.Length, 1));
        sprShield = GearArt.AllShieldPictures(Math.Max(GCtr.PS_name.Length, 1));
        home.Build(root);
        if (PCtr.ins != null) PCtr.ins.popHome = root.gameObject;
        root.gameObject.SetActive(true);
        return home;
    }

    /// <summary>A weapon picture, even for an id past the table (a save from a bigger table).</summary>
    public static Sprite WeaponIcon(int id) => id >= 0 && id < sprWeapon.Length ? sprWeapon[id] : GearArt.WeaponPicture(id);
    public static Sprite ShieldIcon(int id) => id >= 0 && id < sprShield.Length ? sprShield[id] : GearArt.ShieldPicture(id);

    protected internal override void Awake() => ins = this;
    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    protected internal override void OnEnable()
    {
        // The tables may have been read after the screen was built.
        if (sprWeapon.Length < GCtr.PW_name.Length) sprWeapon = GearArt.AllWeaponPictures(GCtr.PW_name.Length);
        if (sprShield.Length < GCtr.PS_name.Length) sprShield = GearArt.AllShieldPictures(GCtr.PS_name.Length);
        SetUIBtGift();
        // No stage runs under the home screen, so the knight carries the selected weapon: without this a fresh
        // start counted weapon 0 in the upgrades popup's attack until the first stage.
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
        txChapter.text = "CHAPTER " + DT.CHAPTER + "-" + DT.STAGE;
        AudioCtr.changeBgrm(0);
        LCtr.maxStage = GCtr.totalStage.Count - 1;
        RefreshCounters();
    }

    protected internal override void Update()
    {
        // The stage list is read after the home screen is built, so keep the bound in step with it.
        LCtr.maxStage = GCtr.totalStage.Count - 1;
        RefreshCounters();
    }

    // The keys move the focus over the home screen's buttons (Play first); Esc opens the settings.
    public bool acceptsFocusInput => true;
    public UIButton? firstFocus => btPlay.GetComponentInChildren<UIButton>();
    public void FocusBack() => PCtr._PSettings(true);

    private void RefreshCounters()
    {
        bool lifeChanged = _shownLife != DT.LIFE || _shownLifeMax != DT.LIFE_MAX;
        if (lifeChanged)
        {
            _shownLife = DT.LIFE; _shownLifeMax = DT.LIFE_MAX;
            txHeart.text = _lifeTexts.Get(DT.LIFE, DT.LIFE_MAX);
            SetUIBtGift();
        }
        if (_shownGold != DT.GOLD) { _shownGold = DT.GOLD; NumberText.ShowFormatted(txGold, DT.GOLD); }
        if (_shownGem != DT.GEM) { _shownGem = DT.GEM; NumberText.ShowFormatted(txGem, DT.GEM); }
        if (_shownTicket != DT.TICKET) { _shownTicket = DT.TICKET; NumberText.ShowFormatted(txTicket, DT.TICKET); }
    }

    /// <summary>The free gifts are available while some are left (gold, tickets) or a life is missing.</summary>
    public void SetUIBtGift()
    {
        PopupLook.SetAvailable(btGetFreeGold, nGetGold > 0);
        PopupLook.SetAvailable(btGetFreeHealt, DT.LIFE < DT.LIFE_MAX);
        PopupLook.SetAvailable(btGetFreeTicket, nGetTicket > 0);
        txFreeGoldLeft.text = LeftTexts[Math.Clamp(nGetGold, 0, 2)];
        txFreeTicketLeft.text = LeftTexts[Math.Clamp(nGetTicket, 0, 2)];
    }

    /// <summary>The Play button (false) or the choose-stage button (true).</summary>
    public void BtPlay(bool isBtChoose)
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        if (isBtChoose)
        {
            PCtr._PSelectStage(true);
            return;
        }
        int stage = DT.STAGE + DT.CHAPTER * 9 - 10;
        if (LCtr.maxStage < stage)
        {
            FlowRequests.Notice(1);
            return;
        }
        if (CheckWaponsToTry()) return;
        FScript.HideBanner();
        GCtr.nStage = stage;
        GameUI._nChapterInGame = DT.CHAPTER;
        GameUI._nStageInGame = DT.STAGE - 1;
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
        if (GCtr.ins != null) GCtr.ins.isClickBtPlay = true;
        FlowRequests.Transition(0f, 0.5f, 1);
    }

    /// <summary>A free gift for a video: 0 gold, 1 life, 2 tickets.</summary>
    public void BtGetFreeGift(int tp)
    {
        if (!PopupHooks.videoLoaded(true)) return;
        FScript.HideBanner();
        tpGift = tp;
        FScript.ShowRewardBasedVideo(9);
    }

    public void AdHandle(bool isDone)
    {
        if (!isDone) return;
        switch (tpGift)
        {
            case 2:
                PCtr._PShowGift(true, new[] { 3 }, new[] { FreeTickets });
                nGetTicket -= 1;
                break;
            case 1:
                PCtr._PShowGift(true, new[] { 2 }, new[] { FreeLives });
                break;
            case 0:
                PCtr._PShowGift(true, new[] { 0 }, new[] { FreeGold });
                nGetGold -= 1;
                break;
        }
        SetUIBtGift();
    }

    public void BtShowShops()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        PCtr._PShops(true);
    }

    private void BtSettings()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        PCtr._PSettings(true);
    }

    /// <summary>
    /// Adds a button to the right-hand column under the shop (the spin, the treasure, the daily rewards, the
    /// upgrades): a picture from the HUD atlas and a short label. Up to four fit.
    /// </summary>
    public UIButton AddMenuButton(string name, string label, Sprite? icon, Action onClick)
    {
        int n = _menuButtons++;
        var b = MenuButton(boxMenu, name, label, new Vector2(0f, n * 104f), GameColors.PanelLight, onClick);
        if (icon != null)
        {
            var img = PopupLook.Node("icon", b.transform, new Vector2(-62f, -5f), new Vector2(56f, 56f)).Add<UIImage>();
            img.sprite = icon;
            img.preserveAspect = true;
            img.raycastTarget = false;
        }
        return b;
    }

    private void BtPlayClicked() => BtPlay(false);
    private void BtChooseClicked() => BtPlay(true);

    private void Build(UIRect root)
    {
        var t = root.transform;
        var scene = t.gameObject.scene;
        var back = UIRect.Create("backdrop", t, scene).Stretch().Add<HomeBackdrop>();
        back.raycastTarget = true; // the stage behind must not take clicks

        var bar = Rect("top", t, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(720f, 60f));
        Panel(bar, GameColors.Panel.WithAlpha(0.85f), 30f, 5f);
        txHeart = Counter(bar.transform, "lives", HudIcons.Items[(int)TypeItem.Heath], new Vector2(34f, 10f), 130f);
        txGold = Counter(bar.transform, "gold", HudIcons.Items[(int)TypeItem.Gold], new Vector2(204f, 10f), 150f);
        txGem = Counter(bar.transform, "gem", HudIcons.Items[(int)TypeItem.Gem], new Vector2(394f, 10f), 130f);
        var ticket = Rect("ticket", bar.transform, Vector2.Zero, new Vector2(564f, 10f), new Vector2(130f, 40f), Vector2.Zero);
        Panel(ticket, GameColors.Panel, 20f, 4f);
        PopupLook.Icon("icon", ticket.transform, IconKind.Ticket, new Vector2(-52f, 0f), 40f);
        txTicket = Label(ticket.transform, "value", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(86f, 36f), 26f, GameColors.White, TextAlign.Left, "0");
        txTicket.rect.pivot = new Vector2(0f, 0.5f);

        RoundButton(t, "btSetting", new Vector2(1f, 0f), new Vector2(-58f, 50f), 76f, GameColors.PanelLight, HudIcons.Get("iconSetting"), BtSettings, out btSetting);

        Label(t, "title", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 90f), 80f, GameColors.Gold, TextAlign.Center, "GILDED KNIGHT");

        var chapter = Rect("chapter", t, new Vector2(0.5f, 0f), new Vector2(0f, 255f), new Vector2(380f, 64f));
        Panel(chapter, GameColors.Orange, 24f, 6f);
        txChapter = Label(chapter.transform, "txChapter", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 56f), 40f, GameColors.White);

        var play = Rect("btPlay", t, new Vector2(0.5f, 0f), new Vector2(0f, 385f), new Vector2(320f, 120f));
        var shadow = UIRect.Create("shadow", play.transform, scene).Stretch().Add<UIImage>();
        shadow.AsPanel(GameColors.Shadow, GameColors.Shadow, 36f, 0f);
        shadow.raycastTarget = false;
        shadow.transform.localPosition = new Vector3(0f, 8f, 0f);
        var face = UIRect.Create("face", play.transform, scene).Stretch();
        face.Add<UIImage>().AsPanel(GameColors.Lime, GameColors.Outline, 36f, 7f);
        var shine = UIRect.Create("shine", face.transform, scene).Stretch(18f, 12f, 18f, 64f).Add<UIImage>();
        shine.AsPanel(GameColors.White.WithAlpha(0.3f), GameColors.Outline, 18f, 0f);
        shine.raycastTarget = false;
        Label(face.transform, "tx", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(300f, 100f), 64f, GameColors.White, TextAlign.Center, "PLAY");
        face.Add<UIButton>().onClick.AddListener(BtPlayClicked);
        btPlay = play.gameObject;

        var centre = PopupLook.Node("centre", t, Vector2.Zero, new Vector2(10f, 10f));
        btChooseStage = PopupLook.Button("btChooseStage", centre.transform, "CHOOSE STAGE", new Vector2(0f, 232f), new Vector2(320f, 76f), GameColors.Cyan, BtChooseClicked, 32f);

        var left = PopupLook.Node("gifts", t, new Vector2(-490f, -100f), new Vector2(10f, 10f));
        PopupLook.Label("txFree", left.transform, "FREE GIFTS", new Vector2(0f, -90f), new Vector2(240f, 36f), 28f, GameColors.White);
        btGetFreeGold = GiftButton(left.transform, "btGetFreeGold", IconKind.Gold, "+" + FreeGold, 0f, () => BtGetFreeGift(0), out txFreeGoldLeft);
        btGetFreeHealt = GiftButton(left.transform, "btGetFreeHealt", IconKind.Life, "+" + FreeLives, 125f, () => BtGetFreeGift(1), out _);
        btGetFreeTicket = GiftButton(left.transform, "btGetFreeTicket", IconKind.Ticket, "+" + FreeTickets, 250f, () => BtGetFreeGift(2), out txFreeTicketLeft);

        var right = PopupLook.Node("menu", t, new Vector2(490f, -100f), new Vector2(10f, 10f));
        btShop = MenuButton(right.transform, "btShop", "SHOP", Vector2.Zero, GameColors.Orange, BtShowShops);
        PopupLook.Node("icon", btShop.transform, new Vector2(-62f, -5f), new Vector2(56f, 56f)).Add<MenuIcon>().kind = MenuIconKind.Shop;
        boxMenu = PopupLook.Node("boxMenu", right.transform, new Vector2(0f, 104f), new Vector2(10f, 10f)).transform;

        Label(t, "hint", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(900f, 30f), 22f, GameColors.White, TextAlign.Center,
            "Arrows or d-pad choose, Enter or (A) press, Esc opens the settings");
    }

    private static UIButton MenuButton(Transform parent, string name, string label, Vector2 pos, Color fill, Action onClick)
    {
        var b = PopupLook.Button(name, parent, label, pos, new Vector2(230f, 90f), fill, onClick, 30f);
        var tx = b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        tx.rect.anchoredPosition = new Vector2(30f, -5f);
        tx.rect.sizeDelta = new Vector2(150f, 60f);
        return b;
    }

    private static UIButton GiftButton(Transform parent, string name, IconKind icon, string amount, float y, Action onClick, out UIText left)
    {
        var b = PopupLook.Button(name, parent, amount, new Vector2(0f, y), new Vector2(230f, 105f), GameColors.PanelLight, onClick, 34f);
        var tx = b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        tx.rect.anchoredPosition = new Vector2(10f, -18f);
        tx.rect.sizeDelta = new Vector2(110f, 44f);
        tx.color = GameColors.Gold;
        PopupLook.Icon("icon", b.transform, icon, new Vector2(-70f, -10f), 58f);
        PopupLook.Node("video", b.transform, new Vector2(78f, -18f), new Vector2(44f, 44f)).Add<MenuIcon>().kind = MenuIconKind.Video;
        left = PopupLook.Label("txLeft", b.transform, "", new Vector2(20f, 24f), new Vector2(180f, 26f), 20f, GameColors.StoneLight);
        return b;
    }
}

/// <summary>The home screen's picture behind its buttons: a deep sky fading to a pale horizon over rolling hills.</summary>
public sealed class HomeBackdrop : UIGraphic
{
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float k = i / (float)(bands - 1);
            var c = k < 0.5f ? Color.Lerp(GameColors.SkyTop, GameColors.SkyMid, k * 2f) : Color.Lerp(GameColors.SkyMid, GameColors.SkyHorizon, (k - 0.5f) * 2f);
            g.Rect(new Vector2(r.min.X, r.min.Y + r.size.Y * i / bands), new Vector2(r.size.X, r.size.Y / bands + 1f), c);
        }
        Hills(g, r, 0.64f, 60f, GameColors.TreeFar, 1.7f, 0.3f);
        Hills(g, r, 0.72f, 50f, GameColors.TreeMid, 2.6f, 1.9f);
        Hills(g, r, 0.82f, 36f, GameColors.TreeNear, 3.3f, 0.8f);
        float groundY = r.min.Y + r.size.Y * 0.9f;
        g.Rect(new Vector2(r.min.X, groundY), new Vector2(r.size.X, 14f), GameColors.Grass);
        g.Rect(new Vector2(r.min.X, groundY + 14f), new Vector2(r.size.X, r.max.Y - groundY), GameColors.Earth);
    }

    private static void Hills(IDraw g, CanvasRect r, float at, float amp, Color c, float waves, float phase)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        float baseY = r.min.Y + r.size.Y * at;
        const float step = 32f;
        for (float x = r.min.X; x < r.max.X; x += step)
        {
            float y0 = baseY - amp * (0.5f + 0.5f * MathF.Sin((x - r.min.X) / r.size.X * waves * MathF.PI * 2f + phase));
            float y1 = baseY - amp * (0.5f + 0.5f * MathF.Sin((x + step - r.min.X) / r.size.X * waves * MathF.PI * 2f + phase));
            quad[0] = new Vector2(x, y0); quad[1] = new Vector2(x + step, y1);
            quad[2] = new Vector2(x + step, r.max.Y); quad[3] = new Vector2(x, r.max.Y);
            g.Polygon(quad, c);
        }
    }
}
