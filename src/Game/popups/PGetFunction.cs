/*
 * Offers one of two stage functions for tickets or for a video. PCtr._PGetFunction leaves the type
 * in pendingType, and opening copies it to typeFunction, from which title, icon and price follow.
 * Paying with tickets and finishing a video both end in AdHandle(true), which closes the popup and
 * calls activate; declining only closes it.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The offer at a magnet or skill pickup with a price tag: pay its ticket price, watch a video, or leave it.
/// The stage behind takes no input while it shows; the function starts as the popup begins to close.
/// </summary>
public sealed class PGetFunction : Popup, IAdReceiver
{
    /// <summary>
    /// Indexed by typeFunction, so the order must stay magnet, then skill.
    /// </summary>
    public static readonly string[] strTit = { "Use Magnet Function?", "Use Auxiliary Skills?" };

    /// <summary>Which function the next opening offers (set by <see cref="PCtr._PGetFunction"/> before it shows the popup).</summary>
    internal static int pendingType;

    public UIText txTit = null!;
    public UIText txTicket = null!;
    public MenuIcon imgIcon = null!;
    public UIText txValueTicket = null!;
    public UIButton btAd = null!;
    public UIButton bTicket = null!;
    /// <summary>0 magnet, 1 skill.</summary>
    public int typeFunction;

    /// <summary>Tests swap this to see the function granted without a knight.</summary>
    internal static Action<int> activate = Activate;

    /// <summary>
    /// Takes the price from the manager's table and falls back to 3 for the magnet and 6 for the
    /// skill, the same numbers as PCtr's defaults, when there is no manager or the table is too
    /// short.
    /// </summary>
    private int Price => PCtr.ins != null && typeFunction < PCtr.ins.valueTicket.Length ? PCtr.ins.valueTicket[typeFunction] : (typeFunction == 0 ? 3 : 6);

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            // Any type other than 0 or 1 is treated as the magnet, which keeps the strTit lookup
            // within its two entries.
            typeFunction = pendingType is 0 or 1 ? pendingType : 0;
            txTit.text = strTit[typeFunction];
            NumberText.ShowFormatted(txTicket, DT.TICKET);
            txValueTicket.text = NumberTexts.Minus(Price);
            imgIcon.kind = typeFunction == 0 ? MenuIconKind.Magnet : MenuIconKind.Skill;
            // The video offer also depends on nReceive being at most 1; without a GCtr it counts
            // as 0, so the offer stands.
            PopupLook.SetVideoButton(btAd, PopupHooks.videoLoaded(false), (GCtr.ins?.nReceive ?? 0) <= 1, PopupLook.DimmedAlpha, parts: 2);
            PopupLook.SetAvailable(bTicket, Price < DT.TICKET, PopupLook.DimmedAlpha, parts: 3);
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        CloseCommon();
    }

    public void BtAd()
    {
        // A press is dropped while the popup is locked or the button is off. When a video is
        // ready, its outcome comes back through AdHandle.
        if (!checkClick || !btAd.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        if (PopupHooks.videoLoaded(true)) FScript.ShowRewardBasedVideo(1);
    }

    public void BtGetFunction()
    {
        if (!checkClick || !bTicket.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        // The tickets are taken and saved before the function is granted: with 10 tickets and a
        // price of 3, the 7 left are already stored when AdHandle runs.
        DT.TICKET -= Price;
        saveSystem.SaveData();
        NumberText.ShowFormatted(txTicket, DT.TICKET);
        AdHandle(true);
    }

    /// <summary>
    /// Shared end of both ways to pay. A video that was not finished only unlocks the popup, so the
    /// player can choose again.
    /// </summary>
    public void AdHandle(bool isDone)
    {
        if (!isDone)
        {
            checkClick = true;
            return;
        }
        // Switched off so that the offer cannot be taken a second time during the close; the next
        // opening sets the button's state afresh.
        btAd.interactable = false;
        var img = btAd.GetComponent<UIGraphic>();
        if (img != null) img.alpha = 0.5f;
        // Closing is started first, so the function begins while the popup is already on its way
        // out.
        setUI(false);
        activate(typeFunction);
    }

    public void BtNo()
    {
        if (!Tap()) return;
        setUI(false);
    }

    private static void Activate(int type)
    {
        // Does nothing when there is no player or the player does not implement IKnightControls.
        if (PlayerCtr.ins is not IKnightControls k) return;
        if (type == 0) k.SetMagnetOnOff(true);
        else k.SetSkillOnOff(true);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PGetFunction", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, Vector2.Zero, new Vector2(680f, 480f), GameColors.Panel);
        var p = go.AddComponent<PGetFunction>();
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        var pt = panel.transform;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -240f), new Vector2(560f, 80f), GameColors.Orange, 22f, 6f);
        p.txTit = PopupLook.Label("txTit", pt, "", new Vector2(0f, -242f), new Vector2(540f, 64f), 34f, GameColors.White);

        var holder = PopupLook.AddPanel("iconHolder", pt, new Vector2(-150f, -90f), new Vector2(170f, 170f), GameColors.PanelLight, 85f, 5f);
        holder.raycastTarget = false;
        p.imgIcon = PopupLook.Node("imgIcon", holder.transform, Vector2.Zero, new Vector2(110f, 110f)).Add<MenuIcon>();

        PopupLook.Label("txHave", pt, "YOU HAVE", new Vector2(120f, -130f), new Vector2(260f, 36f), 26f, GameColors.StoneLight);
        PopupLook.Icon("iconTicket", pt, IconKind.Ticket, new Vector2(60f, -75f), 56f);
        p.txTicket = PopupLook.Label("txTicket", pt, "0", new Vector2(150f, -75f), new Vector2(140f, 56f), 44f, GameColors.Orange);

        // Created without a label, because the price is known only on opening, when setUI writes
        // it into child 1.
        p.bTicket = PopupLook.Button("bTicket", pt, "", new Vector2(-150f, 80f), new Vector2(250f, 100f), GameColors.Lime, p.BtGetFunction);
        // Child 0 the face (dimmed with the button), child 1 the price label, then the ticket picture.
        p.txValueTicket = p.bTicket.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        p.txValueTicket.color = GameColors.Outline;
        // Moved right of centre to leave room for the ticket picture on the left, which is added
        // as a further child; the video button below is laid out the same way.
        p.txValueTicket.rect.anchoredPosition = new Vector2(30f, -5f);
        PopupLook.Icon("icon", p.bTicket.transform, IconKind.Ticket, new Vector2(-55f, -5f), 52f);

        p.btAd = PopupLook.Button("btAd", pt, "", new Vector2(150f, 80f), new Vector2(250f, 100f), GameColors.Cyan, p.BtAd);
        var adLabel = p.btAd.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        adLabel.text = "FREE";
        adLabel.rect.anchoredPosition = new Vector2(30f, -5f);
        PopupLook.Node("icon", p.btAd.transform, new Vector2(-60f, -5f), new Vector2(56f, 56f)).Add<MenuIcon>().kind = MenuIconKind.Video;

        // Doubles as the back button, so backing out means declining, while the ticket button is
        // the default one.
        p.backButton = PopupLook.Button("btNo", pt, "NO THANKS", new Vector2(0f, 190f), new Vector2(260f, 72f), GameColors.PanelLight, p.BtNo, 28f);
        p.defaultButton = p.bTicket;
        return go;
    }
}
