using System.Net;
using System.Text;

namespace Knight.Platform;

/// <summary>
/// One HTTP GET in flight. The download runs on the thread pool; the game's main thread only polls
/// <see cref="IsDone"/> each frame and then reads <see cref="Text"/> or <see cref="Error"/>.
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _done;

    internal HttpRequest(string url) { Url = url; }

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The response body; empty until done and on failure.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Empty on success; a short reason on failure.</summary>
    public string Error { get; private set; } = "";

    internal void Finish(string text, string error)
    {
        Text = text;
        Error = error;
        // Written last: a reader that sees IsDone also sees Text and Error.
        _done = true;
    }
}

public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBytes = 1 << 20;

    // One client for the whole run; the per-request time-out comes from a cancellation token instead.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static HttpRequest Get(string url) => Get(url, DefaultTimeout, DefaultMaxBytes);

    /// <summary>Starts a GET and returns at once. Only http and https addresses are fetched.</summary>
    public static HttpRequest Get(string url, TimeSpan timeout, int maxBytes)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish("", "not an http or https address: " + url);
            return request;
        }
        // Task.Run keeps even the synchronous start of the request (proxy and name lookup) off the main thread.
        _ = Task.Run(() => RunAsync(request, uri, timeout, maxBytes));
        return request;
    }

    private static async Task RunAsync(HttpRequest request, Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using HttpResponseMessage response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Finish("", "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
                return;
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                request.Finish("", TooLarge(maxBytes));
                return;
            }
            await using Stream body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var bytes = new MemoryStream();
            byte[] chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                // The length header may be absent or wrong: count what actually arrives.
                if (bytes.Length + read > maxBytes)
                {
                    request.Finish("", TooLarge(maxBytes));
                    return;
                }
                bytes.Write(chunk, 0, read);
            }
            request.Finish(Decode(bytes.GetBuffer(), (int)bytes.Length), "");
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            request.Finish("", "no complete answer within " + timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the request must end: a poller waiting forever would hang its routine.
            string reason = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
            if (e.InnerException != null && !string.IsNullOrEmpty(e.InnerException.Message)) reason += " (" + e.InnerException.Message + ")";
            request.Finish("", reason);
        }
    }

    private static string TooLarge(int maxBytes) => "response larger than " + maxBytes + " bytes";

    private static string Decode(byte[] data, int length)
    {
        int start = length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(data, start, length - start);
    }
}
