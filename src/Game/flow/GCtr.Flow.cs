using System.Globalization;
using System.Numerics;
using Knight.Platform;

namespace Knight;

// The flow between the menus and the stages: every change of screen closes the mask, runs the action of its
// transition code behind it and opens the mask again.
public partial class GCtr
{
    public const int ActStartStage = 1, ActGoHome = 2, ActReplay = 3, ActStageFinished = 4, ActGameOver = 5, ActOfferRevive = 6;

    /// <summary>Seconds the mask takes to close and to open.</summary>
    public const float MaskSeconds = 0.5f;
    /// <summary>Sprite of the knight's normal portrait.</summary>
    public const string spiIconKnightNormal = "icon knight 1";

    /// <summary>Ids of the hit-flash properties "_FillPhase" and "_FillColor" of the knight's and the enemies' renderers.</summary>
    public static readonly int fillPhase = 0, fillColor = 1;

    /// <summary>Poll step of the advert routines.</summary>
    public static readonly WaitForSecondsRealtime TimeFullAdLoad = new(0.1f);
    /// <summary>Step of the second boss's lightning and of switch-revealed objects.</summary>
    public static readonly WaitForSecondsRealtime TimeSplash = new(0.1f);
    /// <summary>Step of the hit-flash routines.</summary>
    public static readonly WaitForSecondsRealtime TimeSplash2 = new(0.1f);

    /// <summary>The transition code now being carried out.</summary>
    public static int _actStatus;
    /// <summary>Global stage index of the stage being played or about to be played.</summary>
    public static int nStage;
    /// <summary>The running stage instance.</summary>
    public static GameObject? stageRun;
    /// <summary>Rotating draw-order offset for enemies, 0..9.</summary>
    public static int enemiesOrder;
    public static int typeAdsFull, typeVideo, typeVideo2;

    /// <summary>Every stage, by global stage index.</summary>
    public static List<StageTemplate> totalStage = new();

    /// <summary>Layer masks for probes and sweeps.</summary>
    public int layerDefault = Layers.Mask(Layers.Default);
    public int layerPlayer = Layers.Mask(Layers.Player);
    public int layerEnemies = Layers.Mask(Layers.Enemies);
    public int layerGround = Layers.Mask(Layers.Ground);

    /// <summary>The canvases: backgrounds, the HUD, the popups and the transition.</summary>
    public GameObject? BGR, UI_GAME, UI_POPUP, MANDENCHUYENCANH;
    /// <summary>The transition mask.</summary>
    public MaskTransition? MaskTransition;

    /// <summary>Index of the next tip shown on the mask.</summary>
    public int nTips;
    /// <summary>Revives granted by rewarded video in the current stage.</summary>
    public int nReceive;
    /// <summary>A menu asked for a stage start.</summary>
    public bool isClickBtPlay;
    /// <summary>The first-play interstitial was shown in this run.</summary>
    public bool showInterWhenPlayGameOneLoad;

    protected internal override void Update() => SetZoomCM();

    protected internal override void OnApplicationPause(bool paused) => PlayerCtr.ins?.SetStopMove();

    /// <summary>Adds 1 to the enemies' draw-order offset, wrapping after 9, and returns it.</summary>
    public static int GetOrderEnemies()
    {
        enemiesOrder++;
        if (enemiesOrder > 9) enemiesOrder = 0;
        return enemiesOrder;
    }

    /// <summary>Builds stage <see cref="nStage"/> into the play area and resets the knight, the camera and the HUD for it.</summary>
    public static void StartStage()
    {
        var g = ins;
        if (g == null) return;
        if (nStage < 20 && FScript.checkCallOnce2("st" + nStage.ToString(CultureInfo.InvariantCulture)))
            FScript.setTracking(7, -20000, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", GameUI._nChapterInGame, GameUI._nStageInGame + 1));

        DestroyRunningStage();
        if (!TryBuildStage(out var built, out string why))
        {
            // A stage that cannot be built must not strand the player on an empty world: say so and go home.
            ShowNotiText(why);
            SetMaskTransition(0f, 0f, ActGoHome);
            return;
        }
        stageRun = built;
        PCtr.gamePause = false;

        g.szCmValue = 13f;
        cmSatus = 10f;

        var knight = PlayerCtr.ins;
        if (knight != null)
        {
            knight.SetReceive();
            knight.SetMagnetOnOff(false);
            knight.SetSkillOnOff(false);
        }

        var hud = GameUI.ins;
        if (hud != null)
        {
            hud.boxButton?.SetActive(true);
            hud.SetUITop(0, 0);
            hud.SetUIBossHP(false, 0, 0);
            hud.boxBoss?.SetActive(false);
            hud.iconKey?.SetActive(false);
            hud.iconKnight?.GetComponent<sprAtlatCtr>()?.SetSpr(spiIconKnightNormal);
            if (hud.txLv != null) hud.txLv.text = "lv." + DT.PLAYER_LEVEL.ToString(CultureInfo.InvariantCulture);
        }

        var t = built.transform;
        t.SetParent(hud?.boxStage);
        t.position = Vector3.Zero;
        t.localScale = Vector3.One;

        g.nReceive = 0;
        OB.ResetOb(false);
        OB.BuildAllSlots();
        NumberText.PrepareCounters();
        PrepareForStage();
    }

    private static bool TryBuildStage(out GameObject built, out string why)
    {
        built = null!;
        why = strNoti[1];
        if (nStage < 0 || nStage >= totalStage.Count)
        {
            Log.Error("stage " + nStage + ": there is no stage file for this index (" + totalStage.Count + " loaded)");
            return false;
        }
        var template = totalStage[nStage];
        if (!template.isValid)
        {
            Log.Error("stage " + nStage + " refused: " + template.problemText);
            why = "This stage cannot be played: " + template.problemText;
            return false;
        }
        try
        {
            built = template.Instantiate(null);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("stage " + nStage + " (" + template.name + ") could not be built: " + e.Message);
            why = "This stage cannot be played: " + e.Message;
            return false;
        }
    }

    private static void DestroyRunningStage()
    {
        if (stageRun == null) return;
        if (!stageRun.isDestroyed)
        {
            // Off at once, so nothing of the old stage plays on during the frame it is queued for removal.
            stageRun.SetActive(false);
            GameObject.Destroy(stageRun);
        }
        stageRun = null;
    }

    /// <summary>
    /// Runs one transition: after <paramref name="delay"/> real seconds the mask closes over 0.5 s, the action of
    /// <paramref name="actStatus"/> runs, a follow-up runs <paramref name="delay2"/> × 0.5 game seconds later, and
    /// after <paramref name="delay2"/> real seconds the mask opens over 0.5 s.
    /// </summary>
    public static void SetMaskTransition(float delay, float delay2, int actStatus)
    {
        var g = ins;
        var mask = g?.MaskTransition;
        if (g == null || mask == null) return;
        mask.gameObject.SetActive(true);
        if (mask.Radius != 1f) mask.Radius = 1f;
        Tweens.To(() => mask.Radius, v => mask.Radius = v, 0f, MaskSeconds)
            .SetDelay(delay).SetUpdate(true).SetTarget(mask)
            .OnComplete(() => g.OnMaskClosed(mask, delay2, actStatus));
    }

    private void OnMaskClosed(MaskTransition mask, float delay2, int code)
    {
        mask.tip.text = strTips[nTips];
        nTips++;
        if (nTips >= strTips.Length) nTips = 0;
        mask.Group(MaskTransition.ChildCaption).alpha = 1f;
        mask.Group(MaskTransition.ChildTip).alpha = 1f;

        _actStatus = code;
        actShow();
        if (code > 0) Invoke(nameof(act), delay2 * 0.5f);

        mask.Group(MaskTransition.ChildCaption).DOFade(0f, MaskSeconds).SetDelay(delay2).SetUpdate(true);
        mask.Group(MaskTransition.ChildTip).DOFade(0f, MaskSeconds).SetDelay(delay2).SetUpdate(true);
        if (mask.gameObject.activeSelf)
            mask.Group(MaskTransition.ChildChapter).DOFade(0f, MaskSeconds).SetDelay(delay2).SetUpdate(true);

        Tweens.To(() => mask.Radius, v => mask.Radius = v, 1f, MaskSeconds)
            .SetDelay(delay2).SetUpdate(true).SetTarget(mask)
            .OnComplete(() =>
            {
                mask.chapter.gameObject.SetActive(false);
                Time.timeScale = 1f;
                mask.gameObject.SetActive(false);
            });
    }

    /// <summary>The half of a transition that runs the moment the mask is closed.</summary>
    public void actShow()
    {
        switch (_actStatus)
        {
            case ActStartStage:
                if (VCam != null)
                {
                    VCam.Follow ??= PlayerCtr.ins?.obCmFollow?.transform;
                    VCam.enabled = true;
                }
                PHome.ins?.gameObject.SetActive(false);
                AudioCtr.changeBgrm(1);
                if (MaskTransition != null)
                {
                    var ch = MaskTransition.chapter;
                    ch.gameObject.SetActive(true);
                    MaskTransition.Group(MaskTransition.ChildChapter).alpha = 1f;
                    ch.text = "CHAPTER " + " " + GameUI._nChapterInGame.ToString(CultureInfo.InvariantCulture)
                        + "-" + (GameUI._nStageInGame + 1).ToString(CultureInfo.InvariantCulture);
                }
                break;
            case ActGoHome:
                DestroyRunningStage();
                OB.ResetOb(false);
                var knight = PlayerCtr.ins;
                if (knight != null)
                {
                    knight.SetReceive();
                    var body = knight.GetComponent<Rigidbody2D>();
                    if (body != null) body.bodyType = RigidbodyType2D.Static;
                    knight.SetFreezed(true);
                }
                PHome.ins?.gameObject.SetActive(true);
                if (VCam != null) VCam.enabled = false;
                break;
            case ActReplay:
                DestroyRunningStage();
                StartStage();
                AudioCtr.changeBgrm(1);
                break;
            case ActStageFinished:
                if (nStage >= DT.STAGETOSHOWADFULL) FScript.ShowInterstitial(0);
                break;
        }
    }

    /// <summary>The follow-up half of a transition, called by name a moment after <see cref="actShow"/>.</summary>
    public void act()
    {
        switch (_actStatus)
        {
            case ActStartStage:
                StartStage();
                if (DT.SHOWINTERWHENTPLAYGAME && !showInterWhenPlayGameOneLoad)
                {
                    showInterWhenPlayGameOneLoad = true;
                    FScript.ShowInterstitial(0);
                }
                break;
            case ActGoHome:
                // The cover only hides an interstitial that is really on its way.
                if (DT.ADS == 1 && NC.ins != null && NC.ins.InterstitialPending) PCtr._PLoading(true);
                break;
            case ActStageFinished:
                PCtr._PCompleted(true);
                break;
            case ActGameOver:
                PCtr._PGameOver(true);
                break;
            case ActOfferRevive:
                PCtr._PReviva(true);
                break;
        }
    }
}
