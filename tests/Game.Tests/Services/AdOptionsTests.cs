/*
 * Checks how GameOptions.Parse handles the advert flags: a bad or missing value gives null and an
 * error starting with the flag, and good values land in the options.
 */
using Knight;

namespace Game.Tests.Services;

public class AdOptionsTests
{
    /// <summary>
    /// 0 and 61 are numbers but fall outside the accepted range for seconds.
    /// </summary>
    [Theory]
    [InlineData("--video-seconds", "0")]
    [InlineData("--video-seconds", "61")]
    [InlineData("--video-seconds", "five")]
    [InlineData("--video-seconds")]
    [InlineData("--ad-failure", "sometimes")]
    [InlineData("--ad-failure")]
    public void Advert_flags_with_a_bad_value_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.StartsWith(args[0], error);
    }

    [Fact]
    public void Advert_flags_set_the_run_settings_and_the_switch_to_store()
    {
        var o = GameOptions.Parse(new[] { "--no-ads", "--video-seconds", "2.5", "--ad-failure", "videos" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(0L, o.adsSwitch);
        Assert.Equal(2.5f, o.videoSeconds);
        Assert.Equal(AdFailure.Videos, o.adFailure);
        Assert.Equal(1L, GameOptions.Parse(new[] { "--ads" }, out _)!.adsSwitch);
        // Null means neither flag was given, distinct from 0 for --no-ads and 1 for --ads.
        Assert.Null(GameOptions.Parse(Array.Empty<string>(), out _)!.adsSwitch);
    }
}
