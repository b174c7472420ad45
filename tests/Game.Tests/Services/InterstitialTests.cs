/*
 * Plays interstitials, the banner, the native panel and the rewarded interstitial in an AdWorld, a
 * running game whose time moves only when a test calls Seconds, Frames or UntilLoaded. Tests ask
 * for adverts through FScript or a mask transition, then look at the card, the game's time scale,
 * the reward and the tracked events. Rewards arrive a moment after the request or the close, which
 * is why short waits stand before those assertions. DT, GCtr and GameUI are static, so the classes
 * share one collection and do not run in parallel with each other.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class InterstitialTests
{
    // An advert door whose gate the knight touched: the hand button holds the gate, not the door itself.
    private static GoldDoorCtr Door()
    {
        // Needs a living AdWorld, since GameUI.ins is used below. The gate is a child of the door,
        // so the reward has to find the door from the gate's parent.
        var door = new GameObject("door").AddComponent<GoldDoorCtr>();
        door.tp = 6;
        var gate = new GameObject("gate");
        gate.transform.SetParent(door.transform);
        GameUI.ins!.obTemp = gate;
        return door;
    }

    public static TheoryData<string> NothingShown() => new() { "offline", "adverts off", "not loaded yet" };

    [Theory]
    [MemberData(nameof(NothingShown))]
    public void Door_and_advert_point_are_rewarded_a_moment_later_even_when_no_interstitial_shows(string why)
    {
        using var w = new AdWorld(offline: why == "offline");
        if (why == "adverts off") DT.ADS = 0;
        // Leaving out this wait is what makes the "not loaded yet" case: the request then meets an
        // interstitial that is still loading.
        if (why != "not loaded yet") w.UntilLoaded();
        var door = Door();
        var knight = PlayerCtr.ins!;

        // Code 2 rewards the door and code 1, further down, the advert point. The switch is still
        // off right after the call and on 0.15 s later, so the reward is delayed even with no card
        // to close.
        FScript.ShowInterstitial(2);
        Assert.False(door.switchIsOn);
        w.Seconds(0.15f);
        Assert.True(door.switchIsOn);

        // Freezing the knight first makes the advert point's reward visible, because that reward
        // is to let him move again.
        knight.SetFreezed(true);
        FScript.ShowInterstitial(1);
        w.Seconds(0.15f);
        Assert.False(knight.isFreezed);
        Assert.True(w.card == null || !w.card.IsUp);
        Assert.Empty(w.Events()); // nothing was shown, so nothing is tracked
    }

    [Fact]
    public void A_shown_interstitial_holds_its_close_button_then_rewards_and_tracks_once_closed()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        var door = Door();
        FScript.ShowInterstitial(2);
        Assert.True(w.card!.IsUp);
        Assert.Equal(0f, Time.timeScale);

        // The close button is held for somewhere between 1 and 1.6 s: a press after 1 s is
        // ignored, and after 0.6 s more the button is interactable.
        w.Seconds(1f);
        w.card.BtClose();                      // too early: the card stays
        Assert.True(w.card.IsUp);
        w.Seconds(0.6f);
        Assert.True(w.card.btClose.interactable);
        w.card.BtClose();
        Assert.False(w.card.IsUp);
        // Game time resumes in the same call that closes the card, while the door still waits for
        // its delayed reward.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(door.switchIsOn);
        w.Seconds(0.15f);
        Assert.True(door.switchIsOn);
        Assert.Equal(new[] { "ShowAdFull" }, w.Events());
        Assert.False(w.nc.interstitial.IsLoaded);
        w.UntilLoaded();
        Assert.True(w.nc.interstitial.IsLoaded);   // asked for again after its close
    }

    [Fact]
    public void With_adverts_switched_off_no_interstitial_banner_or_native_panel_shows_but_videos_do()
    {
        // The option reaches the game as DT.ADS, which the next line confirms before the rest
        // relies on it.
        using var w = new AdWorld(options: o => o.adsSwitch = 0);
        Assert.Equal(0, DT.ADS);
        w.UntilLoaded();
        FScript.ShowInterstitial(0);
        FScript.bannerADSShowHide(true);
        var frame = new GameObject("frame");
        GameUI.ins!.ShowPanelAdsNative(frame);
        Assert.True(w.card == null || !w.card.IsUp);
        Assert.True(w.nc.banner == null || !w.nc.banner.visible);
        Assert.False(GameUI.ins.panelAdsNative.activeSelf);
        // Rewarded videos do not depend on DT.ADS, so one has loaded although the other kinds stay
        // away.
        Assert.True(FScript.IsLoadAdVideo(false));

        // The point's own setting is on for both builds below, so DT.ADS alone decides whether the
        // point is active.
        DT.SHOWPOINTADINTER = true;
        var parent = new GameObject("stage").transform;
        Assert.False(StageObjects.BuildAdPoint(parent, System.Numerics.Vector3.Zero).gameObject.activeSelf);
        DT.ADS = 1;
        Assert.True(StageObjects.BuildAdPoint(parent, System.Numerics.Vector3.Zero).gameObject.activeSelf);
        GameUI.ins.ShowPanelAdsNative(frame);      // switched on just now: asks for a native promotion first
        Assert.False(GameUI.ins.panelAdsNative.activeSelf);
        w.UntilLoaded();
        GameUI.ins.ShowPanelAdsNative(frame);
        Assert.True(GameUI.ins.panelAdsNative.activeSelf);
        // The panel must show the headline of the promotion the native advert picked, not just any
        // text.
        Assert.Equal(Promotions.Get(w.nc.adNative.promotion).headline, GameUI.ins.panelAdsNative.GetComponent<PanelADCtr>()!.adHeadline.text);
    }

    [Fact]
    public void The_banner_shows_once_loaded_while_asked_for_and_goes_when_adverts_are_switched_off()
    {
        using var w = new AdWorld();
        FScript.bannerADSShowHide(true);
        Assert.True(w.nc.banner == null || !w.nc.banner.visible); // asked for before it loaded
        // No second request is made after the wait: the banner remembers that it was asked for and
        // appears by itself once loaded.
        w.UntilLoaded();
        Assert.True(w.nc.banner!.visible);
        FScript.bannerADSShowHide(false);
        Assert.False(w.nc.banner.visible);
        FScript.bannerADSShowHide(true);
        // Once the setting is 0, even a call that asks to show the banner leaves it hidden.
        DT.GAMESETTING("ADS", 0, false);
        FScript.bannerADSShowHide(true);
        Assert.False(w.nc.banner.visible);
    }
}

[Collection("GlobalState")]
public class LoadingCoverAndRewardedInterstitialTests
{
    [Fact]
    public void Going_home_shows_the_loading_cover_only_while_an_interstitial_loads_and_closes_it_when_it_arrives()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActGoHome);
        w.Seconds(1.2f);
        Assert.False(PCtr.IsShown(PCtr.popLoading)); // loaded already: nothing to wait for

        // Throws away the loaded interstitial and starts a new load, so the next transition meets
        // one on its way. After 0.6 s the cover is up; LoadSeconds later the load has ended and
        // the cover has gone.
        w.nc.interstitial.Forget();
        w.nc.RequestInterstitial();
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActGoHome);
        w.Seconds(0.6f);
        Assert.True(PCtr.IsShown(PCtr.popLoading));
        w.Seconds(AdSettings.LoadSeconds);
        Assert.True(w.nc.interstitial.IsLoaded);
        Assert.False(PCtr.IsShown(PCtr.popLoading));
    }

    [Fact]
    public void The_rewarded_interstitial_only_tracks_its_outcome()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        Assert.True(FScript.IsLoadAdVideo2(true));
        FScript.ShowRewardBasedVideo2(0);
        Assert.Equal(AdKind.RewardedInterstitial, w.card!.advert!.kind);
        // The first video runs its full length before BtSkip closes it, the second is closed at
        // once. That gives one finished and one unfinished event, both with the ending 2.
        w.Seconds(AdSettings.VideoSeconds);
        w.card.BtSkip();
        w.UntilLoaded();
        FScript.ShowRewardBasedVideo2(0);
        w.card.BtSkip();
        w.Seconds(0.2f);
        Assert.Equal(new[] { "FinishedWatchingVideo2", "WatchVideoNotDone2" }, w.Events());
    }
}

[Collection("GlobalState")]
public class InterstitialInTheFlowTests
{
    [Fact]
    public void After_a_late_stage_the_card_keeps_game_time_stopped_over_the_transition_and_the_results_follow_its_close()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        // Nine blank stages with nStage at 5 stand in for a late point in the chapter, where
        // finishing a stage brings an interstitial. The list is static, so the test empties it
        // again at the end.
        GCtr.totalStage = new List<StageTemplate>();
        for (int i = 0; i < 9; i++) GCtr.totalStage.Add(TestStages.Blank("stage " + i));
        GCtr.nStage = 5;
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActStageFinished);
        w.Seconds(2.5f);                         // the mask has closed and opened again meanwhile
        Assert.True(w.card!.IsUp);
        // The transition has run to its end by now, and it must not have set the time scale back
        // to 1 under the open card.
        Assert.Equal(0f, Time.timeScale);
        w.card.BtClose();
        w.Seconds(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(PCtr.IsShown(PCtr.popCompleted));
        GCtr.totalStage = new List<StageTemplate>();
    }

    [Fact]
    public void Adverts_switched_on_during_the_run_bring_the_banner()
    {
        using var w = new AdWorld(options: o => o.adsSwitch = 0);
        w.UntilLoaded();
        // The world started with adverts off, so the second wait gives a banner time to load after
        // the switch.
        DT.GAMESETTING("ADS", 1, false);
        FScript.bannerADSShowHide(true);
        w.UntilLoaded();
        Assert.True(w.nc.banner!.visible);
    }
}
