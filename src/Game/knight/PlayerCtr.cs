using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The knight the player steers. This file holds its fields; the frame step, blows and jumps live in
/// PlayerCtr.Core.cs, damage and revive in PlayerCtr.Damage.cs, reactions to stage objects in
/// PlayerCtr.Contacts.cs and the timed modes in PlayerCtr.Modes.cs.
/// </summary>
public partial class PlayerCtr : Component
{
    // ---- tuning (world units and seconds) ----
    /// <summary>Upward velocity a jump gives.</summary>
    public int jumpHight = 14;
    /// <summary>Walking speed.</summary>
    public int speed = 7;
    /// <summary>After a jump the knight never counts as grounded for this long, so the take-off frame cannot re-arm the jump.</summary>
    public const float JumpLockSeconds = 0.5f;
    public const float AttackTimeScale = 1.5f;
    public const float WalkTimeScale = 3f;
    public const float AirTimeScale = 1.3f;
    /// <summary>Below this height over ground a blow in the air is still a standing blow.</summary>
    public const float AttackHeightProbe = 2f;
    public const float StarSeconds = 50f;
    public const float DevilSeconds = 100f;

    public static PlayerCtr? ins;

    /// <summary>The movement source (on-screen stick, keys or pad). Set by the HUD, which is built before the knight.</summary>
    public static IMoveStick? variableJoystick;

    public GameObject? obCmFollow;
    /// <summary>Ground probe: grounded test, ceiling probe and the attack-height test.</summary>
    public ProbeBox boxColl;
    /// <summary>Overlap probe: the knight is not grounded while this box is inside ground.</summary>
    public ProbeBox boxColl1;
    /// <summary>Attack box, swept by a melee blow.</summary>
    public ProbeBox boxColl2;
    /// <summary>Carry-release probe: where the wooden box would be put down.</summary>
    public ProbeBox boxColl3;
    public Rigidbody2D? rb;
    /// <summary>The knight's own solid box.</summary>
    public BoxCollider2D? bodyCollider;
    public IKnightBody? ska;
    public string strNameAnim = "";
    public SpriteView? wp;
    public SpriteView? shield;
    public GameObject[] bone = new GameObject[5];
    public GameObject? noti;
    public SpriteView? notiIcon;
    public GameObject? noti2;
    public GameObject? woodyBox;
    public GameObject? effBloodDevil;
    public GameObject? effLoeSang;
    public GameObject? effEatSoul;
    public GameObject? effMagnet;
    public GameObject? effShield;
    public GameObject? effHealing;
    public GameObject? effValcrest;
    public GameObject? effDevill;
    public GameObject? obHero;

    /// <summary>Weapon and shield pictures by number (the home screen's sprite tables); filled by the factory.</summary>
    public Sprite[] sprWeapons = Array.Empty<Sprite>();
    public Sprite[] sprShields = Array.Empty<Sprite>();

    public int MaxHealth = 100;
    public int Health;
    public int Attack = 20;
    public int jumpNum;
    public float dirX;
    /// <summary>Input held back while an attack or a hurt reaction runs; restored when it ends.</summary>
    public float dirXTemp;
    public bool isAttack;
    public bool isHit;
    public bool isCalves;
    public bool isFreezed;
    /// <summary>true = facing right.</summary>
    public bool faceLeftRight;
    /// <summary>The knight has been airborne: the landing sound is owed.</summary>
    public bool isJunpdown;
    /// <summary>Immunity after a hurt reaction; falls at twice the frame time.</summary>
    public float delayHit;
    public float devilValue;
    public float starValue;
    public bool actSkill;
    /// <summary>While above 0 the skill recoil owns the horizontal velocity.</summary>
    public float delaySkill;
    public GameObject? obTemp;
    public int knightMode;
    public readonly WaitForSeconds tCloseShield = new(8f);
    public Routine? tcoro;
    public int _dmg;
    /// <summary>Seconds after a jump during which the knight never counts as grounded.</summary>
    public float delayJump;

    private Action? _acCall;
    private Action<string>? _eventCall;

    protected internal override void Awake()
    {
        ins = this;
        _acCall = ac;
        _eventCall = HandleEvent;
        if (ska != null)
        {
            ska.fillColor = Color.White;
            ska.onEvent = _eventCall;
        }
        // Kinematic until the first revive places the knight in a stage.
        if (rb != null) rb.bodyType = RigidbodyType2D.Kinematic;
    }

    protected internal override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    private Vector3 pos => transform.position;

    private static int GroundMask => GCtr.ins?.layerGround ?? Layers.Mask(Layers.Ground);
    private static int EnemiesMask => GCtr.ins?.layerEnemies ?? Layers.Mask(Layers.Enemies);
    private static int DefaultMask => GCtr.ins?.layerDefault ?? Layers.Mask(Layers.Default);
    private static Transform? SpawnParent => GameUI.ins?.box;
    private static readonly Vector3 SpawnScale = new(1f, 1f, 0f);
}
