using Knight.Platform;

namespace Game.Tests.UI;

public class HeldSizesTests
{
    [Fact]
    public void A_size_counts_once_per_frame_and_is_held_on_its_third_frame()
    {
        var h = new HeldSizes(slots: 4, frames: 3);
        Assert.False(h.Held(28f, frame: 1));
        Assert.False(h.Held(28f, frame: 1)); // asked again in the same frame: still one frame
        Assert.False(h.Held(28f, frame: 2));
        Assert.True(h.Held(28f, frame: 3));
    }

    [Fact]
    public void Sizes_passing_by_every_frame_never_hold_nor_push_out_one_that_does()
    {
        // A popup growing in asks for a new size each frame, more of them than there are slots.
        var h = new HeldSizes(slots: 4, frames: 3);
        bool steadyHeld = false;
        for (int frame = 1; frame <= 3; frame++)
        {
            for (int k = 0; k < 3; k++) Assert.False(h.Held(10f + frame * 0.37f + k * 0.01f, frame));
            steadyHeld = h.Held(26f, frame);
        }
        Assert.True(steadyHeld);
    }
}
