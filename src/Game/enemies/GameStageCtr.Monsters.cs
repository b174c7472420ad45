using System.Numerics;
using Knight.Platform;

namespace Knight;

// The stage root's part in monster calls: the second boss calls a ground or a flying monster to one of six
// places, and the camera goes to look at it while the knight waits.
public partial class GameStageCtr
{
    /// <summary>Camera glide out to the place and back, and the pauses before each.</summary>
    public const float CallGlideSeconds = 0.5f, CallOutDelay = 0.2f, CallBackDelay = 0.5f;

    /// <summary>Called by the second boss when its "callMonster" animation completes.</summary>
    public void BoosCallMonster()
    {
        // 1. Ground (1) or flying (0).
        bool ground = Rng.Range(0, 2) == 1;
        var knight = PlayerCtr.ins;
        var anchor = knight?.obCmFollow?.transform;

        // 2. The knight waits while the camera looks away (a knight already dead waits for its revive instead).
        if (knight != null && knight.Health > 0) knight.SetFreezed(true);
        anchor?.SetParent(GameUI.ins?.boxStage, true);

        // 3. Where, and which monster.
        int placeIndex = ground ? Rng.Range(0, 3) : Rng.Range(3, 6);
        int slot = ground ? Rng.Range(0, 5) : Rng.Range(5, 7);
        var place = placeIndex < pointShowMonsterFromBoss.Length ? pointShowMonsterFromBoss[placeIndex] : transform.position;
        int template = slot < idMonster.Length ? idMonster[slot] : -1;

        // 4. Out to the place, call the monster, and back.
        if (anchor == null) { CallArrived(ground, place, template, null, knight); return; }
        anchor.DOMove(place, CallGlideSeconds).SetDelay(CallOutDelay)
            .OnComplete(() => CallArrived(ground, place, template, anchor, knight));
    }

    private void CallArrived(bool ground, Vector3 place, int template, Transform? anchor, PlayerCtr? knight)
    {
        AudioCtr.Plays(ground ? NameSd._createGroundMonster : NameSd._createFlyMonster, 1f);
        if (effCreateMonster != null)
        {
            effCreateMonster.transform.position = place;
            effCreateMonster.SetActive(true);
        }
        GCtr.SetShakeCamera(3f, 1f);
        // A new monster, not one from the pool: it belongs to the stage and goes with it.
        EnemyFactory.Instantiate(EnemyFactory.Template(template), BoxObjs, place);

        if (anchor == null || knight == null) { ReleaseKnight(anchor, knight); return; }
        anchor.DOMove(knight.transform.position, CallGlideSeconds).SetDelay(CallBackDelay)
            .OnComplete(() => ReleaseKnight(anchor, knight));
    }

    private static void ReleaseKnight(Transform? anchor, PlayerCtr? knight)
    {
        if (knight == null) return;
        anchor?.SetParent(knight.transform, true);
        // Freeing a knight that died meanwhile would stand its corpse up; its revive frees it.
        if (knight.Health > 0) knight.SetFreezed(false);
        knight.noti2?.SetActive(false);
    }
}
