using Knight.Platform;

namespace Knight;

// The rating link: the game's project page in the system browser; the game then counts as rated.
public partial class FScript
{
    /// <summary>The game's project page. A placeholder (".invalid" never resolves) until the page exists.</summary>
    public static string StoreUrl = "https://gilded-knight.invalid/";

    public static void OpenLink()
    {
        Opener.OpenUrl(StoreUrl);
        DT.GAMESETTING("RATING", 1, false);
    }
}
