/*
 * Feeds malformed or oversized data to the loaders of controls, desktop preferences, content
 * files, number tables and palettes, and checks both the message and what survives. Most text
 * cases put a bad line among good ones, so one parse shows the reported line number as well as the
 * values kept. Tests that swap Log.Sink, Resources.RootOverride or the static GCtr tables put them
 * back in finally blocks, since later tests share them.
 */
using Knight.Platform;
using Raylib_cs;

namespace Game.Tests.Faults;

/// <summary>Files a player edits by hand: every bad line is named with file:line, the rest still applies, nothing throws.</summary>
[Collection("GlobalState")]
public class BadConfigTests
{
    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma lists as well as names, so 99 or
    /// "Jump,Attack" would pass a bare Enum.TryParse. Count parses too, but it serves as the number
    /// of actions and is not one to bind.
    /// </summary>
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

    [Theory]
    [InlineData("window = -2147483648 0 800 600", "prefs.txt:2: window position is off every screen")]
    [InlineData("window = 0 -2147483648 800 600", "prefs.txt:2: window position is off every screen")]
    [InlineData("window = 0 0 2147483647 600", "prefs.txt:2: window size 2147483647x600 is outside")]
    [InlineData("volume = 99999999999", "prefs.txt:2: volume \"99999999999\" is not a whole number")]
    [InlineData("touch_controls = 2", "prefs.txt:2: \"2\" is not auto, on or off")]
    public void Desktop_prefs_with_extreme_numbers_are_reported_and_the_window_keeps_its_default(string line, string problem)
    {
        var prefs = new Knight.DesktopPrefs();
        var problems = prefs.Parse("volume = 40\n" + line + "\n", "prefs.txt");

        Assert.StartsWith(problem, Assert.Single(problems));
        Assert.Equal(40, prefs.volume);
        // Zero is the width before any window line is accepted, so a refused line must leave it.
        // The volume of 40 must likewise survive a second, unreadable volume line.
        Assert.Equal(0, prefs.windowWidth);
        Assert.Equal(Knight.TouchControlsMode.Auto, prefs.touchControls);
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
                // A valid first line makes partial reading visible: had the loader parsed even the
                // start of the file, Jump would be on K and not on Space.
                f.Write("Jump = key:K\n"u8);
                // Extends the file to one byte over the limit, the smallest size that must be
                // refused.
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

    [Fact]
    public void An_oversized_content_file_is_refused_with_its_size_and_nothing_is_read_into_memory()
    {
        string root = Path.Combine(Path.GetTempPath(), "gk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "stages"));
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            // 50 << 20 is 50 * 1,048,576 = 52,428,800, the size the message must name.
            using (var f = File.Create(Path.Combine(root, "stages", "1-1.stage"))) f.SetLength(50L << 20);
            Resources.RootOverride = root;
            long before = GC.GetAllocatedBytesForCurrentThread();

            Assert.Null(Resources.ReadText("stages/1-1.stage"));

            // Loading the text would allocate tens of megabytes on this thread, so staying under 1
            // MiB shows that the size was checked before reading.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
            string line = Assert.Single(lines);
            Assert.Contains("1-1.stage", line);
            Assert.Contains("52428800 bytes", line);
        }
        finally
        {
            Resources.RootOverride = null;
            Log.Sink = old;
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("ENEMIES LEVEL", "h\n24,10,4,1\n-5,8,5,1\n", "line 3, field 1 (health basic): -5 is outside 1..1000000")]
    [InlineData("ENEMIES LEVEL", "h\n0,10,4,1\n", "line 2, field 1 (health basic): 0 is outside 1..1000000")]
    [InlineData("ENEMIES LEVEL", "h\n24,10,-4,1\n", "line 2, field 3 (health per stage): -4 is outside 0..1000000")]
    [InlineData("ENEMIES LEVEL", "h\n24,-10,4,1\n", "line 2, field 2 (attack basic): -10 is outside")]
    [InlineData("ENEMIES LEVEL", "h\n2147483647,10,4,1\n", "line 2, field 1 (health basic): 2147483647 is outside")]
    [InlineData("PACK WEAPON", "h\nSword,0,0,0,0\nCursed,-50,2,300,0\n", "line 3, field 2 (health bonus): -50 is outside")]
    [InlineData("PACK SHIELD", "h\nBuckler,0,0,-300,1\n", "line 2, field 4 (price): -300 is outside")]
    public void Table_numbers_out_of_range_are_refused_by_line_and_field(string table, string text, string message)
    {
        var old = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            Knight.GCtr.loadOff();
            // Cloned because the tables are static arrays: if ApplyTable wrote into them in place,
            // a plain reference would change too and the comparison would pass regardless.
            int[] health = (int[])Knight.GCtr.ELevel_HealthBasic.Clone();
            string[] weapons = (string[])Knight.GCtr.PW_name.Clone();

            Assert.False(Knight.GCtr.ApplyTable(table, table, text.Split('\n')));

            Assert.Contains(Knight.GCtr.TableErrors, e => e.StartsWith(table + ": " + message, StringComparison.Ordinal));
            Assert.Equal(health, Knight.GCtr.ELevel_HealthBasic);   // the shipped values stay
            // A table is refused as a whole: in the weapon case the Sword row is good and comes
            // first, but must not be applied either.
            Assert.Equal(weapons, Knight.GCtr.PW_name);
        }
        finally
        {
            Log.Sink = old;
            Knight.GCtr.loadOff();
        }
    }

    /// <summary>
    /// The hash sign starts both comments and colours. A line that opens with it is a comment and
    /// gives no problem, hence the null, while one between name and equals sign leaves the line
    /// without its expected form.
    /// </summary>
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
        // One good line stands before the bad one and one after, so finding both shows that
        // parsing went on past it.
        Assert.True(p.TryGet("ink", out _));
        Assert.True(p.TryGet("snow", out _));
    }
}
