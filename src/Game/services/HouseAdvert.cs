namespace Knight;

public enum AdKind { Interstitial, RewardedVideo, RewardedInterstitial, Banner, Native }

public enum AdState { Idle, Loading, Loaded, Failed, Showing }

/// <summary>
/// One advert slot of our own: a load takes <see cref="AdSettings.LoadSeconds"/> of real time, then the slot is
/// loaded (or failed, when failures are switched on or the game is offline). A full-screen slot is shown on the
/// advert card; when the card goes away the slot is empty again and has to be loaded anew. The events come in
/// the order a player would see them: opened, rewarded (videos watched to the end), closed.
/// </summary>
public sealed class HouseAdvert
{
    public readonly AdKind kind;
    public AdState state { get; private set; } = AdState.Idle;
    /// <summary>The promotion the slot will show (picked when it loads).</summary>
    public int promotion { get; private set; } = -1;
    private float _loadLeft;
    private static int _nextPromotion;

    public Action? Loaded, Opened, Rewarded, Closed;
    /// <summary>Load failed, with a short reason.</summary>
    public Action<string>? FailedToLoad;

    public HouseAdvert(AdKind kind) { this.kind = kind; }

    public bool IsLoaded => state == AdState.Loaded;
    public bool IsShowing => state == AdState.Showing;

    /// <summary>Starts a load unless one is running or the slot is showing or already loaded.</summary>
    public void Load()
    {
        if (state == AdState.Loading || state == AdState.Showing || state == AdState.Loaded) return;
        state = AdState.Loading;
        _loadLeft = AdSettings.LoadSeconds;
    }

    /// <summary>Advances a running load by real seconds.</summary>
    public void Tick(float unscaledSeconds)
    {
        if (state != AdState.Loading) return;
        _loadLeft -= unscaledSeconds;
        if (_loadLeft > 0f) return;
        if (!AdSettings.Online || AdSettings.Failure == AdFailure.Loads)
        {
            state = AdState.Failed;
            FailedToLoad?.Invoke(AdSettings.Online ? "loads fail on purpose" : "offline");
            return;
        }
        state = AdState.Loaded;
        promotion = Promotions.Count == 0 ? 0 : _nextPromotion++ % Promotions.Count;
        Loaded?.Invoke();
    }

    /// <summary>Marks a loaded slot as on screen; false (and nothing happens) when it is not loaded.</summary>
    public bool BeginShow()
    {
        if (state != AdState.Loaded) return false;
        state = AdState.Showing;
        Opened?.Invoke();
        return true;
    }

    /// <summary>The card went away: the slot is empty; a reward, if earned, is reported before the close.</summary>
    public void EndShow(bool rewarded)
    {
        if (state != AdState.Showing) return;
        state = AdState.Idle;
        if (rewarded) Rewarded?.Invoke();
        Closed?.Invoke();
    }

    /// <summary>Banner and native slots stay loaded while shown; this only forgets a loaded slot.</summary>
    public void Forget() { if (state != AdState.Showing) state = AdState.Idle; }

    internal static void ResetRotation() => _nextPromotion = 0;
}
