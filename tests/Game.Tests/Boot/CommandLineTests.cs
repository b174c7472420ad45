/*
 * Checks the command line at two levels: Program.Main is run in process for its exit codes, error
 * text and save files, and GameOptions.Parse is called directly for the values it yields. Main
 * works on process-wide state, hence the GlobalState collection.
 */
using Knight;

namespace Game.Tests.Boot;

[Collection("GlobalState")]
public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "x")]
    [InlineData("--screenshot", "a.png")]
    public void Bad_command_lines_exit_2_with_one_line(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // throws.
        Console.SetError(err);
        try { Assert.Equal(2, Knight.Desktop.Program.Main(args)); }
        finally { Console.SetError(old); }
        // TrimEnd removes the closing newline, which would otherwise count as a second, empty
        // entry.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Headless_run_of_the_executable_exits_0_and_leaves_saves()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gk-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Main gets a folder that does not exist yet, so the run has to create it before
            // saving.
            Assert.Equal(0, Knight.Desktop.Program.Main(new[] { "--headless", "--frames", "300", "--data-dir", dir, "--seed", "3" }));
            Assert.True(File.Exists(Path.Combine(dir, "gdt2.dtg")));
            Assert.True(File.Exists(Path.Combine(dir, "GameSeting.mlx")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Options_parse_every_flag()
    {
        var o = GameOptions.Parse(new[] { "--headless", "--frames", "5", "--data-dir", "d", "--seed", "9", "--offline", "--screenshot", "s.png", "--showcase" }, out var err);
        Assert.Null(err);
        Assert.NotNull(o);
        Assert.True(o!.headless && o.offline && o.showcase);
        // Comparing tuples checks the four valued flags at once and shows that each took its own
        // argument.
        Assert.Equal((5, "d", 9, "s.png"), (o.frames, o.dataDir, o.seed, o.screenshot));
    }

    [Theory]
    [InlineData("--no-msaa", false)]
    [InlineData("--msaa", true)]
    public void Multisampling_can_be_forced_either_way(string flag, bool on)
    {
        var o = GameOptions.Parse(new[] { flag }, out var err);
        Assert.Null(err);
        Assert.Equal(on, o!.Msaa);
    }
}
