/*
 * Follows a rewarded video from the request with a popup's code to the true or false that popup
 * hears. Most tests plug a RecordingReceiver into the static field for a code, show the video, and
 * close the card before or after its countdown ends. The card notes whether the reward was earned,
 * and the outcome with its tracking event comes a moment after the close. The revive test uses the
 * real popup instead. Time moves only through AdWorld, whose seconds keep running while the card
 * holds game time at 0.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class RewardedVideoTests
{
    private static readonly string Notice12 = GCtr.strNoti[12];

    // Puts a recording stand-in where the routing table looks for the popup of this code.
    private static RecordingReceiver PlugIn(int code)
    {
        // Call this after creating the AdWorld, because code 9 is plugged into the living
        // PCtr.ins.
        var go = new GameObject("receiver " + code);
        var r = go.AddComponent<RecordingReceiver>();
        // Codes 2 and 5 have no case: the revive popup is not reached through the common receiver
        // interface, and no screen takes code 5. For a code without a case the recorder is never
        // plugged in and its list stays empty.
        switch (code)
        {
            case 0: PCtr.popCompleted = go; break;
            case 1: PCtr.popGetFunction = go; break;
            case 3: PCtr.popLuckySpin = go; break;
            case 4: PCtr.popTreasure = go; break;
            case 6: PCtr.popShops = go; break;
            case 7: PCtr.popTryWeapons = go; break;
            case 8: PCtr.popLevelUp = go; break;
            case 9: PCtr.ins!.popHome = go; break;
        }
        return r;
    }

    /// <summary>Starts the video for <paramref name="code"/> as a popup does, and watches it to the end or skips it halfway.</summary>
    private static void Watch(AdWorld w, int code, bool toTheEnd)
    {
        Assert.True(FScript.IsLoadAdVideo(true));
        FScript.ShowRewardBasedVideo(code);
        Assert.True(w.card!.IsUp);
        if (toTheEnd)
        {
            w.Seconds(AdSettings.VideoSeconds);
            Assert.True(w.card.rewarded);
        }
        else
        {
            w.Seconds(AdSettings.VideoSeconds / 2f);
            Assert.False(w.card.rewarded);
        }
        // The same button skips a running video and closes a finished one; the rewarded flag
        // checked above decides which outcome is sent.
        w.card.BtSkip();
        Assert.False(w.card.IsUp);
    }

    public static TheoryData<int, bool> Routes()
    {
        var d = new TheoryData<int, bool>();
        // Eight codes, each watched to the end and skipped, make sixteen cases.
        foreach (int code in new[] { 0, 1, 3, 4, 6, 7, 8, 9 })
        {
            d.Add(code, true);
            d.Add(code, false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_video_reaches_the_screen_of_its_code_a_moment_after_it_closes_with_its_tracking_event(int code, bool toTheEnd)
    {
        using var w = new AdWorld();
        var receiver = PlugIn(code);
        w.UntilLoaded();
        Watch(w, code, toTheEnd);

        Assert.Empty(receiver.calls); // the outcome waits a moment of real time
        w.Seconds(0.15f);
        // The function offer hears only of finished videos.
        bool[] expected = code == 1 && !toTheEnd ? Array.Empty<bool>() : new[] { toTheEnd };
        // Skipping code 3 gives one false, while skipping code 1 gives no call at all. The
        // tracking event below is expected in both cases.
        Assert.Equal(expected, receiver.calls);
        Assert.Equal(new[] { toTheEnd ? "FinishedWatchingVideo" : "WatchVideoNotDone" }, w.Events());
    }

    [Fact]
    public void After_a_video_the_next_one_loads_again_and_a_second_request_while_one_is_up_is_refused()
    {
        using var w = new AdWorld();
        var receiver = PlugIn(3);
        w.UntilLoaded();
        FScript.ShowRewardBasedVideo(3);
        // A card that is up makes the check fail and brings notice 12, as if no video were loaded.
        Assert.False(FScript.IsLoadAdVideo(true));
        Assert.Equal(Notice12, w.Notice);
        FScript.ShowRewardBasedVideo(4);   // ignored: the card already shows a video
        Assert.Equal(AdKind.RewardedVideo, w.card!.advert!.kind);
        w.Seconds(AdSettings.VideoSeconds);
        w.card.BtSkip();

        Assert.False(FScript.IsLoadAdVideo(false));
        w.UntilLoaded();
        Assert.True(FScript.IsLoadAdVideo(false));
        // One call, true, for code 3: the refused request for code 4 neither replaced the code of
        // the running video nor added a second outcome.
        Assert.Equal(new[] { true }, receiver.calls);
    }

    [Fact]
    public void While_a_card_is_up_game_time_stands_still_and_the_music_is_ducked()
    {
        using var w = new AdWorld();
        w.UntilLoaded();
        AudioCtr.changeBgrm(1);
        FScript.ShowRewardBasedVideo(0);
        w.Frames(30);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(AdSettings.DuckedMusicVolume, AudioCtr.ins!.bank.MusicVolume);
        // The countdown reaches its end although the time scale is 0, so it must not be counted in
        // game time. Closing the card brings back both time and music volume in the same call.
        w.Seconds(AdSettings.VideoSeconds);
        w.card!.BtSkip();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioCtr.ins.bank.MusicVolume);
    }

    [Fact]
    public void The_countdown_is_a_setting_and_keys_skip_or_close_the_card()
    {
        using var w = new AdWorld(options: o => o.videoSeconds = 2f);
        var receiver = PlugIn(6);
        w.UntilLoaded();
        FScript.ShowRewardBasedVideo(6);
        // Two seconds are enough only because the option replaces the usual length.
        w.Seconds(2f);
        Assert.True(w.card!.rewarded);
        w.app.Step(new InputFrame { held = Input.Bit(GameAction.Confirm) });
        Assert.False(w.card.IsUp);

        w.UntilLoaded();
        FScript.ShowRewardBasedVideo(6);
        // Ten frames are far less than the 2 s countdown, so the back key skips this video and the
        // second outcome is false. The first outcome arrived during the wait for the next load.
        w.Frames(10);
        w.app.Step(new InputFrame { held = Input.Bit(GameAction.MenuBack) });
        Assert.False(w.card.IsUp);
        w.Seconds(0.15f);
        Assert.Equal(new[] { true, false }, receiver.calls);
    }

    [Fact]
    public void Before_it_has_loaded_offline_or_with_loads_failing_a_video_button_shows_notice_12_and_nothing_else()
    {
        // This world is closed by its own block before the loop builds others, because the game
        // state behind it is static.
        using (var w = new AdWorld())
        {
            Assert.False(FScript.IsLoadAdVideo(true));           // not loaded yet: about a second after the start
            Assert.Equal(Notice12, w.Notice);
            Assert.Null(w.card);
        }
        // The worlds are given as functions, so each is created only when its turn comes and
        // disposed before the next.
        foreach (var world in new Func<AdWorld>[] { () => new AdWorld(offline: true), () => new AdWorld(options: o => o.adFailure = AdFailure.Loads) })
        {
            using var w = world();
            w.Seconds(3f);
            Assert.False(FScript.IsLoadAdVideo(false));
            Assert.False(FScript.IsLoadAdVideo(true));
            Assert.Equal(Notice12, w.Notice);
            // Asks for a video although the check said no, as a careless caller might: no card may
            // open and no outcome may follow.
            FScript.ShowRewardBasedVideo(0);
            Assert.True(w.card == null || !w.card.IsUp);
            w.Seconds(0.5f);
            Assert.Empty(w.Events());
        }
    }

    [Fact]
    public void With_videos_failing_the_card_closes_unfinished_and_the_screen_hears_false()
    {
        using var w = new AdWorld(options: o => o.adFailure = AdFailure.Videos);
        var receiver = PlugIn(4);
        w.UntilLoaded();
        FScript.ShowRewardBasedVideo(4);
        // Loading works here and only the playing fails. Nobody presses a button: the card closes
        // by itself, and the popup is told false.
        w.Seconds(AdSettings.VideoSeconds);
        Assert.False(w.card!.IsUp);
        w.Seconds(0.15f);
        Assert.Equal(new[] { false }, receiver.calls);
        Assert.Equal(new[] { "WatchVideoNotDone" }, w.Events());
    }

    [Fact]
    public void A_watched_revive_video_counts_the_revive_and_revives_a_skipped_one_ends_in_game_over()
    {
        using var w = new AdWorld();
        int revives = 0;
        // Counts revives through the hook, since there is no stage running here in which a knight
        // could come back.
        PopupHooks.revive = () => revives++;
        w.UntilLoaded();

        PCtr._PReviva(true);
        w.Seconds(0.6f);
        var pop = PCtr.popReviva!.GetComponent<PRevive>()!;
        Assert.True(pop.btAd.interactable);
        pop.BtYes();
        Assert.True(w.card!.IsUp);
        w.Seconds(AdSettings.VideoSeconds);
        w.card.BtSkip();
        w.Seconds(0.8f);
        Assert.Equal(1, GCtr.ins!.nReceive);
        Assert.Equal(1, revives);
        Assert.False(PCtr.IsShown(PCtr.popReviva));

        w.UntilLoaded();
        PCtr._PReviva(true);
        w.Seconds(0.6f);
        // The component found at the first opening is used again, so this relies on the popup
        // being reopened rather than rebuilt.
        pop.BtYes();
        w.Seconds(1f);
        w.card.BtSkip();
        w.Seconds(0.8f);
        // Both counters still hold the 1 from the first video, so the skipped one added nothing.
        Assert.Equal(1, GCtr.ins.nReceive);
        Assert.Equal(1, revives);
        Assert.True(PCtr.IsShown(PCtr.popGameOver));
    }
}
