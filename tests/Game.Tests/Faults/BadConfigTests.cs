using Knight.Platform;
using Raylib_cs;

namespace Game.Tests.Faults;

/// <summary>Files a player edits by hand: every bad line is named with file:line, the rest still applies, nothing throws.</summary>
[Collection("GlobalState")]
public class BadConfigTests
{
    [Theory]
    [InlineData("99 = key:F", "unknown action '99'")]
    [InlineData("-1 = key:F", "unknown action '-1'")]
    [InlineData("0 = key:F", "unknown action '0'")]
    [InlineData("Jump,Attack = key:F", "unknown action 'Jump,Attack'")]
    [InlineData("Count = key:F", "unknown action 'Count'")]
    [InlineData("Attack = key:99999", "unknown key or button 'key:99999'")]
    [InlineData("Attack = key:-3 pad:77", "unknown key or button 'key:-3'")]
    [InlineData("Attack = pad:1,2", "unknown key or button 'pad:1,2'")]
    public void Numeric_or_unknown_names_in_input_cfg_are_reported_and_the_defaults_stay(string line, string problem)
    {
        var map = new InputMap();
        var problems = map.Parse("Jump = key:K\n" + line + "\n", "input.cfg");

        Assert.Contains("input.cfg:2: " + problem, problems);
        Assert.Equal(new[] { KeyboardKey.K }, map.KeysFor(GameAction.Jump));
        Assert.Contains(KeyboardKey.J, map.KeysFor(GameAction.Attack));
        Assert.NotEmpty(map.Format());
    }

    [Fact]
    public void An_oversized_input_cfg_is_refused_with_a_message_and_the_default_controls_apply()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gk-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            using (var f = File.Create(Path.Combine(dir, InputMap.FileName)))
            {
                f.Write("Jump = key:K\n"u8);
                f.SetLength(Storage.MaxConfigBytes + 1);
            }
            var map = InputMap.LoadOrCreate(dir);

            Assert.Contains(KeyboardKey.Space, map.KeysFor(GameAction.Jump));
            string line = Assert.Single(lines);
            Assert.Contains("input.cfg", line);
            Assert.Contains("bytes", line);
            Assert.Contains("default controls", line);
        }
        finally
        {
            Log.Sink = old;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("gold # note = #FFD700", "p.txt:2: expected `name = #RRGGBB`")]
    [InlineData("# = #FFD700", null)]
    [InlineData("=", "p.txt:2: bad colour name")]
    [InlineData("9lives = #FFFFFF", "p.txt:2: bad colour name")]
    [InlineData("sky = #12", "p.txt:2: \"#12\" is not a colour")]
    [InlineData("sky = 12", "p.txt:2: \"12\" is not a colour")]
    public void Palette_lines_with_comments_or_odd_names_are_reported_not_thrown(string line, string? problem)
    {
        var errors = new List<string>();
        var p = Palette.Parse("p.txt", "ink = #101010\n" + line + "\nsnow = #FAFAFA\n", errors);

        if (problem is null) Assert.Empty(errors);
        else Assert.StartsWith(problem, Assert.Single(errors));
        Assert.True(p.TryGet("ink", out _));
        Assert.True(p.TryGet("snow", out _));
    }
}
