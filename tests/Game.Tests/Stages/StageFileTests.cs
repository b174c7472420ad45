/*
 * Checks the stage text format from both sides: shipped files must parse without problems and
 * contain the required pieces, and damaged text must be reported with the right line and message.
 * The damaged cases add to Good, a small valid stage, or replace part of it, so their expected
 * line numbers depend on its exact layout. Each one goes through StageCheck.Run, which is given a
 * file path and writers, and through StageLibrary.FromText, which is given the text itself.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Stages;

[Collection("GlobalState")]
public class StageFileTests
{
    [Fact]
    public void Shipped_stages_load_clean_and_pass_the_check()
    {
        var all = StageLibrary.LoadAll();
        Assert.True(all.Count >= 3, "expected at least stages 1-1..1-3, found " + all.Count);
        Assert.Equal(all.Count, StageLibrary.Count);
        Assert.Equal(new[] { "1-1", "1-2", "1-3" }, all.Take(3).Select(t => t.label));
        foreach (var t in all) Assert.True(t.isValid, string.Join("\n", t.problems));

        var out_ = new StringWriter();
        var err = new StringWriter();
        // With no file argument the check covers the shipped stages, so the count it prints must
        // agree with LoadAll.
        Assert.Equal(StageCheck.Ok, StageCheck.Run(new[] { "stages", "check" }, out_, err));
        Assert.Contains(all.Count + " stages ok", out_.ToString());
    }

    [Fact]
    public void Shipped_stages_hold_three_stars_checkpoints_in_reach_and_every_piece()
    {
        string[] kinds = { "vase", "chest", "gold", "star", "platform", "cloud", "spike", "pit", "checkpoint", "end", "sign", "magnet", "skill", "woodbox" };
        foreach (var t in StageLibrary.LoadAll().Take(3))
        {
            var d = t.data;
            var stars = d.objects.Where(o => o.kind == "star").Select(o => o.Int("n", 0)).OrderBy(n => n).ToArray();
            // Comparing the sorted numbers exactly catches a missing star, a repeated number, a
            // fourth star and a star without n, which reads as 0.
            Assert.Equal(new[] { 1, 2, 3 }, stars);
            foreach (var k in kinds) Assert.True(d.objects.Any(o => o.kind == k), t.label + " has no " + k);
            foreach (var tile in new[] { TileKind.Ground, TileKind.RedBrick, TileKind.SpecialBrick, TileKind.WallBrick, TileKind.GrayBrick })
                Assert.True(d.tiles.Contains(tile), t.label + " has no " + tile);

            // A checkpoint every 60-90 units: no stretch from start over checkpoints to the end is longer than 90.
            var marks = new List<float> { d.startX };
            marks.AddRange(d.objects.Where(o => o.kind == "checkpoint").Select(o => o.x).OrderBy(x => x));
            marks.Add(d.objects.First(o => o.kind == "end").x);
            // Only the checkpoints are sorted; the lower bound of 1 therefore also proves that the
            // first lies right of the start and the end lies right of the last.
            for (int i = 1; i < marks.Count; i++) Assert.InRange(marks[i] - marks[i - 1], 1f, 90f);
            Assert.InRange(d.width, 250, 450);
        }
    }

    private const string Good = """
        stage name="Test" width=20 height=6
        start x=1 y=2
        grid
        ......
        ......
        ......
        ......
        ####################
        ####################
        end
        end x=17 y=2
        """;

    public static TheoryData<string, string, int, string> Broken => new()
    {
        { "unknown kind", Good + "\ndragon x=5 y=2", 12, "unknown object kind \"dragon\"" },
        { "missing property", Good + "\nvase x=5", 12, "vase: missing property y" },
        { "bad number", Good + "\nvase x=5 y=two", 12, "vase: y=\"two\" is not a number" },
        { "outside the map", Good + "\nvase x=40 y=2", 12, "vase at (40, 2) is outside the map (20 x 6)" },
        { "overlapping the start", Good + "\nspike x=1 y=2 w=2", 12, "spike at (1, 2) overlaps the start point (1, 2)" },
        { "inside the ground", Good + "\nvase x=5 y=1", 12, "vase at (5, 1) is inside solid tiles" },
        { "no end point", Good.Replace("end x=17 y=2", "vase x=5 y=2"), 1, "no end point" },
        { "no start point", Good.Replace("start x=1 y=2", ""), 1, "no start point" },
        { "sign without text", Good + "\nsign x=5 y=2", 12, "sign: missing property text" },
        { "duplicate star", Good + "\nstar x=5 y=2 n=1\nstar x=7 y=2 n=1", 13, "star n=1 is already on line 12" },
        { "fourth star", Good + "\nstar x=5 y=2 n=1\nstar x=6 y=2 n=2\nstar x=7 y=2 n=3\nstar x=8 y=2 n=3", 15, "more than 3 stars" },
        { "unknown tile", Good.Replace("####################\nend", "###x################\nend"), 9, "grid column 3: unknown tile 'x'" },
        { "short grid", Good.Replace("......\n......\n......\n", ""), 3, "grid block has 3 rows, the stage is 6 high" },
        { "unknown theme", Good.Replace("width=20", "theme=lava width=20"), 1, "stage: unknown theme \"lava\" (meadow, castle)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_stage_is_reported_as_file_line_message(string what, string text, int line, string message)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gk-stage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "broken.stage");
            File.WriteAllText(file, text);
            var out_ = new StringWriter();
            int rc = StageCheck.Run(new[] { "stages", "check", file }, out_, new StringWriter());
            Assert.True(rc == StageCheck.Failed, what + ": expected exit 2");
            // The command prefixes the message with the path it was given, while FromText uses the
            // bare name passed to it.
            Assert.Contains(file + ":" + line + ": " + message, out_.ToString());

            var t = StageLibrary.FromText("broken.stage", text);
            Assert.False(t.isValid);
            Assert.StartsWith("broken.stage:", t.problemText);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Good_snippet_is_clean()
    {
        var t = StageLibrary.FromText("good.stage", Good);
        Assert.True(t.isValid, string.Join("\n", t.problems));
    }
}
