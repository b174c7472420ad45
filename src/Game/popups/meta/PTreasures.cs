/*
 * Runs the treasure popup, where a chest can be paid for with keys or with a video. Build makes
 * the widgets once, and setUI refreshes them before each opening. BtOpenChest takes the keys and
 * goes straight to AdHandle, while BtAd sets isClickAD and starts a video whose result is handled
 * by AdHandle too. AdHandle asks ChestCycle for the prizes, shows them and redraws the chests. The
 * position in the cycle lives in ChestCycle, so the widgets only mirror it and must be redrawn
 * after it moves.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The treasure chests: three chests opened in turn for 3, 6 and 9 keys (or once a calendar day for a video),
/// giving 1, 2 and 4 prizes; after the third a new cycle begins.
/// </summary>
public sealed class PTreasures : Popup, IAdReceiver
{
    public UIText txkey = null!;
    public UIButton btAd = null!;
    public UIButton btopenChest = null!;
    public Transform imgSelect = null!;
    /// <summary>
    /// Filled by Build in cycle order, so the index here is the one compared with
    /// ChestCycle.Current.
    /// </summary>
    public readonly GameObject[] totalChests = new GameObject[ChestCycle.Chests];
    /// <summary>
    /// True from the press on the video button until AdHandle ends; it decides whether an opening
    /// uses up the day's video chest.
    /// </summary>
    public bool isClickAD;
    public readonly int[] indexGift = new int[4];

    private static readonly float[] ChestX = { -240f, 0f, 240f };
    private const float ChestY = -10f;

    /// <summary>
    /// Everything is refreshed before OpenCommon, because keys, the day's mark and the loaded video
    /// may have changed while the popup was closed.
    /// </summary>
    public override void setUI(bool onOff)
    {
        if (!onOff) { CloseCommon(); return; }
        DrawChests();
        NumberText.ShowPlain(txkey, DT.ITEMKEY);
        PopupLook.SetVideoButton(btAd, FScript.IsLoadAdVideo(false), !DayMarks.UsedToday(DayMarks.VideoChest), PopupLook.DimmedAlpha, parts: 2);
        PopupLook.SetAvailable(btopenChest, ChestCycle.CanPayKeys);
        OpenCommon();
    }

    /// <summary>Opened chests show open, the current one is highlighted and full size, the price follows it.</summary>
    private void DrawChests()
    {
        int cur = ChestCycle.Current;
        for (int k = 0; k < totalChests.Length; k++)
        {
            var c = totalChests[k];
            c.transform.localScale = new Vector3(1f / 1.1f, 1f / 1.1f, 1f);
            // With cur = 1, chest 0 is drawn open and chests 1 and 2 shut; the prize count on
            // child 0 goes away with the lid.
            c.GetComponent<ChestView>()!.open = k < cur;
            c.transform.GetChild(0).gameObject.SetActive(k >= cur);
        }
        imgSelect.gameObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(ChestX[cur], ChestY);
        // Has to follow the loop, which shrinks all the chests to 1 / 1.1, about 0.91.
        totalChests[cur].transform.localScale = Vector3.One;
        MetaLook.LabelOf(btopenChest).text = string.Format("{0}{1}", "-", ChestCycle.KeyPrice);
    }

    public void BtOpenChest()
    {
        if (!checkClick || !btopenChest.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        // The price must be taken before AdHandle runs, since ChestCycle.Open moves the cycle on
        // and KeyPrice follows the current chest.
        DT.ITEMKEY -= ChestCycle.KeyPrice;
        saveSystem.SaveData();
        NumberText.ShowPlain(txkey, DT.ITEMKEY);
        // Paid with keys: this opening must not use up the day's video chest.
        isClickAD = false;
        AdHandle(true);
    }

    public void BtAd()
    {
        if (!checkClick || !btAd.interactable) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        if (!FScript.IsLoadAdVideo(true)) return;
        // Set before the video starts, so AdHandle finds it even if the answer comes at once.
        isClickAD = true;
        FScript.ShowRewardBasedVideo(4);
    }

    /// <summary>
    /// Common end of both ways to open a chest. A false result gives no prize and leaves the day's
    /// mark unset, so the video chest can still be tried again today.
    /// </summary>
    public void AdHandle(bool isDone)
    {
        checkClick = true;
        if (!isDone) { isClickAD = false; return; }
        // Kept before Open moves the cycle on; afterwards Current no longer names the chest that
        // has to jump.
        int opened = ChestCycle.Current;
        var (codes, amounts) = ChestCycle.Open();
        PCtr._PShowGift(true, codes, amounts);
        AudioCtr.Plays(NameSd._openChest, 1f);
        // Comes before the jump because it resets the scale of each chest and would overwrite the
        // squashed starting pose.
        DrawChests();
        // The chest just opened jumps as its lid flies up.
        var t = totalChests[opened].transform;
        t.DOKill();
        t.localScale = new Vector3(1.25f, 0.8f, 1f);
        // The jump ends at 1 / 1.1, the resting size of a chest that is not current, and runs on
        // unscaled time so a paused game does not freeze it.
        t.DOScale(new Vector3(1f / 1.1f, 1f / 1.1f, 1f), 0.4f).SetEase(Ease.OutBack).SetUpdate(true);
        // The next chest has another price, so the keys left are checked against it.
        PopupLook.SetAvailable(btopenChest, ChestCycle.CanPayKeys);
        if (isClickAD)
        {
            PopupLook.SetAvailable(btAd, false, PopupLook.DimmedAlpha, parts: 2);
            DayMarks.SetToday(DayMarks.VideoChest);
            saveSystem.SaveData();
        }
        isClickAD = false;
    }

    public void BtExit()
    {
        if (!Tap()) return;
        setUI(false);
    }

    /// <summary>Shows the key count (the gift reveal calls this when keys arrive).</summary>
    public static void RefreshCounter()
    {
        var p = PCtr.popTreasure?.GetComponent<PTreasures>();
        if (p == null) return;
        NumberText.ShowPlain(p.txkey, DT.ITEMKEY);
        // While clicks are locked only the number changes; AdHandle and setUI set the button again
        // themselves.
        if (p.checkClick) PopupLook.SetAvailable(p.btopenChest, ChestCycle.CanPayKeys);
    }

    private static readonly Vector2 PanelSize = new(900f, 600f);

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PTreasures", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PTreasures>();
        var pt = MetaLook.Panel(go, p, "TREASURES", PanelSize);

        var sel = PopupLook.Node("imgSelect", pt, new Vector2(ChestX[0], ChestY), new Vector2(230f, 250f)).Add<UIImage>();
        sel.shape = UIShape.Circle;
        sel.color = GameColors.Gold.WithAlpha(0.35f);
        sel.raycastTarget = false;
        p.imgSelect = sel.transform;
        for (int k = 0; k < ChestCycle.Chests; k++)
        {
            var node = PopupLook.Node("chest" + k, pt, new Vector2(ChestX[k], ChestY), new Vector2(190f, 160f));
            var view = node.Add<ChestView>();
            view.raycastTarget = false;
            // Child 0 shows while the chest is still shut: how many prizes it holds.
            int items = ChestCycle.Items(k);
            // Has to be the first child added to the chest, since DrawChests hides it through
            // GetChild(0).
            PopupLook.Label("items", node.transform, "x" + items, new Vector2(0f, 110f), new Vector2(160f, 40f), 30f, GameColors.White);
            p.totalChests[k] = node.gameObject;
            // Gives 3, 6 and 9 for k = 0, 1, 2. The formula is separate from ChestCycle.KeyPrice,
            // which is what is really charged, so the two must be changed together.
            PopupLook.Label("price" + k, pt, (3 * k + 3) + " keys", new Vector2(ChestX[k], ChestY - 120f), new Vector2(200f, 36f), 26f, GameColors.StoneLight);
        }

        p.txkey = MetaLook.Counter(pt, "txkey", IconKind.Key, new Vector2(-260f, 200f), GameColors.Gold, 220f);
        p.btopenChest = MetaLook.PriceButton("btopenChest", pt, "-3", IconKind.Key, new Vector2(40f, 200f), new Vector2(240f, 96f), GameColors.Lime, p.BtOpenChest);
        MetaLook.LabelOf(p.btopenChest).color = GameColors.Outline;
        p.btAd = PopupLook.Button("btAd", pt, "FREE", new Vector2(300f, 200f), new Vector2(220f, 96f), GameColors.Cyan, p.BtAd, 34f);
        p.backButton = MetaLook.Close(pt, PanelSize, p.BtExit);
        p.defaultButton = p.btopenChest;
        return go;
    }
}

/// <summary>A treasure chest drawn shut (lid down, gold lock) or open (lid up, light spilling out).</summary>
public sealed class ChestView : UIGraphic
{
    public bool open;

    /// <summary>
    /// Paints back to front in canvas pixels, y growing downwards: each outline is a slightly
    /// larger shape laid under its fill. Sizes follow the rectangle, while borders and corners are
    /// multiplied by the scale.
    /// </summary>
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        float s = p.scale;
        var o = Shade(GameColors.Outline, p, alpha);
        float w = r.size.X, h = r.size.Y;
        var bodyMin = new Vector2(r.min.X + w * 0.08f, r.min.Y + h * 0.42f);
        var bodySize = new Vector2(w * 0.84f, h * 0.55f);
        if (open)
        {
            // Painted before the body, which covers the lower half of the glow, so the light seems
            // to come from inside.
            g.Circle(new Vector2(r.center.X, bodyMin.Y), w * 0.36f, Shade(GameColors.Gold.WithAlpha(0.45f), p, alpha));
            var lidMin = new Vector2(r.min.X + w * 0.1f, r.min.Y);
            g.RoundedRect(lidMin - new Vector2(4f * s, 4f * s), new Vector2(w * 0.8f, h * 0.3f) + new Vector2(8f * s, 8f * s), 14f * s, o);
            g.RoundedRect(lidMin, new Vector2(w * 0.8f, h * 0.3f), 12f * s, Shade(GameColors.Wood, p, alpha));
        }
        g.RoundedRect(bodyMin - new Vector2(5f * s, 5f * s), bodySize + new Vector2(10f * s, 10f * s), 14f * s, o);
        g.RoundedRect(bodyMin, bodySize, 10f * s, Shade(GameColors.Wood, p, alpha));
        g.Rect(new Vector2(bodyMin.X, bodyMin.Y + bodySize.Y * 0.35f), new Vector2(bodySize.X, 10f * s), Shade(GameColors.Gold, p, alpha));
        if (!open)
        {
            var lidMin = new Vector2(r.min.X + w * 0.06f, r.min.Y + h * 0.18f);
            var lidSize = new Vector2(w * 0.88f, h * 0.28f);
            g.RoundedRect(lidMin - new Vector2(5f * s, 5f * s), lidSize + new Vector2(10f * s, 10f * s), 18f * s, o);
            g.RoundedRect(lidMin, lidSize, 14f * s, Shade(GameColors.Wood, p, alpha));
            g.Rect(new Vector2(lidMin.X, lidMin.Y + lidSize.Y - 10f * s), new Vector2(lidSize.X, 10f * s), Shade(GameColors.Gold, p, alpha));
            // Centres the lock on the lid's lower edge, at 0.18 + 0.28 = 0.46 of the height. The
            // body starts at 0.42, so lid and body overlap and the lock spans the seam.
            var lk = new Vector2(r.center.X, lidMin.Y + lidSize.Y);
            g.RoundedRect(lk - new Vector2(16f * s, 16f * s), new Vector2(32f * s, 36f * s), 6f * s, o);
            g.RoundedRect(lk - new Vector2(12f * s, 12f * s), new Vector2(24f * s, 28f * s), 5f * s, Shade(GameColors.Gold, p, alpha));
        }
    }
}
