using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Stages;

[Collection("GlobalState")]
public class StageMonsterTests
{
    /// <summary>
    /// The ten rows run from y=9 down to y=0. The ground surface is at y=3, except over columns 19
    /// to 23, where the y=2 row is open and the next solid row is y=1. The B at column 24, y=3 is a
    /// wall just right of that gap. The cases below choose their x values against these columns, so
    /// changing the map changes which rule each of them hits.
    /// </summary>
    private const string Base = """
        stage name="Monsters" width=40 height=10
        start x=1 y=3
        grid
        ........................................
        ........................................
        ........................................
        ........................................
        ........................................
        ........................................
        ........................B...............
        ###################.....################
        ########################################
        ########################################
        end
        end x=37 y=3
        """;

    [Fact]
    public void Every_monster_kind_is_met_by_stage_1_6_with_a_marker_before_its_first_appearance()
    {
        var all = StageLibrary.LoadAll();
        Assert.True(all.Count >= 6, "expected stages 1-1..1-6, found " + all.Count);
        // Kept across the stages, so a kind counts as new only in the first stage that has it.
        var seen = new HashSet<int>();
        foreach (var t in all.Take(6))
        {
            var d = t.data;
            // In walking order, so "first" means the leftmost object of the stage that first has the kind.
            foreach (var o in d.objects.Where(o => o.kind is "monster" or "spawn").OrderBy(o => o.x))
                foreach (int k in o.monsterKinds)
                {
                    if (!seen.Add(k)) continue;
                    Assert.True(o.kind == "monster", t.label + ": kind " + k + " is first met from a spawn point (line " + o.line + ")");
                    // The marker must stand strictly left of the monster and at most MarkerReach
                    // away; one at the same x does not count.
                    Assert.True(d.objects.Any(m => m.kind == "newMonster" && m.Int("id", -1) == k && m.x < o.x && m.x >= o.x - StageLibrary.MarkerReach),
                        t.label + ": no newMonster id=" + k + " marker before line " + o.line);
                }
        }
        // Sorting the set and comparing it with 0 to Count - 1 shows both that no kind is missing
        // and that no number outside the range was used.
        Assert.Equal(Enumerable.Range(0, MonsterTemplates.Count), seen.OrderBy(k => k));
        // Runs the library's own introduction check over the whole campaign, beyond the six stages
        // walked above.
        Assert.Empty(StageLibrary.CheckMonsterIntroductions(all));
        // 1-1 stays gentle: a few of the two slowest kinds only.
        var first = all[0].data.objects.Where(o => o.monsterKinds.Length > 0).SelectMany(o => o.monsterKinds).ToArray();
        // Counts monster entries with repeats, so two monsters of kind 0 use up two of the four.
        Assert.InRange(first.Length, 1, 4);
        Assert.All(first, k => Assert.True(k is 0 or 1, "1-1 has monster kind " + k));
        Assert.DoesNotContain(all[0].data.objects, o => o.kind == "spawn");
    }

    /// <summary>
    /// Each row holds the case name, the single line added to Base and the start of the expected
    /// message. A monster of kind 0 is checked over its whole beat, not just its own cell: at x=4
    /// it conflicts with the start at column 1, at x=27 with the wall at column 24, and at x=17
    /// with the missing ground at column 19. Spawned flyers are checked below their point as well:
    /// kind 4 at (21, 3) is rejected although the cells at y=3 and y=2 are open there.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "unknown kind", "monster x=8 y=3 kind=13", "monster: kind=13 is not a monster kind (0..12)" },
        { "missing kind", "monster x=8 y=3", "monster: missing property kind" },
        { "devil not 0 or 1", "monster x=8 y=3 kind=1 devil=2", "monster: devil must be 0 or 1" },
        { "inside the ground", "monster x=8 y=1 kind=1", "monster at (8, 1) is inside solid tiles" },
        { "on the start point", "monster x=1 y=3 kind=1", "monster at (1, 3) overlaps the start point (1, 3)" },
        { "beat across the start point", "monster x=4 y=3 kind=0", "monster at (4, 3) overlaps the start point (1, 3)" },
        { "walker over a gap", "monster x=21 y=3 kind=2", "monster kind 2 at (21, 3) has no ground under column 21" },
        { "patroller beat into a wall", "monster x=27 y=3 kind=0", "monster at (27, 3) is inside solid tiles (its beat runs from" },
        { "patroller beat over a gap", "monster x=17 y=3 kind=0", "monster kind 0 at (17, 3) has no ground under column 19 of its beat" },
        { "flyer beat into a wall", "monster x=24 y=1 kind=4", "monster at (24, 1) is inside solid tiles" },
        { "spawn list with a word", "spawn x=8 y=3 kinds=1,x", "spawn: kinds=\"1,x\" has \"x\", which is not a monster kind (0..12)" },
        { "spawn unknown kind", "spawn x=8 y=3 kinds=20", "spawn: kinds=\"20\" has \"20\", which is not a monster kind" },
        { "spawn empty list", "spawn x=8 y=3 kinds=\"\"", "spawn: kinds=\"\" is empty" },
        { "spawn missing list", "spawn x=8 y=3", "spawn: missing property kinds" },
        { "spawn negative delay", "spawn x=8 y=3 kinds=1 delay=-1", "spawn: delay must not be below 0" },
        { "spawned walker over a gap", "spawn x=21 y=3 kinds=1", "spawn point's monster kind 1 at (21, 3) has no ground under column 21" },
        { "spawned flyer reaching into the ground", "spawn x=21 y=3 kinds=4", "spawn at (21, 3) is inside solid tiles" },
        { "spawned flyer in the ground", "spawn x=8 y=3 kinds=11", "spawn at (8, 3) is inside solid tiles" },
        { "marker for no monster", "newMonster x=8 y=3 id=40", "newMonster: id=40 is not a monster kind (0..12)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_monster_lines_are_reported_as_file_line_message(string what, string line, string message)
    {
        var t = StageLibrary.FromText("m.stage", Base + "\n" + line);
        Assert.False(t.isValid, what + ": expected a problem");
        Assert.Contains(t.problems, p => p.ToString().StartsWith("m.stage:16: " + message, StringComparison.Ordinal));
    }

    [Fact]
    public void Good_monster_and_spawn_lines_are_clean()
    {
        // The empty first line of the literal supplies the line break after Base; without it the
        // first monster would run on from the end point's line. The list 1,2,1 also shows that a
        // spawn point may repeat a kind.
        var t = StageLibrary.FromText("m.stage", Base + """

            monster x=10 y=3 kind=0
            monster x=21 y=6 kind=4 devil=1
            monster x=30 y=3 kind=7
            spawn x=34 y=3 kinds=1,2,1 delay=0.5
            spawn x=14 y=7 kinds=11,12
            """);
        Assert.True(t.isValid, string.Join("\n", t.problems));
    }

    private static List<T> All<T>(GameObject go) where T : Component
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, true);
        return list;
    }

    /// <summary>
    /// The file name is made from the label, and the introduction test uses it to tell which stage
    /// a problem belongs to.
    /// </summary>
    private static StageTemplate Stage(string label, string objects) => StageLibrary.FromText(label + ".stage", Base + "\n" + objects, label);

    public static TheoryData<string, string, string> BadIntroductions => new()
    {
        { "no marker", "monster x=10 y=3 kind=1", "monster kind 1 appears for the first time without a \"newMonster id=1\" marker" },
        { "marker after it", "monster x=10 y=3 kind=1\nnewMonster x=14 y=3 id=1", "without a \"newMonster id=1\" marker" },
        { "marker too far before", "newMonster x=1 y=6 id=7\nmonster x=30 y=3 kind=7", "without a \"newMonster id=7\" marker" },
        { "from a spawn point", "newMonster x=5 y=3 id=1\nspawn x=10 y=3 kinds=1", "monster kind 1 first appears from a spawn point" },
        { "next to another kind", "newMonster x=5 y=3 id=1\nmonster x=10 y=3 kind=1\nmonster x=13 y=3 kind=2", "monster kind 1 is met for the first time next to the monster on line 18" },
    };

    [Theory]
    [MemberData(nameof(BadIntroductions))]
    public void Introductions_need_a_marker_and_a_kind_met_alone(string what, string objects, string message)
    {
        // Kind 2 was met properly in the stage before, so only the second stage's first meetings count.
        var earlier = Stage("1-1", "newMonster x=3 y=3 id=2\nmonster x=10 y=3 kind=2");
        var later = Stage("1-2", objects);
        // Both stages must be valid by themselves: a faulty introduction is not among a template's
        // own problems, only in the result of the check across stages.
        Assert.True(earlier.isValid && later.isValid, string.Join("\n", earlier.problems.Concat(later.problems)));
        var problems = StageLibrary.CheckMonsterIntroductions(new[] { earlier, later });
        Assert.True(problems.Any(p => p.file == "1-2.stage" && p.ToString().Contains(message)), what + ": " + string.Join("\n", problems));
        Assert.DoesNotContain(problems, p => p.file == "1-1.stage");
    }

    [Fact]
    public void Monster_objects_build_active_enemies_in_the_stage_and_spawn_points_fill_it()
    {
        // Static state left by an earlier test is cleared and the random seed fixed before
        // anything is built, so that the run can be repeated.
        Time.Reset();
        Rng.SetSeed(3);
        var s = new Scene();
        PhysicsWorld.Install(s);
        AnimatorSystem.Install(s);
        PlayerCtr.ins = null;
        var camGo = new GameObject("cam");
        camGo.AddComponent<Camera>().MakeMain();
        // At x=30 the camera is 4.5 units from the spawn point, near enough for it to start.
        camGo.transform.position = new Vector3(30f, 4f, -10f);
        new GameObject("OB").AddComponent<OB>();
        EnemyFactory.RegisterPoolTemplates();

        var t = Stage("build", "monster x=10 y=3 kind=2 devil=1\nmonster x=14 y=6 kind=4\nspawn x=34 y=3 kinds=0,1");
        Assert.True(t.isValid, string.Join("\n", t.problems));
        var root = t.Instantiate(null);
        var stage = root.GetComponent<GameStageCtr>()!;
        // A static reference to the running stage; the finally block clears it even when an
        // assertion fails, so later tests do not see this stage.
        GCtr.stageRun = root;
        try
        {
            Assert.NotNull(stage.BoxObjs);
            var placed = All<EnemiesCtr>(stage.BoxObjs!.gameObject);
            // Only the two monster lines have produced enemies so far; the spawn point adds none
            // until frames run.
            Assert.Equal(2, placed.Count);
            var orc = placed.Single(e => e.TypeEnenies == 2);
            Assert.True(orc.gameObject.activeInHierarchy);
            Assert.True(orc.isDevil);
            // The x is the middle of the cell, 10 + 0.5, and the y is the cell's floor.
            Assert.Equal(new Vector3(10.5f, 3f, 0f), orc.transform.position);
            var bat = placed.Single(e => e.TypeEnenies == 4);
            Assert.False(bat.isDevil);
            // A flyer's position is its body's centre: its body rests on the cell's floor.
            Assert.Equal(6f + MonsterTemplates.Get(4)!.size.Y / 2f, bat.transform.position.Y, 3);

            var point = All<PosMonstrCtr>(root).Single();
            Assert.Equal(new[] { 0, 1 }, point.idMonster);
            // The point sits one unit above the floor of its cell: y=3 in the file becomes 4.
            Assert.Equal(new Vector3(34.5f, 4f, 0f), point.transform.position);

            // The camera is near: the first monster comes after the delay, a unit under the point.
            for (int i = 0; i < 75; i++) { s.Frame(); s.EndFrame(); }
            var now = All<EnemiesCtr>(stage.BoxObjs.gameObject);
            // The placed monsters are kinds 2 and 4, so a kind 0 can only have come from the spawn
            // point, whose list 0,1 begins with it.
            var spawned = now.Single(e => e.TypeEnenies == 0);
            Assert.True(spawned.gameObject.activeInHierarchy);
            Assert.Equal(34.5f, spawned.transform.position.X, 1);
        }
        finally { GCtr.stageRun = null; }
    }
}
