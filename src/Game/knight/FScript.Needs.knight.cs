namespace Knight;

// Analytics and advert calls the knight makes. (Small stand-ins until the services arrive.)
public partial class FScript
{
    public static void setTracking(int id, int value, string suffix) { }
    /// <summary>Whether a rewarded video is ready; none is until adverts exist.</summary>
    public static bool IsLoadAdVideo(bool showNotice) => false;
    public static void ShowInterstitial(int placement) { }
}
