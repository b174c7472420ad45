using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>A checkpoint: its flag runs up the pole the first time the knight passes.</summary>
public partial class CheckpointCtr : Component
{
    /// <summary>0 down … 1 at the top of the pole.</summary>
    public float raise;
    public bool isReached;
    public const float RaiseSeconds = 0.6f;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (isReached || !other.gameObject.CompareTag(GCtr.tagPlayer)) return;
        isReached = true;
        var p = transform.position;
        StageObjects.Spawn(7, new Vector3(p.X, p.Y + 2f, 0f), Vector3.One);
    }

    protected internal override void Update()
    {
        if (isReached && raise < 1f) raise = MathF.Min(1f, raise + Time.deltaTime / RaiseSeconds);
    }
}

/// <summary>
/// A tutorial board's reading area (tag "tutorial"): the hint panel above the board is shown while the
/// knight stands in it.
/// </summary>
public partial class TutorialSignCtr : Component
{
    public Renderer? hint;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (hint != null && other.gameObject.CompareTag(GCtr.tagPlayer)) hint.enabled = true;
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (hint != null && other.gameObject.CompareTag(GCtr.tagPlayer)) hint.enabled = false;
    }
}

/// <summary>Spikes (tag "traps"); the knight takes the stage's trap damage from them.</summary>
public partial class SpikeCtr : Component
{
    /// <summary>Damage of a trap in the running stage: the first enemy level's basic attack plus its per-stage rise.</summary>
    public static int TrapDamage()
    {
        int basic = GCtr.ELevel_AttackBasic.Length > 0 ? GCtr.ELevel_AttackBasic[0] : 0;
        int rise = GCtr.ELevel_Attack.Length > 0 ? GCtr.ELevel_Attack[0] : 0;
        return basic + rise * GCtr.nStage;
    }
}
