using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A collectible: health, gold, gem or star, placed in the stage or flung out of something.</summary>
public partial class ItemCtr : Component, IAnimationEventReceiver
{
    public TypeItem tpItem;
    /// <summary>Bobs the item; a star's "hiden" clip shrinks it away and hides it.</summary>
    public AnimatorCtl? anim;
    /// <summary>The item's picture; it grows in from small and cannot be taken before it reaches full size.</summary>
    public ItemRenderer? spr;
    public bool isColli = true;
    public bool isFromChest;
    public bool isFly;

    /// <summary>Units per second of the magnet pull.</summary>
    public const float PullSpeed = 25f;
    /// <summary>How long a new item takes to grow to full size.</summary>
    public const float GrowSeconds = 0.25f;
    private const float GrowFrom = 0.3f;

    private Rigidbody2D? _parentBody;
    private Collider2D? _parentSolid;
    // The picture has reached full size since the last activation. Only this component sizes it (the item's
    // animator scales the item, never its picture), so once grown it stays grown until the next activation, and a
    // resting item's frame is two flags on itself rather than a look at its picture's transform: most of a stage's
    // items sit still, and a busy fight has a couple of hundred of them.
    private bool _grown;

    protected internal override void Awake()
    {
        if (isFromChest || transform.parent != null)
        {
            var p = transform.parent;
            _parentBody = p?.gameObject.GetComponent<Rigidbody2D>();
            if (_parentBody != null) _parentSolid = p!.gameObject.GetComponent<BoxCollider2D>();
        }
    }

    protected internal override void OnEnable()
    {
        isFly = false;
        isColli = true;
        _grown = false;
        if (spr != null) spr.transform.localScale = new Vector3(GrowFrom, GrowFrom, 1f);
        if (_parentSolid != null) _parentSolid.enabled = true;
    }

    /// <summary>What moves when the item moves: the flung drop's body object, or the item itself.</summary>
    private Transform Mover => isFromChest && transform.parent != null ? transform.parent : transform;

    protected internal override void Update()
    {
        if (_grown && !isFly) return;
        float dt = Time.deltaTime;
        if (!_grown && spr != null)
        {
            var s = spr.transform.localScale;
            if (s.X < 1f)
            {
                float k = MathF.Min(1f, s.X + dt * (1f - GrowFrom) / GrowSeconds);
                spr.transform.localScale = new Vector3(k, k, 1f);
            }
            else _grown = true;
        }
        if (!isFly || tpItem == TypeItem.Heath) return;
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        if (knight.Health <= 0)
        {
            Mover.gameObject.SetActive(false);
            return;
        }
        if (_parentBody != null && isFromChest)
        {
            // The pull carries the drop; gravity and the ground must not fight it on the way.
            _parentBody.velocity = Vector2.Zero;
            if (_parentSolid != null) _parentSolid.enabled = false;
        }
        var kp = knight.transform.position;
        var m = Mover;
        m.position = MoveTowards(m.position, new Vector3(kp.X, kp.Y + 2f, 0f), PullSpeed * dt);
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }

    /// <summary>The knight touched the item.</summary>
    public void SetEat()
    {
        if (!isColli) return;
        if (spr != null && spr.transform.localScale.X < 1f) return;
        var p = transform.position;
        StageObjects.Spawn(9, p, new Vector3(0.5f, 0.5f, 0f));
        isColli = false;
        switch (tpItem)
        {
            case TypeItem.Heath:
                gameObject.SetActive(false);
                var k = PlayerCtr.ins;
                k?.AddBlood(k.MaxHealth / 3);
                break;
            case TypeItem.Gold:
                Remove();
                GameUI.ins?.SetUITop(1, 1);
                AudioCtr.Plays(NameSd._eatItem, 0.3f);
                break;
            case TypeItem.Gem:
                AudioCtr.Plays(NameSd._eatItem, 0.3f);
                Remove();
                GameUI.ins?.SetUITop(2, 1);
                break;
            case TypeItem.Star:
                AudioCtr.Plays(NameSd._magic, 1f);
                if (anim == null || !anim.isActiveAndEnabled || !anim.SetTrigger(GCtr.trigHiden)) gameObject.SetActive(false);
                GameUI.ins?.SetUITop(3, 1);
                PlayerCtr.ins?.SetChangeToSpecialKnight(1);
                StageObjects.Spawn(7, p, Vector3.One);
                int n = Rng.Range(6, 11);
                for (int i = 0; i < n; i++) StageObjects.FlingDrop(p, TypeItem.Gem);
                break;
        }
    }

    private void Remove()
    {
        if (CompareTag(GCtr.tagItemFromChest) && transform.parent != null) transform.parent.gameObject.SetActive(false);
        else gameObject.SetActive(false);
    }

    private bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Turns the item into a flung drop of the given kind.</summary>
    public void SetNew(TypeItem item)
    {
        isFromChest = true;
        tpItem = item;
        if (spr != null) spr.kind = item;
    }

    public void OnAnimationEvent(string name) { }

    void IAnimationEventReceiver.OnAnimationEvent(string function, string argument)
    {
        // The star's "hiden" clip ends by switching the item off.
        if (function == "meSetFalse") gameObject.SetActive(false);
    }
}

/// <summary>A soul released by a defeated monster: it scatters, then flies into the knight.</summary>
public partial class SoulCtr : Component
{
    public bool trace;
    public float speed;

    private const float ScatterSeconds = 0.3f;
    private const float EatDistance = 0.5f;
    private float _scatterT = -1f;
    private Vector3 _from, _offset;

    public void SetCreate()
    {
        trace = false;
        speed = Rng.Range(25f, 35f);
        _from = transform.localPosition;
        _offset = new Vector3(Rng.Range(-15f, 15f), Rng.Range(-15f, 15f), 0f);
        _offset = KeepOutOfGround(transform.position, _offset);
        _scatterT = 0f;
    }

    // The scatter stops short of any ground in its way, so no soul sinks into the floor or a wall.
    private static Vector3 KeepOutOfGround(Vector3 from, Vector3 offset)
    {
        var d = new Vector2(offset.X, offset.Y);
        float len = d.Length();
        if (len <= 0f) return offset;
        var dir = d / len;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), dir, len + SoulRadius, Layers.Mask(Layers.Ground));
        if (!hit) return offset;
        float keep = MathF.Max(0f, hit.distance - SoulRadius);
        return new Vector3(dir * keep, 0f);
    }

    private const float SoulRadius = 0.6f;

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (_scatterT >= 0f)
        {
            _scatterT = MathF.Min(ScatterSeconds, _scatterT + dt);
            float u = _scatterT / ScatterSeconds;
            transform.localPosition = _from + _offset * (u * u);
            if (_scatterT >= ScatterSeconds)
            {
                _scatterT = -1f;
                AudioCtr.Plays(NameSd._soulFly, 1f);
                trace = true;
            }
            return;
        }
        if (!trace) return;
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        var kp = knight.transform.position;
        var target = new Vector3(kp.X, kp.Y + 2f, 0f);
        var p = ItemCtr.MoveTowards(transform.position, target, speed * dt);
        transform.position = p;
        float dx = target.X - p.X, dy = target.Y - p.Y;
        if (dx * dx + dy * dy <= EatDistance * EatDistance)
        {
            trace = false;
            knight.SetEatSoul();
            gameObject.SetActive(false);
        }
    }
}

/// <summary>The magnet's pull area, carried by the knight while the magnet is on.</summary>
public partial class MagnetCtr : Component
{
    /// <summary>Half the side of the square pull area, in tiles.</summary>
    public const float Reach = 6f;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(GCtr.tagGoldItem) && !go.CompareTag(GCtr.tagItemFromChest)) return;
        var item = go.GetComponent<ItemCtr>();
        if (item != null && !item.isFly) item.isFly = true;
    }

    /// <summary>Builds the pull area under <paramref name="parent"/> (the knight's magnet effect), inactive.</summary>
    public static GameObject CreateArea(Transform parent)
    {
        var go = new GameObject("effMagnet", parent);
        go.SetActive(false);
        go.layer = Layers.Triggers;
        go.transform.localPosition = new Vector3(0f, 1f, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = new Vector2(Reach * 2f, Reach * 2f);
        go.AddComponent<MagnetCtr>();
        go.AddComponent<MagnetAuraRenderer>();
        return go;
    }
}

/// <summary>Clinks of a flung drop as it bounces on the ground (at most four).</summary>
public partial class LengKengCtr : Component
{
    public int lk;
    /// <summary>0 item, 1 skull, 2 bomb.</summary>
    public int tpItem;

    protected internal override void OnEnable() => lk = 0;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag(GCtr.tagGround) || lk > 3) return;
        switch (tpItem)
        {
            case 2: AudioCtr.Plays(NameSd._dropBomb, 1f); break;
            case 1: AudioCtr.Plays(NameSd._skull, 0.7f); break;
            case 0:
                var item = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<ItemCtr>() : null;
                if (item != null && item.isFromChest)
                {
                    if (item.tpItem == TypeItem.Gold) AudioCtr.Plays(NameSd._gold, 0.7f);
                    else if (item.tpItem == TypeItem.Gem) AudioCtr.Plays(NameSd._gem, 0.7f);
                }
                break;
        }
        lk++;
    }
}

/// <summary>The thud of a falling object landing (the wooden box).</summary>
public partial class DropObCtr : Component
{
    public int tpOb;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag(GCtr.tagGround) && tpOb == 0) AudioCtr.Plays(NameSd._jumpDown, 1f);
    }
}
