using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The shop: a free gift once a day for a video, then gold packs and ticket packs for gems, one tile each
/// from the shop table. What is bought arrives through the gift reveal, which also saves the game.
/// </summary>
public sealed class PShops : Popup, IAdReceiver
{
    /// <summary>The shop table rows: 0 the free gift, 1..3 gold packs, 4..6 ticket packs.</summary>
    public const int GiftRow = 0, FirstGoldRow = 1, FirstTicketRow = 4, Rows = 7;
    /// <summary>Where the free gift's date mark is kept in the day checks.</summary>
    public const int DayCheckSlot = 4;

    public BgrPopupCtr bgrP = null!;
    public UIText txGoldGift = null!, txGemGift = null!, txLifeGift = null!, txTicketGift = null!;
    public UIButton btGift = null!, btExit = null!;
    public readonly List<UIButton> btBuy = new();

    protected override float closeDelay => 0.2f;
    protected override bool parksCamera => false;

    /// <summary>Today as the day checks write it; read at the moment of asking, so a game left open past midnight sees the new day.</summary>
    public static string Today() => Device.FormatDate(Device.Now, "dd/MM/yyyy");

    /// <summary>Whether today's free gift is still to take.</summary>
    public static bool GiftAvailable()
    {
        PadDayChecks();
        return DT.DAY_CHECK[DayCheckSlot] != Today();
    }

    // An old save may hold fewer day checks than the game reads: the missing ones count as never claimed.
    private static void PadDayChecks()
    {
        var d = DT.DAY_CHECK ?? Array.Empty<string>();
        if (d.Length > DayCheckSlot) return;
        int old = d.Length;
        Array.Resize(ref d, 9);
        for (int i = old; i < d.Length; i++) d[i] = DT.InitialDate;
        DT.DAY_CHECK = d;
    }

    private static int Cell(int row, int col)
    {
        var t = GCtr.Shop_AllVaue;
        return row < t.Length && t[row] != null && col < t[row].Length ? t[row][col] : 0;
    }

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            FillTexts();
            PopupLook.SetAvailable(btGift, GiftAvailable(), PopupLook.DimmedAlpha, parts: 2);
            bgrP.UpdateTop();
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        CloseCommon();
    }

    private void FillTexts()
    {
        txGoldGift.text = "+" + FScript.FormatNumber(Cell(GiftRow, 0));
        txGemGift.text = "+" + FScript.FormatNumber(Cell(GiftRow, 1));
        txLifeGift.text = "+" + Cell(GiftRow, 2);
        txTicketGift.text = "+" + Cell(GiftRow, 3);
        for (int i = 0; i < btBuy.Count; i++)
        {
            int row = FirstGoldRow + i;
            var tile = btBuy[i].transform.parent!;
            tile.GetChild(2).gameObject.GetComponent<UIText>()!.text = "+" + FScript.FormatNumber(Cell(row, 1));
            btBuy[i].transform.GetChild(1).gameObject.GetComponent<UIText>()!.text = FScript.FormatNumber(Cell(row, 0));
        }
    }

    public void BtExit()
    {
        if (!checkClick) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        setUI(false);
    }

    public void BtFreeGift()
    {
        if (!checkClick || !GiftAvailable()) return;
        if (!PopupHooks.videoLoaded(true)) return;
        FScript.ShowRewardBasedVideo(6);
    }

    public void AdHandle(bool isDone)
    {
        if (!isDone) return;
        // The gift is what its tile shows: row 0 of the shop table.
        PCtr._PShowGift(true, new[] { 0, 1, 2, 3 }, new[] { Cell(GiftRow, 0), Cell(GiftRow, 1), Cell(GiftRow, 2), Cell(GiftRow, 3) });
        PopupLook.SetAvailable(btGift, false, PopupLook.DimmedAlpha, parts: 2);
        PadDayChecks();
        DT.DAY_CHECK[DayCheckSlot] = Today();
        saveSystem.SaveData();
    }

    /// <summary>Buys the pack of row <paramref name="n"/>: gold (<paramref name="tpItem"/> 0) or tickets (1), for gems.</summary>
    public void BtBuyGold(int n, int tpItem)
    {
        if (!checkClick) return;
        int price = Cell(n, 0);
        if (DT.GEM < price)
        {
            PopupHooks.notice(16);
            return;
        }
        AudioCtr.Plays(NameSd._bt, 1f);
        DT.GEM -= price;
        PCtr._PShowGift(true, new[] { tpItem == 1 ? 3 : 0 }, new[] { Cell(n, 1) });
        bgrP.UpdateTop();
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PShops", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var p = go.AddComponent<PShops>();
        p.bgrP = BgrPopupCtr.Build(go.transform, 0);
        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 20f), new Vector2(1220f, 500f), GameColors.Panel);
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        var pt = panel.transform;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -250f), new Vector2(340f, 80f), GameColors.Orange, 22f, 6f);
        PopupLook.Label("txTit", pt, "SHOP", new Vector2(0f, -252f), new Vector2(320f, 64f), 44f, GameColors.White);

        // The free gift: the four amounts of row 0 and a video button.
        var gift = PopupLook.AddPanel("gift", pt, new Vector2(-492f, -10f), new Vector2(220f, 330f), GameColors.PanelLight, 20f, 4f);
        gift.raycastTarget = false;
        PopupLook.Label("txGift", gift.transform, "DAILY GIFT", new Vector2(0f, -140f), new Vector2(210f, 36f), 26f, GameColors.Gold);
        p.txGoldGift = GiftLine(gift.transform, IconKind.Gold, -100f);
        p.txGemGift = GiftLine(gift.transform, IconKind.Gem, -55f);
        p.txLifeGift = GiftLine(gift.transform, IconKind.Life, -10f);
        p.txTicketGift = GiftLine(gift.transform, IconKind.Ticket, 35f);
        p.btGift = PopupLook.Button("btGift", gift.transform, "FREE", new Vector2(0f, 125f), new Vector2(190f, 76f), GameColors.Cyan, p.BtFreeGift, 30f);
        p.btGift.transform.GetChild(1).gameObject.GetComponent<UIText>()!.rect.anchoredPosition = new Vector2(24f, -5f);
        PopupLook.Node("icon", p.btGift.transform, new Vector2(-52f, -5f), new Vector2(46f, 46f)).Add<MenuIcon>().kind = MenuIconKind.Video;

        for (int i = 0; i < Rows - 1; i++)
        {
            int row = FirstGoldRow + i;
            int tp = row < FirstTicketRow ? 0 : 1;
            float x = -300f + i * 156f + (tp == 1 ? 24f : 0f);
            p.btBuy.Add(PackTile(pt, "pack" + row, new Vector2(x, -10f), tp, i % 3, () => p.BtBuyGold(row, tp)));
        }

        p.btExit = PopupLook.Button("btExit", pt, "BACK", new Vector2(0f, 205f), new Vector2(220f, 70f), GameColors.PanelLight, p.BtExit, 30f);
        p.backButton = p.btExit;
        p.defaultButton = p.btGift;
        return go;
    }

    private static UIText GiftLine(Transform parent, IconKind icon, float y)
    {
        PopupLook.Icon("icon", parent, icon, new Vector2(-55f, y), 40f);
        var t = PopupLook.Label("tx", parent, "", new Vector2(25f, y), new Vector2(120f, 40f), 30f, GameColors.White);
        t.alignment = TextAlign.Left;
        return t;
    }

    /// <summary>A pack tile: child 0 its panel art, 1 the icon, 2 the amount, 3 the buy button (its label the gem price).</summary>
    private static UIButton PackTile(Transform parent, string name, Vector2 pos, int tp, int size, Action onBuy)
    {
        var tile = PopupLook.Node(name, parent, pos, new Vector2(146f, 330f));
        var art = PopupLook.AddPanel("art", tile.transform, Vector2.Zero, new Vector2(146f, 330f), tp == 0 ? GameColors.PanelLight : GameColors.Visor, 20f, 4f);
        art.raycastTarget = false;
        float iconSize = 56f + size * 14f;
        PopupLook.Icon("icon", tile.transform, tp == 0 ? IconKind.Gold : IconKind.Ticket, new Vector2(0f, -80f), iconSize);
        PopupLook.Label("amount", tile.transform, "", new Vector2(0f, 10f), new Vector2(140f, 44f), 32f, tp == 0 ? GameColors.Gold : GameColors.Orange);
        var buy = PopupLook.Button("btBuy", tile.transform, "", new Vector2(0f, 110f), new Vector2(130f, 76f), GameColors.Lime, onBuy, 30f);
        var price = buy.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        price.rect.anchoredPosition = new Vector2(18f, -5f);
        price.color = GameColors.Outline;
        PopupLook.Icon("gem", buy.transform, IconKind.Gem, new Vector2(-38f, -5f), 36f);
        return buy;
    }
}
