using System.Collections;
using Knight.Platform;

namespace Knight;

// The house adverts: five slots of our own, the full-screen card and the banner strip. Their events only set
// flags, ask for the next advert and start a follow-up on the game controller; every change to the game
// happens in those follow-ups, a moment later on real time.
public partial class NC
{
    public HouseAdvert interstitial = null!;
    public HouseAdvert bannerView = null!;
    public HouseAdvert rewardBasedVideo = null!;
    public HouseAdvert rewardedInterstitial = null!;
    public HouseAdvert adNative = null!;
    /// <summary>The current rewarded video has granted its reward.</summary>
    public bool checkVideo;
    /// <summary>The current rewarded interstitial has granted its reward.</summary>
    public bool checkVideo2;
    /// <summary>The banner has been requested (show and hide are ignored until then).</summary>
    public bool checkLLoadMiniBanner;
    /// <summary>The advert service was started ("ads" switch).</summary>
    public bool adsStarted;
    /// <summary>The banner was asked to show; it appears once it has loaded.</summary>
    public bool bannerWanted;

    private AdCard? _card;
    private BannerStrip? _banner;

    private void AwakeAds()
    {
        interstitial = new HouseAdvert(AdKind.Interstitial) { Closed = OnInterstitialClosed, Loaded = OnInterstitialLoaded };
        rewardBasedVideo = new HouseAdvert(AdKind.RewardedVideo) { Rewarded = OnVideoRewarded, Closed = OnVideoClosed };
        rewardedInterstitial = new HouseAdvert(AdKind.RewardedInterstitial) { Rewarded = OnVideo2Rewarded, Closed = OnVideo2Closed };
        bannerView = new HouseAdvert(AdKind.Banner) { Loaded = OnBannerLoaded };
        adNative = new HouseAdvert(AdKind.Native);
        interstitial.FailedToLoad = rewardBasedVideo.FailedToLoad = rewardedInterstitial.FailedToLoad
            = bannerView.FailedToLoad = adNative.FailedToLoad = LogLoadFailure;
        HouseAdvert.ResetRotation();
        // A switch given on the command line is stored like a choice in the settings.
        if (AdSettings.AdsSwitch is long sw && sw != DT.ADS) DT.GAMESETTING("ADS", sw, false);
    }

    private static void LogLoadFailure(string why) => Log.Info("adverts: load failed (" + why + ")");

    private void TickAds(float dt)
    {
        if (!adsStarted) return;
        interstitial.Tick(dt);
        rewardBasedVideo.Tick(dt);
        rewardedInterstitial.Tick(dt);
        bannerView.Tick(dt);
        adNative.Tick(dt);
    }

    /// <summary>An advert card is on screen.</summary>
    public bool AnyCardUp => _card != null && _card.IsUp;
    public AdCard? card => _card;
    public BannerStrip? banner => _banner;

    /// <summary>An interstitial is on its way: loading now, or loaded and waiting for its moment.</summary>
    public bool InterstitialPending => adsStarted && DT.ADS == 1 && interstitial.state == AdState.Loading;

    private void StartAds()
    {
        adsStarted = true;
        if (DT.ADS == 1)
        {
            RequestInterstitial();
            RequestRewardedInterstitial();
            RequestBanner();
            RequestNative();
        }
        RequestVideo();
    }

    public void RequestInterstitial() => interstitial.Load();
    public void RequestVideo() => rewardBasedVideo.Load();
    public void RequestRewardedInterstitial() => rewardedInterstitial.Load();
    public void RequestNative() => adNative.Load();

    public void RequestBanner()
    {
        bannerView.Load();
        BannerFor(false);
        checkLLoadMiniBanner = true;
    }

    /// <summary>Shows a loaded full-screen slot on the card; false when it is not loaded or a card is up.</summary>
    private bool ShowCard(HouseAdvert ad)
    {
        if (AnyCardUp || !ad.IsLoaded) return false;
        _card ??= AdCard.Create(gameObject.scene);
        // Marked as showing first, so a second request during the card's first frame is refused.
        if (!ad.BeginShow()) return false;
        _card.Show(ad);
        return true;
    }

    // ---- interstitials ----

    public void ShowInterstitial(int sw)
    {
        GCtr.typeAdsFull = sw;
        string kind = sw.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (DT.ADS == 1 && adsStarted && AdSettings.Online)
        {
            if (ShowCard(interstitial)) { Log.Info("adverts: interstitial " + kind + " shown"); return; }
            RequestInterstitial();
        }
        Log.Info("adverts: interstitial " + kind + " not shown");
        StartFollowUp(GCtr.DelayCallOfAdsFull(false));
    }

    // The loading cover on the way home only hides an interstitial on its way: once it is here, the cover goes.
    private void OnInterstitialLoaded()
    {
        var cover = PCtr.IsShown(PCtr.popLoading) ? PCtr.popLoading!.GetComponent<PLoading>() : null;
        cover?.setUI(false);
    }

    private void OnInterstitialClosed()
    {
        RequestInterstitial();
        StartFollowUp(GCtr.DelayCallOfAdsFull(true));
    }

    // ---- rewarded video ----

    /// <summary>Whether a rewarded video can be shown now; a miss asks for a new one.</summary>
    public bool VideoReady()
    {
        if (!adsStarted || !AdSettings.Online) return false;
        if (rewardBasedVideo.IsLoaded && !AnyCardUp) return true;
        RequestVideo();
        return false;
    }

    public void ShowRewardBasedVideo(int tp)
    {
        // A refused request must not take over the code of the video already on the card.
        if (AnyCardUp || !rewardBasedVideo.IsLoaded)
        {
            Log.Info("adverts: rewarded video " + tp + " asked for while none is ready");
            return;
        }
        GCtr.typeVideo = tp;
        checkVideo = false;
        ShowCard(rewardBasedVideo);
    }

    private void OnVideoRewarded() => checkVideo = true;

    private void OnVideoClosed()
    {
        StartFollowUp(checkVideo ? GCtr.DelayCallOfVideo() : GCtr.DelayCallOfVideoNoView());
        RequestVideo();
    }

    // ---- rewarded interstitial ----

    public bool Video2Ready()
    {
        if (!adsStarted || !AdSettings.Online) return false;
        if (rewardedInterstitial.IsLoaded && !AnyCardUp) return true;
        RequestRewardedInterstitial();
        return false;
    }

    public void ShowRewardedInterstitialAd(int tp)
    {
        if (AnyCardUp || !rewardedInterstitial.IsLoaded)
        {
            // Failed to present: ask for the next one.
            RequestRewardedInterstitial();
            return;
        }
        GCtr.typeVideo2 = tp;
        checkVideo2 = false;
        ShowCard(rewardedInterstitial);
    }

    private void OnVideo2Rewarded()
    {
        checkVideo2 = true;
        RequestRewardedInterstitial();
    }

    private void OnVideo2Closed()
    {
        RequestRewardedInterstitial();
        StartFollowUp(checkVideo2 ? GCtr.DelayCallOfVideo2() : GCtr.DelayCallOfVideoNoView2());
    }

    // ---- banner and native ----

    public void bannerADSShowHide(bool sw)
    {
        // Adverts switched on during the run: the banner that was not made at start is made now.
        if (!checkLLoadMiniBanner && adsStarted && DT.ADS == 1) RequestBanner();
        if (!checkLLoadMiniBanner) return;
        // With adverts switched off a banner already up still goes away.
        if (DT.ADS != 1) { if (bannerWanted) BannerFor(false); return; }
        BannerFor(sw && AdSettings.Online);
    }

    private void BannerFor(bool show)
    {
        bannerWanted = show;
        UpdateBanner();
    }

    private void OnBannerLoaded() => UpdateBanner();

    private void UpdateBanner()
    {
        bool visible = bannerWanted && bannerView.IsLoaded && DT.ADS == 1;
        if (!visible && _banner == null) return;
        _banner ??= BannerStrip.Create(gameObject.scene);
        _banner.Set(visible, bannerView.promotion);
    }

    /// <summary>Whether a native promotion is ready; a miss asks for one.</summary>
    public bool NativeReady()
    {
        if (!adsStarted || !AdSettings.Online) return false;
        if (adNative.IsLoaded) return true;
        RequestNative();
        return false;
    }

    // Follow-ups run on the game controller as the rest of the flow does; without one (a bare test scene) here.
    private void StartFollowUp(IEnumerator routine)
    {
        if (GCtr.ins != null && !GCtr.ins.gameObject.isDestroyed) GCtr.ins.StartCoroutine(routine);
        else StartCoroutine(routine);
    }
}
