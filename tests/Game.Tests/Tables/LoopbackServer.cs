/*
 * Lets tests talk to a real HTTP endpoint on the local machine while deciding exactly how it
 * answers or fails. The constructor starts listening and launches AcceptLoop, which hands each
 * connection to its own Serve task; Serve records the request line and then runs the behaviour
 * given to the constructor. Reply, ReplyBytes, CloseAtOnce and NeverAnswer are ready-made
 * behaviours. One cancellation source is shared by all of this work, and Dispose uses it to end
 * whatever is still waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Tables;

/// <summary>
/// A scripted HTTP server on 127.0.0.1 with a free port: each connection gets its request head read
/// and is then answered by the given behaviour (which may also close at once or never answer).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; the real number exists only after Start, so the
    /// constructor reads it then.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, CancellationToken, Task> _behaviour;

    /// <summary>The request line ("GET /path HTTP/1.1") of every request received.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public LoopbackServer(Func<Stream, CancellationToken, Task> behaviour)
    {
        _behaviour = behaviour;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes this throw, and that is how the loop
            // normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that is never answered does not hold up the next one.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Disposing the client closes the connection once the behaviour returns; that close marks
        // the end of a body sent without a length.
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reads byte by byte up to the blank line that ends the head, so nothing after it
                // is consumed.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // A read of 0 means that the client closed before finishing its head; such a
                    // connection is not recorded.
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                // Recorded before the behaviour runs, so requests that are dropped or never
                // answered are counted too.
                Requests.Enqueue(head.ToString().Split("\r\n")[0]);
                await _behaviour(stream, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// The text is encoded first because Content-Length counts bytes: "é" is one character but two
    /// bytes in UTF-8.
    /// </summary>
    public static Func<Stream, CancellationToken, Task> Reply(int status, string body) =>
        ReplyBytes(status, Encoding.UTF8.GetBytes(body), sendLength: true);

    /// <summary>Without a length header the body simply ends when the connection closes.</summary>
    public static Func<Stream, CancellationToken, Task> ReplyBytes(int status, byte[] body, bool sendLength) => async (stream, token) =>
    {
        string head = "HTTP/1.1 " + status + " " + (status == 200 ? "OK" : "Internal Server Error") + "\r\n"
            + "Content-Type: text/csv\r\nConnection: close\r\n"
            + (sendLength ? "Content-Length: " + body.Length + "\r\n" : "") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    };

    /// <summary>
    /// Returns without writing, so Serve closes the connection and the client gets no response.
    /// </summary>
    public static readonly Func<Stream, CancellationToken, Task> CloseAtOnce = (_, _) => Task.CompletedTask;

    /// <summary>
    /// Holds the connection open until the server's token is cancelled, which lets a client's
    /// timeout be tested.
    /// </summary>
    public static readonly Func<Stream, CancellationToken, Task> NeverAnswer = (_, token) => Task.Delay(Timeout.Infinite, token);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
