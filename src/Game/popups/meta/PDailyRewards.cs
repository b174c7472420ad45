/*
 * Shows the reward calendar and takes the player's claim, while DailyCalendar keeps the rules, the
 * count of claimed days and the date check. Build must run first, since it creates the squares,
 * frame and button that the other methods reach through fields and child positions. setUI(true)
 * paints the squares, frames the one DailyCalendar.Open returns and enables the claim button, or
 * hides the frame and disables the button on −1. A press goes to BtGetReward, which claims, opens
 * the gift reveal and repaints.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The reward calendar: fifteen days of gifts, one claim per calendar date, and a new cycle after day 15.
/// The date is read at every opening and at the claim, so a game left running past midnight offers the next day.
/// </summary>
public sealed class PDailyRewards : Popup
{
    public UIButton btGetReward = null!;
    public Transform imgSelect = null!;
    /// <summary>
    /// Index k holds day k + 1. Build adds the children in a fixed order that DrawSquares relies
    /// on: 0 day label, 1 gift icon, 2 tick, 3 amount.
    /// </summary>
    public readonly GameObject[] totalSqr = new GameObject[DailyCalendar.Days];

    private static readonly Vector2 PanelSize = new(1000f, 640f);
    private static readonly Vector2 SquareSize = new(160f, 140f);

    public override void setUI(bool onOff)
    {
        if (!onOff) { CloseCommon(); return; }
        DrawSquares();
        int today = DailyCalendar.Open();
        ShowSelect(today);
        PopupLook.SetAvailable(btGetReward, today >= 0);
        OpenCommon();
    }

    /// <summary>
    /// Five squares to a row, with y growing downwards: k = 7 is column 2, row 1, so (0, −30), and
    /// k = 14 gives (360, 120).
    /// </summary>
    private static Vector2 SquareAt(int k) => new((k % 5 - 2) * 180f, -180f + (k / 5) * 150f);

    private void DrawSquares()
    {
        int claimed = DailyCalendar.Claimed;
        for (int k = 0; k < totalSqr.Length; k++)
        {
            var sq = totalSqr[k];
            bool done = k < claimed;
            // A claimed day sinks back: darker square, faded gift, a tick.
            sq.GetComponent<UIImage>()!.color = done ? Color.Lerp(GameColors.Panel, GameColors.Outline, 0.35f) : GameColors.PanelLight;
            sq.transform.GetChild(1).gameObject.GetComponent<UIIcon>()!.alpha = done ? 0.45f : 1f;
            sq.transform.GetChild(3).gameObject.GetComponent<UIText>()!.alpha = done ? 0.45f : 1f;
            sq.transform.GetChild(2).gameObject.SetActive(done);
        }
    }

    private void ShowSelect(int square)
    {
        imgSelect.gameObject.SetActive(square >= 0);
        if (square >= 0) imgSelect.gameObject.GetComponent<UIRect>()!.anchoredPosition = SquareAt(square);
    }

    public void BtGetReward()
    {
        if (!checkClick || !btGetReward.interactable) return;
        // Claim has already counted the day, stamped the date and saved when it returns, so a
        // second call on that date gets null. With two days claimed it returns code 1, amount 50,
        // and the count becomes 3.
        var gift = DailyCalendar.Claim();
        if (gift == null)
        {
            // Claimed already on this date (another opening or a clock change since this one).
            PopupLook.SetAvailable(btGetReward, false);
            ShowSelect(-1);
            return;
        }
        PCtr._PShowGift(true, new[] { gift.Value.code }, new[] { gift.Value.amount });
        AudioCtr.Plays(NameSd._bt, 1f);
        // Repainted after the claim, because DrawSquares reads the new count and so ticks the
        // square just taken.
        DrawSquares();
        ShowSelect(-1);
        PopupLook.SetAvailable(btGetReward, false);
    }

    public void BtExit()
    {
        if (!Tap()) return;
        setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PDailyRewards", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PDailyRewards>();
        var pt = MetaLook.Panel(go, p, "DAILY REWARDS", PanelSize);

        // Added before the squares so that they cover its middle; being 20 larger each way, it
        // shows as a gold frame 10 wide.
        var sel = PopupLook.AddPanel("imgSelect", pt, SquareAt(0), SquareSize + new Vector2(20f, 20f), GameColors.Gold, 26f, 0f);
        sel.raycastTarget = false;
        p.imgSelect = sel.transform;
        for (int k = 0; k < DailyCalendar.Days; k++)
        {
            var sq = PopupLook.AddPanel("day" + (k + 1), pt, SquareAt(k), SquareSize, GameColors.PanelLight, 20f, 5f);
            sq.raycastTarget = false;
            var t = sq.transform;
            PopupLook.Label("day", t, "DAY " + (k + 1), new Vector2(0f, -48f), new Vector2(150f, 30f), 22f, GameColors.StoneLight);
            int code = DailyCalendar.typeGift[k], amount = DailyCalendar.valueGif[k];
            PopupLook.Icon("icon", t, UIIcon.ForGift(code), new Vector2(0f, -2f), 56f);
            PopupLook.Node("check", t, new Vector2(52f, -40f), new Vector2(48f, 48f)).Add<CheckMark>().raycastTarget = false;
            string tx = code == GiftTable.Gold || code == GiftTable.Gem ? FScript.FormatNumber(amount) : "x" + amount;
            PopupLook.Label("amount", t, tx, new Vector2(0f, 46f), new Vector2(150f, 32f), 26f, GameColors.White);
            p.totalSqr[k] = sq.gameObject;
        }
        p.btGetReward = PopupLook.Button("btGetReward", pt, "CLAIM", new Vector2(0f, 245f), new Vector2(280f, 90f), GameColors.Lime, p.BtGetReward, 40f);
        MetaLook.LabelOf(p.btGetReward).color = GameColors.Outline;
        p.backButton = MetaLook.Close(pt, PanelSize, p.BtExit);
        p.defaultButton = p.btGetReward;
        return go;
    }
}

/// <summary>A lime tick in a dark ring: the day was claimed.</summary>
public sealed class CheckMark : UIGraphic
{
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        float s = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        var c = r.center;
        g.Circle(c, s, Shade(GameColors.Outline, p, alpha));
        g.Circle(c, s * 0.82f, Shade(GameColors.Lime, p, alpha));
        float w = s * 0.26f;
        var o = Shade(GameColors.Outline, p, alpha);
        // The two strokes share the tick's lowest corner, at (−0.1, 0.38) times s from the centre.
        // With s = 24 that is (−2.4, 9.12), and the strokes are 6.24 wide.
        g.Line(c + new Vector2(-s * 0.45f, 0f), c + new Vector2(-s * 0.1f, s * 0.38f), w, o);
        g.Line(c + new Vector2(-s * 0.1f, s * 0.38f), c + new Vector2(s * 0.5f, -s * 0.4f), w, o);
    }
}
