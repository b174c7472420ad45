using Knight.Platform;

namespace Knight;

/// <summary>
/// The launcher on the loading screen: fixes the frame rate, records connectivity and the date, counts the
/// loading screen one per frame while starting the platform services on their frames, then hides the screen.
/// </summary>
public partial class LCtr : Component
{
    public static LCtr? ins;
    /// <summary>Width/height match factor of every canvas.</summary>
    public static float CM;
    public static bool isTracking = true;
    public static int maxStage = 13;
    public static bool CONNECT;
    public static string? TODAY;

    /// <summary>Plays the loading screen's "hiden" clip.</summary>
    public ITriggerTarget? anim;
    public GameObject? UI;
    public LoadingScreen? tx;
    /// <summary>The developer log-viewer button; hidden a second after boot.</summary>
    public GameObject? reposter;
    public byte n;

    /// <summary>Key the start-up switch uses for the social login service.</summary>
    public const string SocialLoginKey = "social-login";
    /// <summary>Key the start-up switch uses for analytics, remote configuration and push messages.</summary>
    public const string AnalyticsKey = "analytics";

    public const int TargetFrameRate = 60;

    protected internal override void Awake()
    {
        ins ??= this;
        CONNECT = FScript.checkConect();
        TODAY = Device.FormatDate(Device.Now, "dd/MM/yyyy");
        CM = 0.5f;
        Canvas.matchWidthOrHeight = CM;
    }

    protected internal override void Update()
    {
        if (n >= 100) return;
        n++;
        switch (n)
        {
            case 10: FScript.loadPlugin("ads"); break;
            case 15: FScript.loadPlugin("leaderboarder"); break;
            case 20: FScript.loadPlugin(SocialLoginKey); break;
            case 35: FScript.loadPlugin(AnalyticsKey); break;
        }
        if (n >= 100) anim?.SetTrigger("hiden");
        tx?.SetText(n);
    }
}
