using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The component on every monster and boss: health and attack from the enemy-level table, the behaviour
/// state, animation requests, being hit (flash, knock-back, floating number) and death with its drops.
/// The behaviour routines the variants are assembled from live in EnemiesCtr.Routines.cs.
///
/// Facing: the art faces left at positive horizontal scale, so facing right is scale −<see cref="szAuto"/>
/// with <see cref="faceDir"/> true. Only the skeleton's object is mirrored; the root and its reference
/// points never are, so <c>points[0]</c> stays the left probe whichever way the enemy looks.
/// </summary>
public partial class EnemiesCtr : Component
{
    // ---- hit and death feel ----
    /// <summary>Upward kick of a dropped coin or gem, units per second (integer range, upper end excluded).</summary>
    public const int DropKickMin = 15, DropKickMaxExcl = 20;
    /// <summary>Sideways spread of a dropped coin or gem.</summary>
    public const float DropSpread = 2f;
    /// <summary>Knock-back step and the reach of the wall test before it.</summary>
    public const float KnockBackStep = 1f, KnockBackWallReach = 2f;
    /// <summary>Extra damage of the knight's skill shot.</summary>
    public const int SkillBonus = 25;
    /// <summary>Drawn size of a full small health bar.</summary>
    public static readonly Vector2 BarFullSize = new(1.65f, 0.390625f);
    /// <summary>Enemies draw above the stage's tiles and below the knight's effects.</summary>
    public const int BaseSortingOrder = 230;
    /// <summary>Colour a devil enemy's art is multiplied by.</summary>
    public static readonly Color DevilTint = new(255, 120, 110);

    // ---- set per template ----
    public Rigidbody2D? rb;
    public SkeletonAnimation? ska;
    /// <summary>Origin and size of every box sweep.</summary>
    public BoxCollider2D? boxSenserGround;
    public Renderer? meshRenderer;
    public GameObject? heathBox;
    public HealthBarView? imgHeathValue;
    public GameObject? IconDevil;
    public GameObject? IconWarning;
    /// <summary>[0] left probe, [1] right probe, [2] left muzzle, [3] right muzzle (patrollers: end points).</summary>
    public Transform[] points = Array.Empty<Transform>();
    public int TypeEnenies;
    public bool lockHitWithHero = true;
    public bool enableChase;
    public bool isBoss;
    public bool isDevil;
    public float attackDistance = 1.5f;
    public float timeDelay = 1f;
    public float speed = 1f;

    // ---- state ----
    public int MaxHealth = 100;
    public int Health = 100;
    public int Attack = 20;
    public string strNameAnim = "";
    /// <summary>General countdown; what it times depends on <see cref="status"/>.</summary>
    public float delay = 0.1f;
    public bool faceDir;
    /// <summary>A hit flash is running; hits are ignored until it ends.</summary>
    public bool isHit;
    public Vector3[] pos = new Vector3[2];
    public float szAuto;
    /// <summary>Time left on the current walk leg.</summary>
    public float delayRandomMoveDir;
    public float randomSpeed;
    /// <summary>Cool-down after a chase was refused by a ledge or a wall.</summary>
    public float delayChase;
    public int status;
    public Tween t;

    private bool _created;
    private Action<TrackEntry>? _acCall;
    private Action<string>? _eventCall;
    private static readonly Vector3 UnitScale = new(1f, 1f, 0f);
    private static readonly HashSet<int> _warnedRows = new();

    /// <summary>Transform of the skeleton's object: mirrored for facing, turned for a dive.</summary>
    protected Transform? SkaTransform => ska?.transform;

    protected internal override void OnEnable()
    {
        _flash ??= new FlashSequence(this);
        if (!_created) Create();
        ActOnEnable();
    }

    // Once, on the first activation: the flash colour, the event handler and the art's own scale.
    private void Create()
    {
        _created = true;
        _acCall = ac;
        _eventCall = HandleEvent;
        if (ska != null)
        {
            if (ska.state == null) ska.Initialize(SkeletonLibrary.Get(ska.skeletonName));
            ska.fillColor = Color.White;
            ska.state!.Event = _eventCall;
            szAuto = MathF.Abs(ska.transform.localScale.X);
        }
        if (szAuto == 0f) szAuto = 1f;
    }

    protected internal override void OnDisable() => t.Kill();
    protected internal override void OnDestroy() => t.Kill();

    protected internal override void Update() => ActUpdate();

    // ------------------------------------------------------------ overridable operations

    /// <summary>Stats for this activation. Variants set their own fields first, then call this.</summary>
    public virtual void ActOnEnable()
    {
        // 1. Stats from the table row, tripled for a devil.
        ReadStats(TypeEnenies, GCtr.nStage, isDevil, ref MaxHealth, ref Attack);
        Health = MaxHealth;
        // 2. Small bar and devil marker.
        if (!isBoss)
        {
            IconDevil?.SetActive(isDevil);
            if (imgHeathValue != null) imgHeathValue.size = BarFullSize;
        }
        if (ska != null) ska.color = isDevil && !isBoss ? DevilTint : Color.White;
        // 3-5. Flash state, draw order, upright art.
        isHit = false;
        if (meshRenderer != null) meshRenderer.sortingOrder = BaseSortingOrder + GCtr.GetOrderEnemies();
        if (SkaTransform != null) SkaTransform.localRotationZ = 0f;
    }

    /// <summary>Once per frame. The base does nothing.</summary>
    public virtual void ActUpdate() { }

    /// <summary>A requested animation that asked for its completion has completed. The base does nothing.</summary>
    public virtual void ActAc() { }

    /// <summary>The "atk" event fired while alive: variants land their blow or fire here.</summary>
    public virtual void ActHandleEventAttack() { }

    /// <summary>Health and attack of table row <paramref name="row"/> at stage <paramref name="stage"/>; a missing row keeps the values given.</summary>
    public static void ReadStats(int row, int stage, bool devil, ref int maxHealth, ref int attack)
    {
        var hpB = GCtr.ELevel_HealthBasic; var hp = GCtr.ELevel_Health;
        var atB = GCtr.ELevel_AttackBasic; var at = GCtr.ELevel_Attack;
        if (row < 0 || row >= hpB.Length || row >= hp.Length || row >= atB.Length || row >= at.Length)
        {
            if (_warnedRows.Add(row)) Log.Warn("ENEMIES LEVEL: no row " + row + " (the table has " + hpB.Length + "); the enemy keeps health " + maxHealth + " and attack " + attack);
        }
        else
        {
            maxHealth = hpB[row] + hp[row] * stage;
            attack = atB[row] + at[row] * stage;
        }
        if (devil) { maxHealth *= 3; attack *= 3; }
    }

    // ------------------------------------------------------------ animation

    /// <summary>Plays <see cref="strNameAnim"/> unless it already plays; with <paramref name="rq"/> its completion calls <see cref="ActAc"/>.</summary>
    public void SetAnimStartus(float timesc, bool loop, bool rq)
    {
        var sk = ska;
        if (sk == null || sk.state == null) return;
        if (strNameAnim == sk.state.CurrentName) return;
        sk.timeScale = timesc;
        var e = sk.state.SetAnimation(0, strNameAnim, loop);
        if (rq && e != null) e.Complete = _acCall;
    }

    /// <summary>Sets <see cref="strNameAnim"/> and plays it.</summary>
    protected void Play(string name, bool loop, float timeScale = 1f, bool reportEnd = false)
    {
        strNameAnim = name;
        SetAnimStartus(timeScale, loop, reportEnd);
    }

    /// <summary>The name of the animation on track 0.</summary>
    public string? CurrentAnim => ska?.state?.CurrentName;

    private void ac(TrackEntry e) => ActAc();

    private void HandleEvent(string name)
    {
        if (name == GCtr.animEventAtk && Health > 0) ActHandleEventAttack();
    }

    // ------------------------------------------------------------ hit

    /// <summary>The knight hit this enemy (<paramref name="isFromSkill"/>: its skill shot).</summary>
    public virtual void Hit(bool isFromSkill)
    {
        // 1-2. A dead or flashing enemy ignores the blow entirely.
        if (Health <= 0 || isHit) return;
        isHit = true;
        GameUI.ins?.ShowHit();
        var knight = PlayerCtr.ins;
        var p = transform.position;

        // 3. Turn and knock back, unless mid-swing.
        if (knight != null && CurrentAnim != GCtr.animAttack) KnockBack(knight.transform.position.X < p.X);

        // 4-5. The knight's special modes shake loot out of every blow.
        if (knight != null && knight.devilValue > 0f) DropPickup(TypeItem.Gem);
        if (knight != null && knight.starValue > 0f) DropPickup(TypeItem.Gold);

        // 6-8. Shake, damage, number.
        GCtr.SetShakeCamera(6f, 0.1f);
        int atk = knight?.Attack ?? 0;
        int d = Rng.Range(atk, atk + 5);
        if (isFromSkill) d += SkillBonus;
        Health = Math.Max(0, Health - d);
        GCtr.ShowText(new Vector3(p.X, p.Y + 2f, p.Z), d, 0, 0);

        // 9-10. Flash and spark.
        RunCoroutine(NextFlash());
        SpawnPooled(2, p);

        // 11-12. Boss bar or the small bar.
        if (isBoss)
        {
            GameUI.ins?.SetUIBossHP(true, MaxHealth, Health);
            return;
        }
        ShowSmallBar();
    }

    private void KnockBack(bool knightOnLeft)
    {
        float g;
        if (knightOnLeft) { SetScaleX(szAuto); faceDir = false; g = 1f; }
        else { SetScaleX(-szAuto); faceDir = true; g = -1f; }
        if (boxSenserGround == null) return;
        var b = SensorBounds(boxSenserGround);
        if (Physics2D.BoxCast(b.center, b.size / 1.5f, 0f, new Vector2(g, 0f), KnockBackWallReach, GroundMask)) return;
        var p = transform.position;
        if (!Physics2D.Raycast(new Vector2(p.X + 1.5f * g, p.Y - 1f), Vector2.Zero, 0f, GroundMask)) return;
        transform.position = new Vector3(p.X + KnockBackStep * g, p.Y, p.Z);
    }

    /// <summary>The small bar's length and colour band after a hit; shown from the first hit on.</summary>
    private void ShowSmallBar()
    {
        if (imgHeathValue != null)
        {
            imgHeathValue.size = new Vector2(BarFullSize.X * Health / MaxHealth, BarFullSize.Y);
            int band = Health >= 0.5f * MaxHealth ? 0 : Health >= MaxHealth / 3f ? 1 : 2;
            imgHeathValue.band = band;
            var sprites = HealthBarSprites;
            imgHeathValue.sprite = sprites != null && band < sprites.Length ? sprites[band] : null;
        }
        heathBox?.SetActive(true);
    }

    private void SetFill(float phase) { if (ska != null) ska.fillPhase = phase; }

    // ------------------------------------------------------------ death

    /// <summary>Loot, burst, debris and souls; the enemy is deactivated, not destroyed.</summary>
    public virtual void Dead()
    {
        var p = transform.position;
        AudioCtr.Plays(NameSd._die, 0.5f, false, p, 20f);
        DropLoot();
        SpawnPooled(15, new Vector3(p.X, p.Y + 1f, p.Z));
        // Debris flies away from the knight.
        var knight = PlayerCtr.ins;
        bool knightLeftOrLevel = knight == null || knight.transform.position.X <= p.X;
        ThrowDebris(29, knightLeftOrLevel);
        ThrowDebris(30, knightLeftOrLevel);
        ThrowDebris(30, knightLeftOrLevel);
        gameObject.SetActive(false);
        if (isBoss) GameUI.ins?.SetUIBossHP(false, 0, 0);
        ReleaseSouls();
    }

    /// <summary>2 to 5 pickups: exactly two are gems, more are gold.</summary>
    protected void DropLoot()
    {
        int n = Rng.Range(2, 6);
        var kind = LootKind(n);
        for (int i = 0; i < n; i++) DropPickup(kind);
    }

    /// <summary>What a death's drops are, by their number.</summary>
    public static TypeItem LootKind(int n) => n == 2 ? TypeItem.Gem : TypeItem.Gold;

    /// <summary>One coin or gem thrown up from above the enemy.</summary>
    protected void DropPickup(TypeItem kind)
    {
        var p = transform.position;
        var drop = SpawnPooled(16, new Vector3(p.X, p.Y + 2f, p.Z));
        if (drop == null) return;
        var body = drop.GetComponent<Rigidbody2D>();
        if (body != null) body.velocity = new Vector2(body.velocity.X + Rng.Range(-DropSpread, DropSpread), Rng.Range(DropKickMin, DropKickMaxExcl));
        if (drop.transform.childCount > 0) drop.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()?.SetNew(kind);
    }

    private void ThrowDebris(int id, bool knightLeftOrLevel)
    {
        int k = knightLeftOrLevel ? Rng.Range(5, 15) : Rng.Range(-14, -4);
        ThrowPiece(id, k, Rng.Range(15, 25));
    }

    /// <summary>A debris piece at (x, y + 1) with a horizontal kick, an upward speed and a random quarter-ish turn.</summary>
    protected void ThrowPiece(int id, float kickX, float up)
    {
        var p = transform.position;
        var piece = SpawnPooled(id, new Vector3(p.X, p.Y + 1f, p.Z));
        if (piece == null) return;
        var body = piece.GetComponent<Rigidbody2D>();
        if (body != null) body.velocity = new Vector2(body.velocity.X + kickX, up);
        piece.transform.eulerAngles = new Vector3(0f, 0f, Rng.Range(0, 10) * 15f);
    }

    /// <summary>2 to 4 souls that fly to the knight.</summary>
    protected void ReleaseSouls()
    {
        var p = transform.position;
        int m = Rng.Range(2, 5);
        for (int i = 0; i < m; i++)
        {
            var soul = SpawnPooled(22, p);
            if (soul == null) continue;
            (soul.GetComponent<SoulCtr>() ?? soul.GetComponentInChildren<SoulCtr>())?.SetCreate();
        }
    }

    /// <summary>A pooled object under the HUD's world container, at scale 1; null before the pool exists.</summary>
    protected static GameObject? SpawnPooled(int id, Vector3 at)
    {
        if (OB.ins == null) return null;
        return OB._CREATEOB(id, at, GameUI.ins?.box, UnitScale);
    }

    private static Sprite[]? HealthBarSprites => GameUI.ins?.sprHeathMonster;
}
