using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Services.Network;
using Corvane.Scripting;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// 64-byte frames from a loopback peer into a Lua handler. Ours: the message client, driven by whole engine frames with
/// no pacing between them. The baseline: a bare blocking socket loop that reads 32,768 bytes at a time, cuts the same
/// frames into a reused array and calls the same Lua handler with each. An operation is 10,000 messages.
/// </summary>
/// <remarks>
/// A message makes no managed garbage. What the client allocates is one read buffer a receive, about 32 KB: a frame
/// left unfinished at the end of a receive moves, with room for the next receive, into a buffer sized for just that.
/// At some 480 frames a receive that comes to about 68 bytes a message, so the pair is not held to no allocation; the
/// client's test of steady receiving holds it to the read buffer alone.
/// </remarks>
[Bar(2.0)]
public class MessagesBenchmark
{
    private const int Messages = 10_000;
    private const int PayloadLength = 64;
    private const int FrameLength = PayloadLength + 4;
    private const int ReadLength = 32_768;

    private readonly byte[] readBuffer = new byte[2 * ReadLength];
    private readonly byte[] messageBuffer = new byte[PayloadLength];
    private EngineHost? host;
    private LuaState? lua;
    private LuaFunction? handler;
    private LuaTable? globals;
    private TcpListener? listener;
    private CancellationTokenSource? stop;
    private Socket? bare;
    private NetClient? client;
    private int unread;
    private long delivered;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        lua = new LuaState();
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        stop = new CancellationTokenSource();
        _ = Task.Run(() => Serve(listener, stop.Token));
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;

        lua.DoString($$"""
            count, bytes = 0, 0
            function handler(message)
              count = count + 1
              bytes = bytes + #message
            end
            client = Corvane.NetClient()
            client:ListenMessage(handler)
            client:Connect("127.0.0.1", {{port}}, function(ok) connected = ok; client:StartReceive() end)
            """);
        handler = lua.GetFunction("handler")!;
        globals = lua.GetTable("_G")!;
        client = globals.Get<NetClient>("client");
        while (!client.IsConnected)
            host.RunFrame();

        bare = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        bare.Connect(IPAddress.Loopback, port);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        stop?.Cancel();
        client?.Disconnect();
        bare?.Dispose();
        listener?.Stop();
        lua?.Dispose();
        host?.Dispose();
        Scheduler.Clear();
    }

    [Benchmark(Baseline = true)]
    public long BareSocketLoop()
    {
        var target = delivered + Messages;
        while (delivered < target)
        {
            var n = bare!.Receive(readBuffer, unread, ReadLength, SocketFlags.None);
            var available = unread + n;
            var start = 0;
            while (available - start >= 4)
            {
                var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(readBuffer.AsSpan(start));
                if (available - start < length + 4)
                    break;
                Buffer.BlockCopy(readBuffer, start + 4, messageBuffer, 0, length);
                start += length + 4;
                handler!.Call(new LuaByteBuffer(messageBuffer, length));
                delivered++;
            }

            unread = available - start;
            Buffer.BlockCopy(readBuffer, start, readBuffer, 0, unread);
        }

        return delivered;
    }

    /// <summary>The handler's own count tells when the messages are in, read once a frame.</summary>
    [Benchmark]
    public long MessageClient()
    {
        var target = globals!.Get<long>("count") + Messages;
        long count;
        do
        {
            host!.RunFrame();
            count = globals.Get<long>("count");
        }
        while (count < target);
        return count;
    }

    /// <summary>Each connection gets 64-byte frames as fast as it takes them.</summary>
    private static async Task Serve(TcpListener listener, CancellationToken token)
    {
        var block = new byte[FrameLength * 512];
        for (var i = 0; i < 512; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(block.AsSpan(i * FrameLength), PayloadLength);
            block.AsSpan(i * FrameLength + 4, PayloadLength).Fill((byte)i);
        }

        while (!token.IsCancellationRequested)
        {
            Socket peer;
            try
            {
                peer = await listener.AcceptSocketAsync(token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() =>
            {
                using (peer)
                {
                    try
                    {
                        while (!token.IsCancellationRequested)
                            peer.Send(block);
                    }
                    catch (SocketException)
                    {
                        // The reader went away.
                    }
                }
            }, token);
        }
    }
}
