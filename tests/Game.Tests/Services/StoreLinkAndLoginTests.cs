/*
 * Covers the store link, the filter on addresses in Opener, and the answer to a social login.
 * Without a window Opener only records addresses in its static Requests list, which the tests
 * clear before they read it.
 */
using Game.Tests.Saves;
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class StoreLinkAndLoginTests
{
    [Fact]
    public void The_store_link_is_recorded_not_opened_without_a_window_and_the_game_counts_as_rated()
    {
        using var folder = new SaveTestFolder();
        Opener.Requests.Clear();
        FScript.OpenLink();
        Assert.Equal(new[] { FScript.StoreUrl }, Opener.Requests);
        Assert.Equal(1, DT.RATING);
        // The rating must also be in the settings file, or it would be forgotten at the next
        // start.
        Assert.True(saveSystem.TryReadSetting(saveSystem.path2, out var saved, out string why), why);
        Assert.Equal(1, saved!.RATING);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///home")]
    [InlineData("--help")]
    public void Only_web_addresses_reach_the_opener(string url)
    {
        Opener.Requests.Clear();
        Assert.False(Opener.OpenUrl(url));
        Assert.Empty(Opener.Requests);
    }

    [Fact]
    public void Social_login_says_it_is_not_available_and_leaves_game_time_running()
    {
        using var w = new AdWorld();
        FScript.fbLogin();
        w.nc.fb_logout();
        w.Frames(2);
        // A login that stopped the game to wait for an answer would leave the time scale at 0.
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("not available on this platform", w.Notice);
    }
}
