using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The ground boss: teleports in with the camera watching, walks legs, charges a knight in sight, strikes with
/// its staff, and once hurt calls lightning and monsters. Its death reveals the key at once and brings the stage
/// music back.
/// </summary>
public sealed class MonsterBoss2Ctr : EnemiesCtr
{
    // ---- feel (world units, seconds) ----
    /// <summary>A charge runs this many times the walking speed.</summary>
    public const float ChargeFactor = 6f;
    /// <summary>How far the staff's slam reaches either way.</summary>
    public const float StrikeReach = 5f;
    /// <summary>Health shares below which the special moves, then the monster calls, begin.</summary>
    public const float SkillShare = 1.2f, CallShare = 1.5f;
    /// <summary>The magic circle hangs this high over the feet and grows to this scale.</summary>
    public const float CircleHeight = 4f, CircleScale = 3f;
    /// <summary>Where the teleport lands, ahead of the knight.</summary>
    public const float TeleportAhead = 10f;
    /// <summary>Lightning starts this high over the boss's feet, at the knight and 5 either side of it.</summary>
    public const float LightningHeight = 8.2f, LightningSpread = 5f;
    public const int ExtraGold = 10, ExtraGems = 10;

    /// <summary>Walk legs to make after a strike before it may chase again.</summary>
    public int nTemp;
    /// <summary>Walk legs left before the next special move.</summary>
    public int nDelaySkill;
    /// <summary>Special moves left before the next monster call.</summary>
    public int nCallMonster = 2;
    /// <summary>Magic circle of the introduction's teleport.</summary>
    public GameObject? effLoeSang;

    private Transform? _anchor;
    // Made with the boss, so its first moves in the fight build no callbacks.
    private readonly Action _introLook, _introVanish, _introAppear, _introBack;

    public MonsterBoss2Ctr()
    {
        _introLook = IntroLook;
        _introVanish = IntroVanish;
        _introAppear = IntroAppear;
        _introBack = IntroBack;
    }

    // ------------------------------------------------------------ introduction

    public override void ActOnEnable()
    {
        // 1. Stand and wait for the camera.
        Play(GCtr.animIdle, true);
        status = 100;
        // 2. The camera leaves the knight to look at the boss.
        var knight = PlayerCtr.ins;
        _anchor = knight?.obCmFollow?.transform;
        if (_anchor != null)
        {
            _anchor.SetParent(GameUI.ins?.boxStage, true);
            _anchor.DOMove(transform.position, 1f).SetDelay(0.2f).OnComplete(_introLook);
        }
        // 3. Stats.
        base.ActOnEnable();
        if (_anchor == null) IntroLook();
    }

    // 4. The circle gathers over the boss while it raises its staff.
    private void IntroLook()
    {
        var p = transform.position;
        if (effLoeSang != null)
        {
            effLoeSang.transform.position = new Vector3(p.X, p.Y + CircleHeight, p.Z);
            Restart(effLoeSang);
        }
        Play(GCtr.animSkill, false);
        AudioCtr.Plays(NameSd._boss2CallMonster, 1f);
        if (effLoeSang != null) effLoeSang.transform.DOScale(CircleScale, 1.6f).OnComplete(_introVanish);
        else IntroVanish();
    }

    // 5. It vanishes and lands ahead of the knight; the camera follows it there.
    private void IntroVanish()
    {
        AudioCtr.Plays(NameSd._magic, 1f);
        if (effLoeSang != null) Restart(effLoeSang);
        ska?.gameObject.SetActive(false);
        var k = KnightPos;
        transform.position = new Vector3(k.X + TeleportAhead, k.Y, transform.position.Z);
        if (rb != null) rb.velocity = Vector2.Zero;
        if (_anchor != null) _anchor.DOMove(transform.position, 1f).SetDelay(0.2f).OnComplete(_introAppear);
        else IntroAppear();
    }

    // 6. It appears in the circle, the bar fills, the camera goes back to the knight.
    private void IntroAppear()
    {
        AudioCtr.Plays(NameSd._magic, 1f);
        Play(GCtr.animIdle, true);
        var p = transform.position;
        if (effLoeSang != null)
        {
            effLoeSang.transform.position = new Vector3(p.X, p.Y + CircleHeight, p.Z);
            effLoeSang.transform.localScale = new Vector3(CircleScale, CircleScale, 1f);
            Restart(effLoeSang);
        }
        ska?.gameObject.SetActive(true);
        GameUI.ins?.SetUIBossHP(true, MaxHealth, Health);
        if (_anchor != null) _anchor.DOMove(KnightPos, 1f).SetDelay(1f).OnComplete(_introBack);
        else IntroBack();
    }

    // 7. The fight begins.
    private void IntroBack()
    {
        status = 0;
        var knight = PlayerCtr.ins;
        if (_anchor != null && knight != null) _anchor.SetParent(knight.transform, true);
        MonsterBoss1Ctr.ReleaseKnight();
        if (effLoeSang != null) effLoeSang.transform.localScale = Vector3.One;
    }

    private static void Restart(GameObject go)
    {
        go.SetActive(false);
        go.SetActive(true);
    }

    // ------------------------------------------------------------ each frame

    public override void ActUpdate()
    {
        // 1. Held still while striking, dead, or while the knight waits (introduction, monster call).
        if (CurrentAnim == GCtr.animAttack || Health <= 0 || PlayerCtr.ins is not { } k || k.isFreezed)
        {
            SetVelocity(Vector2.Zero);
            SetAutoFaceDir();
            return;
        }
        float dt = Time.deltaTime;
        switch (status)
        {
            case 1:
                if (!CheckChaseOrAttack())
                {
                    RandomIdle();
                    status = 0;
                    delay = ShortRest;
                    SetVelocity(Vector2.Zero);
                }
                break;
            case 0:
                if (delay > 0f)
                {
                    delay -= dt;
                    if (delay <= 0f && ChooseNextMove()) return;
                }
                else if (CheckChaseOrAttack()) status = 1;
                else if (WalkOn(dt)) return;
                break;
        }
        // 3.
        SetAutoFaceDir();
    }

    /// <summary>After an idle: a special move when hurt enough and due (true: facing already set), else a walk leg.</summary>
    private bool ChooseNextMove()
    {
        if (Health <= MaxHealth / SkillShare && nDelaySkill <= 0)
        {
            nCallMonster--;
            AudioCtr.Plays(NameSd._boss2CallMonster, 1f);
            string move = GCtr.animSkill;
            if (Health <= MaxHealth / CallShare && nCallMonster <= 0)
            {
                move = GCtr.animCallMonster;
                nCallMonster = 3;
            }
            Play(move, false, 1f, true);
            ShowWarning();
            SetVelocity(Vector2.Zero);
            status = 100;
            nDelaySkill = Rng.Range(3, 8);
            SetAutoFaceDir();
            return true;
        }
        delayRandomMoveDir = Rng.Range(1f, 4f);
        Play(GCtr.animWalk, true);
        if (nTemp > 0) nTemp--;
        nDelaySkill--;
        return false;
    }

    /// <summary>One frame of a walk leg; true when it walks on (facing already set), false after turning back.</summary>
    private bool WalkOn(float dt)
    {
        SetVelocityX(faceDir ? speed : -speed);
        if (delayRandomMoveDir > 0f && !BlockedAhead())
        {
            delayRandomMoveDir -= dt;
            SetAutoFaceDir();
            return true;
        }
        faceDir = !faceDir;
        RandomIdle();
        SetVelocity(Vector2.Zero);
        delay = TurnRest;
        delayRandomMoveDir -= dt;
        return false;
    }

    /// <summary>Strike when the knight is close, else charge it when it is in sight and the way is clear.</summary>
    public new bool CheckChaseOrAttack()
    {
        if (KnightHealth <= 0 || nTemp > 0) return false;
        if (CheckPlayerNearbyToAttack()) return true;
        float factor;
        bool right;
        if (Sweep(Left, ChaseSight, PlayerMask)) { factor = -ChargeFactor; right = false; }
        else if (Sweep(Right, ChaseSight, PlayerMask)) { factor = ChargeFactor; right = true; }
        else return false;
        if (!LedgeOrWallAt(PointXY(right ? 1 : 0)))
        {
            Play(GCtr.animRun, true);
            faceDir = right;
            SetVelocityX(factor * speed);
            ShowWarning();
            return true;
        }
        RandomIdle();
        status = 0;
        delay = ShortRest;
        SetVelocity(Vector2.Zero);
        return false;
    }

    /// <summary>The strike starts at once when the knight is within reach: no wind-up.</summary>
    public new bool CheckPlayerNearbyToAttack()
    {
        if (!SweepLeftRight(attackDistance, PlayerMask)) return false;
        SetAutoFaceDir();
        Play(GCtr.animAttack, false, 1f, true);
        status = 100;
        SetVelocity(Vector2.Zero);
        return true;
    }

    // ------------------------------------------------------------ blows, moves, hits

    public override void ActHandleEventAttack()
    {
        AudioCtr.Plays(NameSd._boss2Attack, 1f);
        if (SweepLeftRight(StrikeReach, PlayerMask)) HitKnight();
    }

    public override void ActAc()
    {
        string? done = CurrentAnim;
        if (done == GCtr.animAttack)
        {
            Play(GCtr.animIdle, true);
            delay = TurnRest;
            status = 0;
            nTemp = Rng.Range(2, 4);
        }
        else if (done == GCtr.animSkill)
        {
            Play(GCtr.animIdle, true);
            delay = TurnRest;
            status = 0;
            StartCoroutine(CreateLightNing());
        }
        else if (done == GCtr.animCallMonster)
        {
            Play(GCtr.animIdle, true);
            status = 0;
            delay = TurnRest;
            GCtr.stageRun?.GetComponent<GameStageCtr>()?.BoosCallMonster();
        }
    }

    /// <summary>Three strikes a tenth of a second apart: on the knight, then 5 to its right, then 5 to its left.</summary>
    public IEnumerator CreateLightNing()
    {
        float y = transform.position.Y + LightningHeight;
        SpawnPooled(6, new Vector3(KnightPos.X, y, 0f));
        yield return GCtr.TimeSplash;
        SpawnPooled(6, new Vector3(KnightPos.X + LightningSpread, y, 0f));
        yield return GCtr.TimeSplash;
        SpawnPooled(6, new Vector3(KnightPos.X - LightningSpread, y, 0f));
    }

    public override void Hit(bool isFromSkill)
    {
        if (status == 0)
        {
            Play(GCtr.animIdle, true);
            nTemp = 0;
            delay = 0.5f;
            SetVelocity(Vector2.Zero);
        }
        base.Hit(isFromSkill);
    }

    public override void Dead()
    {
        GCtr.stageRun?.GetComponent<GameStageCtr>()?.obKey?.SetActive(true);
        AudioCtr.changeBgrm(1);
        GCtr.cmSatus = 10f;
        base.Dead();
        for (int i = 0; i < ExtraGold; i++) DropPickup(TypeItem.Gold);
        for (int i = 0; i < ExtraGems; i++) DropPickup(TypeItem.Gem);
    }
}
