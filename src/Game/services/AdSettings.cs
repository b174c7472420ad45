using System.Globalization;
using Knight.Platform;

namespace Knight;

/// <summary>How adverts fail on purpose, so every failure path can be played.</summary>
public enum AdFailure
{
    None,
    /// <summary>Every load ends in "failed to load": nothing is ever ready to show.</summary>
    Loads,
    /// <summary>Videos load and open but close themselves halfway, without a reward.</summary>
    Videos,
}

/// <summary>
/// Settings of the house adverts. They live for the run (the command line sets them); the advert switch
/// itself (<see cref="DT.ADS"/>) is a saved setting and only passes through here on its way to the file.
/// </summary>
public static class AdSettings
{
    public const float DefaultVideoSeconds = 5f;
    public const float DefaultLoadSeconds = 1f;
    public const float DefaultInterstitialCloseSeconds = 1.5f;

    /// <summary>Length of a rewarded video's countdown, real seconds.</summary>
    public static float VideoSeconds = DefaultVideoSeconds;
    /// <summary>How long each advert takes to load, real seconds (a house advert only pretends to fetch).</summary>
    public static float LoadSeconds = DefaultLoadSeconds;
    /// <summary>How long an interstitial stays up before it can be closed, real seconds.</summary>
    public static float InterstitialCloseSeconds = DefaultInterstitialCloseSeconds;
    public static AdFailure Failure = AdFailure.None;
    /// <summary>From the command line: 0 or 1 to store as the advert switch at start, or null to leave it.</summary>
    public static long? AdsSwitch;

    /// <summary>Music volume while an advert card is up.</summary>
    public const float DuckedMusicVolume = 0.2f;

    /// <summary>House adverts need no network: only the offline switch stops them.</summary>
    public static bool Online => !Device.ForceOffline;

    public static void Reset()
    {
        VideoSeconds = DefaultVideoSeconds;
        LoadSeconds = DefaultLoadSeconds;
        InterstitialCloseSeconds = DefaultInterstitialCloseSeconds;
        Failure = AdFailure.None;
        AdsSwitch = null;
    }

    public static void FromOptions(GameOptions o)
    {
        Reset();
        if (o.videoSeconds > 0) VideoSeconds = o.videoSeconds;
        Failure = o.adFailure;
        AdsSwitch = o.adsSwitch;
    }

    /// <summary>Parses the value of --ad-failure; null when it is not one of the names.</summary>
    public static AdFailure? ParseFailure(string? s) => s switch
    {
        "none" => AdFailure.None,
        "loads" => AdFailure.Loads,
        "videos" => AdFailure.Videos,
        _ => null,
    };

    public static string SecondsText(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}
