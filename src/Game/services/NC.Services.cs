using Knight.Platform;

namespace Knight;

// The services other than adverts: analytics with the remote configuration, push messages and the social
// login. The last two have nothing behind them on a desktop; they say so and leave the game alone.
public partial class NC
{
    public const string NotAvailable = "not available on this platform";

    /// <summary>The remote configuration fetch of this run, while it is in flight and after.</summary>
    public RemoteConfig? remoteConfig;

    private void StartAnalytics()
    {
        Log.Info("push messages: " + NotAvailable + " (subscribed, nothing arrives)");
        Analytics.started = true;
        if (LCtr.isTracking) Analytics.Send("login");
        remoteConfig = RemoteConfig.Begin(Storage.DataDir);
    }

    private void TickServices() => remoteConfig?.Poll();

    private static void StartSocialLogin() => Log.Info("social login: " + NotAvailable);

    /// <summary>The social login the developer button asks for: nothing to log in to here.</summary>
    public void callLoginFb()
    {
        Log.Info("social login: " + NotAvailable);
        GCtr.ShowNotiText("Social login is " + NotAvailable + ".");
    }

    public void fb_logout() => Log.Info("social login: " + NotAvailable + " (nothing to log out of)");

    /// <summary>Restarts the current music track.</summary>
    public void pbm() => AudioCtr.changeBgrm(AudioCtr.nMusic);
}
