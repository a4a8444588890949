/*
 * Checks that a web request fails once nothing has arrived for the idle time, that a transfer
 * which keeps moving may outlast it, and that a request's own time-out ends even a moving one. A
 * test hands Serve a script that plays the server over a raw socket, sends a request to the
 * address it returns and mostly lets FramesUntil run host frames until the operation is done. The
 * scripts run on pool threads and end through the token that RawServer cancels when disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Corvane.Engine.Web;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Corvane.Engine.Tests.Web;

/// <summary>The idle time of web requests, against bare loopback servers that stall, trickle or read slowly.</summary>
public sealed class WebRequestIdleTests : IDisposable
{
    /// <summary>
    /// Long against the servers' own pauses (an eighth of it), so that a busy machine's stalls of the thread pool
    /// never look like silence.
    /// </summary>
    private const float IdleSeconds = 1.5f;

    /// <summary>
    /// The number is written with the invariant culture because JSON needs 1.5, and a culture with
    /// decimal commas would give 1,5.
    /// </summary>
    private readonly EngineHost host = new(new EngineOptions
    {
        FixedFrameStep = 0.02f,
        Settings = Settings.Parse($$"""{ "web": { "idleSeconds": {{IdleSeconds.ToString(CultureInfo.InvariantCulture)}} } }"""),
    });

    private readonly List<RawServer> servers = [];

    public void Dispose()
    {
        // Cancels the scripts first, among them those that would otherwise wait forever.
        foreach (var server in servers)
            server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The code both picks the script's path and is the response code expected: with 0 no head is
    /// sent, with 200 the head and 10 of the 100 promised bytes arrive before the silence.
    /// </summary>
    [Theory]
    [InlineData("before its reply", 0)]
    [InlineData("in the middle of its body", 200)]
    public void A_server_that_goes_silent_ends_the_request_as_a_logged_network_error_after_the_idle_time(
        string when, int code)
    {
        var url = Serve(async (stream, token) =>
        {
            await ReadHead(stream, token);
            if (code != 0)
                await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nten bytes.", token);
            // Keeps the connection open. Returning would close it, and the request would then end
            // by a lost connection and not by silence.
            await Task.Delay(Timeout.Infinite, token);
        });
        using var log = new LogCapture();
        using var request = WebRequest.Get(url);

        var clock = Stopwatch.StartNew();
        FramesUntil(request.SendWebRequest(), when);

        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(IdleSeconds), $"ended after {clock.Elapsed}");
        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // The 1.5 is IdleSeconds spelled out, so the two must change together.
        var silence = $"Nothing arrived from {url} for 1.5 seconds.";
        Assert.Equal(silence, request.Error);
        Assert.Equal(["[WebRequest] " + silence], log.OfKind(LogKind.Error).Select(e => e.Text));
    }

    [Fact]
    public void A_download_that_keeps_moving_finishes_however_long_it_takes()
    {
        // Twenty pauses of 0.1875 seconds make 3.75 seconds, more than the two idle times (3
        // seconds) asserted below, while each single gap stays far under one.
        const int chunks = 20;
        var url = Serve(async (stream, token) =>
        {
            await ReadHead(stream, token);
            await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {chunks * 4}\r\n\r\n", token);
            for (var i = 0; i < chunks; i++)
            {
                await Task.Delay(TimeSpan.FromSeconds(IdleSeconds / 8), token);
                await Write(stream, "tick", token);
            }
        });
        using var request = WebRequest.Get(url);

        var clock = Stopwatch.StartNew();
        FramesUntil(request.SendWebRequest(), "the trickle");

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(string.Concat(Enumerable.Repeat("tick", chunks)), request.Text);
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(2 * IdleSeconds), $"took only {clock.Elapsed}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_time_out_ends_a_transfer_that_keeps_moving_as_a_logged_network_error(bool blocking)
    {
        var url = Serve(async (stream, token) =>
        {
            await ReadHead(stream, token);
            await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 400\r\n\r\n", token);
            // All 100 ticks would take 18.75 seconds, so the body cannot be complete at the
            // time-out of 4.5 seconds, nor at the 15 seconds allowed as the upper bound below.
            for (var i = 0; i < 100; i++)
            {
                await Task.Delay(TimeSpan.FromSeconds(IdleSeconds / 8), token);
                await Write(stream, "tick", token);
            }
        });
        using var log = new LogCapture();
        using var request = new WebRequest(url) { Timeout = 3 * IdleSeconds };

        var clock = Stopwatch.StartNew();
        // WaitForCompletion blocks this thread with no frames run by the test, while the other
        // path depends on them. Both must end alike.
        if (blocking)
            Assert.False(request.WaitForCompletion());
        else
            FramesUntil(request.SendWebRequest(), "the time-out");

        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(3 * IdleSeconds), TimeSpan.FromSeconds(10 * IdleSeconds));
        Assert.Equal(WebRequestResult.NetworkError, request.Result);
        Assert.Equal(200, request.ResponseCode);
        // Some of the body had come, so it was the total time that ended the request and not the
        // idle time.
        Assert.True(request.DownloadedBytes > 0);
        // The 4.5 is three times IdleSeconds, spelled out.
        var said = $"No complete answer from {url} within 4.5 seconds.";
        Assert.Equal(said, request.Error);
        Assert.Equal(["[WebRequest] " + said], log.OfKind(LogKind.Error).Select(e => e.Text));
    }

    [Fact]
    public void An_upload_that_a_slow_server_drains_for_longer_than_the_idle_time_finishes()
    {
        // Far more than the socket buffers hold, so the body moves only as fast as the server reads it.
        var body = new byte[24 << 20];
        var url = Serve(async (stream, token) =>
        {
            var length = await ReadHead(stream, token);
            var block = new byte[64 * 1024];
            long read = 0;
            // Pauses after each further 1 MiB read. A read brings at most 64 KiB, so a step may
            // overshoot by less than that, and 24 MiB gives at least 22 pauses, over 4 seconds in
            // all.
            for (var paced = 0L; read < length;)
            {
                var count = await stream.ReadAsync(block, token);
                // A read of zero bytes means that the client closed its side, so there is nobody
                // left to answer.
                if (count == 0)
                    return;
                read += count;
                if (read - paced >= 1 << 20)
                {
                    paced = read;
                    await Task.Delay(TimeSpan.FromSeconds(IdleSeconds / 8), token);
                }
            }

            // The server answers with the number of bytes it read, which lets the test see that
            // the whole body got through.
            var answer = read.ToString(CultureInfo.InvariantCulture);
            await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {answer.Length}\r\n\r\n{answer}", token);
        }, receiveBuffer: 8 * 1024);
        using var request = WebRequest.Put(url, body);

        var clock = Stopwatch.StartNew();
        FramesUntil(request.SendWebRequest(), "the upload");

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body.Length.ToString(CultureInfo.InvariantCulture), request.Text);
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(2 * IdleSeconds), $"took only {clock.Elapsed}");
    }

    /// <summary>
    /// Starts a server for the script and keeps it in the list for Dispose. A receiveBuffer of 0
    /// leaves the socket's default size.
    /// </summary>
    private string Serve(Func<NetworkStream, CancellationToken, Task> answer, int receiveBuffer = 0)
    {
        var server = new RawServer(answer, receiveBuffer);
        servers.Add(server);
        return server.Url("/bundle?v=1");
    }

    private void FramesUntil(AsyncOperation operation, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            // Fails the test after 60 seconds, where a request that never ends would hang it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"still waiting on a server silent {what}");
            host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Reads a request's head, to its blank line; the body's stated length.</summary>
    private static async Task<long> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        // Reads byte by byte so as not to take any of the body, which the upload script counts
        // from the stream afterwards.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
                throw new IOException("The client left mid-head.");
            head.Append((char)one[0]);
        }

        foreach (var line in head.ToString().Split("\r\n"))
        {
            // Header names ignore case, and long.Parse accepts the space that follows the colon.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                return long.Parse(line["Content-Length:".Length..], CultureInfo.InvariantCulture);
        }

        // No stated length, as with a plain GET, counts as no body.
        return 0;
    }

    private static async Task Write(NetworkStream stream, string text, CancellationToken token)
    {
        // ASCII gives one byte for each character, so the scripts can state a Content-Length from
        // character counts.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token);
        await stream.FlushAsync(token);
    }

    /// <summary>A TCP server on the loopback address that answers every connection through one script.</summary>
    private sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which Url can read only once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public RawServer(Func<NetworkStream, CancellationToken, Task> answer, int receiveBuffer)
        {
            // Taken over by accepted sockets, so that a small one holds back what the client may send ahead.
            if (receiveBuffer > 0)
                listener.Server.ReceiveBufferSize = receiveBuffer;
            // Listening begins before the constructor returns, so a client can connect even if
            // Accept has not yet run.
            listener.Start();
            _ = Task.Run(() => Accept(answer));
        }

        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }

        private async Task Accept(Func<NetworkStream, CancellationToken, Task> answer)
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    // Disposal surfaces here as any of these exceptions, and the loop just ends.
                    return;
                }

                // Each connection gets a task of its own, so a script that waits forever does not
                // hold up the next accept. The client is closed when its script ends.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            await answer(client.GetStream(), stop.Token);
                        }
                        catch (Exception e) when (e is OperationCanceledException or IOException)
                        {
                            // The client or the test went away.
                        }
                    }
                });
            }
        }
    }
}
