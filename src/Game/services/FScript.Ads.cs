using System.Globalization;
using Knight.Platform;

namespace Knight;

// Adverts as the screens call them; the slots and the card live in NC.
public partial class FScript
{
    /// <summary>Shows an interstitial: 0 plain, 1 stage advert point, 2 advert door. Its follow-up runs either way.</summary>
    public static void ShowInterstitial(int n)
    {
        if (NC.ins != null) NC.ins.ShowInterstitial(n);
        else GCtr.typeAdsFull = n;
    }

    /// <summary>Whether a rewarded video can be shown now; with <paramref name="showWarning"/> a miss shows notice 12.</summary>
    public static bool IsLoadAdVideo(bool showWarning)
    {
        if (NC.ins != null && NC.ins.VideoReady()) return true;
        if (showWarning) GCtr.ShowNoti(12);
        return false;
    }

    /// <summary>Shows a rewarded video whose result goes to the screen for routing code <paramref name="n"/>.</summary>
    public static void ShowRewardBasedVideo(int n)
    {
        if (NC.ins != null) NC.ins.ShowRewardBasedVideo(n);
        else GCtr.typeVideo = n;
    }

    /// <summary>As <see cref="IsLoadAdVideo"/>, for the rewarded interstitial.</summary>
    public static bool IsLoadAdVideo2(bool showWarning)
    {
        if (NC.ins != null && NC.ins.Video2Ready()) return true;
        if (showWarning) GCtr.ShowNoti(12);
        return false;
    }

    public static void ShowRewardBasedVideo2(int n) => NC.ins?.ShowRewardedInterstitialAd(n);

    /// <summary>Shows or hides the banner at the bottom of the screen.</summary>
    public static void bannerADSShowHide(bool sw) => NC.ins?.bannerADSShowHide(sw);

    /// <summary>Whether a native promotion is ready for the native panel.</summary>
    public static bool IsLoadAdNative() => NC.ins != null && NC.ins.NativeReady();

    public static void HideBanner() => bannerADSShowHide(false);

    /// <summary>Sends one analytics event named by <see cref="GCtr.StrTracking"/>[<paramref name="idStr"/>] (−10000: the name alone; −20000: followed by <paramref name="value1"/>; else followed by <paramref name="value"/>).</summary>
    public static void setTracking(int idStr, int value, string value1)
    {
        if (!LCtr.isTracking || idStr < 0 || idStr >= GCtr.StrTracking.Length) return;
        string name = value == -10000 ? GCtr.StrTracking[idStr]
            : value == -20000 ? GCtr.StrTracking[idStr] + value1
            : GCtr.StrTracking[idStr] + value.ToString(CultureInfo.InvariantCulture);
        Log.Info("analytics: " + name);
        Analytics.Send(name);
    }
}
