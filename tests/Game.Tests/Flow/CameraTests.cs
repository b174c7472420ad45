/*
 * Checks the camera zoom and shake by setting their targets through GCtr and stepping a headless
 * game at 60 frames a second. The zoom is compared with the real camera's size, the shake with the
 * rig's amplitude gain.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class CameraTests
{
    [Theory]
    [InlineData(13f, 10f, 30)] // zooming in, 0.1 a frame
    [InlineData(10f, 15f, 9)]  // zooming out, 0.6 a frame
    [InlineData(10.05f, 10f, 1)] // closer than a step: snaps
    public void Zoom_eases_toward_its_target_one_step_a_frame(float from, float to, int frames)
    {
        using var g = new FlowGame();
        g.game.szCmValue = from;
        GCtr.cmSatus = to;
        // One frame early the target must not be reached yet: from 10 toward 15, eight steps of
        // 0.6 give 14.8, and the ninth stops at 15 rather than 15.4.
        if (frames > 1)
        {
            g.Frames(frames - 1);
            Assert.NotEqual(to, g.game.szCmValue);
        }
        g.Frames(1);
        Assert.Equal(to, g.game.szCmValue);
        Assert.Equal(to, Camera.main!.orthographicSize);
    }

    [Fact]
    public void Paused_game_holds_the_zoom_and_the_shake_timer()
    {
        using var g = new FlowGame();
        g.game.szCmValue = 13f;
        GCtr.cmSatus = 10f;
        GCtr.SetShakeCamera(6f, 0.2f);
        Time.timeScale = 0f;
        g.Frames(60);
        Assert.Equal(13f, g.game.szCmValue);
        Assert.Equal(0.2f, g.game.shakeTimer);
        Assert.Equal(6f, g.game.VCam!.amplitudeGain);

        Time.timeScale = 1f;
        // The held 0.2 s is 12 frames; the thirteenth absorbs rounding in the timer.
        g.Frames(13);
        Assert.Equal(0f, g.game.VCam.amplitudeGain);
    }

    [Fact]
    public void A_short_shake_replaces_a_long_one()
    {
        using var g = new FlowGame();
        var rig = g.game.VCam!;
        GCtr.SetShakeCamera(3f, 3f);
        g.Frames(10);
        GCtr.SetShakeCamera(6f, 0.1f);
        Assert.Equal(6f, rig.amplitudeGain);
        g.Frames(5);
        Assert.Equal(6f, rig.amplitudeGain);
        g.Frames(2);
        Assert.Equal(0f, rig.amplitudeGain);
        // Runs past the 180 frames of the first shake, to show that it doesn't come back once the
        // short one ends.
        g.Frames(200);
        Assert.Equal(0f, rig.amplitudeGain);
    }
}
