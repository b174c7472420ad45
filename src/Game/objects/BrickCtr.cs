using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Child 0 ("sprite") of every brick: its opacity and shake offset. The stage's tile renderer draws the
/// brick from it, so a fading gray brick and the knight's opacity test read the same value.
/// </summary>
public sealed class BrickLook : Component, IFadeable
{
    public float alpha { get; set; } = 1f;
    /// <summary>0 whole; for wall bricks the crack stage; for special bricks 1 when spent.</summary>
    public int frame;
    /// <summary>Seconds left of the bump played when the brick is struck from below.</summary>
    public float bump;

    protected internal override void Update()
    {
        if (bump > 0f) bump = MathF.Max(0f, bump - Time.deltaTime);
    }
}

/// <summary>Gold brick: pays 10 to 50 gold each time it is bumped from below, a few times, then dulls.</summary>
public partial class SpecialBrickCtr : Component
{
    public int gold = 3;
    public int maxGold = 3;
    public AnimatorCtl? anim;
    public BrickLook? spr;
    public bool lockCol;

    public const float BumpSeconds = 0.2f;

    protected internal override void OnEnable()
    {
        gold = maxGold;
        if (spr != null) spr.frame = 0;
    }

    public void Hit()
    {
        if (gold <= 0 || lockCol) return;
        lockCol = true;
        Invoke(nameof(UnlockCol), 0.5f);
        AudioCtr.Plays(NameSd._buy, 1f);
        gold -= 1;
        int v = 10 * Rng.Range(1, 6);
        var p = transform.position;
        GCtr.ShowText(new Vector3(p.X, p.Y + 2f, p.Z), v, 2, 1);
        GameUI.ins?.SetUITop(1, v);
        if (anim == null || !anim.SetTrigger(GCtr.trigHit)) { if (spr != null) spr.bump = BumpSeconds; }
        if (gold == 0 && spr != null) spr.frame = 1;
        StageObjects.Spawn(9, new Vector3(p.X, p.Y + 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        GCtr.SetShakeCamera(2f, 0.5f);
        StageObjects.Spawn(7, p, Vector3.One);
    }

    public void UnlockCol() => lockCol = false;
}

/// <summary>A wall brick: cracks under the first two blows, breaks on the third.</summary>
public partial class WallBrickCtr : Component
{
    public int nBrick;
    public AnimatorCtl? anim;
    public BrickLook? spr;

    protected internal override void OnEnable()
    {
        if (spr != null) spr.frame = 0;
    }

    public void Hit()
    {
        if (nBrick > 2) return;
        AudioCtr.Plays(NameSd._ChemGach, 1f);
        nBrick += 1;
        var p = transform.position;
        StageObjects.Spawn(14, p, new Vector3(0.5f, 0.5f, 0.5f));
        if (nBrick > 2)
        {
            gameObject.SetActive(false);
            return;
        }
        if (spr != null) spr.frame = nBrick;
        GCtr.SetShakeCamera(2f, 0.5f);
    }
}

/// <summary>
/// A gray brick crumbles once touched: the knight starts its "hiden" clip; when the clip ends the brick
/// falls apart for good.
/// </summary>
public partial class GrayBrickCtr : Component, IAnimationEventReceiver
{
    public void OnAnimationEvent(string name)
    {
        if (name == "hidenEnd") Crumble();
    }

    void IAnimationEventReceiver.OnAnimationEvent(string function, string argument)
    {
        if (function.Length == 0) OnAnimationEvent(argument);
        else if (function == "meSetFalse" && argument == "grayBrick") Crumble();
    }

    public void Crumble()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        AudioCtr.Plays(NameSd._breakingBrick2, 1f);
        StageObjects.Spawn(14, transform.position, new Vector3(0.5f, 0.5f, 0.5f));
    }
}
