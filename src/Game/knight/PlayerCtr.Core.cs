using System.Numerics;
using Knight.Platform;

namespace Knight;

// Input, movement, jumps, blows and the animation request rule.
public partial class PlayerCtr
{
    private static readonly Vector2 Down = new(0f, -1f);
    private static readonly Vector2 Up = new(0f, 1f);
    // A swing into a packed crowd meets many boxes at once: room for them all, so the lists never grow in a fight.
    private static readonly List<RaycastHit2D> _sweepEnemies = new(256);
    private static readonly List<RaycastHit2D> _sweepDefault = new(64);
    private static readonly List<RaycastHit2D> _sweepGround = new(64);

    private float facing => obHero != null && obHero.transform.localScale.X < 0f ? -1f : 1f;

    protected internal override void Update()
    {
        if (isFreezed) return;
        float dt = Time.deltaTime;

        ReadStick();
        AgeKeptJumpPress(dt);
        GameUI.ins?.SetBGRMove(false);
        if (!isHit && delaySkill <= 0f && rb != null && rb.bodyType == RigidbodyType2D.Dynamic)
            rb.velocity = new Vector2(WallAhead(dirX) ? 0f : dirX * speed, rb.velocity.Y);
        ActCharacter();

        if (delayHit > 0f) delayHit -= 2f * dt;
        if (devilValue > 0f)
        {
            devilValue -= dt;
            GameUI.ins?.SetDevilGauge(devilValue / DevilSeconds);
            if (devilValue <= 0f) SetChangeToSpecialKnight(0);
        }
        if (starValue > 0f)
        {
            starValue -= dt;
            GameUI.ins?.SetStarGauge(starValue / StarSeconds);
            if (starValue <= 0f) SetChangeToSpecialKnight(0);
        }
        if (delaySkill > 0f) delaySkill -= dt;
    }

    private void ReadStick()
    {
        float h = variableJoystick?.Horizontal ?? 0f;
        if (h > 0f) Steer(1f);
        else if (h < 0f) Steer(-1f);
        else if (dirX != 0f) { dirX = 0f; dirXTemp = 0f; }
    }

    // During a blow or a hurt reaction the wanted direction waits in dirXTemp.
    private void Steer(float d)
    {
        if (isAttack || isHit) { dirX = 0f; dirXTemp = d; }
        else dirX = d;
    }

    // Pushing into a wall lets its friction hold the knight in mid-air; walking stops at the wall instead.
    private bool WallAhead(float dir)
    {
        if (dir == 0f) return false;
        var p = pos;
        float half = bodyCollider != null ? bodyCollider.size.X * 0.5f : 0.45f;
        // From just above the feet: a brick whose top is a hair above them would otherwise pin the knight to its corner.
        var c = new Vector2(p.X + dir * (half + 0.04f), p.Y + 0.9f);
        // The ground's roster rules out at once the probes plainly clear of every ground box (most steps on open ground).
        return !LayerRoster.BoxPlainlyEmpty(GroundMask, c, WallProbeSize) && Physics2D.OverlapBox(c, WallProbeSize, 0f, GroundMask) != null;
    }

    private static readonly Vector2 WallProbeSize = new(0.08f, 1.7f);

    /// <summary>true = left, false = right.</summary>
    public void SetMove(bool leftOrRight) => Steer(leftOrRight ? -1f : 1f);

    public void SetStopMove() { dirX = 0f; dirXTemp = 0f; }

    /// <summary>Facing, the locomotion animation and footsteps.</summary>
    public void ActCharacter()
    {
        if (obHero != null)
        {
            if (dirX > 0f) { obHero.transform.localScale = Vector3.One; faceLeftRight = true; }
            else if (dirX < 0f) { obHero.transform.localScale = new Vector3(-1f, 1f, 1f); faceLeftRight = false; }
        }
        if (isAttack || isHit) { AudioCtr.PLAYWALK(false); return; }

        if (IsGrounded())
        {
            if (isJunpdown) { AudioCtr.Plays(NameSd._jumpDown, 0.5f); isJunpdown = false; }
            if (dirX != 0f)
            {
                AudioCtr.PLAYWALK(true);
                RequestAnim(isCalves ? GCtr.animWalkCalves : GCtr.animWalk, WalkTimeScale, true);
            }
            else
            {
                AudioCtr.PLAYWALK(false);
                RequestAnim(isCalves ? GCtr.animIdleCalves : GCtr.animIdle, 1f, true);
            }
            jumpNum = 0;
            NoteGrounded();
            FireKeptJump();
        }
        else
        {
            NoteAirborne(Time.deltaTime);
            isJunpdown = true;
            AudioCtr.PLAYWALK(false);
            RequestAnim(isCalves ? GCtr.animJumpCalves : GCtr.animJump, AirTimeScale, false);
            // Head against a ceiling: the jump is over, so the lock must not hold the knight in the air state.
            var b = boxColl.BoundsAt(pos, facing);
            var half = b.size * 0.5f;
            if (!LayerRoster.CastPlainlyMisses(GroundMask, b.center, half, Up, 2f) && Physics2D.BoxCast(b.center, half, 0f, Up, 2f, GroundMask)) delayJump = 0f;
        }
    }

    public bool IsGrounded()
    {
        if (delayJump > 0f) delayJump -= Time.deltaTime;
        var b = boxColl.BoundsAt(pos, facing);
        if (!Physics2D.BoxCast(b.center, b.size, 0f, Down, 0.1f, GroundMask)) return false;
        var b1 = boxColl1.BoundsAt(pos, facing);
        if (!LayerRoster.BoxPlainlyEmpty(GroundMask, b1.center, b1.size) && Physics2D.BoxCast(b1.center, b1.size, 0f, Down, 0f, GroundMask)) return false;
        return delayJump <= 0f;
    }

    /// <summary>From the ground, or the one double jump after exactly one jump.</summary>
    public void SetJump()
    {
        bool refused = !IsGrounded() && jumpNum != 1 && !InCoyoteTime;
        if (refused) KeepJumpPress();
        if (refused || isHit || isFreezed) return;
        RequestAnim(isCalves ? GCtr.animIdleCalves : GCtr.animIdle, 1f, true);
        isAttack = false;
        AudioCtr.Plays(NameSd._jumpUp, 1f);
        delayJump = JumpLockSeconds;
        jumpNum++;
        if (rb != null) rb.velocity = new Vector2(rb.velocity.X, jumpHight);
    }

    public void SetAttack() => StartBlow(false);

    public void SetSkill() => StartBlow(true);

    private void StartBlow(bool skill)
    {
        if (isAttack || isHit || isCalves || isFreezed) return;
        AudioCtr.Plays(skill ? NameSd._skillShoot : NameSd._Chem, 1f);
        dirXTemp = dirX;
        dirX = 0f;
        isAttack = true;
        var b = boxColl.BoundsAt(pos, facing);
        bool nearGround = Physics2D.BoxCast(b.center, b.size, 0f, Down, AttackHeightProbe, GroundMask);
        string anim = skill
            ? (nearGround ? GCtr.animSkill : GCtr.animJumpSkill)
            : (nearGround ? GCtr.animAttack : GCtr.animJumpAttack);
        RequestAnim(anim, AttackTimeScale, false, true);
    }

    /// <summary>Stores the name, then applies the request rule.</summary>
    public void RequestAnim(string name, float timesc, bool loop, bool rq = false)
    {
        strNameAnim = name;
        ApplyAnimRequest(timesc, loop, rq);
    }

    /// <summary>Plays <see cref="strNameAnim"/> unless it already plays (then neither restarted nor re-timed).</summary>
    public static void SetAnimStartus(float timesc, bool loop, bool rq) => ins?.ApplyAnimRequest(timesc, loop, rq);

    private void ApplyAnimRequest(float timesc, bool loop, bool rq)
    {
        if (ska == null || ska.currentAnimation == strNameAnim) return;
        ska.timeScale = timesc;
        ska.Play(strNameAnim, loop, rq ? _acCall : null);
    }

    /// <summary>Completion of an attack or skill entry.</summary>
    public static void ac() => ins?.BlowComplete();

    private void BlowComplete()
    {
        string? cur = ska?.currentAnimation;
        if (cur != GCtr.animJumpAttack && cur != GCtr.animJumpSkill && cur != GCtr.animAttack && cur != GCtr.animSkill) return;
        isAttack = false;
        dirX = dirXTemp;
        RequestAnim(GCtr.animIdle, 1f, true);
    }

    /// <summary>Skeleton events: "atk" lands the blow of the running attack or skill.</summary>
    public void HandleEvent(string eventName)
    {
        if (eventName != GCtr.animEventAtk) return;
        string? cur = ska?.currentAnimation;
        if (cur == GCtr.animJumpSkill || cur == GCtr.animSkill) SkillBlow();
        else MeleeBlow();
    }

    private void SkillBlow()
    {
        KnockBack2(faceLeftRight);
        var p = pos;
        float side = facing < 0f ? -1f : 1f;
        var shot = OB._CREATEOB(26, new Vector3(p.X + 3f * side, p.Y + 1.2f, p.Z), SpawnParent, SpawnScale);
        shot?.GetComponent<BulletCtr>()?.SetFly(0.3f, 50f, new Vector3(p.X + 5f * side, p.Y + 1.2f, 0f), 0);
    }

    private void MeleeBlow()
    {
        var b = boxColl2.BoundsAt(pos, facing);

        int n = Physics2D.BoxCastAll(b.center, b.size, 0f, Down, 0.1f, EnemiesMask, _sweepEnemies);
        for (int i = 0; i < n; i++)
        {
            var go = _sweepEnemies[i].collider!.gameObject;
            if (go.CompareTag(GCtr.tagEnemies)) HitEnemy(go);
        }

        n = Physics2D.BoxCastAll(b.center, b.size, 0f, Down, 0.1f, DefaultMask, _sweepDefault);
        for (int i = 0; i < n; i++)
        {
            var go = _sweepDefault[i].collider!.gameObject;
            if (go.CompareTag(GCtr.tagEnemies)) HitEnemy(go);
            else if (go.CompareTag(GCtr.tagVase)) Breakables.BreakVase(go, 5, 10, 0.4f, true);
            else if (go.CompareTag(GCtr.tagGoldChest))
            {
                AudioCtr.Plays(NameSd._cutGoldChest, 1f);
                Breakables.Trigger(go, GCtr.trigOpen);
            }
        }

        n = Physics2D.BoxCastAll(b.center, b.size, 0f, Down, 0.1f, GroundMask, _sweepGround);
        for (int i = 0; i < n; i++)
        {
            var go = _sweepGround[i].collider!.gameObject;
            if (go.CompareTag(GCtr.tagWallBrick)) go.GetComponentInParent<WallBrickCtr>()?.Hit();
            else if (go.CompareTag(GCtr.tagRedBrick)) Breakables.BreakRedBrick(go);
        }
    }

    private static void HitEnemy(GameObject go)
    {
        AudioCtr.Plays(NameSd._heroChem, 0.5f);
        go.GetComponentInParent<EnemiesCtr>()?.Hit(false);
    }

    /// <summary>Doors, boss entry, pickups and popups hold the knight still; unfreezing clears the same state.</summary>
    public void SetFreezed(bool _isFreezed)
    {
        isFreezed = _isFreezed;
        AudioCtr.PLAYWALK(false);
        isAttack = false;
        dirX = 0f;
        dirXTemp = 0f;
        if (rb != null && rb.bodyType == RigidbodyType2D.Dynamic) rb.velocity = Vector2.Zero;
        RequestAnim(GCtr.animIdle, 1f, true);
        variableJoystick?.Reset();
    }

    /// <summary>The stage's starting numbers from the carried weapon and the selected shield.</summary>
    public void SetUpdateBasicValue()
    {
        int w = GameUI._idWeaponsInStage, s = DT.SHIELD_SELECT;
        ApplyGear(w, s);
        MaxHealth = DT.PLAYER_HEALTH_BASIC + At(GCtr.PW_hp, w) + At(GCtr.PS_hp, s);
        Attack = DT.PLAYER_ATTACK_BASIC + At(GCtr.PW_atk, w) + At(GCtr.PS_atk, s);
    }

    private void ApplyGear(int weapon, int shieldNo)
    {
        _gearWeapon = weapon; _gearShield = shieldNo;
        DressDebris(GearArt.Normal);
        if (ska is IKnightGear gear) gear.SetGear(weapon, shieldNo);
    }

    private int _gearWeapon, _gearShield;

    /// <summary>The weapon and shield flung from a fallen knight are the carried ones, in the look it fell in.</summary>
    private void DressDebris(int mode)
    {
        var ws = mode == GearArt.Normal ? At(sprWeapons, _gearWeapon) ?? GearArt.WeaponPicture(_gearWeapon) : GearArt.WeaponPicture(_gearWeapon, mode);
        var ss = mode == GearArt.Normal ? At(sprShields, _gearShield) ?? GearArt.ShieldPicture(_gearShield) : GearArt.ShieldPicture(_gearShield, mode);
        if (wp != null) wp.sprite = ws;
        if (shield != null) shield.sprite = ss;
        bone[3]?.GetComponent<SpriteView>()?.SetSprite(ws);
        bone[4]?.GetComponent<SpriteView>()?.SetSprite(ss);
    }

    // A table shorter than the selection (a broken download) counts as no bonus rather than a crash.
    internal static int At(int[] table, int i) => (uint)i < (uint)table.Length ? table[i] : 0;
    private static Sprite? At(Sprite[] table, int i) => (uint)i < (uint)table.Length ? table[i] : null;
}
