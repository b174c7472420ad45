using Knight.Platform;

namespace Game.Tests.UI;

public class HeldSizesTests
{
    [Fact]
    public void A_string_holds_its_size_on_the_third_frame_in_a_row_and_a_gap_starts_over()
    {
        var h = new HeldSizes(slots: 4, frames: 3);
        const string label = "CHAPTER 1-1";
        Assert.False(h.Held(label, 28f, frame: 1));
        Assert.False(h.Held(label, 28f, frame: 1)); // the shadow and the label in the same frame: still one frame
        Assert.False(h.Held(label, 28f, frame: 2));
        Assert.False(h.Held(label, 28f, frame: 4)); // skipped a frame
        Assert.False(h.Held(label, 28f, frame: 5));
        Assert.True(h.Held(label, 28f, frame: 6));
    }

    [Fact]
    public void Labels_popping_in_through_the_same_sizes_never_hold_nor_push_out_one_that_does()
    {
        // A new damage number each frame, each growing through the same sizes as the one before it.
        var h = new HeldSizes(slots: 4, frames: 3);
        float[] pop = { 12f, 16f, 20f };
        var numbers = new List<string>();
        bool steadyHeld = false;
        for (int frame = 1; frame <= 3; frame++)
        {
            numbers.Add(new string('-', 1) + frame);
            for (int n = 0; n < numbers.Count; n++)
                Assert.False(h.Held(numbers[n], pop[Math.Min(frame - 1 - n, pop.Length - 1)], frame));
            steadyHeld = h.Held("3/5", 26f, frame);
        }
        Assert.True(steadyHeld);
    }
}
