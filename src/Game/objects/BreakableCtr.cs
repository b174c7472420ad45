using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A vase. The knight's blow and projectiles break it (they decide how many coins fall); once its
/// collision area is off it draws as shards and can never be hit again.
/// </summary>
public partial class VaseCtr : Component
{
    public BoxCollider2D? box;

    /// <summary>True once the vase has been broken, by whoever switched its collision area off.</summary>
    public bool isBroken => box == null || !box.enabled;

    /// <summary>
    /// The whole break: burst, <paramref name="coins"/> flung coins, shake, shards. For callers that
    /// prefer not to repeat the steps; the blow passes 5..9 coins, a projectile 2..5.
    /// </summary>
    public void Break(int coins, float volume)
    {
        if (isBroken) return;
        var p = transform.position;
        var at = new Vector3(p.X, p.Y + 0.5f, 0f);
        StageObjects.Spawn(17, at, Vector3.One);
        for (int i = 0; i < coins; i++) StageObjects.FlingDrop(at, TypeItem.Gold);
        GCtr.SetShakeCamera(2f, 0.5f);
        if (transform.childCount > 1) transform.GetChild(1).gameObject.SetActive(false);
        StageObjects.Spawn(7, at, Vector3.One);
        if (box != null) box.enabled = false;
        AudioCtr.Plays(NameSd._BreakingVase, volume);
    }
}

/// <summary>A gold chest: struck open, its clip's events sound the lid and hand out the loot.</summary>
public partial class GoldChestCtr : Component, IAnimationEventReceiver
{
    public bool opened;

    public void OnAnimationEvent(string name) { }

    void IAnimationEventReceiver.OnAnimationEvent(string function, string argument)
    {
        if (function != "setAction") return;
        if (argument == "Chest open") AudioCtr.Plays(NameSd._openChest, 1f);
        else if (argument == "goldChest") PayOut();
    }

    public void PayOut()
    {
        if (opened) return;
        opened = true;
        Scatter(gameObject);
    }

    /// <summary>The chest's sparkle, sound and two to five gold coins (two: gems), flung from just above it; it is not a chest to the knight any more.</summary>
    internal static void Scatter(GameObject chest)
    {
        var p = chest.transform.position;
        StageObjects.Spawn(7, new Vector3(p.X, p.Y + 1.5f, 0f), Vector3.One);
        AudioCtr.Plays(NameSd._magic, 1f);
        int n = Rng.Range(2, 6);
        var from = new Vector3(p.X, p.Y + 2f, 0f);
        var kind = n == 2 ? TypeItem.Gem : TypeItem.Gold;
        for (int i = 0; i < n; i++) StageObjects.FlingDrop(from, kind);
        chest.tag = GCtr.tagUntagged;
    }
}

/// <summary>The advert point: a stand that rains gold after an interstitial (shown only when adverts may run).</summary>
public partial class PointAdInterCtr : Component
{
    protected internal override void Awake()
    {
        // House adverts need no network: only the advert switch, the offline switch and the remote setting count.
        bool keep = DT.ADS == 1 && AdSettings.Online && DT.SHOWPOINTADINTER;
        if (!keep) gameObject.SetActive(false);
    }

    public void RewardGold()
    {
        gameObject.SetActive(false);
        PlayerCtr.ins?.SetFreezed(false);
        var p = transform.position;
        var from = new Vector3(p.X, p.Y + 2f, 0f);
        for (int i = 0; i < 20; i++) StageObjects.FlingDrop(from, TypeItem.Gold, 20, 30);
    }
}
