using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The flying boss: flies in to its home point, hovers to points either side of it, and after a few legs winds
/// up, dashes above the knight and plunges onto it, sticking in the ground for a while (the moment to strike
/// it back). Its death showers treasure until "dead" completes, then reveals the stage's key.
/// </summary>
public sealed class MonsterBoss1Ctr : EnemiesCtr
{
    // ---- feel (world units, seconds) ----
    /// <summary>The entrance flight to the home point.</summary>
    public const float IntroSeconds = 2f;
    /// <summary>Warning shown before the dash.</summary>
    public const float WindUpSeconds = 1f;
    /// <summary>Dash to above the knight, and the rise back after the plunge.</summary>
    public const float DashSeconds = 0.2f, RiseSeconds = 0.6f;
    /// <summary>Fall per rendered frame: a slam, not a glide.</summary>
    public const float PlungeStep = 0.8f;
    /// <summary>The plunge stops once ground is this close below the body.</summary>
    public const float GroundReach = 1f;
    /// <summary>How long the talons stay stuck in the ground.</summary>
    public const float StuckSeconds = 2f;
    /// <summary>Seconds between two bursts of the death fountain.</summary>
    public const float FountainEvery = 0.5f;
    /// <summary>
    /// Below this height the plunge has missed every floor (the knight stood over a gap): the boss treats it as
    /// a landing so it can rise again instead of falling for ever with the stage's key.
    /// </summary>
    public const float LostBelow = -6f;

    /// <summary>Hover legs left before the next plunge.</summary>
    public int countDownToAttack = 1;

    // Made with the boss, so its first moves in the fight build no callbacks.
    private readonly Action _introDone, _dashDone, _riseDone;

    public MonsterBoss1Ctr()
    {
        _introDone = IntroDone;
        _dashDone = DashDone;
        _riseDone = RiseDone;
    }

    public override void ActOnEnable()
    {
        // 1. Home point and the first leg's length.
        pos[0] = Point(0);
        delay = timeDelay;
        // 2. The entrance: not kept in t, nothing can interrupt it.
        transform.DOMove(pos[0], IntroSeconds).SetEase(Ease.Linear).OnComplete(_introDone);
        // 3. Stats.
        base.ActOnEnable();
    }

    private void IntroDone()
    {
        Play(GCtr.animIdle2, true);
        GameUI.ins?.SetUIBossHP(true, MaxHealth, Health);
        ReleaseKnight();
        pos[1] = pos[0];
        SetRandomPoint();
        status = 1;
    }

    /// <summary>The next hover target, alternating sides of the home point: 5 to 8 right, or 3 to 7 left.</summary>
    public void SetRandomPoint()
    {
        var home = pos[0];
        float x;
        if (faceDir)
        {
            x = home.X + (Rng.Range(1, 5) + 4);
            faceDir = false;
        }
        else
        {
            x = home.X - (Rng.Range(1, 6) + 2);
            faceDir = true;
        }
        pos[1] = new Vector3(x, home.Y + Rng.Range(-5f, 1f), home.Z);
    }

    public override void ActUpdate()
    {
        float dt = Time.deltaTime;
        switch (status)
        {
            case 1: Hovering(dt); break;
            case 2:
                delay -= dt;
                if (delay <= 0f) Dash();
                break;
            case 3: Plunging(); break;
            case 5:
                delay -= dt;
                if (delay <= 0f) Rise();
                break;
            case 6:
                delay -= dt;
                if (delay <= 0f) Fountain();
                break;
        }
        FaceKnight();
    }

    private void Hovering(float dt)
    {
        if (delay > 0f)
        {
            MoveTowards(pos[1], speed * dt, 0f);
            delay -= dt;
            if (delay > 0f) return;
        }
        // A dead knight is never plunged on; the boss keeps hovering until it is back.
        if (countDownToAttack > 0 || KnightHealth <= 0)
        {
            countDownToAttack--;
            delay = timeDelay;
            SetRandomPoint();
            return;
        }
        countDownToAttack = Rng.Range(0, 3) + 1;
        status = 2;
        delay = WindUpSeconds;
        ShowWarning();
    }

    private void Dash()
    {
        status = 100;
        var p = transform.position;
        t = transform.DOMove(new Vector3(KnightPos.X, p.Y, p.Z), DashSeconds).SetEase(Ease.OutBack).OnComplete(_dashDone);
    }

    private void DashDone()
    {
        if (Health <= 0) return;
        status = 3;
        Play(GCtr.animPlunge, true);
        pos[1] = transform.position;
    }

    private void Plunging()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y - PlungeStep, p.Z);
        Physics2D.SyncTransforms();
        if (Sweep(Down, 0.1f, PlayerMask)) HitKnight();
        if (Sweep(Down, GroundReach, GroundMask) || transform.position.Y < LostBelow)
        {
            status = 5;
            delay = StuckSeconds;
            Play(GCtr.animHitTheGround, true);
            GCtr.SetShakeCamera(6f, 0.2f);
            AudioCtr.Plays(NameSd._dropDown, 1f);
        }
    }

    private void Rise()
    {
        status = 100;
        Play(GCtr.animJumpUp, true);
        t = transform.DOMove(pos[1], RiseSeconds).SetEase(Ease.OutBack).OnComplete(_riseDone);
    }

    private void RiseDone()
    {
        if (Health <= 0) return;
        status = 1;
        delay = timeDelay;
        Play(GCtr.animIdle2, true);
    }

    /// <summary>4 to 9 coins and gems thrown up at once, each a toss-up between the two.</summary>
    private void Fountain()
    {
        AudioCtr.Plays(NameSd._true, 1f);
        int k = Rng.Range(4, 10);
        for (int i = 0; i < k; i++) DropPickup(Rng.Range(0, 2) == 1 ? TypeItem.Gold : TypeItem.Gem);
        delay = FountainEvery;
    }

    // The art faces the knight while it hovers and plunges; only the hover's alternation uses faceDir.
    private void FaceKnight()
    {
        if (Health <= 0) return;
        SetScaleX(KnightPos.X < transform.position.X ? szAuto : -szAuto);
    }

    public override void Dead()
    {
        GCtr.SetShakeCamera(6f, 3f);
        Play(GCtr.animDead, false, 1.2f, true);
        HoldKnight();
        GameUI.ins?.boxBossHP?.SetActive(false);
        GCtr.cmSatus = 10f;
        delay = FountainEvery;
        status = 6;
    }

    public override void ActAc()
    {
        if (CurrentAnim != GCtr.animDead) return;
        var p = transform.position;
        AudioCtr.Plays(NameSd._die, 0.5f);
        DropLoot();
        SpawnPooled(15, new Vector3(p.X, p.Y + 1f, p.Z));
        gameObject.SetActive(false);
        status = 100;
        // The first boss's fall leaves the arena in silence.
        AudioCtr.StopMusic();
        GCtr.stageRun?.GetComponent<GameStageCtr>()?.obKey?.SetActive(true);
        ReleaseKnight();
        ReleaseSouls();
    }

    // A knight that died in the same moment is left to its revive, which frees it; freezing or freeing a dead
    // knight would stand its corpse up.
    internal static void HoldKnight()
    {
        var knight = PlayerCtr.ins;
        if (knight == null || knight.Health <= 0) return;
        knight.SetFreezed(true);
        knight.noti2?.SetActive(true);
    }

    internal static void ReleaseKnight()
    {
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        knight.noti2?.SetActive(false);
        if (knight.Health > 0) knight.SetFreezed(false);
    }
}
