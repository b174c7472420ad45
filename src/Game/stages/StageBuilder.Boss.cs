using System.Numerics;
using Knight.Platform;

namespace Knight;

// A boss stage's parts, built once the doors exist: the boss (off until its show), its area, the key its death
// reveals (a child of the key door it opens, as every key is), and the places its monster calls go to.
internal static partial class StageBuilder
{
    private static void BuildBossParts(StageData d, Transform objects, GameStageCtr stage)
    {
        StageObjectSpec? boss = null, area = null, key = null;
        var ground = new List<Vector3>();
        var fly = new List<Vector3>();
        foreach (var o in d.objects)
        {
            switch (o.kind)
            {
                case "boss": boss ??= o; break;
                case "bossarea": area ??= o; break;
                case "bosskey": key ??= o; break;
                case "callplace":
                    if (o.Int("fly", 0) == 1) fly.Add(new Vector3(o.x + 0.5f, o.y + 0.5f, 0f));
                    else ground.Add(new Vector3(o.x + 0.5f, o.y, 0f));
                    break;
            }
        }
        if (boss == null) return;
        var tpl = BossFactory.Get(boss.Int("kind", 0));
        if (tpl == null) return;

        var e = BossFactory.Create(tpl.kind, StageParser.BossPosition(tpl, boss.x, boss.y), objects);
        stage.obBoss = e?.gameObject;

        if (area != null) BossShowCtr.Build(objects, new Vector3(area.x + 0.5f, area.y, 0f), area.Num("h", 8));

        if (key != null)
        {
            var at = new Vector3(key.x + 0.5f, key.y, 0f);
            var keyGo = BossKey.Build(KeyDoorAfter(objects, area?.x ?? boss.x) ?? objects, at);
            keyGo.SetActive(false);
            stage.obKey = keyGo;
        }

        ground.AddRange(fly);
        stage.pointShowMonsterFromBoss = ground.ToArray();
        StageParser.BossCallKinds(boss, out var g, out var f, out _);
        var ids = new int[g.Length + f.Length];
        g.CopyTo(ids, 0);
        f.CopyTo(ids, g.Length);
        stage.idMonster = ids;
        stage.effCreateMonster = BossFactory.MagicCircle(stage.BoxObjs);
    }

    /// <summary>The nearest key door right of <paramref name="x"/>, whose key the boss leaves.</summary>
    private static Transform? KeyDoorAfter(Transform objects, float x)
    {
        GoldDoorCtr? best = null;
        var doors = new List<GoldDoorCtr>();
        objects.gameObject.GetComponentsInChildren(doors, true);
        foreach (var door in doors)
        {
            float dx = door.transform.position.X;
            if (door.tp != 0 || dx <= x) continue;
            if (best == null || dx < best.transform.position.X) best = door;
        }
        return best?.transform;
    }
}
