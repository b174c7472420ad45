using System.Numerics;
using Knight.Platform;

namespace Knight;

// A boss stage's parts, built once the doors exist: the boss (off until its show), its area, the key its death
// reveals (the named door's own key, hidden until then), and the places its monster calls go to.
internal static partial class StageBuilder
{
    private static void BuildBossParts(StageData d, Transform objects, GameStageCtr stage)
    {
        StageObjectSpec? boss = null, area = null;
        var ground = new List<Vector3>();
        var fly = new List<Vector3>();
        foreach (var o in d.objects)
        {
            switch (o.kind)
            {
                case "boss": boss ??= o; break;
                case "bossarea": area ??= o; break;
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

        var door = StageParser.BossDoor(d, boss, out _);
        var keyGo = door != null ? KeyOfDoorAt(objects, new Vector3(door.x + 0.5f, door.y, 0f)) : null;
        if (keyGo != null)
        {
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

    /// <summary>The key under the door standing at <paramref name="at"/>: every key is a child of its door.</summary>
    private static GameObject? KeyOfDoorAt(Transform objects, Vector3 at)
    {
        var doors = new List<GoldDoorCtr>();
        objects.gameObject.GetComponentsInChildren(doors, true);
        foreach (var door in doors)
        {
            if (Vector3.DistanceSquared(door.transform.position, at) > 0.01f) continue;
            var t = door.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.CompareTag(GCtr.tagKey)) return t.GetChild(i).gameObject;
        }
        return null;
    }
}
