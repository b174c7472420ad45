using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A straight-flying projectile: monster fireballs and arrows, the cannon ball and the knight's skill shot.
/// Fired with <see cref="SetFly"/>; it hurts the first valid target, breaks some blocks, stops at scenery and
/// ends with its kind's effect and sound, once per flight.
/// </summary>
public sealed class BulletCtr : Component
{
    /// <summary>0 fireball (hurts the knight), 1 the knight's skill shot (hurts enemies), 2 arrow, 3 bomb.</summary>
    public int tp;
    public float timeToHiden = 10f;
    /// <summary>Damage dealt to the knight.</summary>
    public int damage;
    public Rigidbody2D? rb;
    public Renderer? spr;

    // Set by SetFly, cleared by the first deactivation: a pooled shot that never flew makes no bang.
    private bool _flying;

    public bool isFlying => _flying;

    protected internal override void Awake() { rb ??= GetComponent<Rigidbody2D>(); }

    public void SetFly(float _tm, float _speed, Vector3 _targetPos, int _dmg)
    {
        timeToHiden = _tm;
        FScript.RotateDir(transform, _targetPos, 0f);
        var p = transform.position;
        var d = new Vector2(_targetPos.X - p.X, _targetPos.Y - p.Y);
        float len = d.Length();
        if (rb != null) rb.velocity = len > 1e-6f ? d / len * _speed : Vector2.Zero;
        damage = _dmg;
        _flying = true;
    }

    protected internal override void Update()
    {
        if (timeToHiden <= 0f) return;
        timeToHiden -= Time.deltaTime;
        if (timeToHiden <= 0f) gameObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        if (!_flying) return;
        _flying = false;
        var p = transform.position;
        switch (tp)
        {
            case 0: End(NameSd._explode, 28, p); break;
            case 1: End(NameSd._explode, 27, p); break;
            case 2: End(NameSd._hitArrow, -1, p); break;
            case 3: End(NameSd._bomb, 28, p); break;
        }
    }

    private static void End(NameSd sound, int effect, Vector3 p)
    {
        AudioCtr.Plays(sound, 1f, true, p, 20f);
        if (effect >= 0) OB._CREATEOB(effect, p, GameUI.ins?.box, new Vector3(1f, 1f, 0f));
    }

    private void Hide() => gameObject.SetActive(false);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_flying) return;
        var go = other.gameObject;
        if (tp == 1)
        {
            if (go.CompareTag(GCtr.tagEnemies))
            {
                go.GetComponentInParent<EnemiesCtr>()?.Hit(true);
                Hide();
                return;
            }
        }
        else if (tp == 0 || tp == 2 || tp == 3)
        {
            if (go.CompareTag(GCtr.tagPlayer))
            {
                var knight = go.GetComponentInParent<PlayerCtr>();
                knight?.Hit(transform.position.X > knight.transform.position.X, damage);
                Hide();
                return;
            }
        }

        switch (go.tag)
        {
            case GCtr.tagGround:
            case GCtr.tagPlatfomGround:
            case GCtr.tagSpringJump:
            case GCtr.tagWoodyBox:
            case GCtr.tagGrayBrick:
            case GCtr.tagSpecialBrick:
            case GCtr.tagTrapDie:
            case GCtr.tagGoldChest:
                Hide();
                return;
            case GCtr.tagRedBrick:
                Breakables.BreakRedBrick(go);
                Hide();
                return;
            case GCtr.tagWallBrick:
                go.GetComponentInParent<WallBrickCtr>()?.Hit();
                Hide();
                return;
            case GCtr.tagVase:
                Hide();
                Breakables.BreakVase(go, 2, 6, 1f, false);
                return;
        }
    }
}
