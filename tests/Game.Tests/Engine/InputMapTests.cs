/*
 * Checks how InputMap turns hand-written text into bindings and back. One test parses good and bad
 * lines together and reads both the bindings and the problem list; the other feeds one map's
 * Format output to a second map's Parse and compares the keys action by action.
 */
using Knight.Platform;
using Raylib_cs;

namespace Game.Tests.Engine;

public class InputMapTests
{
    [Fact]
    public void Player_file_rebinds_actions_reports_bad_lines_and_keeps_defaults()
    {
        var map = new InputMap();
        var problems = map.Parse(
            "# comment\n" +
            "Jump = key:K pad:RightFaceDown\n" +
            "Fly = key:F\n" +
            "Attack = key:NoSuchKey\n" +
            "no equals sign\n", "input.cfg");

        Assert.Equal(new[] { KeyboardKey.K }, map.KeysFor(GameAction.Jump));
        Assert.Equal(new[] { GamepadButton.RightFaceDown }, map.ButtonsFor(GameAction.Jump));
        Assert.Contains(KeyboardKey.J, map.KeysFor(GameAction.Attack)); // a line of only bad names keeps the default
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("input.cfg:3:", problems[0]);
        Assert.StartsWith("input.cfg:4:", problems[1]);
        Assert.StartsWith("input.cfg:5:", problems[2]);
    }

    [Fact]
    public void The_written_default_map_reads_back_unchanged()
    {
        var a = new InputMap();
        var b = new InputMap();
        // Jump is moved off its default first, so the comparison also shows that the written text
        // replaces an existing binding.
        b.Parse("Jump = key:Q\n", "x");
        Assert.Empty(b.Parse(a.Format(), "input.cfg"));
        for (int i = 0; i < (int)GameAction.Count; i++)
            Assert.Equal(a.KeysFor((GameAction)i), b.KeysFor((GameAction)i));
    }
}
