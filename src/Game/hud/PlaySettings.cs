using Knight.Platform;

namespace Knight;

/// <summary>The settings popup's switches for the play assists kept in the preferences file.</summary>
public static class PlaySettings
{
    public const string JumpAssistLabel = "JUMP ASSIST";
    public const string PinButtonsLabel = "PIN BUTTONS";

    /// <summary>Adds "Assist: forgiving jumps" and the pin for the on-screen buttons to <paramref name="settings"/>.</summary>
    public static void AddTo(PSettings settings)
    {
        settings.AddToggle(JumpAssistLabel, () => PlayerCtr.forgivingJumps, SetForgivingJumps);
        settings.AddToggle(PinButtonsLabel, () => DesktopPrefs.current.touchControls == TouchControlsMode.On, SetPinned);
    }

    public static void SetForgivingJumps(bool on)
    {
        PlayerCtr.forgivingJumps = on;
        DesktopPrefs.current.forgivingJumps = on;
        DesktopPrefs.current.Save(Storage.DataDir);
    }

    // Unpinned is the everyday mode: the buttons show while the mouse uses them.
    public static void SetPinned(bool on)
    {
        DesktopPrefs.current.touchControls = on ? TouchControlsMode.On : TouchControlsMode.Auto;
        DesktopPrefs.current.Save(Storage.DataDir);
    }
}
