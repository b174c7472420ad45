namespace Knight;

// Stand-ins for the advert calls the HUD makes; until adverts exist nothing is loaded.
public partial class FScript
{
    public static bool IsLoadAdVideo(bool showNotice) { if (showNotice) GCtr.ShowNoti(12); return false; }
    public static bool IsLoadAdNative() => false;
    public static void ShowInterstitial(int type) { }
    public static void HideBanner() { }
    public static void OpenLink() { }
}
