using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

/// <summary>A revive shows the knight where it stands at once: the view is placed there, not glided from the fall.</summary>
[Collection("GlobalState")]
public class RevivePlacementTests
{
    [Fact]
    public void The_first_frame_after_a_revive_frames_the_knight_below_the_top_HUD()
    {
        using var f = new FlowGame(1);
        GCtr.SetMaskTransition(0f, 0.5f, 1);
        f.FramesUntil(FocusPause.StagePlaying, 400);
        var k = PlayerCtr.ins!;
        var start = k.transform.position;

        // A long fall far from the start point: the view follows it down.
        k.transform.position = start + new Vector3(40f, -30f, 0f);
        f.Frames(90);

        k.SetReceive();
        f.Frames(1);

        var onScreen = Camera.main!.WorldToCanvas(k.transform.position);
        Assert.InRange(onScreen.X, 560f, 720f);
        // The top HUD reaches about 170 canvas pixels down; the knight's feet sit well below it, on the 62 % line.
        Assert.InRange(onScreen.Y, 0.55f * 720f, 0.7f * 720f);
    }
}
