/*
 * Shows and drives the upgrades popup, leaving prices, ownership and saving to UpgradeRules. Build
 * creates the knight column and two scrolling lists, and setUI fills them from the game state
 * before opening. A press goes to UpgradeRules.Step or BuyOrUse, and the returned outcome picks
 * the sound, notice or level-up popup. After a change SetUiP redraws the tiles of a list and
 * UpdateValue the numbers, the EXP bar and the figure's gear. Update meanwhile scrolls the lists
 * after the focused button.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The upgrades popup: EXP steps bought with gold (ten make a level), and the weapon and shield lists, where an
/// item is bought once with gold or gems and then selected. The knight figure wears what is selected.
/// </summary>
public sealed class PUpgrades : Popup
{
    public BgrPopupCtr bgrP = null!;
    public UIScrollView boxScroll = null!, boxScrollShield = null!;
    public UIText txGold = null!, txHp = null!, txAtk = null!, txLv = null!;
    public UIImage imgExp = null!;
    /// <summary>The knight figure; hidden while the level-up popup plays.</summary>
    public UISkeleton knight = null!;
    public GameObject effUpgradate = null!;
    /// <summary>
    /// The index in each list is the item's id, because BuildList adds the tiles in table order.
    /// </summary>
    public readonly List<GameObject> totalWeapons = new(), totalShields = new();

    /// <summary>
    /// Child positions inside a tile. They hold only while BuildTile adds its children in the same
    /// order, so a child put in before them shifts all four.
    /// </summary>
    public const int TileGold = 4, TileGem = 5, TileUse = 6, TileInUse = 7;

    protected override bool parksCamera => false;
    protected override float closeDelay => 0.2f;

    /// <summary>
    /// What the figure wears now. No selection is below 0, so -1 makes the first DressFigure dress
    /// it.
    /// </summary>
    private int _dressedWeapon = -1, _dressedShield = -1;

    public override void setUI(bool onOff)
    {
        if (!onOff) { CloseCommon(); return; }
        UpdateValue();
        SetUiP(UpgradeRules.Weapons);
        SetUiP(UpgradeRules.Shields);
        boxScroll.horizontalNormalizedPosition = 0f;
        boxScrollShield.horizontalNormalizedPosition = 0f;
        // A level-up hides the figure, so each opening makes sure it is visible again.
        ShowFigure();
        OpenCommon();
    }

    /// <summary>
    /// Rereads the shown numbers from the game state, and so must run after UpgradeRules has
    /// changed it, not before.
    /// </summary>
    public void UpdateValue()
    {
        var k = PlayerCtr.ins;
        // Through the rules, so a star or devil knight keeps its multiplier while the popup is open.
        UpgradeRules.RecomputeKnight();
        bgrP.UpdateTop();
        // With no knight in play the basic values are shown, which leave out the bonuses of the
        // gear.
        int maxHealth = k?.MaxHealth ?? DT.PLAYER_HEALTH_BASIC;
        int attack = k?.Attack ?? DT.PLAYER_ATTACK_BASIC;
        // The blue number is what the next level will add, not a part of the total already
        // counted.
        txHp.text = string.Format("{0} (<color=#02BFE2>+{1}</color>)", maxHealth, DT.PLAYER_HEALTH_UPGRADE);
        txAtk.text = string.Format("{0} (<color=#02BFE2>+{1}</color>)", attack, DT.PLAYER_ATTACK_UPGRADE);
        txLv.text = string.Format("{0} {1}", "LEVEL. ", DT.PLAYER_LEVEL);
        txGold.text = string.Format("{0}", DT.GOLD_UPGRADE);
        // Step sets EXP back to 0 on the tenth step, so 0 to 9 fill the bar from 0 to 0.9; 7 gives
        // 0.7.
        imgExp.fillAmount = Math.Clamp(DT.PLAYER_EXP, 0, 9) / 10f;
        DressFigure();
    }

    private void DressFigure()
    {
        int w = UpgradeRules.Selected(UpgradeRules.Weapons), s = UpgradeRules.Selected(UpgradeRules.Shields);
        // UpdateValue comes here after each press, so the skeleton is dressed again only when the
        // weapon or the shield differs.
        if (w == _dressedWeapon && s == _dressedShield) return;
        _dressedWeapon = w; _dressedShield = s;
        GearArt.Dress(knight.skeleton, w, s);
    }

    /// <summary>Shows the knight figure again (after the level-up popup or a gift reveal).</summary>
    public void ShowFigure()
    {
        DressFigure();
        knight.gameObject.SetActive(true);
    }

    // The keyboard and gamepad reach only buttons in view: the list scrolls so the focused tile and its
    // neighbours show, and the next press of an arrow finds the tile beyond.
    protected internal override void Update()
    {
        var focused = UISystem.Active?.focus.focused;
        if (focused == null || !checkClick) return;
        // Both lists are tried; FollowFocus ignores the one that does not hold the button.
        FollowFocus(boxScroll, focused);
        FollowFocus(boxScrollShield, focused);
    }

    /// <summary>
    /// Moves a list part of the way towards showing the focused tile, with most of a neighbour
    /// beside it. It is called each frame, so the steps add up to a smooth scroll.
    /// </summary>
    private static void FollowFocus(UIScrollView view, UIButton focused)
    {
        var content = view.content;
        // The tile's buttons sit two levels below the content: button, tile, content. Any other
        // button, such as upgrade or close, leaves the list where it is.
        if (content == null || focused.transform.parent?.parent != content.transform) return;
        var v = view.viewport.canvasRect;
        var tile = focused.transform.parent.gameObject.GetComponent<UIRect>()!.canvasRect;
        float margin = tile.size.X * 0.8f;
        float dx = 0f;
        // The tile should stay a margin of 0.8 tile widths inside the view. With a view starting
        // at 100 and a tile 172 wide at 150, the limit is 237.6, so dx is 87.6 and the content
        // moves right.
        if (tile.min.X < v.min.X + margin) dx = v.min.X + margin - tile.min.X;
        else if (tile.max.X > v.max.X - margin) dx = v.max.X - margin - tile.max.X;
        // A list being dragged belongs to the pointer; following the focus would pull against it.
        if (dx == 0f || view.isDragging) return;
        // Canvas units per local unit. The distance was measured on the canvas, but
        // anchoredPosition is local, so it is divided by this.
        float scale = v.size.X / MathF.Max(1f, view.viewport.rect.size.X);
        // Covers a share of the remaining distance: a third per frame at 60 frames a second, all
        // of it once a frame takes 0.05 s or longer. Min keeps a slow frame from overshooting.
        content.anchoredPosition.X += dx / scale * MathF.Min(1f, Time.unscaledDeltaTime * 20f);
        // Held inside the list's ends.
        view.horizontalNormalizedPosition = Math.Clamp(view.horizontalNormalizedPosition, 0f, 1f);
    }

    /// <summary>Tile states of one list (0 weapons, 1 shields): buy with gold or gems, use, or in use.</summary>
    public void SetUiP(int tpItems)
    {
        var tiles = tpItems == UpgradeRules.Weapons ? totalWeapons : totalShields;
        var owned = tpItems == UpgradeRules.Weapons ? DT.PACK_WEAPON : DT.PACK_SHIELD;
        var currency = tpItems == UpgradeRules.Weapons ? GCtr.PW_tpPrice : GCtr.PS_tpPrice;
        int selected = UpgradeRules.Selected(tpItems);
        for (int j = 0; j < tiles.Count; j++)
        {
            var t = tiles[j].transform;
            bool isSel = j == selected;
            // The saved array may be shorter than the list; an item past its end counts as not
            // owned. Likewise one past the currency table counts as priced in gold.
            bool has = j < owned.Length && owned[j];
            bool gems = j < currency.Length && currency[j] != 0;
            // Just one of the four buttons is active for any mix of flags, which matters because
            // they share one place on the tile. Being selected wins over the rest, then being
            // owned, and only then does the currency count.
            t.GetChild(TileGold).gameObject.SetActive(!isSel && !has && !gems);
            t.GetChild(TileGem).gameObject.SetActive(!isSel && !has && gems);
            t.GetChild(TileUse).gameObject.SetActive(!isSel && has);
            t.GetChild(TileInUse).gameObject.SetActive(isSel);
        }
    }

    /// <summary>One EXP step.</summary>
    public void BtUgrades()
    {
        if (!checkClick) return;
        var outcome = UpgradeRules.Step();
        if (outcome == UpgradeOutcome.NotEnoughGold)
        {
            PopupHooks.notice(15);
            // Step changed nothing in this case, so there is no effect to play and nothing to
            // redraw.
            return;
        }
        AudioCtr.Plays(NameSd._upgrade, 0.5f);
        Restart(effUpgradate);
        if (outcome == UpgradeOutcome.LevelUp)
        {
            // Hidden only for the level-up popup; ShowFigure brings it back.
            knight.gameObject.SetActive(false);
            PCtr._PLevelUp(true);
            GameUI.ins?.SetLevelText();
        }
        // Last, so the bar, the price and the bonuses show the values after the step, including
        // the raised ones of a new level.
        UpdateValue();
    }

    /// <summary>The buy and use buttons of the tiles: item <paramref name="nBt"/> of list <paramref name="tpItems"/>.</summary>
    public void BtBuyOrUse(int nBt, int tpItems)
    {
        var outcome = UpgradeRules.BuyOrUse(nBt, tpItems);
        switch (outcome)
        {
            // A refused purchase leaves ownership and selection as they were, so the tiles need no
            // redraw.
            case UpgradeOutcome.NotEnoughGold: PopupHooks.notice(15); UpdateValue(); return;
            case UpgradeOutcome.NotEnoughGems: PopupHooks.notice(16); UpdateValue(); return;
            case UpgradeOutcome.Selected: AudioCtr.Plays(NameSd._bt, 1f); break;
            case UpgradeOutcome.Bought:
                AudioCtr.Plays(NameSd._buy, 1f);
                PopupHooks.notice(tpItems == UpgradeRules.Weapons ? (byte)14 : (byte)13);
                break;
        }
        // Only the list that was pressed can have changed. An unknown item also ends up here and
        // merely redraws the same state.
        SetUiP(tpItems);
        UpdateValue();
    }

    public void BtExit()
    {
        if (!checkClick) return;
        setUI(false);
    }

    // ---- building ----

    private static readonly Vector2 PanelSize = new(1200f, 530f);
    private static readonly Vector2 TileSize = new(172f, 200f);
    private const float TileGap = 12f;

    /// <summary>
    /// Builds the popup inactive and empty of values; the numbers and the tile states come from
    /// setUI, which has to run before it is seen.
    /// </summary>
    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PUpgrades", root).gameObject;
        go.SetActive(false);
        var p = go.AddComponent<PUpgrades>();
        PopupLook.AddVeil(go.transform);
        p.bgrP = BgrPopupCtr.Build(go.transform, 0);
        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 32f), PanelSize, GameColors.Panel);
        var pt = panel.transform;
        p.box = pt;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -PanelSize.Y * 0.5f), new Vector2(460f, 80f), GameColors.Gold, 24f, 6f).raycastTarget = false;
        PopupLook.Label("title", pt, "UPGRADES", new Vector2(0f, -PanelSize.Y * 0.5f - 2f), new Vector2(440f, 66f), 44f, GameColors.Outline);

        BuildKnightColumn(p, pt);
        p.boxScroll = BuildList(p, pt, "WEAPONS", -95f, UpgradeRules.Weapons);
        p.boxScrollShield = BuildList(p, pt, "SHIELDS", 140f, UpgradeRules.Shields);
        p.backButton = MetaLook.Close(pt, PanelSize, p.BtExit);
        return go;
    }

    // The focus ring stands about 17 px out from a button; the upgrade button sits low enough under the EXP bar
    // that the ring, which is on it whenever the popup opens, never hides the bar.
    internal const float UpgradeButtonY = 222f;
    /// <summary>
    /// Half the height of 68 puts the top edge at 222 - 34 = 188, while the EXP bar ends at 156 +
    /// 13 = 169. The 19 px between them leave room for the ring.
    /// </summary>
    internal static readonly Vector2 UpgradeButtonSize = new(270f, 68f);

    private static void BuildKnightColumn(PUpgrades p, Transform pt)
    {
        const float x = -430f;
        var frame = PopupLook.AddPanel("knightFrame", pt, new Vector2(x, -75f), new Vector2(290f, 270f), GameColors.PanelLight, 24f, 5f);
        frame.raycastTarget = false;
        // A child of the frame, so its position counts from the frame's centre, as does the level
        // label's; the other texts of the column are placed from the panel's centre.
        var fig = PopupLook.Node("knight", frame.transform, new Vector2(0f, 14f), new Vector2(250f, 230f)).Add<UISkeleton>();
        fig.Initialize(SkeletonLibrary.Get(KnightFactory.SkeletonName), "skin0", GCtr.animIdle);
        fig.fill = 0.92f;
        p.knight = fig;
        p.txLv = PopupLook.Label("txLv", frame.transform, "", new Vector2(0f, -112f), new Vector2(270f, 40f), 30f, GameColors.Gold);

        PopupLook.Icon("iconHp", pt, IconKind.Life, new Vector2(x - 110f, 84f), 36f);
        p.txHp = PopupLook.Label("txHp", pt, "", new Vector2(x + 20f, 84f), new Vector2(230f, 36f), 28f, GameColors.White);
        PopupLook.Label("atkCaption", pt, "ATK", new Vector2(x - 110f, 120f), new Vector2(60f, 30f), 22f, GameColors.Orange);
        p.txAtk = PopupLook.Label("txAtk", pt, "", new Vector2(x + 20f, 120f), new Vector2(230f, 36f), 28f, GameColors.White);

        var bar = PopupLook.AddPanel("expBar", pt, new Vector2(x, 156f), new Vector2(270f, 26f), GameColors.Outline, 13f, 0f);
        bar.raycastTarget = false;
        // The fill is 8 px smaller than the bar both ways, which leaves a 4 px dark rim around it.
        var fill = PopupLook.Node("imgExp", bar.transform, Vector2.Zero, new Vector2(262f, 18f)).Add<UIImage>();
        fill.AsPanel(GameColors.Cyan, GameColors.Cyan, 9f, 0f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        p.imgExp = fill;
        PopupLook.Label("expCaption", bar.transform, "EXP", new Vector2(0f, 0f), new Vector2(100f, 24f), 18f, GameColors.White).raycastTarget = false;

        var eff = PopupLook.Node("effUpgradate", pt, new Vector2(x, 156f), new Vector2(240f, 240f));
        eff.Add<UIImage>().shape = UIShape.Circle;
        eff.Add<Sparkle>();
        p.effUpgradate = eff.gameObject;
        // Kept hidden until BtUgrades restarts it after a paid step.
        p.effUpgradate.SetActive(false);

        // Also the default button. Its own label carries the word UPGRADE, moved up to leave the
        // lower half for the price in txGold, which UpdateValue rewrites as it rises.
        var bt = p.defaultButton = MetaLook.PriceButton("btUpgrade", pt, "", IconKind.Gold, new Vector2(x, UpgradeButtonY), UpgradeButtonSize, GameColors.Lime, p.BtUgrades);
        var label = MetaLook.LabelOf(bt);
        label.text = "UPGRADE";
        label.fontSize = 30f;
        label.color = GameColors.Outline;
        label.GetComponent<UIRect>()!.anchoredPosition = new Vector2(40f, -18f);
        p.txGold = PopupLook.Label("txGold", bt.transform, "", new Vector2(40f, 14f), new Vector2(160f, 30f), 26f, GameColors.Outline);
    }

    /// <summary>
    /// Makes one list with its caption, and fills totalWeapons or totalShields as it goes.
    /// </summary>
    private static UIScrollView BuildList(PUpgrades p, Transform pt, string caption, float y, int list)
    {
        const float x = 165f, width = 820f;
        PopupLook.Label(caption.ToLowerInvariant() + "Caption", pt, caption, new Vector2(x - width * 0.5f + 80f, y - TileSize.Y * 0.5f - 18f), new Vector2(180f, 30f), 24f, GameColors.StoneLight);
        var view = PopupLook.Node("boxScroll" + caption, pt, new Vector2(x, y + 6f), new Vector2(width, TileSize.Y + 8f));
        var scroll = view.Add<UIScrollView>();
        var names = list == UpgradeRules.Weapons ? GCtr.PW_name : GCtr.PS_name;
        int n = names.Length;
        // Each tile takes 172 + 12 = 184 px, plus one closing gap: 10 tiles need 1852. Four need
        // only 748, so the content is widened to the view's 820.
        float contentW = Math.Max(width, n * (TileSize.X + TileGap) + TileGap);
        var content = UIRect.Create("boxShop", view.transform, view.gameObject.scene);
        // Anchors and pivot on the left edge make position 0 the start of the list, whatever the
        // content's width.
        content.anchorMin = new Vector2(0f, 0.5f); content.anchorMax = new Vector2(0f, 0.5f); content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(contentW, TileSize.Y);
        scroll.content = content;
        var tiles = list == UpgradeRules.Weapons ? p.totalWeapons : p.totalShields;
        // Tiles are placed from the content's centre. At a width of 1852 the first sits at -926 +
        // 12 + 86 = -828, so its left edge is one gap inside the content.
        for (int i = 0; i < n; i++)
            tiles.Add(BuildTile(p, content.transform, i, list, new Vector2(-contentW * 0.5f + TileGap + TileSize.X * 0.5f + i * (TileSize.X + TileGap), 0f)));
        return scroll;
    }

    /// <summary>
    /// Builds one tile, whose direct children must keep the order 0 to 7 noted below, as SetUiP
    /// finds the buttons by position. The name and captions hang on the background so that they do
    /// not count.
    /// </summary>
    private static GameObject BuildTile(PUpgrades p, Transform content, int id, int list, Vector2 pos)
    {
        bool weapons = list == UpgradeRules.Weapons;
        var tile = PopupLook.Node((weapons ? "weapon" : "shield") + id, content, pos, TileSize);
        var t = tile.transform;
        // 0: the background.
        var bg = PopupLook.AddPanel("bg", t, Vector2.Zero, TileSize, GameColors.PanelLight, 20f, 5f);
        bg.raycastTarget = false;
        if (!weapons) bg.transform.localScale = Vector3.One;
        // Up to 17 letters keep the size of 18, while 34 would get 9. Max avoids a division by
        // zero for an empty name.
        string name = weapons ? GCtr.PW_name[id] : GCtr.PS_name[id];
        // The pixel font's letters are all about as wide: a name longer than the tile holds at 18 px is set smaller.
        var nameTx = PopupLook.Label("name", bg.transform, name, new Vector2(0f, -84f), new Vector2(164f, 26f), Math.Min(18f, 18f * 17f / Math.Max(1, name.Length)), GameColors.White);
        nameTx.raycastTarget = false;
        PopupLook.Label("hpCaption", bg.transform, "HP", new Vector2(-42f, 10f), new Vector2(70f, 22f), 16f, GameColors.Red);
        PopupLook.Label("atkCaption", bg.transform, "ATK", new Vector2(42f, 10f), new Vector2(70f, 22f), 16f, GameColors.Orange);
        // 1: the item itself, drawn from the same shapes the knight carries.
        var icon = PopupLook.Node("icon", t, new Vector2(0f, -38f), new Vector2(92f, 70f)).Add<UISkeleton>();
        icon.Initialize(SkeletonLibrary.Get(GearArt.SkeletonName), weapons ? GearArt.WeaponSkin(id) : GearArt.ShieldSkin(id));
        icon.fill = 0.95f;
        // 2, 3: health and attack bonuses.
        int hp = PlayerCtr.At(weapons ? GCtr.PW_hp : GCtr.PS_hp, id);
        int atk = PlayerCtr.At(weapons ? GCtr.PW_atk : GCtr.PS_atk, id);
        PopupLook.Label("hp", t, string.Format("{0}", hp), new Vector2(-42f, 32f), new Vector2(80f, 28f), 24f, GameColors.White);
        PopupLook.Label("atk", t, string.Format("{0}", atk), new Vector2(42f, 32f), new Vector2(80f, 28f), 24f, GameColors.White);
        // 4, 5: buy with gold, buy with gems; only the one for the item's currency is bound.
        int price = PlayerCtr.At(weapons ? GCtr.PW_price : GCtr.PS_price, id);
        // The same test as in SetUiP and BuyOrUse. If they disagreed, the visible button could be
        // the one bound to Nothing.
        bool gems = PlayerCtr.At(weapons ? GCtr.PW_tpPrice : GCtr.PS_tpPrice, id) != 0;
        // id and list are parameters of this call, so each tile's action keeps its own pair.
        Action buy = () => p.BtBuyOrUse(id, list);
        var btSize = new Vector2(152f, 50f);
        var gold = MetaLook.PriceButton("btGold", t, "", IconKind.Gold, new Vector2(0f, 72f), btSize, GameColors.WarmGold, gems ? Nothing : buy);
        var gem = MetaLook.PriceButton("btGem", t, "", IconKind.Gem, new Vector2(0f, 72f), btSize, GameColors.GemTeal, gems ? buy : Nothing);
        // Only the button of the item's currency gets a price; SetUiP never shows the other one.
        var priceLabel = MetaLook.LabelOf(gems ? gem : gold);
        priceLabel.text = "-" + FScript.FormatNumber(price);
        priceLabel.fontSize = 26f;
        MetaLook.LabelOf(gold).color = GameColors.Outline;
        // 6: use an owned item; 7: the in-use marker.
        PopupLook.Button("btUse", t, "USE", new Vector2(0f, 72f), btSize, GameColors.Cyan, buy, 28f);
        // The marker is a button too, so the keys can walk along the list past the item in use (pressing it
        // only selects the item again).
        var inUse = PopupLook.Button("inUse", t, "IN USE", new Vector2(0f, 72f), btSize, GameColors.Lime, buy, 26f);
        MetaLook.LabelOf(inUse).color = GameColors.Outline;
        return tile.gameObject;
    }

    /// <summary>
    /// Handler of the price button for the currency the item is not sold in.
    /// </summary>
    private static void Nothing() { }
}
