using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A platform that shuttles between two points and rests at each end; the knight rides it.</summary>
public partial class PlatfomGroundCtr : Component
{
    /// <summary>End A (0) and end B (1), world positions.</summary>
    public Vector3[] points = new Vector3[2];
    public float speed = 1f;
    public float timeDelay = 1f;
    public float delay = 2f;
    public bool A_B;

    /// <summary>Platforms far from the camera stand still, rest timer included.</summary>
    public const float ActiveRange = 30f;

    protected internal override void Update()
    {
        var p = transform.position;
        if (!FScript.isPlayAct(p, ActiveRange)) return;
        float dt = Time.deltaTime;
        if (delay > 0f)
        {
            // The rest timer runs at double speed: a platform rests timeDelay / 2 at each end.
            delay -= dt * 2f;
            return;
        }
        var target = A_B ? points[1] : points[0];
        var np = ItemCtr.MoveTowards(p, target, speed * dt);
        transform.position = np;
        float dx = target.X - np.X, dy = target.Y - np.Y;
        if (dx * dx + dy * dy == 0f)
        {
            A_B = !A_B;
            delay = timeDelay;
        }
    }
}

/// <summary>
/// A cloud that fades away once stood on (the knight starts its "hiden" clip) and drifts back a few
/// seconds later, so a fall never leaves the way closed.
/// </summary>
public partial class CloudCtr : Component, IAnimationEventReceiver
{
    public BoxCollider2D? box;
    public AnimatorCtl? anim;
    /// <summary>Seconds from fading out to coming back.</summary>
    public float backAfter = 4f;

    private static readonly List<Collider2D> _overlap = new();

    public void OnAnimationEvent(string name)
    {
        if (name != "hidenEnd") return;
        if (box != null) box.enabled = false;
        Invoke(nameof(ComeBack), backAfter);
    }

    /// <summary>Returns unless the knight stands where the cloud would reappear; then it tries again shortly.</summary>
    public void ComeBack()
    {
        if (box != null)
        {
            var b = box.bounds;
            int n = Physics2D.OverlapBox(b.center, b.size, 0f, Layers.Mask(Layers.Player), _overlap);
            for (int i = 0; i < n; i++)
                if (_overlap[i].gameObject.CompareTag(GCtr.tagPlayer)) { Invoke(nameof(ComeBack), 0.5f); return; }
            box.enabled = true;
        }
        if (anim == null || !anim.SetTrigger(GCtr.trigShow))
        {
            // Without its clip the cloud simply reappears.
            var look = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<IFadeable>() : null;
            if (look != null) look.alpha = 1f;
        }
    }
}
