/*
 * Checks InputReplay's text form from both sides: recorded frames must come back equal through
 * Format and Parse, and unreadable text must give null plus an error that starts with the file
 * name and line number.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Engine;

public class InputReplayTests
{
    [Fact]
    public void Frames_round_trip_through_text_with_runs_compressed()
    {
        var r = new InputReplay { seed = -77 };
        for (int i = 0; i < 90; i++) r.Add(new InputFrame { held = Input.Bit(GameAction.MoveRight) });
        r.Add(new InputFrame { held = Input.Bit(GameAction.Jump) | Input.Bit(GameAction.MoveRight), axisX = -0.25f, pointer = new Vector2(101.5f, 7), pointerDown = true });
        // The runs are 90 equal frames, one frame with fractions and a pointer, and this empty
        // one. With the header and the seed that makes 5 lines for 92 frames.
        r.Add(default);
        string text = r.Format();
        Assert.Equal(5, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // header, seed, three runs

        var back = InputReplay.Parse(text, "t.replay", out var err);
        Assert.Null(err);
        Assert.Equal(-77, back!.seed);
        Assert.Equal(r.frames, back.frames);
        Assert.Equal(default, back[500]); // past the end nothing is pressed
    }

    [Theory]
    [InlineData("nonsense", "t.replay:1:")]
    [InlineData("gilded-knight replay 1\nseed x", "t.replay:2:")]
    [InlineData("gilded-knight replay 1\nseed 1\n3 1 0 0 0 1\n2 zz 0 0 0 0", "t.replay:4:")]
    [InlineData("gilded-knight replay 1\nseed 1\n0 1 0 0 0 1", "t.replay:3:")]
    public void Broken_replays_name_the_line(string text, string where)
    {
        Assert.Null(InputReplay.Parse(text, "t.replay", out var err));
        Assert.StartsWith(where, err);
    }
}
