using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Corvane.Cli.Tests.StandIn;

/// <summary>
/// A client of the stand-in server written straight on a socket, which can send what no game would: each message is a
/// frame of a 4-byte little-endian length and a payload of a 2-byte message code and a JSON body.
/// </summary>
internal sealed class RawClient : IDisposable
{
    public const int Welcome = 1, Chat = 2, Hit = 3, Creature = 4, Ping = 5, Pong = 6;

    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RawClient(int port)
    {
        socket.ReceiveTimeout = (int)ScriptProcess.Patience.TotalMilliseconds;
        socket.Connect(IPAddress.Loopback, port);
    }

    public static byte[] Frame(byte[] payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    public static byte[] Message(int code, string json) =>
        [(byte)(code & 0xff), (byte)(code >> 8), .. Encoding.UTF8.GetBytes(json)];

    public void Send(int code, string json) => SendBytes(Frame(Message(code, json)));

    public void SendBytes(byte[] bytes) => socket.Send(bytes);

    /// <summary>The next message from the server: its code and body.</summary>
    public (int Code, JsonObject Body) Read()
    {
        var payload = ReadExactly(checked((int)BinaryPrimitives.ReadUInt32LittleEndian(ReadExactly(4))));
        return (payload[0] | payload[1] << 8, JsonNode.Parse(payload.AsSpan(2))!.AsObject());
    }

    /// <summary>Reads the next message, which must have <paramref name="code"/>, and returns its body.</summary>
    public JsonObject Read(int code)
    {
        var (got, body) = Read();
        Assert.Equal(code, got);
        return body;
    }

    /// <summary>Reads the next message, which must have <paramref name="code"/> and, in any key order, this body.</summary>
    public void Expect(int code, string json)
    {
        var body = Read(code);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json), body), $"expected {json}, got {body.ToJsonString()}");
    }

    /// <summary>Whether the server closed the connection: it sends nothing more, and the stream ends.</summary>
    public bool WasClosed()
    {
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                if (socket.Receive(buffer) == 0)
                    return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    public void Dispose() => socket.Dispose();

    private byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        for (var done = 0; done < count;)
        {
            var n = socket.Receive(bytes, done, count - done, SocketFlags.None);
            if (n == 0)
                throw new EndOfStreamException($"the server closed the connection after {done} of {count} bytes");
            done += n;
        }

        return bytes;
    }
}
