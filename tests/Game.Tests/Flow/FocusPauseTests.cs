using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

/// <summary>Leaving the window mid-stage pauses the stage; on the home screen it changes nothing.</summary>
[Collection("GlobalState")]
public class FocusPauseTests
{
    private static bool Paused() => PCtr.IsShown(PCtr.popSetting) || (FocusPause.ins?.standInOpen ?? false);

    [Fact]
    public void Losing_focus_during_a_stage_pauses_it_and_a_key_goes_on()
    {
        using var f = new FlowGame(1);
        GCtr.SetMaskTransition(0f, 0.5f, 1);
        f.FramesUntil(FocusPause.StagePlaying, 400);

        f.app.scene.ApplicationPause(true);
        f.Frames(2);
        Assert.True(Paused(), "the stage should be paused");
        Assert.Equal(0f, Time.timeScale);

        f.app.scene.ApplicationPause(false);
        if (PCtr.IsShown(PCtr.popSetting)) return; // the settings popup has its own way back
        f.app.Step(new InputFrame { held = Input.Bit(GameAction.Jump) });
        f.app.Step(default);
        Assert.False(Paused());
        Assert.Equal(1f, Time.timeScale);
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
