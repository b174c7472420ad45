using System.Globalization;
using Knight.Platform;

namespace Knight;

// Adverts and analytics as the game calls them. Neither service exists yet: calls log, no video is ever
// loaded, so every video button is unavailable or reports notice 12 and the life and home paths run.
public partial class FScript
{
    /// <summary>Shows an interstitial: 0 plain, 1 stage advert point, 2 advert door.</summary>
    public static void ShowInterstitial(int n) => Log.Info("adverts: interstitial " + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends one analytics event named by <see cref="GCtr.StrTracking"/>[<paramref name="idStr"/>] (−10000: the name alone; −20000: followed by <paramref name="value1"/>; else followed by <paramref name="value"/>).</summary>
    public static void setTracking(int idStr, int value, string value1)
    {
        if (!LCtr.isTracking || idStr < 0 || idStr >= GCtr.StrTracking.Length) return;
        string name = value == -10000 ? GCtr.StrTracking[idStr]
            : value == -20000 ? GCtr.StrTracking[idStr] + value1
            : GCtr.StrTracking[idStr] + value.ToString(CultureInfo.InvariantCulture);
        Log.Info("analytics: " + name);
    }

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
