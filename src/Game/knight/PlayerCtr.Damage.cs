using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

// Taking blows, healing, death and the revive that also starts every stage.
public partial class PlayerCtr
{
    /// <summary>Blocks every blow: dead, frozen, hurt, immune, shielded or a modal popup open.</summary>
    public bool CanBeHit =>
        Health > 0 && !isFreezed && !isHit && delayHit <= 0f
        && !(effShield != null && effShield.activeSelf) && !PCtr.gamePause;

    /// <summary><paramref name="knockBackLR"/>: the source lies to the right of the knight.</summary>
    public void Hit(bool knockBackLR, int dmg)
    {
        if (!CanBeHit) return;
        var p = pos;
        OB._CREATEOB(21, new Vector3(p.X, p.Y + 1f, 0f), SpawnParent, Vector3.One);
        GameUI.ins?.ShowScreenColor(1);
        FScript.VibratePhone(1);
        AudioCtr.Plays(NameSd._HitHero, 0.5f);
        _dmg = Rng.Range(dmg, dmg + 5);
        isHit = true;
        GCtr.SetShakeCamera(6f, 0.2f);
        KnockBack(knockBackLR);
        Health = Math.Max(0, Health - _dmg);
        GameUI.ins?.SetUITop(4, 0);
        dirXTemp = dirX;
        dirX = 0f;
        RequestAnim(GCtr.animHurt, 1f, false);
        RunCoroutine(NextHurtFlash());
        delayJump = 0f;
        jumpNum = 0;
    }

    /// <summary>Pushed away from the source, facing it.</summary>
    public void KnockBack(bool _leftRight)
    {
        if (rb != null) rb.velocity = new Vector2(_leftRight ? -2f * speed : 2f * speed, 10f);
        if (obHero != null) obHero.transform.localScale = new Vector3(_leftRight ? 1f : -1f, 1f, 0f);
    }

    /// <summary>The skill's recoil, away from the facing.</summary>
    public void KnockBack2(bool _leftRight)
    {
        delaySkill = 0.03f;
        if (rb != null) rb.velocity = new Vector2(_leftRight ? -3f * speed : 3f * speed, 5f);
    }

    private void SetFill(float phase) { if (ska != null) ska.fillPhase = phase; }

    /// <summary>A death by damage resumes where it happened.</summary>
    private void MoveStartPointHere()
    {
        var stage = GCtr.stageRun?.GetComponent<GameStageCtr>();
        if (stage != null) stage.pointStar = pos;
    }

    /// <summary>Flashes a sprite object white for a moment.</summary>
    public IEnumerator Splash2(GameObject obSetSplash)
    {
        var v = obSetSplash.GetComponent<SpriteView>();
        if (v != null) v.fillPhase = 1f;
        yield return GCtr.TimeSplash2;
        if (v != null) v.fillPhase = 0f;
    }

    public void AddBlood(int blood)
    {
        Restart(effHealing);
        AudioCtr.Plays(NameSd._eatHealth, 1f);
        Health += blood;
        var p = pos;
        GCtr.ShowText(new Vector3(p.X, p.Y + 2f, p.Z), blood, 1, 3);
        Health = Math.Min(Health, MaxHealth);
        GameUI.ins?.SetUITop(4, 0);
    }

    public void Dead()
    {
        SetFreezed(true);
        Health = 0;
        GameUI.ins?.SetUITop(4, 0);
        GCtr.SetShakeCamera(4f, 0.2f);

        DressDebris(GearArt.ModeOfSkin(ska?.skinName));
        var p = pos;
        for (int k = 0; k < bone.Length; k++)
        {
            var b = bone[k];
            if (b == null) continue;
            b.transform.position = new Vector3(p.X + k - 2, p.Y + 2f, p.Z);
            b.SetActive(false);
            b.SetActive(true);
            var brb = b.GetComponent<Rigidbody2D>();
            if (brb != null) brb.velocity = new Vector2(brb.velocity.X + Rng.Range(-5, 5), Rng.Range(18, 35));
            b.transform.localEulerAngles = new Vector3(0f, 0f, 15f * Rng.Range(0, 10));
        }

        OB._CREATEOB(5, new Vector3(p.X, p.Y + 1f, 0f), SpawnParent, SpawnScale);
        ska?.gameObject.SetActive(false);
        AudioCtr.Plays(NameSd._heroDie, 0.5f);
        if (isCalves) SetCalves(true);
        if (rb != null) rb.bodyType = RigidbodyType2D.Static;
        if (bodyCollider != null) bodyCollider.enabled = false;
        GameUI.ins?.boxButton?.SetActive(false);
        Invoke(nameof(DelayCallGameover), 2f);
        FScript.VibratePhone(2);
        FScript.setTracking(4, -10000, "");
        effShield?.SetActive(false);
    }

    /// <summary>Revive offer while a life or a video can pay for it, else game over.</summary>
    public void DelayCallGameover()
    {
        GCtr.SetMaskTransition(0f, 0f, ReviveOrGameOverCode(FScript.IsLoadAdVideo(false), GCtr.ins?.nReceive ?? 0));
    }

    /// <summary>Transition 6 (revive offer) when a life is left or a loaded video may still revive (at most twice a stage), else 5 (game over).</summary>
    public static int ReviveOrGameOverCode(bool videoLoaded, int revivesByVideo) =>
        (videoLoaded && revivesByVideo < 2) || DT.LIFE > 0 ? 6 : 5;

    /// <summary>Revive at the stage's start point; also how every stage begins.</summary>
    public void SetReceive()
    {
        ska?.gameObject.SetActive(true);
        // Debris from an earlier death would otherwise lie about in the new stage.
        for (int i = 0; i < bone.Length; i++) bone[i]?.SetActive(false);
        delayHit = 0f; isFreezed = false; jumpNum = 0; isAttack = false; isHit = false;
        dirX = 0f; dirXTemp = 0f;
        ForgetJumpAssist();
        RequestAnim(GCtr.animIdle, 1f, true);

        Health = MaxHealth;
        GameUI.ins?.SetUITop(4, 0);

        var boxStage = GameUI.ins?.boxStage;
        if (boxStage != null) transform.SetParent(boxStage);
        obCmFollow?.transform.SetParent(transform);
        var stage = GCtr.stageRun?.GetComponent<GameStageCtr>();
        if (stage != null) transform.position = stage.pointStar;
        if (obCmFollow != null) obCmFollow.transform.position = transform.position;
        // The knight was moved: the view is placed on it, never glided across the stage from where it died.
        GCtr.ins?.VCam?.SnapNextStep();

        if (rb != null) rb.bodyType = RigidbodyType2D.Dynamic;
        if (bodyCollider != null) bodyCollider.enabled = true;
        GameUI.ins?.boxButton?.SetActive(true);

        SetChangeToSpecialKnight(0);
        if (effLoeSang != null && !effLoeSang.activeSelf) effLoeSang.SetActive(true);
        if (isCalves) SetCalves(true);
        noti?.SetActive(false);
        noti2?.SetActive(false);

        if (tcoro != null) StopCoroutine(tcoro);
        tcoro = StartCoroutine(SetShieldOnOff());

        ShowNoti(false, true, 0, 0);
        variableJoystick?.Reset();
        GameUI.ins?.SetBGRMove(true);
        OB.ResetOb(false);
    }

    private static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
