using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Services.Network;

/// <summary>
/// A headless engine, a Lua state with the bindings, and a real TCP peer on the loopback address that the test drives
/// from its side of the connection.
/// </summary>
public sealed class NetworkFixture : IDisposable
{
    /// <summary>How long a test waits for the network before it fails.</summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public NetworkFixture(Settings? settings = null)
    {
        Engine = new TestEngine(settings: settings);
        Lua = new LuaState();
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public TestEngine Engine { get; }

    public LuaState Lua { get; }

    public LogCapture Log { get; } = new();

    public int Port { get; }

    /// <summary>The peer's side of the connection, once <see cref="Accept"/> took it.</summary>
    public Socket? Peer { get; private set; }

    /// <summary>
    /// Runs the Lua chunk that connects a client called "client" and starts receiving, then takes the peer.
    /// </summary>
    public void ConnectScript(string handlers = "")
    {
        Lua.DoString($$"""
            received, disconnects, connected = {}, 0, nil
            client = Corvane.NetClient()
            client:ListenMessage(function(message) received[#received + 1] = message end)
            client:ListenDisconnect(function() disconnects = disconnects + 1 end)
            {{handlers}}
            client:Connect("127.0.0.1", {{Port}}, function(ok)
              connected = ok
              if ok then client:StartReceive() end
            end)
            """, "connect");
        Accept();
        FramesUntil(() => Eval<bool>("connected == true"), "the client connected");
    }

    /// <summary>
    /// Fixes the receive buffer of the peers accepted from now on, so that what the connection holds in flight is
    /// small and known: the system would otherwise let it grow to tens of megabytes.
    /// </summary>
    public void LimitPeerReceiveBuffer(int bytes) => listener.Server.ReceiveBufferSize = bytes;

    /// <summary>Reads from the peer until the connection ends, adding to <paramref name="received"/> as it goes.</summary>
    public Task CountReceived(StrongBox<long> received) => Task.Run(() =>
    {
        var buffer = new byte[1 << 16];
        try
        {
            int n;
            while ((n = Peer!.Receive(buffer)) > 0)
                Interlocked.Add(ref received.Value, n);
        }
        catch (SocketException)
        {
            // A reset ends the count as a close does.
        }
    });

    public void Accept()
    {
        var accepting = listener.AcceptSocketAsync();
        FramesUntil(() => accepting.IsCompleted, "the peer accepted");
        Peer = accepting.Result;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after a while of real time.</summary>
    public void FramesUntil(Func<bool> condition, string what) =>
        Engine.FramesUntil(condition, what, patience.TotalSeconds);

    public T Eval<T>(string expression)
    {
        using var result = Lua.Evaluate("return " + expression);
        Lua.SetGlobal("__result", result);
        return Lua.GetTable("_G")!.Get<T>("__result");
    }

    /// <summary>The payloads that the script has received, in order.</summary>
    public List<byte[]> Received()
    {
        var count = Eval<int>("#received");
        var list = new List<byte[]>(count);
        for (var i = 1; i <= count; i++)
            list.Add(Eval<byte[]>($"received[{i}]"));
        return list;
    }

    public static byte[] Frame(byte[] payload)
    {
        var frame = new byte[payload.Length + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>Reads one frame's payload from the peer's side, blocking.</summary>
    public static byte[] ReadFrame(Socket peer)
    {
        var header = ReadExactly(peer, 4);
        return ReadExactly(peer, (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(header));
    }

    public static byte[] ReadExactly(Socket peer, int count)
    {
        var bytes = new byte[count];
        for (var done = 0; done < count;)
        {
            var n = peer.Receive(bytes, done, count - done, SocketFlags.None);
            if (n == 0)
                throw new EndOfStreamException($"the connection ended after {done} of {count} bytes");
            done += n;
        }

        return bytes;
    }

    /// <summary>A payload whose bytes show misplacement, zero bytes included.</summary>
    public static byte[] Pattern(int length, int seed = 0) =>
        [.. Enumerable.Range(0, length).Select(i => (byte)((i * 31 + seed + i / 253) % 256))];

    public void Dispose()
    {
        Peer?.Dispose();
        listener.Stop();
        Lua.Dispose();
        Engine.Dispose();
        Log.Dispose();
    }
}
