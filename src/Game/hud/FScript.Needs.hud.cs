namespace Knight;

// Stand-ins for the advert and store calls the HUD makes; until adverts exist nothing is loaded.
public partial class FScript
{
    public static bool IsLoadAdNative() => false;
    public static void HideBanner() { }
    public static void OpenLink() { }
}
