using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The lucky spin: a wheel of eight prizes turned for three lucky tokens, or once a calendar day for a rewarded
/// video. The prize is drawn when the wheel starts and the wheel eases out onto that slot, so the prize the
/// player sees under the pointer is the prize the reveal hands out.
/// </summary>
public sealed class PLuckySpin : Popup, IAdReceiver
{
    public UIText txLucky = null!;
    public UIButton btAd = null!;
    public UIButton btLucky = null!;
    /// <summary>The lights ring around the wheel: "show" sways at rest, "rotate" races while the wheel turns.</summary>
    public AnimatorCtl anim = null!;
    /// <summary>The turning face with its eight prizes.</summary>
    public Transform wheel = null!;
    /// <summary>The current spin was started by the video button.</summary>
    public bool isClickAD;
    /// <summary>The slot drawn for the running spin, −1 while the wheel rests.</summary>
    public int drawnSlot = -1;

    /// <summary>How long the wheel turns, real seconds.</summary>
    public const float SpinSeconds = 2f;
    /// <summary>Whole turns before it settles.</summary>
    public const int SpinTurns = 4;

    private Action? _spinDone;

    public bool isSpinning => drawnSlot >= 0;

    public override void setUI(bool onOff)
    {
        if (!onOff) { CloseCommon(); return; }
        NumberText.ShowPlain(txLucky, DT.ITEMLUCKY);
        anim.SetTrigger("show");
        RefreshButtons();
        OpenCommon();
    }

    private void RefreshButtons()
    {
        PopupLook.SetVideoButton(btAd, FScript.IsLoadAdVideo(false), !DayMarks.UsedToday(DayMarks.VideoSpin), PopupLook.DimmedAlpha, parts: 2);
        PopupLook.SetAvailable(btLucky, DT.ITEMLUCKY >= LuckyWheel.Price);
    }

    public void BtSpin()
    {
        if (!checkClick || !btLucky.interactable || isSpinning) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        DT.ITEMLUCKY -= LuckyWheel.Price;
        saveSystem.SaveData();
        NumberText.ShowPlain(txLucky, DT.ITEMLUCKY);
        // Paid with tokens: this spin must not use up the day's video spin.
        isClickAD = false;
        AdHandle(true);
    }

    public void BtAd()
    {
        if (!checkClick || !btAd.interactable || isSpinning) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        if (!FScript.IsLoadAdVideo(true)) return;
        isClickAD = true;
        FScript.ShowRewardBasedVideo(3);
    }

    public void AdHandle(bool isDone)
    {
        if (!isDone)
        {
            checkClick = true;
            isClickAD = false;
            return;
        }
        checkClick = false;
        if (isClickAD)
        {
            PopupLook.SetAvailable(btAd, false, PopupLook.DimmedAlpha, parts: 2);
            DayMarks.SetToday(DayMarks.VideoSpin);
            saveSystem.SaveData();
        }
        PopupLook.SetAvailable(btLucky, false);
        PopupLook.SetAvailable(btAd, false, PopupLook.DimmedAlpha, parts: 2);
        drawnSlot = LuckyWheel.Draw();
        anim.SetTrigger("rotate");
        AudioCtr.Plays(NameSd._luckySpin, 1f);
        float from = wheel.localRotationZ % 360f;
        wheel.localRotationZ = from;
        float to = LuckyWheel.AngleFor(drawnSlot);
        // Clockwise: always further down, several whole turns, then onto the slot.
        float delta = ((from - to) % 360f + 360f) % 360f;
        wheel.DOKill();
        wheel.DOLocalRotate(from - delta - 360f * SpinTurns, SpinSeconds).SetEase(Ease.OutQuart).SetUpdate(true)
            .OnComplete(_spinDone ??= SpinHandle);
    }

    /// <summary>The wheel has stopped: the prize under the pointer goes through the gift reveal.</summary>
    public void SpinHandle()
    {
        int slot = drawnSlot < 0 ? LuckyWheel.SlotAt(wheel.localRotationZ) : drawnSlot;
        drawnSlot = -1;
        isClickAD = false;
        PCtr._PShowGift(true, new[] { LuckyWheel.typeGift[slot] }, new[] { LuckyWheel.valueGift[slot] });
        checkClick = true;
        anim.SetTrigger("show");
        RefreshButtons();
    }

    public void BtExit()
    {
        if (isSpinning || !Tap()) return;
        setUI(false);
    }

    /// <summary>Shows the token count (the gift reveal calls this when tokens arrive).</summary>
    public static void RefreshCounter()
    {
        var p = PCtr.popLuckySpin?.GetComponent<PLuckySpin>();
        if (p == null) return;
        NumberText.ShowPlain(p.txLucky, DT.ITEMLUCKY);
        if (!p.isSpinning && p.checkClick) PopupLook.SetAvailable(p.btLucky, DT.ITEMLUCKY >= LuckyWheel.Price);
    }

    private static readonly Vector2 PanelSize = new(900f, 600f);
    public const float WheelRadius = 200f;

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PLuckySpin", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PLuckySpin>();
        var pt = MetaLook.Panel(go, p, "LUCKY SPIN", PanelSize);

        var wheelAt = new Vector2(-180f, 30f);
        var ring = PopupLook.Node("lights", pt, wheelAt, new Vector2(WheelRadius * 2f + 56f, WheelRadius * 2f + 56f));
        ring.Add<WheelLights>();
        p.anim = ring.Add<AnimatorCtl>();
        p.anim.Initialize(AnimatorLibrary.Get("spinner"));

        var face = PopupLook.Node("wheel", pt, wheelAt, new Vector2(WheelRadius * 2f, WheelRadius * 2f));
        face.Add<WheelView>();
        p.wheel = face.transform;
        for (int k = 0; k < LuckyWheel.Slots; k++)
        {
            float th = k * MathF.PI * 2f / LuckyWheel.Slots;
            var dir = new Vector2(-MathF.Sin(th), -MathF.Cos(th));
            int code = LuckyWheel.typeGift[k];
            PopupLook.Icon("prize" + k, face.transform, UIIcon.ForGift(code), dir * WheelRadius * 0.62f, 58f);
            var amount = LuckyWheel.valueGift[k];
            string tx = code == GiftTable.Gold || code == GiftTable.Gem ? FScript.FormatNumber(amount) : "x" + amount;
            PopupLook.Label("amount" + k, face.transform, tx, dir * WheelRadius * 0.33f, new Vector2(90f, 34f), 26f, GameColors.White);
        }
        var pointer = PopupLook.Node("pointer", pt, wheelAt + new Vector2(0f, -WheelRadius - 18f), new Vector2(60f, 64f)).Add<WheelPointer>();
        pointer.raycastTarget = false;

        p.txLucky = MetaLook.Counter(pt, "txLucky", IconKind.Lucky, new Vector2(230f, -150f), GameColors.Lime, 220f);
        p.btLucky = MetaLook.PriceButton("btLucky", pt, "SPIN -" + LuckyWheel.Price, IconKind.Lucky, new Vector2(230f, -20f), new Vector2(300f, 100f), GameColors.Lime, p.BtSpin);
        MetaLook.LabelOf(p.btLucky).color = GameColors.Outline;
        p.btAd = PopupLook.Button("btAd", pt, "FREE SPIN", new Vector2(230f, 110f), new Vector2(300f, 100f), GameColors.Cyan, p.BtAd, 34f);
        PopupLook.Label("hint", pt, "One free spin a day for a video", new Vector2(230f, 190f), new Vector2(380f, 40f), 22f, GameColors.StoneLight);
        p.backButton = MetaLook.Close(pt, PanelSize, p.BtExit);
        p.defaultButton = p.btLucky;
        return go;
    }
}

/// <summary>The wheel face: eight coloured slices with a dark rim and a gold hub, turned with its object.</summary>
public sealed class WheelView : UIGraphic
{
    private readonly Vector2[] _slice = new Vector2[9];

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.rect;
        var c = r.center;
        float rad = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        var m = p.toCanvas;
        var cc = Vector2.Transform(c, m);
        float scale = p.scale;
        g.Circle(cc, (rad + 8f) * scale, Shade(GameColors.Outline, p, alpha));
        int n = LuckyWheel.Slots;
        float half = MathF.PI / n;
        for (int k = 0; k < n; k++)
        {
            float th = k * 2f * half;
            _slice[0] = Vector2.Transform(c, m);
            for (int i = 0; i <= 7; i++)
            {
                float a = th - half + i * (2f * half / 7f);
                _slice[i + 1] = Vector2.Transform(c + new Vector2(-MathF.Sin(a), -MathF.Cos(a)) * rad, m);
            }
            var fill = (k & 1) == 0 ? GameColors.Red : GameColors.Orange;
            g.Polygon(_slice, Shade(fill, p, alpha));
            g.Line(_slice[0], _slice[1], 4f * scale, Shade(GameColors.Outline, p, alpha));
        }
        g.Circle(cc, 36f * scale, Shade(GameColors.Outline, p, alpha));
        g.Circle(cc, 29f * scale, Shade(GameColors.Gold, p, alpha));
    }
}

/// <summary>The gold ring of bulbs around the wheel.</summary>
public sealed class WheelLights : UIGraphic
{
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.rect;
        var m = p.toCanvas;
        float rad = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        float scale = p.scale;
        var cc = Vector2.Transform(r.center, m);
        g.Circle(cc, rad * scale, Shade(GameColors.Outline, p, alpha));
        g.Circle(cc, (rad - 6f) * scale, Shade(GameColors.WarmGold, p, alpha));
        const int bulbs = 16;
        for (int i = 0; i < bulbs; i++)
        {
            float a = i * MathF.PI * 2f / bulbs;
            var at = Vector2.Transform(r.center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (rad - 16f), m);
            g.Circle(at, 8f * scale, Shade(GameColors.Outline, p, alpha));
            g.Circle(at, 5.5f * scale, Shade((i & 1) == 0 ? GameColors.White : GameColors.Gold, p, alpha));
        }
    }
}

/// <summary>The pointer over the wheel's top: the slot under its tip is the prize.</summary>
public sealed class WheelPointer : UIGraphic
{
    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.ToCanvas(p.rect);
        float s = p.scale;
        var tip = new Vector2(r.center.X, r.max.Y);
        g.Triangle(new Vector2(r.min.X - 4f * s, r.min.Y - 4f * s), new Vector2(r.max.X + 4f * s, r.min.Y - 4f * s), tip + new Vector2(0f, 6f * s), Shade(GameColors.Outline, p, alpha));
        g.Triangle(r.min, new Vector2(r.max.X, r.min.Y), tip, Shade(GameColors.White, p, alpha));
    }
}
