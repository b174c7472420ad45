namespace Knight;

// The native advert, banner and store link arrive with the advert services; until then nothing is loaded.
public partial class FScript
{
    public static bool IsLoadAdNative() => false;
    public static void HideBanner() { }
    public static void OpenLink() { }
}
