using Knight.Platform;

namespace Knight;

/// <summary>The platform services controller: starts the advert, login and analytics services by name.</summary>
public partial class NC : Component
{
    public static NC? ins;

    /// <summary>Names started so far, in order (each at most once per run).</summary>
    public readonly List<string> started = new();

    protected internal override void Awake()
    {
        ins ??= this;
        if (ins != this) return;
        Analytics.Reset();
        AwakeAds();
    }

    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    protected internal override void Update()
    {
        TickAds(Time.unscaledDeltaTime);
        TickServices();
    }

    /// <summary>
    /// The start-up switch. The house adverts and the analytics file need no network, so only the offline
    /// switch stops them; the other services start only with network reachability.
    /// </summary>
    public void firstLoad(string? sw)
    {
        if (string.IsNullOrEmpty(sw)) return;
        bool reachable = sw == "ads" || sw == LCtr.AnalyticsKey ? AdSettings.Online : FScript.checkConect();
        if (!reachable) return;
        if (started.Contains(sw)) return;
        started.Add(sw);
        Log.Info("services: " + sw + " started");
        if (sw == "ads") StartAds();
        else if (sw == LCtr.AnalyticsKey) StartAnalytics();
        else if (sw == LCtr.SocialLoginKey) StartSocialLogin();
    }
}
