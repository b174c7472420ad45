/*
 * Switches the knight between normal, star (1) and devil (2) play and runs the box carrying,
 * pickup grants, timed shield and hint bubble. A mode change stores knightMode, then sets gauges,
 * skin and timer and has SetHpForKnightMode recompute health and attack from it. Magnet and skill
 * grants pass through CollectFunction, which either switches the function on at once or flies the
 * pickup in first; both routes end in FunctionArrived. Carrying and grants meet in actSkill, which
 * decides whether the skill button may return once the box is down. HUD objects are optional
 * throughout, so state lives in the knight's own fields as well.
 */
using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

// Star and devil modes, carrying, the magnet and skill functions, the shield, souls and the notice bubble.
public partial class PlayerCtr
{
    private const string SkinPrefix = "skin";
    /// <summary>
    /// Indexed by skin, not by knightMode: devil mode 2 wears skin 1 and star mode 1 wears skin 2.
    /// </summary>
    private static readonly string[] SkinNames = { "skin0", "skin1", "skin2" };

    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    public void SetChangeToSpecialKnight(int tp)
    {
        // Stored first because SetHpForKnightMode picks its multiplier from this field.
        knightMode = tp;
        var ui = GameUI.ins;
        switch (tp)
        {
            case 2:
                AudioCtr.Plays(NameSd._changeToEvil, 1f);
                effLoeSang?.SetActive(true);
                ui?.boxCountDownDevil?.SetActive(true);
                ui?.SetDevilGauge(1f);
                Restart(effBloodDevil);
                effBloodDevil?.SetActive(false);
                SetChangeSkin(1);
                devilValue = DevilSeconds;
                // The modes exclude each other: entering one hides the other's gauge and zeroes
                // its timer.
                ui?.boxCountDownStar?.SetActive(false);
                starValue = 0f;
                SetHpForKnightMode();
                FScript.VibratePhone(1);
                break;
            case 1:
                effLoeSang?.SetActive(true);
                ui?.boxCountDownStar?.SetActive(true);
                ui?.SetStarGauge(1f);
                Restart(effBloodDevil);
                effBloodDevil?.SetActive(false);
                SetChangeSkin(2);
                starValue = StarSeconds;
                ui?.boxCountDownDevil?.SetActive(false);
                devilValue = 0f;
                SetHpForKnightMode();
                FScript.VibratePhone(1);
                break;
            case 0:
                // SetReceive asks for mode 0 at every stage start, so with no mode running this
                // leaves before the sound and the effect.
                if (!ModeGaugeShown()) break;
                AudioCtr.Plays(NameSd._magic, 1f);
                effLoeSang?.SetActive(true);
                // Has to come before the gauges are hidden and the skin and timers reset: for mode
                // 0 it asks ModeGaugeShown again and would return without lowering the stats.
                SetHpForKnightMode();
                ui?.boxCountDownDevil?.SetActive(false);
                ui?.boxCountDownStar?.SetActive(false);
                SetChangeSkin(0);
                starValue = 0f;
                devilValue = 0f;
                break;
        }
    }

    // Without a HUD the timers stand in for the gauge boxes, so the mode still ends.
    private bool ModeGaugeShown()
    {
        var ui = GameUI.ins;
        if (ui != null && (ui.boxCountDownDevil != null || ui.boxCountDownStar != null))
            return Shown(ui.boxCountDownDevil) || Shown(ui.boxCountDownStar);
        // The skin test still holds after both timers have reached zero, as long as the knight
        // wears a mode skin.
        return devilValue > 0f || starValue > 0f || (ska != null && ska.skinName != SkinNames[0]);
    }

    /// <summary>Health and attack for the mode, from the selected weapon and shield.</summary>
    public void SetHpForKnightMode()
    {
        effHealing?.SetActive(false);
        int s = DT.SHIELD_SELECT, w = DT.WEAPPON_SELECT;
        // With a basic health of 100, a weapon adding 20 and a shield adding 30, h is 150:
        // MaxHealth becomes 150 in normal play, 300 as star and 450 as devil.
        int h = DT.PLAYER_HEALTH_BASIC + At(GCtr.PW_hp, w) + At(GCtr.PS_hp, s);
        int a = DT.PLAYER_ATTACK_BASIC + At(GCtr.PW_atk, w) + At(GCtr.PS_atk, s);
        int mul;
        switch (knightMode)
        {
            case 2: effValcrest?.SetActive(false); effDevill?.SetActive(true); mul = 3; break;
            case 1: effValcrest?.SetActive(true); effDevill?.SetActive(false); mul = 2; break;
            case 0:
                if (!ModeGaugeShown()) return;
                effValcrest?.SetActive(false); effDevill?.SetActive(false); mul = 1; break;
            default: return;
        }
        GameUI.ins?.SetPortrait(mul == 3 ? 3 : mul == 2 ? 2 : 1);
        MaxHealth = mul * h;
        Attack = mul * a;
        // Health is only ever cut here, never raised. Leaving devil mode with 400 of 450 gives 150
        // of 150, while 90 stays 90.
        if (MaxHealth < Health)
        {
            Health = MaxHealth;
            effHealing?.SetActive(true);
        }
        GameUI.ins?.SetUITop(4, 0);
    }

    public void SetChangeSkin(int nSkin)
    {
        // The unsigned cast sends negative numbers past the table too; an index outside it gets a
        // name built from the prefix, so 3 gives "skin3".
        ska?.SetSkin((uint)nSkin < (uint)SkinNames.Length ? SkinNames[nSkin] : SkinPrefix + nSkin);
    }

    /// <summary>Picks up or puts down the wooden box (<paramref name="rs"/>: a death or revive asks to put it down).</summary>
    public void SetCalves(bool rs)
    {
        // This obTemp is the HUD's box in the stage; the knight's own field of that name holds a
        // pickup.
        var ui = GameUI.ins;
        var box = ui?.obTemp;
        if (isCalves)
        {
            bool ended = false;
            // A dead knight lets go without the ground probe, and the box reappears where it last
            // stood.
            if (Health <= 0) ended = true;
            else
            {
                var b = boxColl3.BoundsAt(pos, facing);
                // The box is put down only if the probe area is free of ground; otherwise the
                // knight goes on carrying it, even when rs is true.
                if (!Physics2D.BoxCast(b.center, b.size, 0f, Vector2.Zero, 0.1f, GroundMask))
                {
                    ended = true;
                    if (box != null)
                    {
                        var p = pos;
                        // Two units ahead on the facing side and one above the feet.
                        box.transform.position = new Vector3(faceLeftRight ? p.X + 2f : p.X - 2f, p.Y + 1f, 0f);
                    }
                }
            }
            if (ended)
            {
                isCalves = false;
                if (box != null && box.transform.childCount > 0) box.transform.GetChild(0).gameObject.SetActive(false);
            }
        }
        else if (!rs && Health > 0) isCalves = true;

        // Runs whatever happened above, so the buttons and both boxes match isCalves even after a
        // refused release.
        ShowNoti(isCalves, true, 2, 0);
        ui?.btAttack?.SetActive(!isCalves);
        // Without this test, putting the box down would show a skill button that has not been
        // granted.
        if (actSkill) ui?.btSkill?.SetActive(!isCalves);
        box?.SetActive(!isCalves);
        woodyBox?.SetActive(isCalves);
    }

    public void SetEatSoul()
    {
        Restart(effEatSoul);
        var p = pos;
        GCtr.ShowText(new Vector3(p.X, p.Y + 3f, p.Z), 1, 5, 4);
        AudioCtr.Plays(NameSd._magic, 0.3f);
        GameUI._soulInStage++;
    }

    public void SetMagnetOnOff(bool isOn)
    {
        if (isOn) CollectFunction(magnet: true);
        else effMagnet?.SetActive(false);
    }

    public void SetSkillOnOff(bool isOn)
    {
        if (isOn) CollectFunction(magnet: false);
        else
        {
            actSkill = false;
            GameUI.ins?.btSkill?.SetActive(false);
        }
    }

    private void CollectFunction(bool magnet)
    {
        // A non-null obTemp is taken as the pickup being collected, so it must be set before the
        // grant is requested.
        var pickup = obTemp;
        if (pickup == null)
        {
            // Granted without a pickup in the stage (the get-function offer): switch on at once.
            FunctionArrived(magnet);
            return;
        }
        var col = pickup.GetComponent<Collider2D>();
        // Stops the pickup from being touched again while it waits and flies.
        if (col != null) col.enabled = false;
        var t = pickup.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Renderer>() is { } r) r.sortingOrder = 300;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
        if (t.childCount > 2) t.GetChild(2).gameObject.SetActive(false);
        // Held until FlyPickup releases it, about 1.6 seconds later; CanBeHit is false meanwhile,
        // so no blow lands.
        SetFreezed(true);
        StartCoroutine(FlyPickup(pickup, magnet));
    }

    // The pickup waits a second, then swings back and flies onto the knight's chest.
    private IEnumerator FlyPickup(GameObject pickup, bool magnet)
    {
        yield return Waits.OneSecond;
        var t = pickup.transform;
        var from = t.position;
        var p = pos;
        var to = new Vector3(p.X, p.Y + 1.5f, 0f);
        for (float e = 0f; e < 0.6f;)
        {
            e += Time.deltaTime;
            // Progress is capped at 1, so a long last frame still ends exactly on the target.
            t.position = Vector3.Lerp(from, to, Easing.Evaluate(Knight.Platform.Ease.InBack, MathF.Min(1f, e / 0.6f)));
            yield return null;
        }
        AudioCtr.Plays(NameSd._magic, 1f);
        OB._CREATEOB(7, to, SpawnParent, SpawnScale);
        SetFreezed(false);
        pickup.SetActive(false);
        FunctionArrived(magnet);
    }

    private void FunctionArrived(bool magnet)
    {
        GCtr.ShowNoti(magnet ? (byte)24 : (byte)25);
        effLoeSang?.SetActive(true);
        // Cleared so that a later grant without a pickup takes the immediate path.
        obTemp = null;
        if (magnet) effMagnet?.SetActive(true);
        else
        {
            actSkill = true;
            GameUI.ins?.btSkill?.SetActive(true);
        }
    }

    /// <summary>Immune for 8 s from every (re)start.</summary>
    public IEnumerator SetShieldOnOff()
    {
        // The active effect object is itself the immunity, since CanBeHit reads its state.
        // SetReceive stops the previous run first, or its older timer would end the new shield
        // early.
        effShield?.SetActive(true);
        yield return tCloseShield;
        effShield?.SetActive(false);
    }

    public void ShowNoti(bool isShow, bool isHandAct, int handStt, int nIcon)
    {
        var ui = GameUI.ins;
        // An index outside the table keeps the previous icon.
        if (notiIcon != null && ui != null && (uint)nIcon < (uint)ui.sprIconNotiPlayer.Length)
            notiIcon.sprite = ui.sprIconNotiPlayer[nIcon];
        noti?.SetActive(isShow);
        // With isHandAct false only the bubble changes; the hand buttons and their pending action
        // stay as they were.
        if (!isHandAct || ui == null) return;
        ui.btHand?.SetActive(isShow);
        ui.btHand2?.SetActive(isShow);
        if (ui.btHand2 != null) ui.btHand2.transform.position = pos;
        ui.actBtHand = handStt;
    }
}

/// <summary>Shared waits, so routines do not allocate them each time.</summary>
internal static class Waits
{
    public static readonly WaitForSeconds OneSecond = new(1f);
}
