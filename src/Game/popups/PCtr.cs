using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The popup manager on the popup root. Each popup is built from its template the first time it is shown and
/// kept for the rest of the run; the toggles show (and bring to the front) or hide it. A popup whose template
/// is not set yet simply does not open.
/// </summary>
public partial class PCtr : Component
{
    public static PCtr? ins;
    /// <summary>A modal popup is open: control buttons and damage to the knight are blocked.</summary>
    public static bool gamePause;

    /// <summary>Builds one popup under the root, inactive; the manager activates it.</summary>
    public delegate GameObject PopupTemplate(Transform root);

    public PopupTemplate? prePopConfirm, prePopGameOver, prePopSetting, prePopReviva, prePopCompleted, prePopRating,
        prePopShowGift, prePopSelectStage, prePopTryWeapon, prePopLevelUp, prePopUgrades, prePopShops, prePopLoading,
        prePopGetFunction, prePopLuckySpin, prePopTreasure, prePopDailyRewards;

    public static GameObject? popConfirm, popGameOver, popSetting, popReviva, popCompleted, popRating, popShowGift,
        popSelectStage, popTryWeapons, popLevelUp, popUpgrades, popShops, popLoading, popGetFunction, popLuckySpin,
        popTreasure, popDailyRewards;

    /// <summary>The home screen (part of the scene, never built here); popups ask whether it is showing.</summary>
    public GameObject? popHome;
    /// <summary>Which question the confirmation popup asks (index into <see cref="GCtr.strConfirm"/>).</summary>
    public int confirmSw;
    /// <summary>Ticket price of an in-stage function: magnet, skill.</summary>
    public int[] valueTicket = { 3, 6 };

    /// <summary>Canvas layer of the popups: above the HUD and title (layer 10), below the boot loading screen (100).</summary>
    public const int SortingLayer = 50;

    protected internal override void Awake() { ins = this; }

    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    /// <summary>Builds the popup root (a canvas over the whole screen) with the templates of the popups built so far.</summary>
    public static PCtr Create(Scene? scene = null)
    {
        var go = new GameObject("Popups", null, scene);
        go.AddComponent<UIRect>().Stretch();
        go.AddComponent<UICanvas>().sortingLayer = SortingLayer;
        var p = go.AddComponent<PCtr>();
        ResetInstances();
        p.prePopConfirm = PConfirm.Build;
        p.prePopGameOver = PGameOvers.Build;
        p.prePopReviva = PRevive.Build;
        p.prePopCompleted = PCompleteds.Build;
        p.prePopShowGift = PShowGift.Build;
        p.prePopLoading = PLoading.Build;
        p.prePopUgrades = PUpgrades.Build;
        p.prePopLevelUp = PLevelUp.Build;
        p.prePopDailyRewards = PDailyRewards.Build;
        p.prePopLuckySpin = PLuckySpin.Build;
        p.prePopTreasure = PTreasures.Build;
        p.prePopSetting = PSettings.Build;
        p.prePopGetFunction = PGetFunction.Build;
        p.prePopSelectStage = PSelectStage.Build;
        p.prePopTryWeapon = PTryWeapons.Build;
        p.prePopShops = PShops.Build;
        p.prePopRating = PRating.Build;
        return p;
    }

    // The instances are static and outlive a scene; a new root starts with none.
    private static void ResetInstances()
    {
        popConfirm = popGameOver = popSetting = popReviva = popCompleted = popRating = popShowGift = null;
        popSelectStage = popTryWeapons = popLevelUp = popUpgrades = popShops = popLoading = popGetFunction = null;
        popLuckySpin = popTreasure = popDailyRewards = null;
        gamePause = false;
    }

    public static void _PConfirm(bool sw, int csw)
    {
        if (ins != null) ins.confirmSw = csw;
        _ShowPopup(sw, ref popConfirm, ins?.prePopConfirm);
    }

    public static void _PGameOver(bool sw) => _ShowPopup(sw, ref popGameOver, ins?.prePopGameOver);
    public static void _PSettings(bool sw) => _ShowPopup(sw, ref popSetting, ins?.prePopSetting);
    public static void _PReviva(bool sw) => _ShowPopup(sw, ref popReviva, ins?.prePopReviva);
    public static void _PCompleted(bool sw) => _ShowPopup(sw, ref popCompleted, ins?.prePopCompleted);
    public static void _PRating(bool sw) => _ShowPopup(sw, ref popRating, ins?.prePopRating);

    /// <summary>Starts the gift reveal with a list of items (gift type codes and amounts, same length).</summary>
    public static void _PShowGift(bool sw, int[] tpGift, int[] valueGift)
    {
        _ShowPopup(sw, ref popShowGift, ins?.prePopShowGift);
        if (!sw || popShowGift == null) return;
        var gift = popShowGift.GetComponent<PShowGift>();
        if (gift == null) return;
        gift.Enqueue(tpGift, valueGift);
    }

    public static void _PSelectStage(bool sw) => _ShowPopup(sw, ref popSelectStage, ins?.prePopSelectStage);
    public static void _PTryWeapons(bool sw) => _ShowPopup(sw, ref popTryWeapons, ins?.prePopTryWeapon);
    public static void _PLevelUp(bool sw) => _ShowPopup(sw, ref popLevelUp, ins?.prePopLevelUp);
    public static void _PUpgrades(bool sw) => _ShowPopup(sw, ref popUpgrades, ins?.prePopUgrades);
    public static void _PShops(bool sw) => _ShowPopup(sw, ref popShops, ins?.prePopShops);
    public static void _PLoading(bool sw) => _ShowPopup(sw, ref popLoading, ins?.prePopLoading);

    /// <summary>The in-stage function offer (0 magnet, 1 skill).</summary>
    public static void _PGetFunction(bool sw, int typeFunction)
    {
        if (sw) PGetFunction.pendingType = typeFunction;
        _ShowPopup(sw, ref popGetFunction, ins?.prePopGetFunction);
    }

    public static void _PLuckySpin(bool sw) => _ShowPopup(sw, ref popLuckySpin, ins?.prePopLuckySpin);
    public static void _PTreasure(bool sw) => _ShowPopup(sw, ref popTreasure, ins?.prePopTreasure);
    public static void _PDailyRewards(bool sw) => _ShowPopup(sw, ref popDailyRewards, ins?.prePopDailyRewards);

    private static void _ShowPopup(bool sw, ref GameObject? instance, PopupTemplate? template)
    {
        var root = ins?.transform;
        if (instance != null && instance.isDestroyed) instance = null;
        if (sw)
        {
            if (root == null) return;
            if (instance == null)
            {
                if (template == null) return;
                instance = template(root);
                instance.transform.SetParent(root);
                (instance.GetComponent<UIRect>() ?? instance.AddComponent<UIRect>()).Stretch();
                instance.transform.localScale = Vector3.One;
            }
            // Activating a hidden popup runs its open; one already shown only comes to the front.
            instance.SetActive(true);
            instance.transform.SetAsLastSibling();
        }
        else if (instance != null)
        {
            instance.SetActive(false);
        }
        if (instance != null && root != null) instance.transform.position = root.position;
    }

    /// <summary>Whether a popup exists and is showing.</summary>
    public static bool IsShown(GameObject? popup) => popup != null && !popup.isDestroyed && popup.activeInHierarchy;

    /// <summary>Whether the home screen is what the popups are over.</summary>
    public static bool OverHome => ins?.popHome != null && ins.popHome.activeInHierarchy;

    /// <summary>Moves the follow camera's target far below the stage, so the camera drifts away behind a popup.</summary>
    public static void ParkCamera()
    {
        var f = PlayerCtr.ins?.obCmFollow;
        if (f == null) return;
        var p = f.transform.position;
        f.transform.position = new Vector3(p.X, p.Y - Popup.CameraParkDrop, 0f);
    }

    /// <summary>Puts the follow camera's target back at the knight.</summary>
    public static void UnparkCamera()
    {
        var k = PlayerCtr.ins;
        if (k?.obCmFollow == null) return;
        k.obCmFollow.transform.position = k.transform.position;
    }
}
