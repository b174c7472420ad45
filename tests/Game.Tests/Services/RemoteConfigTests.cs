/*
 * Runs RemoteConfig against a small web server on this machine and checks which values reach the
 * static DT settings, the settings file and the log. A test goes through Fetch, which starts the
 * server, writes its address into the config file, calls Begin and polls until the fetch has
 * ended. Tests of a bad or missing config file call Begin directly and expect null. Timeout and
 * size limit are static, so the constructor lowers them and Dispose resets them.
 */
using System.Text;
using Game.Tests.Saves;
using Game.Tests.Tables;
using Knight;
using Knight.Platform;

namespace Game.Tests.Services;

[Collection("GlobalState")]
public class RemoteConfigTests : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public RemoteConfigTests()
    {
        // The failure cases expect these limits in their messages: 400 ms is reported as 0.4 s,
        // and 4096 as the byte limit. A short timeout also keeps the "slow" case quick.
        RemoteConfig.Timeout = TimeSpan.FromMilliseconds(400);
        RemoteConfig.MaxBytes = 4096;
    }

    public void Dispose()
    {
        RemoteConfig.ResetSettings();
        _folder.Dispose();
    }

    private void PointAt(string url) =>
        File.WriteAllText(Path.Combine(_folder.Dir, RemoteConfig.FileName), "{\"url\": \"" + url + "\"}");

    /// <summary>
    /// Poll returns true once the fetch is over, whether it worked or not. The 30 s deadline is far
    /// above the 0.4 s timeout, so it only ends a test whose fetch hangs.
    /// </summary>
    private static void Finish(RemoteConfig rc)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!rc.Poll())
        {
            Assert.True(DateTime.UtcNow < deadline, "the fetch never ended");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Gathers the four settings in one tuple, so a single comparison also catches a change to a
    /// setting the test was not about.
    /// </summary>
    private (long banner, long stage, bool point, bool first) Settings() =>
        (DT.BANNERFULLCONFIG, DT.STAGETOSHOWADFULL, DT.SHOWPOINTADINTER, DT.SHOWINTERWHENTPLAYGAME);

    /// <summary>
    /// The server has to start before PointAt, because its address is known only then. It is handed
    /// back through keep, since the return value is the RemoteConfig, and the caller disposes
    /// keep[0].
    /// </summary>
    private RemoteConfig Fetch(Func<Stream, CancellationToken, Task> behaviour, LoopbackServer[] keep)
    {
        var server = new LoopbackServer(behaviour);
        keep[0] = server;
        PointAt(server.BaseUrl + "/config");
        var rc = RemoteConfig.Begin(_folder.Dir);
        Assert.NotNull(rc);
        Finish(rc!);
        return rc!;
    }

    [Fact]
    public void A_good_document_sets_all_four_settings_through_the_settings_file()
    {
        var keep = new LoopbackServer[1];
        Fetch(LoopbackServer.Reply(200, "{\"BannerFullConfig\": 2, \"StageToShowAdFull\": 3, \"ShowPointAdInter\": true, \"ShowInterWhenPlayGame\": true}"), keep);
        using var _ = keep[0];
        Assert.Equal((2L, 3L, true, true), Settings());
        // Reading the file back proves that the values were saved and not only set in memory.
        Assert.True(saveSystem.TryReadSetting(saveSystem.path2, out var saved, out string why), why);
        Assert.Equal(3, saved!.STAGETOSHOWADFULL);
    }

    [Fact]
    public void Bad_values_are_skipped_and_named_while_the_others_apply_and_missing_keys_keep_their_value()
    {
        // The document does not mention BannerFullConfig, so a 7 that survives shows that a
        // missing key changes nothing. The expected 5 and false are the values the two refused
        // keys had before.
        DT.BANNERFULLCONFIG = 7;
        var keep = new LoopbackServer[1];
        Fetch(LoopbackServer.Reply(200, "{\"StageToShowAdFull\": -2, \"ShowPointAdInter\": \"yes\", \"ShowInterWhenPlayGame\": true}"), keep);
        using var _ = keep[0];
        Assert.Equal((7L, 5L, false, true), Settings());
        var line = Assert.Single(_folder.LogLines, l => l.Contains("skipped", StringComparison.Ordinal));
        Assert.Contains("StageToShowAdFull (must be at least 0, got -2)", line);
        Assert.Contains("ShowPointAdInter (needs true or false, got a string)", line);
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "slow", "within 0.4 s" },
        { "huge", "larger than 4096 bytes" },
        { "broken", "not JSON" },
        { "not an object", "expected an object" },
        { "404", "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_document_that_fails_leaves_every_setting_and_logs_one_line_with_the_url_and_why(string kind, string reason)
    {
        // The huge and broken bodies both carry StageToShowAdFull 1, so applying part of a failed
        // document would show as a changed setting. The huge one passes 4096 bytes with its 5000
        // letters of padding and is sent without its length.
        var behaviour = kind switch
        {
            "slow" => LoopbackServer.NeverAnswer,
            "huge" => LoopbackServer.ReplyBytes(200, Encoding.UTF8.GetBytes("{\"StageToShowAdFull\": 1, \"pad\": \"" + new string('x', 5000) + "\"}"), sendLength: false),
            "broken" => LoopbackServer.Reply(200, "{\"StageToShowAdFull\": 1,"),
            "not an object" => LoopbackServer.Reply(200, "[1, 2]"),
            _ => LoopbackServer.Reply(404, "missing"),
        };
        var before = Settings();
        var keep = new LoopbackServer[1];
        var rc = Fetch(behaviour, keep);
        using var _ = keep[0];
        Assert.Equal(before, Settings());
        var line = Assert.Single(_folder.LogLines, l => l.Contains("remote config", StringComparison.Ordinal));
        Assert.Contains(rc.url, line);
        Assert.Contains(reason, line);
        // A failed fetch must not even create the settings file.
        Assert.False(File.Exists(saveSystem.path2));
    }

    [Theory]
    [InlineData("{\"url\": \"file:///etc/passwd\"}", "only http and https")]
    [InlineData("{\"url\": \"ftp://example.org/c.json\"}", "only http and https")]
    [InlineData("{\"address\": \"http://example.org\"}", "needs {\"url\"")]
    [InlineData("url=http://example.org", "is not JSON")]
    public void A_remote_json_without_a_web_address_is_refused_with_a_message(string content, string message)
    {
        File.WriteAllText(Path.Combine(_folder.Dir, RemoteConfig.FileName), content);
        Assert.Null(RemoteConfig.Begin(_folder.Dir));
        Assert.Contains(_folder.LogLines, l => l.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_remote_json_nothing_is_fetched()
    {
        Assert.Null(RemoteConfig.Begin(_folder.Dir));
        // Having no config file is a normal state, so it is not logged, unlike a file with a bad
        // address.
        Assert.Empty(_folder.LogLines);
    }
}
