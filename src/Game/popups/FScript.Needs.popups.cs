namespace Knight;

// Rewarded videos and the banner belong to the advert service, which comes later. Until then no video is
// ever loaded, so every video button is unavailable or reports notice 12, and the life and home paths run.
public partial class FScript
{
    /// <summary>Whether a rewarded video can be shown now; with <paramref name="showWarning"/> a miss shows notice 12.</summary>
    public static bool IsLoadAdVideo(bool showWarning)
    {
        if (showWarning) GCtr.ShowNoti(12);
        return false;
    }

    /// <summary>Shows a rewarded video whose result goes to the screen for routing code <paramref name="n"/>.</summary>
    public static void ShowRewardBasedVideo(int n) { GCtr.typeVideo = n; }

    /// <summary>Shows or hides the banner at the bottom of the screen.</summary>
    public static void bannerADSShowHide(bool sw) { }
}
