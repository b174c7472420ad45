/*
 * Checks buying, selecting and levelling up, first through the upgrade popup and then on a knight
 * in a stage. The popup tests open it through MetaFixture, set gold, gems or experience in the
 * static DT, press a button and compare DT, the saved copy, the notices and the tiles. The gear
 * tests compare what the knight's skeleton wears with the attachments in the gear skeleton,
 * including the devil and star colours. DT and GameUI are static, so each test sets the values it
 * depends on, and the shared collection keeps these classes from running in parallel.
 */
using Game.Tests.KnightTests;
using Game.Tests.Popups;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

[Collection("GlobalState")]
public class UpgradeTests : IDisposable
{
    private readonly MetaFixture m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The popup field is passed as a lambda because it has to be read after the first lambda has
    /// opened the popup, not when Open is called.
    /// </summary>
    private PUpgrades Open() => m.Open<PUpgrades>(() => PCtr._PUpgrades(true), () => PCtr.popUpgrades);

    [Fact]
    public void The_focus_ring_on_the_upgrade_button_leaves_the_EXP_bar_above_it_in_view()
    {
        var p = Open();
        // The ring is on the upgrade button whenever the popup opens; at the top of its pulse it reaches this far out.
        var ring = new FocusRing();
        // The reach is the padding plus 5 plus half of the widened stroke: with a padding of 4 and
        // a width of 2 it would be 4 + 5 + 3 = 12.
        float reach = ring.padding + 3f + 2f + (ring.width + 4f) * 0.5f;
        var bt = p.defaultButton!.rect.canvasRect;
        var bar = p.imgExp.transform.parent!.gameObject.GetComponent<UIRect>()!.canvasRect;
        Assert.True(bar.max.Y <= bt.min.Y - reach, "EXP bar ends at " + bar.max.Y + ", the ring starts at " + (bt.min.Y - reach));
        // Two empty rectangles could pass the comparison above, so both must have a height.
        Assert.True(bar.height > 0f && bt.height > 0f);
    }

    /// <summary>
    /// Follows the gold through two levels. It starts at 700; nine steps at 30 leave 430, the tenth
    /// leaves 400 and raises the price to 40, and ten steps at 40 use up the rest exactly.
    /// </summary>
    [Fact]
    public void The_tenth_step_raises_the_level_in_order_and_each_step_is_paid_and_saved()
    {
        var p = Open();
        DT.GOLD = 30 * 10 + 40 * 10;
        for (int i = 1; i <= 9; i++)
        {
            p.BtUgrades();
            Assert.Equal((1, i), (DT.PLAYER_LEVEL, DT.PLAYER_EXP));
        }
        Assert.Equal(400 + 30, DT.GOLD);
        Assert.Equal(9, m.f.Saved().PLAYER_EXP);
        Assert.Equal(0.9f, p.imgExp.fillAmount, 3);

        p.BtUgrades();
        // level 1 → 2: +5 health, +2 attack, the next gains grow by one, a step costs 10 more
        var levelled = (DT.PLAYER_LEVEL, DT.PLAYER_EXP, DT.PLAYER_HEALTH_BASIC, DT.PLAYER_ATTACK_BASIC, DT.PLAYER_HEALTH_UPGRADE, DT.PLAYER_ATTACK_UPGRADE, DT.GOLD_UPGRADE);
        Assert.Equal((2, 0, 105, 12, 6, 3, 40), levelled);
        // Reads the saved copy again, since the level-up has to reach the save as well as the live
        // values.
        var s = m.f.Saved();
        Assert.Equal((2, 0, 105, 12, 6, 3, 40), (s.PLAYER_LEVEL, s.PLAYER_EXP, s.PLAYER_HEALTH_BASIC, s.PLAYER_ATTACK_BASIC, s.PLAYER_HEALTH_UPGRADE, s.PLAYER_ATTACK_UPGRADE, s.GOLD_UPGRADE));
        Assert.Equal("LEVEL.  2", p.txLv.text);
        Assert.Equal("40", p.txGold.text);
        Assert.True(PCtr.IsShown(PCtr.popLevelUp));

        // Calls the rules directly, without the popup. The gains of 6 and 3 set by the first
        // level-up apply now: 105 + 6 = 111 health and 12 + 3 = 15 attack, and the price goes from
        // 40 to 50.
        for (int i = 0; i < 10; i++) UpgradeRules.Step();
        Assert.Equal((3, 111, 15, 50, 0), (DT.PLAYER_LEVEL, DT.PLAYER_HEALTH_BASIC, DT.PLAYER_ATTACK_BASIC, DT.GOLD_UPGRADE, DT.GOLD));
    }

    [Theory]
    [InlineData(30, true)]   // exactly the price: allowed, leaves nothing
    [InlineData(29, false)]
    public void A_step_needs_the_whole_price(int gold, bool allowed)
    {
        var p = Open();
        DT.GOLD = gold;
        p.BtUgrades();
        Assert.Equal(allowed ? 1 : 0, DT.PLAYER_EXP);
        Assert.Equal(allowed ? 0 : gold, DT.GOLD);
        // A refused step raises notice 15 once, while a paid step raises none.
        Assert.Equal(allowed ? Array.Empty<byte>() : new byte[] { 15 }, m.f.notices.ToArray());
    }

    // list, id, gold, gems → notice (0 none), gold after, gems after, owned after, selected after
    [Theory]
    [InlineData(0, 1, 299, 500, 15, 299, 500, false, 0)]
    [InlineData(0, 1, 300, 0, 14, 0, 0, true, 1)]
    [InlineData(0, 2, 9999, 39, 16, 9999, 39, false, 0)]
    [InlineData(0, 2, 0, 40, 14, 0, 0, true, 2)]
    [InlineData(1, 1, 249, 0, 15, 249, 0, false, 0)]
    [InlineData(1, 1, 250, 0, 13, 0, 0, true, 1)]
    public void Buying_pays_in_the_items_currency_or_changes_nothing(int list, int id, int gold, int gems, int notice, int goldAfter, int gemsAfter, bool owned, int selected)
    {
        // The rows fix the prices: weapon 1 costs 300 gold, weapon 2 costs 40 gems and shield 1
        // costs 250 gold. One unit short gives notice 15 for gold or 16 for gems and leaves both
        // balances alone, even when the other currency is plentiful, as with 9999 gold against 39
        // gems. A purchase gives notice 14 for a weapon or 13 for a shield, and also selects the
        // item.
        var p = Open();
        DT.GOLD = gold; DT.GEM = gems;
        p.BtBuyOrUse(id, list);

        Assert.Equal(notice, m.f.notices.Single());
        Assert.Equal((goldAfter, gemsAfter), (DT.GOLD, DT.GEM));
        bool[] pack = list == 0 ? DT.PACK_WEAPON : DT.PACK_SHIELD;
        Assert.Equal(owned, pack[id]);
        Assert.Equal(selected, list == 0 ? DT.WEAPPON_SELECT : DT.SHIELD_SELECT);
        // Only weapons have this second, in-stage selection, and it must follow the saved one.
        if (list == 0) Assert.Equal(selected, GameUI._idWeaponsInStage);
        var tiles = list == 0 ? p.totalWeapons : p.totalShields;
        // The tile shows in use exactly for the selected item, and a use button for the others owned.
        for (int j = 0; j < tiles.Count; j++)
        {
            // An item that is neither selected nor owned must show neither of the two markers.
            bool isSel = j == selected, has = pack[j];
            Assert.Equal(isSel, tiles[j].transform.GetChild(PUpgrades.TileInUse).gameObject.activeSelf);
            Assert.Equal(!isSel && has, tiles[j].transform.GetChild(PUpgrades.TileUse).gameObject.activeSelf);
        }
        if (owned)
        {
            var saved = m.f.Saved();
            Assert.True((list == 0 ? saved.PACK_WEAPPON : saved.PACK_SHIELD)[id]);
            Assert.Equal(selected, list == 0 ? saved.WEAPON_SELECT : saved.SHIELD_SELECT);
        }
    }

    /// <summary>
    /// Ownership is set directly in the pack, so the same button that would sell the weapon takes
    /// the select path: the gold stays at 1000 and no notice appears.
    /// </summary>
    [Fact]
    public void The_use_button_of_an_owned_item_only_selects_it()
    {
        var p = Open();
        DT.PACK_WEAPON[1] = true;
        DT.GOLD = 1000;
        p.BtBuyOrUse(1, 0);
        Assert.Equal(1, DT.WEAPPON_SELECT);
        Assert.Equal(1000, DT.GOLD);
        Assert.Empty(m.f.notices);
    }

    /// <summary>
    /// Opening the popup with selections outside the tables must not index past them: 57 shows as
    /// weapon 2 and -4 as shield 0. An id passed to BuyOrUse is not pulled into range like this; 9
    /// is answered with NoSuchItem.
    /// </summary>
    [Fact]
    public void Saved_selections_past_the_tables_are_kept_inside_them()
    {
        DT.WEAPPON_SELECT = 57;
        DT.SHIELD_SELECT = -4;
        var p = Open();
        Assert.True(p.totalWeapons[2].transform.GetChild(PUpgrades.TileInUse).gameObject.activeSelf);
        Assert.True(p.totalShields[0].transform.GetChild(PUpgrades.TileInUse).gameObject.activeSelf);
        Assert.Equal(UpgradeOutcome.NoSuchItem, UpgradeRules.BuyOrUse(9, 0));
    }

    [Fact]
    public void The_level_up_banner_keeps_its_buttons_locked_and_without_a_video_closes_by_itself()
    {
        var p = Open();
        // Nine points of experience and the price of one step put the next press exactly on the
        // level-up.
        DT.PLAYER_EXP = 9;
        DT.GOLD = 30;
        p.BtUgrades();
        var lv = PCtr.popLevelUp!.GetComponent<PLevelUp>()!;
        Assert.False(lv.checkClick);
        Assert.False(p.knight.gameObject.activeSelf);
        // The banner opens with the old level and changes to the new one only later, so this must
        // be read before any time passes.
        Assert.Equal("LEVEL.  1", lv.txLv.text);

        m.f.Seconds(1.2f);
        Assert.Equal("LEVEL.  2", lv.txLv.text);
        Assert.True(lv.boxIndex.activeSelf);
        Assert.False(lv.checkClick);

        // With the 1.2 seconds above, 4.2 seconds have passed with no click; the banner is gone,
        // the preview knight is back and the upgrade popup is still open below.
        m.f.Seconds(3f);
        Assert.False(PCtr.popLevelUp.activeSelf);
        Assert.False(lv.boxAd.activeSelf);
        Assert.True(p.knight.gameObject.activeSelf);
        Assert.True(PCtr.IsShown(PCtr.popUpgrades));
    }

    [Fact]
    public void A_finished_level_up_video_grants_the_rolled_bonus_once()
    {
        var p = Open();
        DT.PLAYER_EXP = 9;
        DT.GOLD = 30;
        p.BtUgrades();
        var lv = PCtr.popLevelUp!.GetComponent<PLevelUp>()!;
        // The bonus is rolled when the banner opens, so its kind and amount are read from the
        // banner instead of being fixed here.
        int code = lv.typeGift, amount = lv.valueGift;
        Assert.Equal(PCompleteds.BonusAmount[code], amount);
        int before = Count(code);
        lv.AdHandle(true);
        Assert.False(PCtr.popLevelUp.activeSelf);
        // Lives stop at LIFE_MAX, so a bonus given near the cap adds less than its amount; the
        // other kinds have no limit here.
        Assert.Equal(Math.Min(before + amount, code == 2 ? DT.LIFE_MAX : int.MaxValue), Count(code));
    }

    /// <summary>
    /// Maps a gift code to the balance it pays into, so that one test can check whichever gift was
    /// rolled. Codes other than 0 to 5 read ITEMKEY.
    /// </summary>
    private static int Count(int code) => code switch
    {
        0 => DT.GOLD, 1 => DT.GEM, 2 => DT.LIFE, 3 => DT.TICKET, 4 => DT.ITEMBLOOD, 5 => DT.ITEMLUCKY, _ => DT.ITEMKEY,
    };
}

[Collection("GlobalState")]
public class GearInStageTests
{
    /// <summary>
    /// Looks up the attachment that bears the slot's own name, in the given skin. The index comes
    /// from the slot's name list because skins are addressed by slot and attachment number.
    /// </summary>
    private static Attachment? GearPart(string skin, string slot)
    {
        var d = SkeletonLibrary.Get(GearArt.SkeletonName)!;
        int s = d.FindSlot(slot);
        return d.FindSkin(skin)!.Get(s, d.Slots[s].AttachmentNames.ToList().IndexOf(slot));
    }

    /// <summary>
    /// Returns what the knight's live skeleton shows in the slot, which can be compared by
    /// reference with GearPart.
    /// </summary>
    private static Attachment? Worn(PlayerCtr k, string slot)
    {
        var sk = ((SkeletonKnightBody)k.ska!).skeleton.skeleton;
        return sk.GetAttachment(sk.data.FindSlot(slot));
    }

    [Fact]
    public void The_knight_in_a_stage_wears_the_selected_weapon_and_shield_through_skin_changes()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        Assert.Same(GearPart("weapon0", "blade"), Worn(k, "blade"));
        Assert.Same(GearPart("shield0", "shieldRim"), Worn(k, "shieldRim"));

        DT.SHIELD_SELECT = 5;
        GameUI._idWeaponsInStage = 10;
        // Writing the two selections changes nothing on the body by itself; this call takes them
        // over, and the steps after it let the skeleton show them.
        k.SetUpdateBasicValue();
        w.Step(2);
        foreach (var slot in GearArt.WeaponSlots) Assert.Same(GearPart("weapon10", slot), Worn(k, slot));
        foreach (var slot in GearArt.ShieldSlots) Assert.Same(GearPart("shield5", slot), Worn(k, slot));

        // The devil knight keeps its gear in hand, in the devil's colours; back in its own skin, the gear's own.
        k.SetChangeSkin(1);
        w.Step(2);
        var own = GearPart("weapon10", "blade")!;
        var devil = Worn(k, "blade")!;
        Assert.True(own.Points.SequenceEqual(devil.Points), "same shape");
        // Devil gear is a recoloured attachment with the same points, so it is compared by shape
        // and fill. Back in the normal skin, the very same library instance must return.
        Assert.Equal(GearArt.Recolour(own.fill, GearArt.Devil), devil.fill);
        k.SetChangeSkin(0);
        w.Step(2);
        Assert.Same(own, Worn(k, "blade"));
    }

    [Fact]
    public void Gear_chosen_or_dropped_in_a_mode_takes_that_mode_s_colours()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        // Star first, then a new selection: the new gear arrives already gilded.
        k.SetChangeSkin(2);
        // The order matters: the mode is already on when the gear changes, so the colour must come
        // from the current mode and not from a later skin change.
        DT.SHIELD_SELECT = 3;
        GameUI._idWeaponsInStage = 6;
        k.SetUpdateBasicValue();
        w.Step(2);
        foreach (var slot in GearArt.ShieldSlots)
            Assert.Equal(GearArt.Recolour(GearPart("shield3", slot)!.fill, GearArt.Star), Worn(k, slot)!.fill);

        // A fall in star mode flings the carried weapon and shield, gilded, not stand-in pictures.
        new GameObject("OB", null, w.scene).AddComponent<OB>();
        k.Dead();
        Assert.Same(GearArt.WeaponPicture(6, GearArt.Star), k.bone[3]!.GetComponent<SpriteView>()!.sprite);
        Assert.Same(GearArt.ShieldPicture(3, GearArt.Star), k.bone[4]!.GetComponent<SpriteView>()!.sprite);
    }

    [Fact]
    public void The_devil_look_is_dark_red_and_black_and_the_star_look_gold_for_every_part()
    {
        using var m = new MetaFixture();
        var d = SkeletonLibrary.Get(GearArt.SkeletonName)!;
        var parts = new List<Attachment>();
        foreach (var skin in d.SkinNames)
            for (int s = 0; s < d.Slots.Count; s++)
                for (int i = 0; i < d.Slots[s].AttachmentNames.Count; i++)
                    if (d.FindSkin(skin)!.Get(s, i) is { } a && a.fill.a != 0) parts.Add(a);
        // Without this check an empty list would let the loop below pass without testing anything.
        Assert.True(parts.Count > 40, "the gear drawings loaded");
        foreach (var a in parts)
        {
            var dv = GearArt.Recolour(a.fill, GearArt.Devil);
            Assert.True(dv.r >= dv.g && dv.r >= dv.b && dv.g < 0x80, a.name + " in devil: " + dv);
            var st = GearArt.Recolour(a.fill, GearArt.Star);
            Assert.True(st.r >= 0xC0 && st.r >= st.g && st.g >= st.b, a.name + " in star: " + st);
            // Recolouring must keep the alpha, and Normal must return the fill unchanged.
            Assert.Equal(a.fill.a, dv.a);
            Assert.Equal(a.fill.a, st.a);
            Assert.Equal(a.fill, GearArt.Recolour(a.fill, GearArt.Normal));
        }
        // Light and dark parts stay apart, so a blade still reads against its guard.
        var dark = new Color(30, 30, 40); var light = new Color(240, 240, 250);
        foreach (var mode in new[] { GearArt.Devil, GearArt.Star })
            Assert.NotEqual(GearArt.Recolour(dark, mode), GearArt.Recolour(light, mode));
    }

    [Fact]
    public void Every_shipped_weapon_and_shield_has_its_own_drawing()
    {
        using var m = new MetaFixture();
        // The shipped tables are applied first, so the loops below run over their lengths and not
        // over whatever was loaded before.
        Assert.True(GCtr.ApplyTable(GCtr.TablePackWeapon, "weapons", FScript.loadFile(GCtr.TablePackWeapon)));
        Assert.True(GCtr.ApplyTable(GCtr.TablePackShield, "shields", FScript.loadFile(GCtr.TablePackShield)));
        Assert.NotNull(SkeletonLibrary.Get(GearArt.SkeletonName));
        for (int i = 0; i < GCtr.PW_name.Length; i++) Assert.Equal("weapon" + i, GearArt.WeaponSkin(i));
        for (int i = 0; i < GCtr.PS_name.Length; i++) Assert.Equal("shield" + i, GearArt.ShieldSkin(i));
        // A longer table (an online one) reuses the drawings rather than drawing nothing.
        Assert.StartsWith("weapon", GearArt.WeaponSkin(GCtr.PW_name.Length + 1));
    }

    [Fact]
    public void Selecting_lighter_gear_in_a_stage_keeps_health_within_the_new_maximum()
    {
        using var m = new MetaFixture();
        using var w = new KnightWorld();
        m.now = DateTime.Now;
        DT.PACK_SHIELD[1] = true;
        DT.PACK_WEAPON[2] = true;
        // Both items are already owned, so these calls only select. The knight picks up the new
        // values with no further call from the test.
        UpgradeRules.BuyOrUse(1, UpgradeRules.Shields);
        UpgradeRules.BuyOrUse(2, UpgradeRules.Weapons);
        var k = w.knight;
        // Base health 100 plus 15 from shield 1 and 10 from weapon 2 gives 125.
        Assert.Equal(100 + 15 + 10, k.MaxHealth);
        Assert.Equal(10 + 1 + 6, k.Attack);
        k.Health = k.MaxHealth;

        // Going back to shield 0 takes the 15 away. Health was full at 125, so it has to be cut to
        // the new maximum of 110, and the weapon stays selected.
        UpgradeRules.BuyOrUse(0, UpgradeRules.Shields);
        Assert.Equal(110, k.MaxHealth);
        Assert.Equal(110, k.Health);
        Assert.Equal(2, GameUI._idWeaponsInStage);
    }
}
