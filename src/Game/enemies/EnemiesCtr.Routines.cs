using System.Numerics;
using Knight.Platform;

namespace Knight;

// The behaviour routines the monsters and bosses are assembled from: the ground walker, the point-to-point
// patroller (with the shooter's look-out), the flying patroller and the flying chaser, with the checks and the
// facing rule they share. Each variant calls one or two of them from its ActUpdate.
public partial class EnemiesCtr
{
    // ---- ranges and feel (world units, seconds) ----
    /// <summary>Walkers and patrollers stand still beyond this distance from the camera.</summary>
    public const float ViewDistance = 25f;
    /// <summary>Flying chasers wake when the camera comes this close.</summary>
    public const float ChaserWakeDistance = 19f;
    /// <summary>How far a walker allowed to chase looks for the knight.</summary>
    public const float ChaseSight = 22f;
    public const float ChaseSpeedFactor = 1.5f;
    /// <summary>Refused chases: left and right cool-downs and walk speed-ups are deliberately unequal.</summary>
    public const float ChaseRefusedLeft = 5f, ChaseRefusedRight = 3f;
    public const float ChaseAnimLeft = 1.3f, ChaseAnimRight = 1.5f;
    /// <summary>A wind-up before a walker's blow; its swing plays slowed down.</summary>
    public const float WindUp = 0.2f, SwingTimeScale = 0.7f;
    /// <summary>Pause after a wind-up came to nothing, or after a walk-off.</summary>
    public const float ShortRest = 0.3f;
    /// <summary>Pause at a turn while walking.</summary>
    public const float TurnRest = 1f;
    /// <summary>A patrolling shooter notices the knight this far each way.</summary>
    public const float LookOut = 7f;
    /// <summary>A flying patroller looks this far straight down.</summary>
    public const float FlyerSight = 6f;
    public const float FlyerWindUp = 1.2f;
    /// <summary>Dive out and back.</summary>
    public const float DiveSeconds = 0.2f, DiveReturnSeconds = 0.5f;
    /// <summary>A flying chaser approaches a point this high above the knight, and hovers lower after a blow.</summary>
    public const float ApproachHeight = 6f, ApproachReach = 6f, HoverHeight = 4f;
    /// <summary>A patroller turns once this close to its end point.</summary>
    public const float EndPointReach = 1f;
    /// <summary>A ledge is a probe point with no ground this far below it.</summary>
    public const float LedgeDepth = 0.5f;

    protected static readonly Vector2 Left = new(-1f, 0f), Right = new(1f, 0f), Down = new(0f, -1f);
    private Vector3 _diveFrom;
    // Made with the enemy: the first dive of each flyer would otherwise build them in the middle of a fight.
    private readonly Action _diveArrived, _diveReturned;

    public EnemiesCtr()
    {
        _diveArrived = DiveArrived;
        _diveReturned = DiveReturned;
    }

    protected static int GroundMask => GCtr.ins?.layerGround ?? Layers.Mask(Layers.Ground);
    protected static int PlayerMask => GCtr.ins?.layerPlayer ?? Layers.Mask(Layers.Player);

    // ------------------------------------------------------------ shared checks

    /// <summary>The knight has health and is not frozen.</summary>
    protected static bool KnightAble => PlayerCtr.ins is { } k && k.Health > 0 && !k.isFreezed;
    protected static int KnightHealth => PlayerCtr.ins?.Health ?? 0;
    protected static Vector3 KnightPos => PlayerCtr.ins?.transform.position ?? Vector3.Zero;
    // The plane alone (the same bits as KnightPos's x and y), for the checks that never look at the depth: working the
    // depth out walks the parents again.
    protected static Vector2 KnightXY => PlayerCtr.ins?.transform.positionXY ?? Vector2.Zero;

    /// <summary>Within <paramref name="distance"/> of the camera (the test FScript.isPlayAct makes, on the plane alone).</summary>
    protected bool InView(float distance)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        Vector2 c = cam.transform.positionXY, p = transform.positionXY;
        float dx = p.X - c.X, dy = p.Y - c.Y;
        return dx * dx + dy * dy <= distance * distance;
    }

    /// <summary>A box cast from the sensor's centre, with its size divided by <paramref name="shrink"/>.</summary>
    // Most look-outs for the knight come nowhere near it, and a cast walks the knight's layer in the engine's tree
    // to find that out: the layer's roster rules out first the casts that plainly find nothing (the empty hit).
    protected RaycastHit2D Sweep(Vector2 dir, float distance, int mask, float shrink = 1f)
    {
        if (boxSenserGround == null) return default;
        var b = SensorBounds(boxSenserGround);
        var size = b.size / shrink;
        if (LayerRoster.CastPlainlyMisses(mask, b.center, size, dir, distance)) return default;
        return Physics2D.BoxCast(b.center, size, 0f, dir, distance, mask);
    }

    // The sensor's box as its transform stands now. A walker's look-out casts up to four times from it in one check,
    // and nothing in between moves it, so the check works it out once.
    private bool SensorBox(out Bounds b)
    {
        if (boxSenserGround == null) { b = default; return false; }
        b = SensorBounds(boxSenserGround);
        return true;
    }

    /// <summary><paramref name="c"/>'s <see cref="Collider2D.bounds"/>, the same bits. A monster's sensor never turns, and
    /// for an unturned box the turn's cosine and sine are exactly 1 and 0: the box is worked out with those, from the
    /// world matrix and the scale taken in one walk up the parents, instead of a scale multiplied up the chain again
    /// and a cosine and a sine at each look-out.</summary>
    internal static Bounds SensorBounds(Collider2D c)
    {
        var t = c.transform;
        float turn = t.rotationZ * MathF.PI / 180f;
        if (turn != 0f) return c.bounds;
        var m = t.WorldAndScaleXY(out var s);
        Vector2 center = Vector2.Transform(c.offset, m);
        var size = c.size;
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
        // GetAabb's extents with |cos| = 1 and |sin| = 0, term for term.
        const float Cos = 1f, Sin = 0f;
        float ex = Cos * half.X + Sin * half.Y;
        float ey = Sin * half.X + Cos * half.Y;
        var lo = new Vector2(center.X - ex, center.Y - ey);
        var hi = new Vector2(center.X + ex, center.Y + ey);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    private static RaycastHit2D Sweep(in Bounds b, Vector2 dir, float distance, int mask)
    {
        var size = b.size / 1f;
        if (LayerRoster.CastPlainlyMisses(mask, b.center, size, dir, distance)) return default;
        return Physics2D.BoxCast(b.center, size, 0f, dir, distance, mask);
    }

    /// <summary>Left first, right only when left found nothing.</summary>
    protected RaycastHit2D SweepLeftRight(float distance, int mask) =>
        SensorBox(out var b) ? SweepLeftRight(b, distance, mask) : default;

    private static RaycastHit2D SweepLeftRight(in Bounds b, float distance, int mask)
    {
        var h = Sweep(b, Left, distance, mask);
        return h ? h : Sweep(b, Right, distance, mask);
    }

    protected bool WallAt(Vector2 p) => GroundAt(p.X, p.Y);
    protected bool LedgeAt(Vector2 p) => !GroundAt(p.X, p.Y - LedgeDepth);

    // Every object tagged as ground is built on the ground layer (a stage test keeps it so), so a probe asks that
    // layer alone: the answer is the one a look through every layer would give, without wading through the drops
    // and monsters piled around a walker's feet.
    // The ground box the last probe that found ground found. A walker's ledge probe runs along the same floor frame
    // after frame; the box that held the last probe is asked first, by the very tests the query puts each box to,
    // and only a miss looks through the rest (LayerRoster).
    private Collider2D? _lastGround;

    internal bool GroundAt(float x, float y)
    {
        var p = new Vector2(x, y);
        var last = _lastGround;
        if (last != null && QueryWouldFind(last, p) && last.gameObject.tag == GCtr.tagGround) return true;
        var w = PhysicsWorld.Current;
        if (w == null) return false;
        var found = LayerRoster.Ground.GroundAt(w, p);
        if (found == null) return false;
        _lastGround = found;
        return true;
    }

    // Whether a point query of the ground layer would report this collider: live in the current world, on the ground
    // layer, in the engine's tree with kept bounds that meet the point, seen by queries, and holding the point.
    internal static bool QueryWouldFind(Collider2D c, Vector2 p)
    {
        var w = PhysicsWorld.Current;
        if (w == null || c.world != w || !c.inWorld || c.gameObject.layer != Layers.Ground) return false;
        if (c.isTrigger && !Physics2D.queriesHitTriggers) return false;
        var f = c.fixture;
        if (f == null || f.ProxyCount == 0) return false;
        w.world.ContactManager.BroadPhase.GetFatAABB(f.Proxies[0].ProxyId, out var fat);
        var at = new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
        var point = new nkast.Aether.Physics2D.Collision.AABB(at, at);
        return nkast.Aether.Physics2D.Collision.AABB.TestOverlap(ref fat, ref point) && c.OverlapPoint(p);
    }

    protected bool LedgeOrWallAt(Vector2 p) => WallAt(p) || LedgeAt(p);

    protected Vector3 Point(int i) => i < points.Length && points[i] != null ? points[i].position : transform.position;
    /// <summary><see cref="Point"/> on the plane (the same x and y): the probes never look at the depth.</summary>
    protected Vector2 PointXY(int i) => i < points.Length && points[i] != null ? points[i].positionXY : transform.positionXY;

    /// <summary>The probe in the walking direction.</summary>
    protected bool BlockedAhead() => LedgeOrWallAt(PointXY(faceDir ? 1 : 0));

    protected void SetScaleX(float x)
    {
        var s = SkaTransform;
        if (s != null) s.localScale = new Vector3(x, szAuto, s.localScale.Z);
    }

    protected void ApplyFaceDir() => SetScaleX(faceDir ? -szAuto : szAuto);

    protected void SetVelocity(Vector2 v) { if (rb != null) rb.velocity = v; }
    protected void SetVelocityX(float x) { if (rb != null) rb.velocity = new Vector2(x, rb.velocity.Y); }

    protected void RandomIdle() => Play(Rng.Range(0, 2) == 1 ? GCtr.animIdle : GCtr.animIdle2, true);

    /// <summary>Shows the warning marker, restarting its short show if it is already up.</summary>
    protected void ShowWarning()
    {
        var w = IconWarning;
        if (w == null) return;
        if (w.activeSelf) w.GetComponent<SelfHide>()?.Restart();
        else w.SetActive(true);
    }

    /// <summary>Moves the position straight towards <paramref name="target"/> by <paramref name="step"/>; true once within <paramref name="reach"/>.</summary>
    protected bool MoveTowards(Vector3 target, float step, float reach)
    {
        var p = transform.position;
        var d = new Vector2(target.X - p.X, target.Y - p.Y);
        float len = d.Length();
        if (len > 1e-6f)
        {
            float k = MathF.Min(step, len) / len;
            p = new Vector3(p.X + d.X * k, p.Y + d.Y * k, p.Z);
            transform.position = p;
            len = MathF.Max(0f, len - step);
        }
        return len < reach;
    }

    // ------------------------------------------------------------ facing

    /// <summary>Standing states face the knight; walking states (0, 2) keep their own facing.</summary>
    public void SetAutoFaceDir()
    {
        if (status != 0 && status != 2)
        {
            if (KnightXY.X < transform.positionXY.X) { SetScaleX(szAuto); faceDir = false; }
            else { SetScaleX(-szAuto); faceDir = true; }
            return;
        }
        ApplyFaceDir();
    }

    // ------------------------------------------------------------ wind-up and chase checks

    /// <summary>Starts a wind-up when the knight is within <see cref="attackDistance"/>.</summary>
    public bool CheckPlayerNearbyToAttack() => SensorBox(out var b) && CheckPlayerNearbyToAttack(b);

    private bool CheckPlayerNearbyToAttack(in Bounds sensor)
    {
        if (!SweepLeftRight(sensor, attackDistance, PlayerMask)) return false;
        SetAutoFaceDir();
        Play(GCtr.animIdle, true);
        SetVelocity(Vector2.Zero);
        status = 1;
        delay = WindUp;
        return true;
    }

    /// <summary>A wind-up if the knight is in reach, else (when allowed) a chase that keeps the walk animation, sped up.</summary>
    public bool CheckChaseOrAttack()
    {
        if (KnightHealth <= 0) return false;
        // Without a sensor every cast finds nothing.
        if (!SensorBox(out var sensor)) return false;
        if (!enableChase || delayChase > 0f) return CheckPlayerNearbyToAttack(sensor);
        if (CheckPlayerNearbyToAttack(sensor)) return true;
        if (Sweep(sensor, Left, ChaseSight, PlayerMask))
        {
            if (LedgeOrWallAt(PointXY(0))) { delayChase = ChaseRefusedLeft; return false; }
            faceDir = false;
            StartChase(-ChaseSpeedFactor * speed, ChaseAnimLeft);
            return true;
        }
        if (!Sweep(sensor, Right, ChaseSight, PlayerMask)) return false;
        if (LedgeOrWallAt(PointXY(1))) { delayChase = ChaseRefusedRight; return false; }
        faceDir = true;
        StartChase(ChaseSpeedFactor * speed, ChaseAnimRight);
        return true;
    }

    private void StartChase(float vx, float animScale)
    {
        SetVelocityX(vx);
        if (ska != null) ska.timeScale = animScale;
        ShowWarning();
    }

    // ------------------------------------------------------------ ground walker

    /// <summary>Patrol with ledge and wall turns, chase, wind-up, attack and walk-off.</summary>
    public void StatusActGroundMonster()
    {
        float dt = Time.deltaTime;
        if (delayChase > 0f) delayChase -= dt;

        // Held still while swinging, dead or far from the camera.
        if (CurrentAnim == GCtr.animAttack || Health <= 0 || !InView(ViewDistance))
        {
            SetVelocity(Vector2.Zero);
            SetAutoFaceDir();
            return;
        }

        switch (status)
        {
            case 0: WalkerPatrol(dt); break;
            case 1: WalkerWindUp(dt); break;
            case 2: WalkerWalkOff(dt); break;
        }
        SetAutoFaceDir();
    }

    private void WalkerPatrol(float dt)
    {
        // Idling: when the rest runs out a new walk leg starts.
        if (delay > 0f)
        {
            delay -= dt;
            if (delay <= 0f)
            {
                delayRandomMoveDir = Rng.Range(timeDelay, timeDelay + 1f);
                Play(GCtr.animWalk, true);
            }
            return;
        }
        if (CheckChaseOrAttack()) return;
        WalkAhead();
        if (delayRandomMoveDir <= 0f || BlockedAhead())
        {
            faceDir = !faceDir;
            RandomIdle();
            SetVelocity(Vector2.Zero);
            delay = TurnRest;
        }
        delayRandomMoveDir -= dt;
    }

    private void WalkerWindUp(float dt)
    {
        if (delay > 0f && KnightHealth > 0)
        {
            delay -= dt;
            if (delay > 0f) return;
            if (SweepLeftRight(attackDistance, PlayerMask))
            {
                ShowWarning();
                Play(GCtr.animAttack, false, SwingTimeScale, true);
                status = 100;
                return;
            }
        }
        else if (delay <= 0f && CheckChaseOrAttack()) return;
        // The knight died or slipped out of reach: back to patrolling after a short rest.
        RandomIdle();
        status = 0;
        delay = ShortRest;
    }

    private void WalkerWalkOff(float dt)
    {
        if (delayRandomMoveDir > 0f)
        {
            delayRandomMoveDir -= dt;
            WalkAhead();
            if (delayRandomMoveDir <= 0f || BlockedAhead()) faceDir = !faceDir;
        }
        else delayRandomMoveDir = Rng.Range(timeDelay, timeDelay + 1f);

        if (delay > 0f)
        {
            delay -= dt;
            if (delay <= 0f)
            {
                RandomIdle();
                SetVelocity(Vector2.Zero);
                delay = ShortRest;
                status = 0;
            }
        }
    }

    private void WalkAhead() => SetVelocityX(faceDir ? speed : -speed);

    /// <summary>The ground walker's "attack" completed: walk off for up to <see cref="timeDelay"/> before looking again.</summary>
    protected void WalkOff()
    {
        if (CurrentAnim != GCtr.animAttack) return;
        Play(GCtr.animWalk, true);
        delay = timeDelay - Rng.Range(0f, timeDelay);
        status = 2;
    }

    // ------------------------------------------------------------ point-to-point patroller

    /// <summary>Walks between <c>pos[0]</c> and <c>pos[1]</c>, pausing at each end (pauses count down at double speed).</summary>
    public void MovePosAB()
    {
        if (Health <= 0 || !InView(ViewDistance)) return;
        float dt = Time.deltaTime;
        if (delay > 0f)
        {
            delay -= 2f * dt;
            if (delay <= 0f)
            {
                Play(GCtr.animWalk, true);
                ApplyFaceDir();
            }
            return;
        }
        if (MoveTowards(pos[faceDir ? 1 : 0], speed * dt, EndPointReach))
        {
            faceDir = !faceDir;
            delay = timeDelay - Rng.Range(0f, timeDelay);
            Play(GCtr.animIdle, true);
        }
    }

    /// <summary>While walking, a knight within <see cref="LookOut"/> puts the patroller into its wind-up.</summary>
    public void AutoAttack()
    {
        if (delay >= 0f || !KnightAble) return;
        if (!SweepLeftRight(LookOut, PlayerMask)) return;
        ShowWarning();
        status = 1;
        delay = 1f;
        SetAutoFaceDir();
    }

    // ------------------------------------------------------------ flying patroller

    /// <summary>Patrols the air; seeing the knight below it dives (0) or takes a shooting stance for good (1).</summary>
    public void StatusActFlyMonster(int sttAttack)
    {
        if (Health <= 0) return;
        float dt = Time.deltaTime;
        switch (status)
        {
            case 0:
                if (delay > 0f)
                {
                    delay -= dt;
                    if (delay <= 0f) Play(GCtr.animWalk, true);
                    return;
                }
                if (KnightAble && Sweep(Down, FlyerSight, PlayerMask))
                {
                    ShowWarning();
                    if (sttAttack == 0) status = 1;
                    else if (sttAttack == 1) status = 2;
                    delay = FlyerWindUp;
                    return;
                }
                if (MoveTowards(pos[faceDir ? 1 : 0], speed * dt, EndPointReach)) faceDir = !faceDir;
                break;

            case 1:
                // Zero or below: a dive is under way and its tweens bring the flyer back.
                if (delay <= 0f) return;
                delay -= 2f * dt;
                if (delay > 0f) return;
                if (!KnightAble) { status = 0; return; }
                StartDive();
                break;

            case 2:
                if (delay <= 0f) return;
                delay -= dt;
                if (delay > 0f) return;
                if (!KnightAble)
                {
                    Play(GCtr.animWalk, true);
                    delay = timeDelay - Rng.Range(0f, timeDelay);
                }
                else
                {
                    // Every "atk" of the looping attack fires the variant's shot.
                    Play(GCtr.animAttack, true);
                    delay = 2f;
                }
                break;
        }
    }

    private void StartDive()
    {
        Play(GCtr.animAttack1, true);
        _diveFrom = transform.position;
        var k = KnightPos;
        var target = new Vector3(k.X, k.Y + 1f, _diveFrom.Z);
        if (SkaTransform != null) FScript.RotateDir(SkaTransform, target, -90f);
        t = transform.DOMove(target, DiveSeconds).SetEase(Ease.InBack).OnComplete(_diveArrived);
    }

    private void DiveArrived()
    {
        if (Health <= 0) return;
        Play(GCtr.animWalk, true);
        if (Sweep(Down, 0.1f, PlayerMask, 1f / 3f))
        {
            AudioCtr.Plays(NameSd._monFlyAtk, 1f);
            HitKnight();
        }
        t = transform.DOMove(_diveFrom, DiveReturnSeconds).SetEase(Ease.Linear).OnComplete(_diveReturned);
    }

    private void DiveReturned()
    {
        if (SkaTransform != null) SkaTransform.localRotationZ = 0f;
        delay = timeDelay - Rng.Range(0f, timeDelay);
        status = 0;
    }

    // ------------------------------------------------------------ flying chaser

    /// <summary>Approaches a point above the knight, winds up, attacks, hovers; with 1 it sometimes uses its second attack.</summary>
    public void StatusActFlyMonster2(int sttAttack)
    {
        if (Health <= 0 || !KnightAble) return;
        float dt = Time.deltaTime;
        var k = KnightPos;
        bool knightLeft = k.X < transform.position.X;
        SetScaleX(knightLeft ? szAuto : -szAuto);
        faceDir = !knightLeft;

        switch (status)
        {
            case 0:
                if (InView(ChaserWakeDistance)) status = 1;
                break;
            case 1:
            {
                randomSpeed = Rng.Range(1f, 5f);
                var target = new Vector3(k.X, k.Y + ApproachHeight, transform.position.Z);
                var p = transform.position;
                float dist = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y));
                if (dist > ApproachReach) MoveTowards(target, speed * dt, 0f);
                p = transform.position;
                dist = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y));
                if (dist <= ApproachReach) { status = 2; delay = timeDelay; }
                break;
            }
            case 2:
                if (delay > 0f)
                {
                    ShowWarning();
                    delay -= dt;
                    if (delay <= 0f)
                    {
                        bool second = sttAttack == 1 && Rng.Range(0, 3) == 1;
                        Play(second ? GCtr.animAttack1 : GCtr.animAttack, false, 1f, true);
                        status = 100;
                    }
                }
                break;
            case 3:
                if (delay > 0f)
                {
                    MoveTowards(new Vector3(k.X, k.Y + HoverHeight, transform.position.Z), randomSpeed * dt, 0f);
                    delay -= dt;
                    if (delay <= 0f) status = 1;
                }
                break;
        }
    }

    /// <summary>The flying chaser's attack completed: hover for a while above the knight.</summary>
    protected void Hover()
    {
        Play(GCtr.animFly, true);
        status = 3;
        delay = timeDelay * Rng.Range(2f, 5f);
    }

    // ------------------------------------------------------------ blows and shots

    /// <summary>Hurts the knight with this enemy's attack, knocked away from the enemy.</summary>
    protected void HitKnight()
    {
        var k = PlayerCtr.ins;
        k?.Hit(transform.position.X > k.transform.position.X, Attack);
    }

    /// <summary>A blow reaching 2 units each way.</summary>
    protected void MeleeStrike()
    {
        if (SweepLeftRight(2f, PlayerMask)) HitKnight();
    }

    /// <summary>A fireball from the enemy's position at a point 2 above the knight.</summary>
    protected void FireballAtKnight()
    {
        AudioCtr.Plays(NameSd._FireAttack, 1f);
        var k = KnightPos;
        Shoot(18, transform.position, 10f, new Vector3(k.X, k.Y + 2f, 0f));
    }

    /// <summary>A pooled projectile <paramref name="id"/> from <paramref name="from"/> towards <paramref name="target"/>, living 2 s.</summary>
    protected void Shoot(int id, Vector3 from, float shotSpeed, Vector3 target)
    {
        var shot = SpawnPooled(id, from);
        shot?.GetComponent<BulletCtr>()?.SetFly(2f, shotSpeed, target, Attack);
    }

    /// <summary>A horizontal shot from <paramref name="muzzle"/> in the facing direction.</summary>
    protected void ShootAhead(int id, Vector3 muzzle, float shotSpeed)
    {
        var target = new Vector3(muzzle.X + (faceDir ? 1f : -1f), muzzle.Y, muzzle.Z);
        Shoot(id, muzzle, shotSpeed, target);
    }
}
