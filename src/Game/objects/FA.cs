using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Receives the actions the clips of stage scenery fire: sounds of traps, the cannon's shot, the spring's throw,
/// the skull chest's reward, loading-screen hand-overs, and switching or removing the object itself.
/// </summary>
public partial class FA : Component, IAnimationEventReceiver
{
    /// <summary>The cannon fires only while it is this near the camera.</summary>
    public const float CannonRange = 25f;
    public const int PoolTrapShot = 24, PoolTrapBomb = 32;

    private static readonly Vector3 Half = new(0.5f, 0.5f, 0f);

    public void OnAnimationEvent(string name) { }

    void IAnimationEventReceiver.OnAnimationEvent(string function, string argument)
    {
        switch (function)
        {
            case "setAction": setAction(argument); break;
            case "meSetFalse": meSetFalse(argument); break;
            case "meSetDestroy": meSetDestroy(argument); break;
        }
    }

    public void setAction(string? s)
    {
        if (s == null) return;
        var p = transform.position;
        switch (s)
        {
            case "flamethrowers": AudioCtr.Plays(NameSd._flamethrowers, 0.5f, true, p, 11f); break;
            case "axe": AudioCtr.Plays(NameSd._axe, 0.5f, true, p, 11f); break;
            case "lightning": AudioCtr.Plays(NameSd._lightning, 0.8f, true, p, 16f); break;
            case "bombExploder": AudioCtr.Plays(NameSd._timeBomb, 1f, true, p, 20f); break;
            case "Chest open": AudioCtr.Plays(NameSd._openChest, 1f); break;
            case "cannonFight": CannonFight(); break;
            case "springJump": SpringJump(); break;
            case "goldChest": GoldChest(); break;
            case "boxMiniGame": SkullFound(); break;
            case "loadingEnd": PCtr.ins?.popHome?.SetActive(true); break;
            case "loadingEndL": break; // the desktop game has one scene: the launcher's cover simply ends
        }
    }

    private void CannonFight()
    {
        var p = transform.position;
        if (!FScript.isPlayAct(p, CannonRange)) return;
        AudioCtr.Plays(NameSd._shootCannon, 1f, true, p, 20f);
        var t = transform;
        if (t.childCount < 4) return;
        var muzzle = t.GetChild(2).position;
        var aim = t.GetChild(3).position;
        var shot = StageObjects.Spawn(PoolTrapShot, muzzle, Vector3.One);
        shot?.GetComponent<BulletCtr>()?.SetFly(3f, 7f, aim, PlayerCtr.TrapDamage());
    }

    private static void SpringJump()
    {
        AudioCtr.Plays(NameSd._springJump, 1f);
        var knight = PlayerCtr.ins;
        if (knight == null) return;
        knight.SetFreezed(false);
        var rb = knight.rb;
        // The throw is an impulse on a body of unit mass: it adds straight to the upward speed.
        if (rb != null) rb.velocity = new Vector2(rb.velocity.X, rb.velocity.Y + knight.jumpHight + 12f);
    }

    private void GoldChest() => GoldChestCtr.Scatter(gameObject);

    private static void SkullFound()
    {
        AudioCtr.Plays(NameSd._pickKey, 1f);
        FlowRequests.Notice(22);
        GameUI.ins?.SetIconKey("iconUiSkull");
        PlayerCtr.ins?.SetFreezed(false);
        GameUI.ins?.boxButton?.SetActive(true);
    }

    public void meSetFalse(string? s)
    {
        gameObject.SetActive(false);
        var p = transform.position;
        switch (s)
        {
            case "bombExploder":
                StageObjects.Spawn(PoolTrapBomb, p, Vector3.One);
                AudioCtr.Plays(NameSd._bomb, 1f, true, p, 20f);
                break;
            case "grayBrick":
                AudioCtr.Plays(NameSd._breakingBrick2, 1f);
                StageObjects.Spawn(14, p, Half);
                break;
            case "bossShow":
                var stage = GCtr.stageRun?.GetComponent<GameStageCtr>();
                stage?.obBoss?.SetActive(true);
                break;
        }
    }

    public void meSetDestroy(string? s) => GameObject.Destroy(gameObject);
}
