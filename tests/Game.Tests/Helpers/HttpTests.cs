/*
 * Fetches from a LoopbackServer and checks how Http reports the outcome: the text with an empty
 * Error on success, or a message in Error. Http.Get can return before the request has finished, so
 * the tests pass it through Wait before they read it. A refused address is the exception and is
 * already done on return.
 */
using Game.Tests.Tables;
using Knight.Platform;

namespace Game.Tests.Helpers;

public class HttpTests
{
    private static HttpRequest Wait(HttpRequest request)
    {
        // The 30 second limit makes a request that never finishes fail the test instead of hanging
        // the run.
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request never finished");
            Thread.Sleep(2);
        }
        return request;
    }

    [Fact]
    public void Returns_the_body_without_a_byte_order_mark()
    {
        byte[] body = { 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'\n', (byte)'b' };
        using var server = new LoopbackServer(LoopbackServer.ReplyBytes(200, body, sendLength: true));
        HttpRequest r = Wait(Http.Get(server.BaseUrl + "/x"));
        Assert.Equal("", r.Error);
        Assert.Equal("a\nb", r.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no length header: the cap must hold while the body streams in
    public void Rejects_bodies_over_the_cap(bool sendLength)
    {
        // One byte over the cap is enough: 1048576 + 1 bytes are refused and none of them shows up
        // in Text.
        using var server = new LoopbackServer(LoopbackServer.ReplyBytes(200, new byte[Http.DefaultMaxBytes + 1], sendLength));
        HttpRequest r = Wait(Http.Get(server.BaseUrl + "/big"));
        Assert.Equal("response larger than 1048576 bytes", r.Error);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void A_body_of_exactly_the_cap_is_accepted()
    {
        using var server = new LoopbackServer(LoopbackServer.ReplyBytes(200, Enumerable.Repeat((byte)'x', 4096).ToArray(), sendLength: false));
        HttpRequest r = Wait(Http.Get(server.BaseUrl + "/exact", TimeSpan.FromSeconds(10), 4096));
        Assert.Equal("", r.Error);
        Assert.Equal(4096, r.Text.Length);
    }

    [Fact]
    public void A_silent_server_times_out()
    {
        using var server = new LoopbackServer(LoopbackServer.NeverAnswer);
        // The limit of 300 ms shows up in the message as 0.3 s.
        HttpRequest r = Wait(Http.Get(server.BaseUrl + "/slow", TimeSpan.FromMilliseconds(300), Http.DefaultMaxBytes));
        Assert.Contains("within 0.3 s", r.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Only_http_addresses_are_fetched(string url)
    {
        HttpRequest r = Http.Get(url);
        Assert.True(r.IsDone);
        Assert.StartsWith("not an http or https address", r.Error);
    }
}
