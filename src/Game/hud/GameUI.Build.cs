/*
 * Creates the HUD's object tree under a given root and keeps the widgets that later code changes
 * in this class's fields. Build makes the knight corner, the stage top and the controls first,
 * then the loose pieces, and sets the starting values last. Buttons are bound to handlers on the
 * FBC component of the same object. Siblings made later are drawn over earlier ones, so the order
 * of creation is also the stacking order. Widgets for passing events, such as the boss bar, are
 * built here and left inactive until needed.
 */
using System.Numerics;
using Knight.Platform;
using static Knight.HudWidgets;

namespace Knight;

// The HUD's layout: top-left the knight, top-centre the stage, top-right the settings, bottom the controls.
public partial class GameUI
{
    /// <summary>
    /// Width of the boss bar's fill when full. The frame is 12 wider, 533, and the fill starts 6 in
    /// from the left, which leaves 6 free at the right as well.
    /// </summary>
    public const float BossBarWidth = 521f;

    /// <summary>
    /// Anchors are fractions of the parent with y running down, so an offset from a right or bottom
    /// anchor must be negative to stay on screen.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0f), TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f), Middle = new(0.5f, 0.5f);

    private void Build(UIRect root)
    {
        // The FBC component must already sit on this object, because its methods are bound as
        // click handlers below; without it the build fails at the first binding.
        var fbc = GetComponent<FBC>()!;
        var t = root.transform;
        BuildKnightCorner(t);
        BuildStageTop(t);
        BuildControls(t, fbc);

        btSetting = RoundButton(t, "btSetting", TopRight, new Vector2(-58f, 56f), 76f, GameColors.PanelLight, HudIcons.Get("iconSetting"), fbc.ShowPopSetting, out _);

        // The pivot is the right middle, so the box reaches leftwards from 40 inside the screen
        // edge: its 260 width covers 40 to 300 from the right.
        var hit = Rect("iconHit", t, new Vector2(1f, 0.5f), new Vector2(-40f, -140f), new Vector2(260f, 70f), new Vector2(1f, 0.5f));
        txHit = Label(hit.transform, "txHit", Middle, Vector2.Zero, new Vector2(260f, 70f), 54f, GameColors.WarmGold, TextAlign.Right, "1 Hit!");
        hit.Add<HitComboAnim>();
        iconHit = hit.gameObject;
        iconHit.SetActive(false);

        var banner = Rect("iconNewMonster", t, new Vector2(0f, 0.5f), new Vector2(20f, -40f), new Vector2(360f, 112f), new Vector2(0f, 0.5f));
        Panel(banner, GameColors.Panel, 22f, 5f);
        newMonsterPortrait = Icon(banner.transform, "portrait", HudIcons.Monsters[0], new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(84f, 84f));
        newMonsterPortrait.preserveAspect = true;
        // The pivot is set on the parent object of the label that Label returns, not on the
        // label's own object, so this statement and the next depend on how Label nests what it
        // makes.
        Label(banner.transform, "title", new Vector2(0f, 0.5f), new Vector2(112f, -18f), new Vector2(236f, 40f), 30f, GameColors.Lime, TextAlign.Left, "NEW MONSTER!")
            .transform.parent!.gameObject.GetComponent<UIRect>()!.pivot = new Vector2(0f, 0.5f);
        Label(banner.transform, "hint", new Vector2(0f, 0.5f), new Vector2(112f, 20f), new Vector2(236f, 30f), 20f, GameColors.White, TextAlign.Left, "Watch how it moves")
            .transform.parent!.gameObject.GetComponent<UIRect>()!.pivot = new Vector2(0f, 0.5f);
        banner.Add<SlideBanner>();
        iconNewMonster = banner.gameObject;
        iconNewMonster.SetActive(false);

        var bossIntro = Rect("boxBoss", t, Middle, new Vector2(0f, -120f), new Vector2(460f, 110f));
        Panel(bossIntro, GameColors.Blood, 26f, 6f);
        Label(bossIntro.transform, "tx", Middle, Vector2.Zero, new Vector2(440f, 90f), 60f, GameColors.WarmGold, TextAlign.Center, "BOSS!");
        boxBoss = bossIntro.gameObject;
        boxBoss.SetActive(false);

        var ads = Rect("panelAdsNative", t, Middle, Vector2.Zero, new Vector2(420f, 120f));
        Panel(ads, GameColors.PanelLight, 16f, 4f);
        PanelADCtr.Build(ads);
        panelAdsNative = ads.gameObject;
        panelAdsNative.SetActive(false);

        BuildRateBox(t, fbc);

        // The two bursts stand at 20 % and 80 % of the width, mirrored about the centre; effWin
        // needs room for both before this runs.
        for (int i = 0; i < 2; i++)
        {
            var rays = Rect("effWin" + i, t, i == 0 ? new Vector2(0.2f, 0.45f) : new Vector2(0.8f, 0.45f), Vector2.Zero, new Vector2(520f, 520f)).Add<WinRays>();
            effWin[i] = rays.gameObject;
            effWin[i].SetActive(false);
        }

        // Stretched over the whole root, so it must not be a raycast target, or a flash would
        // catch the pointer everywhere no other widget lies.
        screenColorImage = UIRect.Create("screenColor", t, root.gameObject.scene).Stretch().Add<UIImage>();
        screenColorImage.raycastTarget = false;
        screenColor = screenColorImage.gameObject;
        // Under every HUD widget: a flash tints the play, while the numbers on top stay readable.
        screenColor.transform.SetAsFirstSibling();
        screenColor.SetActive(false);

        // Made without a parent, so hiding the HUD root does not hide it. It belongs to the world:
        // FBC turns the pointer into a world position and measures its distance to the prompt's
        // centre.
        btHand2 = new GameObject("btHand2", null, root.gameObject.scene);
        btHand2.AddComponent<HandPrompt>();
        btHand2.SetActive(false);

        // Starting values come last because the widgets they fill must exist; txBlood, for one, is
        // null until BuildKnightCorner has run.
        SetIconKnight(1);
        SetLevelText();
        SetUITop(0, 0);
        txBlood.text = "0/0";
    }

    private void BuildKnightCorner(Transform t)
    {
        var frame = Rect("iconKnightFrame", t, TopLeft, new Vector2(18f, 14f), new Vector2(100f, 100f), TopLeft);
        var disc = frame.Add<UIImage>();
        disc.shape = UIShape.Circle; disc.color = GameColors.PanelLight; disc.outlineWidth = 5f; disc.raycastTarget = false;
        iconKnight = Icon(frame.transform, "iconKnight", HudIcons.Get("icon knight 1"), Middle, new Vector2(0f, 2f), new Vector2(78f, 78f));
        _portraitName = iconKnight.gameObject.AddComponent<sprAtlatCtr>();
        _portraitName.setNtSize = false;   // the portrait fills its round frame, whatever the picture's size

        // The x of 68 is the middle of the portrait frame, 18 plus half of 100, and the y of 118
        // lies just past its lower edge at 114. Move the two together.
        var lv = Rect("lv", t, TopLeft, new Vector2(68f, 118f), new Vector2(84f, 32f));
        Panel(lv, GameColors.Orange, 16f, 4f);
        txLv = Label(lv.transform, "txLv", Middle, Vector2.Zero, new Vector2(80f, 30f), 24f, GameColors.White);

        var bar = Rect("health", t, TopLeft, new Vector2(136f, 24f), new Vector2(300f, 38f), TopLeft);
        Panel(bar, GameColors.Panel, 19f, 4f);
        // An inset of 6 in the 300 by 38 bar leaves a fill of 288 by 26, and the radius of 13 is
        // half that height, so the ends stay round. Health shows through the horizontal fill while
        // the rect keeps its size.
        healthValue = UIRect.Create("healthValue", bar.transform, t.gameObject.scene).Stretch(6f, 6f, 6f, 6f).Add<UIImage>();
        healthValue.shape = UIShape.Rounded; healthValue.cornerRadius = 13f; healthValue.color = GameColors.Red;
        healthValue.fillMethod = FillMethod.Horizontal; healthValue.raycastTarget = false;
        // The insets leave a strip 272 wide and 8 high, with a radius of half its height. It is
        // made after the fill and before the number, so it glosses the red without covering the
        // digits.
        var shine = UIRect.Create("shine", bar.transform, t.gameObject.scene).Stretch(14f, 8f, 14f, 22f).Add<UIImage>();
        shine.shape = UIShape.Rounded; shine.cornerRadius = 4f; shine.color = GameColors.White.WithAlpha(0.22f); shine.raycastTarget = false;
        txBlood = Label(bar.transform, "txBlood", Middle, new Vector2(16f, 0f), new Vector2(260f, 34f), 24f, GameColors.White);
        Icon(t, "heart", HudIcons.Items[(int)TypeItem.Heath], TopLeft, new Vector2(118f, 17f), new Vector2(52f, 52f));

        txGold = Counter(t, "gold", HudIcons.Items[(int)TypeItem.Gold], new Vector2(154f, 74f), 130f);
        txGem = Counter(t, "gem", HudIcons.Items[(int)TypeItem.Gem], new Vector2(304f, 74f), 110f);
        txSoul = Counter(t, "soul", HudIcons.Get("iconSoul"), new Vector2(434f, 74f), 100f);

        iconKeyImage = Icon(t, "iconKey", HudIcons.Get("iconUiKey"), TopLeft, new Vector2(444f, 18f), new Vector2(48f, 48f));
        iconKey = iconKeyImage.gameObject;
        iconKey.SetActive(false);

        boxCountDownStar = Gauge(t, "boxCountDownStar", new Vector2(48f, 190f), GameColors.Gold, HudIcons.Get("iconStar"), out starValue);
        boxCountDownDevil = Gauge(t, "boxCountDownDevil", new Vector2(124f, 190f), GameColors.DevilEye, HudIcons.Get("icon knight 3"), out devilValue);
    }

    /// <summary>
    /// Builds a hidden round dial and gives back two handles: the object, to show or hide it, and
    /// the ring image in fill, to set how much is left.
    /// </summary>
    private static GameObject Gauge(Transform t, string name, Vector2 at, Color c, Sprite icon, out UIImage fill)
    {
        var r = Rect(name, t, TopLeft, at, new Vector2(64f, 64f));
        var back = r.Add<UIImage>();
        back.shape = UIShape.Circle; back.color = GameColors.Panel; back.outlineWidth = 4f; back.raycastTarget = false;
        fill = UIRect.Create("value", r.transform, t.gameObject.scene).Stretch(3f, 3f, 3f, 3f).Add<UIImage>();
        // The ring is 58 across, 64 less 3 on both sides, and the ratio of 0.72 leaves a hole of
        // about 42, in which the 38 icon fits.
        fill.fillMethod = FillMethod.Radial360; fill.radialInnerRatio = 0.72f; fill.color = c; fill.raycastTarget = false;
        Icon(r.transform, "icon", icon, Middle, Vector2.Zero, new Vector2(38f, 38f));
        r.gameObject.SetActive(false);
        return r.gameObject;
    }

    private void BuildStageTop(Transform t)
    {
        var pill = Rect("stage", t, TopCentre, new Vector2(0f, 34f), new Vector2(210f, 44f));
        Panel(pill, GameColors.Panel, 22f, 4f);
        txStage = Label(pill.transform, "txStage", Middle, Vector2.Zero, new Vector2(200f, 40f), 26f, GameColors.WarmGold);
        groupStar = Rect("groupStar", t, TopCentre, new Vector2(0f, 86f), new Vector2(150f, 48f)).Add<StarGroup>();

        var boss = Rect("boxBossHP", t, TopCentre, new Vector2(0f, 138f), new Vector2(BossBarWidth + 12f, 37f));
        Panel(boss, GameColors.Panel, 18f, 4f);
        // The left pivot keeps the left end in place when the width changes, so the bar drains
        // towards the skull. Unlike the health bar it sets no fill method; the rect itself is kept
        // in the field.
        bossHPValue = UIRect.Create("bossHPValue", boss.transform, t.gameObject.scene).Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(BossBarWidth, 25f), new Vector2(0f, 0.5f));
        var bossFill = bossHPValue.Add<UIImage>();
        bossFill.shape = UIShape.Rounded; bossFill.cornerRadius = 12f; bossFill.color = GameColors.Red; bossFill.raycastTarget = false;
        Icon(boss.transform, "skull", HudIcons.Get("iconUiSkull"), new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(50f, 50f));
        boxBossHP = boss.gameObject;
        boxBossHP.SetActive(false);
    }

    /// <summary>
    /// Builds two layers: boxButton, which hides the controls as a whole, and inside it the touch
    /// layer, which fades. What must stay visible when the touch buttons fade belongs directly
    /// under the panel, as the potion chip does.
    /// </summary>
    private void BuildControls(Transform t, FBC fbc)
    {
        var panel = UIRect.Create("boxButton", t, t.gameObject.scene).Stretch();
        boxButton = panel.gameObject;
        // The stick and buttons fade as one, out of the way while keys or a pad play.
        var touch = UIRect.Create("touch", panel.transform, t.gameObject.scene).Stretch();
        var fader = touch.Add<TouchControls>();
        fader.group = touch.Add<UIGroup>();
        var p = touch.transform;

        var stickRect = Rect("joystick", p, BottomLeft, new Vector2(180f, -170f), new Vector2(250f, 250f));
        joystick = stickRect.Add<UIJoystick>();
        joystick.baseColor = GameColors.Panel.WithAlpha(0.45f);
        joystick.ringColor = GameColors.Outline.WithAlpha(0.8f);
        joystick.knobColor = GameColors.StoneLight.WithAlpha(0.9f);
        joystick.deadZone = 0.15f;
        // FBC.Update hands this wrapper to PlayerCtr.variableJoystick, and only while that is
        // still null, so a stick built later does not replace one already set.
        moveStick = new MoveStick(joystick);

        btAttack = RoundButton(p, "btAttack", BottomRight, new Vector2(-130f, -130f), 150f, GameColors.Red, HudIcons.Get("iconSword"), fbc.BtAttack, out _);
        btJump = RoundButton(p, "btJump", BottomRight, new Vector2(-300f, -90f), 118f, GameColors.Orange, HudIcons.Get("iconJump"), fbc.BtJump, out _);

        // The locked skill slot stays visible but faint, so players learn there is something to unlock.
        var locked = RoundButton(p, "btSkillLocked", BottomRight, new Vector2(-140f, -300f), 100f, GameColors.PanelLight, HudIcons.Get("iconSkill"), fbc.BtSkill, out var lockedButton);
        // The handler is bound, but a button that is not interactable does not run it. The slot is
        // never hidden here: btSkill has the same place and size and is made later, so it covers
        // this one once active.
        lockedButton.interactable = false;
        lockedButton.disabledAlpha = 0.35f;
        _ = locked;
        btSkill = RoundButton(p, "btSkill", BottomRight, new Vector2(-140f, -300f), 100f, GameColors.Cyan, HudIcons.Get("iconSkill"), fbc.BtSkill, out _);
        btSkill.SetActive(false);

        // FBC.Update accepts the key for an action only while its button is active in the
        // hierarchy, so hiding this object switches off the hand key too. The same holds for jump,
        // attack, skill and potion.
        btHand = RoundButton(p, "btHand", BottomRight, new Vector2(-300f, -250f), 100f, GameColors.WarmGold, HudIcons.Get("iconHand"), fbc.BtHand, out _);
        btHand.SetActive(false);

        btBlood = RoundButton(p, "btBlood", BottomRight, new Vector2(-440f, -80f), 88f, GameColors.PanelLight, HudIcons.Get("iconPotion"), fbc.BtUsingBlood, out _);
        // The potions left sit on a badge at the face's corner.
        var face = btBlood.transform.GetChild(1);
        // The face is taken as the button's second child, so this relies on the order in which
        // RoundButton adds its children. The badge hangs on the face's lower right corner, pulled
        // in by 8.
        var badge = Rect("badge", face, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(40f, 32f));
        Panel(badge, GameColors.Red, 14f, 3f);
        txBloodCount = Label(badge.transform, "count", Middle, Vector2.Zero, new Vector2(38f, 30f), 20f, GameColors.White, TextAlign.Center, "0");

        BuildPotionChip(panel.transform);
    }

    // With the buttons hidden the potions left still show, with the key that drinks one.
    private static void BuildPotionChip(Transform panel)
    {
        var count = Counter(panel, "potionHint", HudIcons.Get("iconPotion"), new Vector2(178f, 124f), 130f);
        // Counter returns the number label, and the chip is two levels above it; a change to
        // Counter's nesting would put the group and the PotionChip on the wrong object.
        var chip = count.transform.parent!.parent!;
        var group = chip.gameObject.AddComponent<UIGroup>();
        group.blocksRaycasts = false;
        var cap = Rect("key", chip, new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(40f, 30f));
        var capFace = cap.Add<UIImage>().AsPanel(GameColors.StoneLight, GameColors.Outline, 8f, 3f);
        capFace.raycastTarget = false;
        var key = Label(cap.transform, "label", Middle, Vector2.Zero, new Vector2(40f, 28f), 20f, GameColors.Outline, TextAlign.Center, "Q");
        var hint = chip.gameObject.AddComponent<PotionChip>();
        // This count label is separate from txBloodCount on the button and is kept in no field of
        // GameUI; PotionChip is handed it along with the key label and the action.
        hint.group = group; hint.count = count; hint.key = key; hint.action = GameAction.Potion;
    }

    private void BuildRateBox(Transform t, FBC fbc)
    {
        var r = Rect("boxRateGame", t, Middle, Vector2.Zero, new Vector2(520f, 260f));
        // This panel blocks the pointer, unlike the other panels built here, so a click beside its
        // two buttons does not reach the controls behind it.
        Panel(r, GameColors.Panel, 26f, 6f, blocksPointer: true);
        Label(r.transform, "tx", Middle, new Vector2(0f, -60f), new Vector2(480f, 60f), 32f, GameColors.WarmGold, TextAlign.Center, "Enjoying the game?");
        RoundButton(r.transform, "rate", Middle, new Vector2(80f, 50f), 90f, GameColors.Lime, HudIcons.Get("iconStar"), fbc.BtExitBoxRateOpen, out _);
        RoundButton(r.transform, "close", Middle, new Vector2(-80f, 50f), 90f, GameColors.Red, HudIcons.Get("iconSetting"), fbc.BtExitBoxRateClose, out _);
        boxRateGame = r.gameObject;
        boxRateGame.SetActive(false);
    }
}
