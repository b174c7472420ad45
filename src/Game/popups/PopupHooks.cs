namespace Knight;

/// <summary>
/// Where the popups reach the stage flow and the knight. Tests swap these to see what a popup asked for
/// without running a whole stage; <see cref="Reset"/> puts the game's own calls back.
/// </summary>
internal static class PopupHooks
{
    internal static Action<float, float, int> transition = GCtr.SetMaskTransition;
    internal static Action<byte> notice = GCtr.ShowNoti;
    internal static Action revive = ReviveKnight;
    /// <summary>Whether a rewarded video is loaded (true: a miss shows the "not loading" notice).</summary>
    internal static Func<bool, bool> videoLoaded = FScript.IsLoadAdVideo;

    private static void ReviveKnight() => PlayerCtr.ins?.SetReceive();

    internal static void Reset()
    {
        transition = GCtr.SetMaskTransition;
        notice = GCtr.ShowNoti;
        revive = ReviveKnight;
        videoLoaded = FScript.IsLoadAdVideo;
    }
}
