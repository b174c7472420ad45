/*
 * Sends the scene an application pause, once with a stage in play and once on the home screen, and
 * reads the result from the settings popup.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

/// <summary>Leaving the window mid-stage pauses the stage; on the home screen it changes nothing.</summary>
[Collection("GlobalState")]
public class FocusPauseTests
{
    private static bool Paused() => PCtr.IsShown(PCtr.popSetting);

    [Fact]
    public void Losing_focus_during_a_stage_opens_the_settings_as_its_pause()
    {
        using var f = new FlowGame(1);
        GCtr.SetMaskTransition(0f, 0.5f, 1);
        // The pause must arrive in play, not during the transition into the stage.
        f.FramesUntil(FocusPause.StagePlaying, 400);

        f.app.scene.ApplicationPause(true);
        f.Frames(60);

        Assert.True(Paused(), "the settings popup should be open over the stage");
        // Shows that the stage stands still, not merely that a popup covers it.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Losing_focus_on_the_home_screen_does_not_pause()
    {
        using var f = new FlowGame(1);
        f.Frames(30);
        f.app.scene.ApplicationPause(true);
        f.Frames(2);
        Assert.False(Paused());
    }
}
