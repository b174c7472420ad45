using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The frame some popups sit in: a top bar with the player's lives, gold, gems and tickets and a bottom box
/// where the banner advert goes (mode 0), or a slot for the native advert panel (mode 1), or neither.
/// </summary>
public sealed class BgrPopupCtr : Component
{
    public GameObject boxTop = null!;
    public GameObject boxBottom = null!;
    public GameObject boxAdNative = null!;
    public UIText txHeart = null!;
    public UIText txGold = null!;
    public UIText txGem = null!;
    public UIText txTicket = null!;
    public byte mode;
    public bool oneLoad;

    /// <summary>Second placement of the native panel after a first opening, scaled seconds (its advert may load late).</summary>
    public const float NativeReloadDelay = 2f;

    protected internal override void OnEnable()
    {
        boxTop.SetActive(false);
        boxBottom.SetActive(false);
        boxAdNative.SetActive(false);
        if (mode == 0)
        {
            boxTop.SetActive(true);
            boxBottom.SetActive(true);
            UpdateTop();
            FScript.bannerADSShowHide(true);
        }
        else if (mode == 1)
        {
            boxAdNative.SetActive(true);
            FScript.bannerADSShowHide(false);
            GameUI.ins?.ShowPanelAdsNative(boxAdNative);
            if (!oneLoad)
            {
                oneLoad = true;
                Invoke(nameof(ReLoad), NativeReloadDelay);
            }
        }
    }

    protected internal override void OnDisable() => FScript.bannerADSShowHide(false);

    public void ReLoad() => GameUI.ins?.ShowPanelAdsNative(boxAdNative);

    private readonly FractionTextCache _lifeTexts = new();

    /// <summary>Shows the current counters (lives as "3/5").</summary>
    public void UpdateTop()
    {
        txHeart.text = _lifeTexts.Get(DT.LIFE, DT.LIFE_MAX);
        NumberText.ShowFormatted(txGold, DT.GOLD);
        NumberText.ShowFormatted(txGem, DT.GEM);
        NumberText.ShowFormatted(txTicket, DT.TICKET);
    }

    /// <summary>Builds a frame over the whole popup.</summary>
    public static BgrPopupCtr Build(Transform popup, byte mode)
    {
        var frame = PopupLook.Fill("frame", popup);
        frame.gameObject.SetActive(false);

        var top = UIRect.Create("boxTop", frame.transform, frame.gameObject.scene);
        top.anchorMin = new Vector2(0f, 0f); top.anchorMax = new Vector2(1f, 0f); top.pivot = new Vector2(0.5f, 0f);
        top.anchoredPosition = new Vector2(0f, 10f); top.sizeDelta = new Vector2(-40f, 78f);
        var f = frame.Add<BgrPopupCtr>();
        f.mode = mode;
        f.boxTop = top.gameObject;
        f.txHeart = Counter(top.transform, "heart", IconKind.Life, -420f, GameColors.Red);
        f.txGold = Counter(top.transform, "gold", IconKind.Gold, -140f, GameColors.Gold);
        f.txGem = Counter(top.transform, "gem", IconKind.Gem, 140f, GameColors.GemTeal);
        f.txTicket = Counter(top.transform, "ticket", IconKind.Ticket, 420f, GameColors.Orange);

        var bottom = UIRect.Create("boxBottom", frame.transform, frame.gameObject.scene);
        bottom.anchorMin = new Vector2(0.5f, 1f); bottom.anchorMax = new Vector2(0.5f, 1f); bottom.pivot = new Vector2(0.5f, 1f);
        bottom.anchoredPosition = Vector2.Zero; bottom.sizeDelta = new Vector2(728f, 60f);
        // Only a slot: the banner itself is drawn by the advert layer, and only while one is loaded.
        f.boxBottom = bottom.gameObject;

        var native = PopupLook.Node("boxAdNative", frame.transform, new Vector2(0f, 200f), new Vector2(600f, 180f));
        f.boxAdNative = native.gameObject;

        frame.gameObject.SetActive(true);
        return f;
    }

    private static UIText Counter(Transform bar, string name, IconKind icon, float x, Color accent)
    {
        var pill = PopupLook.AddPanel(name, bar, new Vector2(x, 0f), new Vector2(230f, 56f), GameColors.Panel, 28f, 4f);
        pill.rect.anchorMin = pill.rect.anchorMax = new Vector2(0.5f, 0.5f);
        pill.raycastTarget = false;
        PopupLook.Icon("icon", pill.transform, icon, new Vector2(-88f, 0f), 58f);
        var tx = PopupLook.Label("value", pill.transform, "0", new Vector2(18f, 0f), new Vector2(170f, 50f), 32f, accent);
        return tx;
    }
}
