using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>What a blow or a shot does to vases and red bricks, and small helpers for stage objects' looks.</summary>
public static class Breakables
{
    private static readonly Vector3 Unit = new(1f, 1f, 0f);
    private static readonly Vector3 Half = new(0.5f, 0.5f, 0f);

    private static Transform? Box => GameUI.ins?.box;

    /// <summary>Shatters a vase: burst, <paramref name="goldMin"/> to <paramref name="goldMaxExcl"/> − 1 coins, broken look, no more collisions.</summary>
    public static void BreakVase(GameObject vase, int goldMin, int goldMaxExcl, float volume, bool shake)
    {
        var v = vase.transform.position;
        var at = new Vector3(v.X, v.Y + 0.5f, 0f);
        OB._CREATEOB(17, at, Box, Unit);
        int n = Rng.Range(goldMin, goldMaxExcl);
        for (int i = 0; i < n; i++) FlingDrop(at, TypeItem.Gold);
        if (shake) GCtr.SetShakeCamera(2f, 0.5f);
        var t = vase.transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
        OB._CREATEOB(7, at, Box, Unit);
        var col = vase.GetComponent<Collider2D>();
        if (col != null) col.enabled = false;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<ISpriteSlot>() is { } slot)
            slot.sprite = GameUI.ins?.sprBrokenVase;
        AudioCtr.Plays(NameSd._BreakingVase, volume);
    }

    public static void BreakRedBrick(GameObject brick)
    {
        AudioCtr.Plays(NameSd._breakingBrick, 1f);
        brick.SetActive(false);
        var p = brick.transform.position;
        FlingDrop(p, TypeItem.Gold);
        OB._CREATEOB(13, p, Box, Half);
        GCtr.SetShakeCamera(2f, 0.5f);
    }

    /// <summary>Spawns one loot drop (pool id 16) thrown up with a little sideways spread.</summary>
    public static void FlingDrop(Vector3 at, TypeItem kind)
    {
        var drop = OB._CREATEOB(16, at, Box, Unit);
        if (drop == null) return;
        var rb = drop.GetComponent<Rigidbody2D>();
        if (rb != null) rb.velocity = new Vector2(rb.velocity.X + Rng.Range(-2f, 2f), Rng.Range(15, 20));
        if (drop.transform.childCount > 0) drop.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()?.SetNew(kind);
    }

    /// <summary>Fires a named trigger on the object's animation controller (on it or a parent).</summary>
    public static void Trigger(GameObject go, string trigger) => go.GetComponentInParent<ITriggerTarget>()?.SetTrigger(trigger);

    /// <summary>A cloud or gray brick still fully visible (not already fading).</summary>
    public static bool Child0Opaque(GameObject go)
    {
        if (go.transform.childCount == 0) return true;
        var look = go.transform.GetChild(0).gameObject.GetComponent<IFadeable>();
        return look == null || look.alpha >= 1f;
    }

    /// <summary>Shows or hides an object's own picture (tutorial hints, see-through walls).</summary>
    public static void ShowSprite(GameObject go, bool show)
    {
        var r = go.GetComponent<Renderer>();
        if (r != null) r.enabled = show;
    }
}

/// <summary>A picture whose sprite stage code may swap (a vase's broken look).</summary>
public interface ISpriteSlot
{
    Sprite? sprite { get; set; }
}
