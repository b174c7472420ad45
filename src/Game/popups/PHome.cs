using System.Numerics;
using Knight.Platform;
using static Knight.HudWidgets;

namespace Knight;

/// <summary>
/// The home screen shown between stages: the campaign position, lives, gold and gems, and the Play button that
/// starts the next stage of the campaign.
/// </summary>
public partial class PHome : Component, IFocusScope
{
    public static PHome? ins;

    /// <summary>Campaign position label ("CHAPTER 1-3").</summary>
    public UIText txChapter = null!;
    public UIText txHeart = null!;
    public UIText txGold = null!;
    public UIText txGem = null!;
    public GameObject btPlay = null!;

    private int _shownLife = -1, _shownLifeMax = -1, _shownGold = -1, _shownGem = -1;
    private readonly FractionTextCache _lifeTexts = new();

    /// <summary>Builds the home screen on its own canvas over the HUD, marks the starter gear owned and registers it with the popup manager.</summary>
    public static PHome Create(Scene? scene = null)
    {
        var root = UIRect.Create("PHome", null, scene).Stretch();
        root.gameObject.AddComponent<UICanvas>().sortingLayer = 5;
        // Built while inactive, so the first enable finds its labels.
        root.gameObject.SetActive(false);
        var home = root.gameObject.AddComponent<PHome>();
        ins = home;
        // Weapon 0 and shield 0 are everyone's from the start, whatever an old save says.
        DT.PACK_WEAPON[0] = true;
        DT.PACK_SHIELD[0] = true;
        home.Build(root);
        if (PCtr.ins != null) PCtr.ins.popHome = root.gameObject;
        root.gameObject.SetActive(true);
        return home;
    }

    protected internal override void Awake() => ins = this;
    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    protected internal override void OnEnable()
    {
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
        if (_shownLife != DT.LIFE || _shownLifeMax != DT.LIFE_MAX)
        {
            _shownLife = DT.LIFE; _shownLifeMax = DT.LIFE_MAX;
            txHeart.text = _lifeTexts.Get(DT.LIFE, DT.LIFE_MAX);
        }
        if (_shownGold != DT.GOLD) { _shownGold = DT.GOLD; txGold.text = NumberText.Formatted(DT.GOLD); }
        if (_shownGem != DT.GEM) { _shownGem = DT.GEM; txGem.text = NumberText.Formatted(DT.GEM); }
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
        FScript.HideBanner();
        GCtr.nStage = stage;
        GameUI._nChapterInGame = DT.CHAPTER;
        GameUI._nStageInGame = DT.STAGE - 1;
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
        if (GCtr.ins != null) GCtr.ins.isClickBtPlay = true;
        FlowRequests.Transition(0f, 0.5f, 1);
    }

    private void BtPlayClicked() => BtPlay(false);

    private void Build(UIRect root)
    {
        var t = root.transform;
        var back = UIRect.Create("backdrop", t, t.gameObject.scene).Stretch().Add<HomeBackdrop>();
        back.raycastTarget = true; // the stage behind must not take clicks

        Label(t, "title", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(900f, 110f), 100f, GameColors.Gold, TextAlign.Center, "GILDED KNIGHT");

        var bar = Rect("top", t, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(520f, 60f));
        Panel(bar, GameColors.Panel.WithAlpha(0.85f), 30f, 5f);
        txHeart = Counter(bar.transform, "lives", HudIcons.Items[(int)TypeItem.Heath], new Vector2(34f, 10f), 120f);
        txGold = Counter(bar.transform, "gold", HudIcons.Items[(int)TypeItem.Gold], new Vector2(194f, 10f), 140f);
        txGem = Counter(bar.transform, "gem", HudIcons.Items[(int)TypeItem.Gem], new Vector2(374f, 10f), 120f);

        var chapter = Rect("chapter", t, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(400f, 70f));
        Panel(chapter, GameColors.Orange, 24f, 6f);
        txChapter = Label(chapter.transform, "txChapter", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 60f), 42f, GameColors.White);

        var play = Rect("btPlay", t, new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(320f, 120f));
        var shadow = UIRect.Create("shadow", play.transform, t.gameObject.scene).Stretch().Add<UIImage>();
        shadow.AsPanel(GameColors.Shadow, GameColors.Shadow, 36f, 0f);
        shadow.raycastTarget = false;
        shadow.transform.localPosition = new Vector3(0f, 8f, 0f);
        var face = UIRect.Create("face", play.transform, t.gameObject.scene).Stretch();
        face.Add<UIImage>().AsPanel(GameColors.Lime, GameColors.Outline, 36f, 7f);
        var shine = UIRect.Create("shine", face.transform, t.gameObject.scene).Stretch(18f, 12f, 18f, 64f).Add<UIImage>();
        shine.AsPanel(GameColors.White.WithAlpha(0.3f), GameColors.Outline, 18f, 0f);
        shine.raycastTarget = false;
        Label(face.transform, "tx", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(300f, 100f), 64f, GameColors.White, TextAlign.Center, "PLAY");
        face.Add<UIButton>().onClick.AddListener(BtPlayClicked);
        btPlay = play.gameObject;

        Label(t, "hint", new Vector2(0.5f, 0f), new Vector2(0f, 596f), new Vector2(600f, 34f), 24f, GameColors.White, TextAlign.Center, "Enter or (A) to play");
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
