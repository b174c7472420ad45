using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The meta-game's buttons in the home screen's menu column: the lucky spin, the treasure chests, the daily
/// rewards and the upgrades. A red dot on a button says there is something to take there now.
/// </summary>
public static class MetaMenu
{
    /// <summary>Four buttons under the shop leave no room for the key hint along the bottom at full size.</summary>
    private const float Scale = 0.86f, Step = 88f;

    public static PHome AddTo(PHome home)
    {
        Add(home, "btLuckySpin", "SPIN", IconKind.Lucky, () => PCtr._PLuckySpin(true),
            () => DT.ITEMLUCKY >= LuckyWheel.Price || (FScript.IsLoadAdVideo(false) && !DayMarks.UsedToday(DayMarks.VideoSpin)));
        Add(home, "btTreasure", "CHESTS", IconKind.Key, () => PCtr._PTreasure(true),
            () => ChestCycle.CanPayKeys || (FScript.IsLoadAdVideo(false) && !DayMarks.UsedToday(DayMarks.VideoChest)));
        Add(home, "btDailyRewards", "DAILY", IconKind.Star, () => PCtr._PDailyRewards(true), () => DailyCalendar.CanClaim);
        var up = home.AddMenuButton("btUpgrades", "UPGRADE", HudIcons.Get("iconSword"), () => Open(() => PCtr._PUpgrades(true)));
        Badge(up, () => DT.GOLD >= DT.GOLD_UPGRADE);
        Compact(home.boxMenu);
        return home;
    }

    private static void Add(PHome home, string name, string label, IconKind icon, Action open, Func<bool> worthALook)
    {
        var b = home.AddMenuButton(name, label, null, () => Open(open));
        PopupLook.Icon("icon", b.transform, icon, new Vector2(-62f, -5f), 56f);
        Badge(b, worthALook);
    }

    private static void Compact(Transform column)
    {
        for (int i = 0; i < column.childCount; i++)
        {
            var t = column.GetChild(i);
            t.localScale = new Vector3(Scale, Scale, 1f);
            var label = t.GetChild(1).gameObject.GetComponent<UIText>();
            if (label != null) label.fontSize = 27f;
            t.gameObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0f, i * Step - 6f);
        }
    }

    private static void Open(Action open)
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        open();
    }

    private static void Badge(UIButton b, Func<bool> worthALook)
    {
        var dot = PopupLook.Node("badge", b.transform, new Vector2(100f, -38f), new Vector2(30f, 30f)).Add<MenuBadge>();
        dot.worthALook = worthALook;
    }
}

/// <summary>
/// A red dot on a menu button. It asks whether to show when the home screen comes back and each time a popup
/// over it closes, not every frame (the daily checks format today's date).
/// </summary>
public sealed class MenuBadge : UIGraphic
{
    public Func<bool>? worthALook;
    private bool _show, _stale = true;

    public MenuBadge() { raycastTarget = false; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _stale = true;
    }

    protected internal override void Update()
    {
        // Whatever a popup did (a claim, a spin, a purchase) is asked about once it has closed.
        if (PCtr.gamePause) { _stale = true; return; }
        if (!_stale) return;
        _stale = false;
        _show = worthALook?.Invoke() ?? false;
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        if (!_show) return;
        var r = p.ToCanvas(p.rect);
        float s = MathF.Min(r.size.X, r.size.Y) * 0.5f;
        g.Circle(r.center, s, Shade(GameColors.Outline, p, alpha));
        g.Circle(r.center, s * 0.72f, Shade(GameColors.Red, p, alpha));
    }
}
