using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>What each gift type code is called and what it credits.</summary>
public static class GiftTable
{
    public const int Gold = 0, Gem = 1, Life = 2, Ticket = 3, Blood = 4, Lucky = 5, Key = 6;

    public static readonly string[] Labels = { "Gold", "Gem", "Life", "Ticket", "Blood", "Lucky", "Key" };

    public static bool IsKnown(int code) => code >= 0 && code < Labels.Length;

    /// <summary>The tile text, "+250 Gold" or "+1 Life" (gold and gems shortened like the counters).</summary>
    public static string Text(int code, int amount)
    {
        string value = code == Gold || code == Gem ? FScript.FormatNumber(amount) : amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format("{0}{1} {2}", "+", value, IsKnown(code) ? Labels[code] : "?");
    }

    /// <summary>Adds one item to the game state; lives never go above the maximum. False for an unknown code.</summary>
    public static bool Credit(int code, int amount)
    {
        switch (code)
        {
            case Gold: DT.GOLD += amount; return true;
            case Gem: DT.GEM += amount; return true;
            case Life:
                DT.LIFE += amount;
                if (DT.LIFE > DT.LIFE_MAX) DT.LIFE = DT.LIFE_MAX;
                return true;
            case Ticket: DT.TICKET += amount; return true;
            case Blood: DT.ITEMBLOOD += amount; return true;
            case Lucky: DT.ITEMLUCKY += amount; return true;
            case Key: DT.ITEMKEY += amount; return true;
            default: return false;
        }
    }
}

/// <summary>
/// The gift reveal: every reward goes through it. Items appear one by one in a glow, are credited and saved
/// as each one appears, then fly into the box; the popup closes after the last. A list that arrives while a
/// reveal is running is credited and saved at once and shown after it, so closing the game mid-reveal loses
/// nothing and no item is credited twice.
/// </summary>
public sealed class PShowGift : Component, IFocusScope
{
    // Over a popup, the reveal's veil has the keys: no highlight on the buttons under it and no press reaches them.
    public bool acceptsFocusInput => false;
    public UIButton? firstFocus => null;
    public void FocusBack() { }

    public Transform boxTotalItem = null!;
    public UIImage eff = null!;
    /// <summary>Where the revealed items rest, one place per item of the list.</summary>
    public readonly List<Vector2> point = new();
    public int[] tpGift = Array.Empty<int>();
    public int[] valueGift = Array.Empty<int>();
    public int nShow = 1;
    public int nShowMax = 1;

    private enum Phase { Idle, Revealing, Closing }
    private Phase _phase;
    private readonly Queue<(int[] tp, int[] value)> _waiting = new();
    /// <summary>The list on show was credited when it arrived (it waited behind another).</summary>
    private bool _credited;
    private readonly List<GameObject> _tiles = new();
    private Transform _layer = null!;
    private GameObject? _tile;
    private Tween _closeTween;
    private Action? _glowStart, _glowDone, _flown, _pulsed, _closed;

    /// <summary>Places in the box per row.</summary>
    public const int PerRow = 5;
    private static readonly Vector2 RevealAt = new(0f, -110f);

    /// <summary>True from the first item until the popup has closed.</summary>
    public bool isRevealing => _phase != Phase.Idle;

    /// <summary>Starts a list now, or after the running one.</summary>
    internal void Enqueue(int[]? tp, int[]? value)
    {
        tp ??= Array.Empty<int>();
        value ??= Array.Empty<int>();
        if (tp.Length != value.Length)
        {
            Log.Error("gift reveal: " + tp.Length + " gift types but " + value.Length + " amounts; the extra entries are ignored");
            int n = Math.Min(tp.Length, value.Length);
            Array.Resize(ref tp, n);
            Array.Resize(ref value, n);
        }
        if (_phase == Phase.Revealing)
        {
            for (int i = 0; i < tp.Length; i++) CreditOne(tp[i], value[i]);
            saveSystem.SaveData();
            _waiting.Enqueue((tp, value));
            return;
        }
        if (_phase == Phase.Closing) _closeTween.Kill();
        tpGift = tp;
        valueGift = value;
        _credited = false;
        setUI(true);
    }

    public void setUI(bool onOff)
    {
        if (!onOff) { Close(); return; }
        FScript.bannerADSShowHide(false);
        if (transform.parent != null && transform.parent.childCount > 0) transform.SetAsLastSibling();
        nShow = 1;
        nShowMax = tpGift.Length;
        for (int i = 0; i < _tiles.Count; i++) _tiles[i].SetActive(false);
        eff.transform.localScale = Vector3.Zero;
        transform.localScale = Vector3.One;
        LayOutPoints(nShowMax);
        _phase = Phase.Revealing;
        if (nShowMax == 0) { Close(); return; }
        Show();
    }

    /// <summary>Reveals item <see cref="nShow"/>: credits it, saves, and starts its animation.</summary>
    public void Show()
    {
        int i = nShow - 1;
        int code = tpGift[i], amount = valueGift[i];
        _tile = Tile(i);
        _tile.SetActive(true);
        var tr = _tile.GetComponent<UIRect>()!;
        tr.anchoredPosition = RevealAt;
        _tile.transform.localScale = Vector3.Zero;
        _tile.transform.GetChild(0).gameObject.GetComponent<UIIcon>()!.kind = UIIcon.ForGift(code);
        _tile.transform.GetChild(1).gameObject.GetComponent<UIText>()!.text = GiftTable.Text(code, amount);

        if (!_credited)
        {
            CreditOne(code, amount);
            saveSystem.SaveData();
        }

        eff.transform.localScale = Vector3.Zero;
        eff.alpha = 1f;
        eff.transform.DOScale(new Vector3(0.8f, 0.8f, 0f), 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack).SetUpdate(true)
            .OnStart(_glowStart ??= GlowStart).OnComplete(_glowDone ??= GlowDone);
        _tile.transform.DOScale(1f, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    private static void CreditOne(int code, int amount)
    {
        if (!GiftTable.Credit(code, amount)) Log.Error("gift reveal: unknown gift type " + code + " (amount " + amount + ") not credited");
        // Tokens and keys are what the spin and chest popups count; they show the new number at once.
        if (code == GiftTable.Lucky) PLuckySpin.RefreshCounter();
        else if (code == GiftTable.Key) PTreasures.RefreshCounter();
    }

    private void GlowStart() => AudioCtr.Plays(NameSd._getGift, 1f);

    private void GlowDone()
    {
        eff.DOFade(0f, 0.5f).SetUpdate(true);
        if (_tile == null) return;
        int i = nShow - 1;
        _tile.transform.DOScale(0.5f, 0.5f).SetDelay(0.5f).SetUpdate(true);
        _tile.GetComponent<UIRect>()!.DOAnchorPos(point[i], 0.5f).SetDelay(0.5f).SetEase(Ease.InBack).SetUpdate(true)
            .OnComplete(_flown ??= Flown);
    }

    private void Flown()
    {
        AudioCtr.Plays(NameSd._giftInBox, 1f);
        boxTotalItem.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        if (nShow >= nShowMax) eff.DOFade(0f, 0.2f).SetUpdate(true);
        boxTotalItem.DOScale(1f, 0.2f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(_pulsed ??= Pulsed);
    }

    private void Pulsed()
    {
        if (nShow < nShowMax)
        {
            nShow++;
            Show();
            return;
        }
        if (_waiting.Count > 0)
        {
            (tpGift, valueGift) = _waiting.Dequeue();
            _credited = true;
            setUI(true);
            return;
        }
        setUI(false);
    }

    private void Close()
    {
        _phase = Phase.Closing;
        transform.DOKill();
        _closeTween = transform.DOScale(1f / 1.2f, 0.5f).SetDelay(0.5f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(_closed ??= Closed);
    }

    private void Closed()
    {
        _phase = Phase.Idle;
        gameObject.SetActive(false);
        // The shop and upgrades popups show their counters and banner again under a finished reveal.
        RefreshUnder(PCtr.popUpgrades);
        RefreshUnder(PCtr.popShops);
        if (PCtr.IsShown(PCtr.popUpgrades)) PCtr.popUpgrades!.GetComponent<PUpgrades>()?.ShowFigure();
    }

    private static void RefreshUnder(GameObject? popup)
    {
        if (!PCtr.IsShown(popup)) return;
        FScript.bannerADSShowHide(true);
        popup!.GetComponentInChildren<BgrPopupCtr>()?.UpdateTop();
    }

    private void LayOutPoints(int n)
    {
        point.Clear();
        int rows = Math.Max(1, (n + PerRow - 1) / PerRow);
        for (int i = 0; i < n; i++)
        {
            int row = i / PerRow, inRow = Math.Min(PerRow, n - row * PerRow);
            float x = (i % PerRow - (inRow - 1) * 0.5f) * 130f;
            float y = 175f + (row - (rows - 1) * 0.5f) * 110f;
            point.Add(new Vector2(x, y));
        }
    }

    private GameObject Tile(int i)
    {
        while (_tiles.Count <= i)
        {
            var t = PopupLook.AddPanel("tile" + _tiles.Count, _layer, RevealAt, new Vector2(220f, 220f), GameColors.PanelLight, 30f, 6f);
            t.raycastTarget = false;
            PopupLook.Icon("icon", t.transform, IconKind.Gold, new Vector2(0f, -22f), 120f);
            PopupLook.Label("amount", t.transform, "", new Vector2(0f, 72f), new Vector2(210f, 50f), 36f, GameColors.White);
            _tiles.Add(t.gameObject);
        }
        return _tiles[i];
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PShowGift", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var p = go.AddComponent<PShowGift>();
        PopupLook.Label("title", go.transform, "REWARDS", new Vector2(0f, -290f), new Vector2(500f, 80f), 60f, GameColors.Gold);
        var box = PopupLook.AddPanel("boxTotalItem", go.transform, new Vector2(0f, 175f), new Vector2(720f, 250f), GameColors.Panel);
        box.raycastTarget = false;
        p.boxTotalItem = box.transform;
        var glow = PopupLook.Node("eff", go.transform, RevealAt, new Vector2(400f, 400f)).Add<UIImage>();
        glow.shape = UIShape.Circle;
        glow.color = GameColors.Gold.WithAlpha(0.55f);
        glow.raycastTarget = false;
        p.eff = glow;
        p._layer = PopupLook.Fill("tiles", go.transform).transform;
        return go;
    }
}
