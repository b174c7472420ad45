using System.Numerics;

namespace Knight;

/*
 * Boss stages. One boss per stage, its area before it, and after it a key door whose key the boss holds:
 *
 *   bossarea x y [h=8]            the boss area: a column h tall that starts the fight when the knight walks in
 *   boss x y kind door [ground= fly=]
 *                                 kind 1, the flying boss: x y is the cell its body hovers in at home (it flies in
 *                                 from above); kind 2, the ground boss: it stands in the cell. door= names the key
 *                                 door after it: that door's key stays hidden until the boss dies. The second
 *                                 boss's monster calls draw from ground= (five ground kinds) and fly= (two flyers)
 *   callplace x y [fly=0]         where the second boss's called monsters appear: three on the ground, three
 *                                 (fly=1) in the air
 */
public static partial class StageParser
{
    /// <summary>The second boss's monster calls when the stage does not name them: five ground kinds, two flyers.</summary>
    public static readonly int[] DefaultCallGround = { 1, 2, 7, 9, 10 }, DefaultCallFly = { 4, 11 };
    public const int CallGroundCount = 5, CallFlyCount = 2, CallPlacesEach = 3;

    /// <summary>The second boss's teleport lands this far past its area.</summary>
    public const int TeleportReach = 10;

    private static bool ReadBossObject(StageData d, StageObjectSpec o)
    {
        switch (o.kind)
        {
            case "boss":
            {
                float k = o.Num("kind", 0);
                var tpl = k == MathF.Floor(k) ? BossFactory.Get((int)k) : null;
                if (tpl == null)
                {
                    d.problems.Add(new(d.file, o.line, "boss: kind=" + o.Text("kind", "") + " is not a boss (" + BossFactory.FirstKind + " flying, " + BossFactory.LastKind + " on the ground)"));
                    return false;
                }
                if (o.Text("door", "").Length == 0) { d.problems.Add(new(d.file, o.line, "boss: missing property door (the name of the key door its key opens)")); return false; }
                if (!BossCallKinds(o, out _, out _, out string why)) { d.problems.Add(new(d.file, o.line, "boss: " + why)); return false; }
                o.footprint = BossFootprint(tpl, o.x, o.y);
                return true;
            }
            case "bossarea":
                if (o.Num("h", 8) <= 0) { d.problems.Add(new(d.file, o.line, "bossarea: h must be above 0")); return false; }
                return true;
            default:
            {
                float f = o.Num("fly", 0);
                if (f != 0 && f != 1) { d.problems.Add(new(d.file, o.line, "callplace: fly must be 0 or 1")); return false; }
                return true;
            }
        }
    }

    /// <summary>Where a boss's root goes for the cell (x, y): the flyer's body centre, the walker's feet.</summary>
    public static Vector3 BossPosition(BossTemplate tpl, float x, float y) =>
        new(x + 0.5f, tpl.flyer ? y + tpl.size.Y / 2f - tpl.centreY : y, 0f);

    private static Vector4 BossFootprint(BossTemplate tpl, float x, float y) =>
        new(x + 0.5f - tpl.size.X / 2f, y, tpl.size.X, tpl.size.Y);

    /// <summary>The monster kinds the second boss calls (the stage's ground= and fly= lists, or the defaults), checked.</summary>
    public static bool BossCallKinds(StageObjectSpec boss, out int[] ground, out int[] fly, out string why)
    {
        ground = DefaultCallGround; fly = DefaultCallFly; why = "";
        string g = boss.Text("ground", ""), f = boss.Text("fly", "");
        if (g.Length > 0)
        {
            if (!TryKindList(g, out ground, out why)) { why = "ground=\"" + g + "\" " + why; return false; }
            if (ground.Length != CallGroundCount) { why = "ground= names " + ground.Length + " kinds, the boss calls from exactly " + CallGroundCount; return false; }
            foreach (int k in ground) if (MonsterTemplates.IsFlyer(k)) { why = "ground= has the flyer " + k + "; ground monsters only"; return false; }
        }
        if (f.Length > 0)
        {
            if (!TryKindList(f, out fly, out why)) { why = "fly=\"" + f + "\" " + why; return false; }
            if (fly.Length != CallFlyCount) { why = "fly= names " + fly.Length + " kinds, the boss calls from exactly " + CallFlyCount; return false; }
            foreach (int k in fly) if (!MonsterTemplates.IsFlyer(k)) { why = "fly= has the ground kind " + k + "; flyers only"; return false; }
        }
        return true;
    }


    private static void CheckBossStage(StageData d)
    {
        StageObjectSpec? boss = null, area = null;
        var places = new List<StageObjectSpec>();
        foreach (var o in d.objects)
        {
            switch (o.kind)
            {
                case "boss":
                    if (boss != null) d.problems.Add(new(d.file, o.line, "second boss (the first is on line " + boss.line + "); a stage has one boss"));
                    else boss = o;
                    break;
                case "bossarea":
                    if (area != null) d.problems.Add(new(d.file, o.line, "second boss area (the first is on line " + area.line + ")"));
                    else area = o;
                    break;
                case "callplace": places.Add(o); break;
            }
        }
        if (boss == null)
        {
            if (area != null) d.problems.Add(new(d.file, area.line, "bossarea without a boss"));
            foreach (var p in places) d.problems.Add(new(d.file, p.line, "callplace without the second boss"));
            return;
        }
        var tpl = BossFactory.Get(boss.Int("kind", 0))!;
        if (area == null) d.problems.Add(new(d.file, boss.line, "the boss has no area to start its fight (add \"bossarea x=.. y=..\" before it)"));
        else if (area.x >= boss.x) d.problems.Add(new(d.file, area.line, "the boss area at x=" + Fmt(area.x) + " must come before the boss (x=" + Fmt(boss.x) + ")"));
        var door = BossDoor(d, boss, out var key);
        string name = boss.Text("door", "");
        if (door == null) d.problems.Add(new(d.file, boss.line, "boss: no key door named \"" + name + "\" (add \"door x=.. y=.. opener=key name=" + name + "\" after the boss)"));
        else if (area != null && door.x <= area.x) d.problems.Add(new(d.file, door.line, "the boss's door must come after its area (x=" + Fmt(area.x) + ")"));
        if (door != null && key == null) d.problems.Add(new(d.file, boss.line, "boss: door \"" + name + "\" has no key for the boss to leave behind (add \"key x=.. y=.. door=" + name + "\")"));

        if (area != null && door != null && tpl.flyer) CheckArenaFloor(d, boss, (int)area.x, (int)door.x);
        if (!tpl.flyer)
        {
            if (area != null) CheckTeleport(d, tpl, area);
            CheckCallPlaces(d, boss, places);
        }
        else foreach (var p in places) d.problems.Add(new(d.file, p.line, "callplace: only the second boss calls monsters"));
    }

    /// <summary>The key door the boss names, and that door's key (the one the boss's death reveals).</summary>
    public static StageObjectSpec? BossDoor(StageData d, StageObjectSpec boss, out StageObjectSpec? key)
    {
        key = null;
        string name = boss.Text("door", "");
        StageObjectSpec? door = null;
        foreach (var o in d.objects)
        {
            if (o.kind == "door" && o.Text("name", "") == name && o.Text("opener", "") == "key") door ??= o;
            if (o.kind == "key" && o.Text("door", "") == name) key ??= o;
        }
        return door;
    }

    // The flyer plunges wherever the knight stands: a gap in the arena would swallow it with the key.
    private static void CheckArenaFloor(StageData d, StageObjectSpec boss, int from, int to)
    {
        for (int c = from; c < to; c++)
        {
            bool floor = false;
            for (int y = 0; y < d.height && !floor; y++) if (StageData.IsSolid(d.Tile(c, y))) floor = true;
            if (floor) continue;
            d.problems.Add(new(d.file, boss.line, "the flying boss's arena has no floor under column " + c + " (between its area and the key door)"));
            return;
        }
    }

    // The second boss reappears ahead of the knight, who stands in the area when it is frozen.
    private static void CheckTeleport(StageData d, BossTemplate tpl, StageObjectSpec area)
    {
        int x = (int)area.x + TeleportReach, y = (int)area.y;
        var box = BossFootprint(tpl, x, y);
        if (!StageData.IsSolid(d.Tile(x, y - 1)) || InsideSolid(d, box))
            d.problems.Add(new(d.file, area.line, "the ground boss lands " + TeleportReach + " tiles past its area, at (" + x + ", " + y + "): it needs floor there at the area's level and room to stand"));
    }

    private static void CheckCallPlaces(StageData d, StageObjectSpec boss, List<StageObjectSpec> places)
    {
        BossCallKinds(boss, out var ground, out var fly, out _);
        int nGround = 0, nFly = 0;
        foreach (var p in places)
        {
            bool air = p.Int("fly", 0) == 1;
            if (air) nFly++; else nGround++;
            foreach (int k in air ? fly : ground)
            {
                var f = MonsterFootprint(k, p.x, p.y, true);
                if (f.X < 0 || f.X + f.Z > d.width || f.Y < 0 || f.Y + f.W > d.height || InsideSolid(d, f))
                {
                    d.problems.Add(new(d.file, p.line, "callplace: monster kind " + k + " called here would be inside solid tiles or off the map"));
                    break;
                }
                if (air) continue;
                int below = (int)MathF.Floor(p.y - 0.05f);
                if (!StageData.IsSolid(d.Tile((int)p.x, below)))
                {
                    d.problems.Add(new(d.file, p.line, "callplace: a ground place needs ground under it"));
                    break;
                }
            }
        }
        if (nGround != CallPlacesEach || nFly != CallPlacesEach)
            d.problems.Add(new(d.file, boss.line, "the ground boss needs " + CallPlacesEach + " ground and " + CallPlacesEach + " flying callplaces (has " + nGround + " and " + nFly + ")"));
    }
}
