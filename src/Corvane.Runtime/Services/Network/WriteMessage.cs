using System.Buffers.Binary;

namespace Corvane.Runtime.Services.Network;

/// <summary>
/// One outgoing frame: the 4-byte little-endian payload length, then the payload. Messages are pooled and keep their
/// stream, so steady sending reuses the same storage.
/// </summary>
[Script("Corvane")]
public sealed class WriteMessage
{
    /// <summary>The most messages that the pool keeps.</summary>
    [Script] public const int PoolCount = 8;

    private const int HeaderSize = 4;

    private static readonly Stack<WriteMessage> pool = new(PoolCount);

    private MemoryStream? stream;
    private uint length;

    /// <summary>Bytes of the frame that the socket has accepted.</summary>
    public int ByteSended;

    /// <summary>The sender's delegate, called once the whole frame is written.</summary>
    public object? Context;

    private WriteMessage()
    {
    }

    /// <summary>The payload's length.</summary>
    [Script] public uint Length => length;

    /// <summary>The array under the stream, header first; null without a stream.</summary>
    [Script] public byte[]? Buffer => stream?.GetBuffer();

    /// <summary>The frame's bytes, header included; 0 without a stream.</summary>
    [Script] public int BufferLength => (int)(stream?.Length ?? 0);

    /// <summary>A pooled message, or a new one without a stream.</summary>
    public static WriteMessage Alloc() => pool.TryPop(out var message) ? message : new WriteMessage();

    /// <summary>
    /// Takes the message back while the pool holds fewer than <see cref="PoolCount"/>; else lets it go.
    /// </summary>
    public static void Free(WriteMessage message)
    {
        if (pool.Count >= PoolCount)
            return;
        message.Context = null;
        message.length = 0;
        message.ByteSended = 0;
        pool.Push(message);
    }

    /// <summary>Encodes the frame of <paramref name="data"/>.</summary>
    public void SetData(byte[] data)
    {
        if (stream is null)
            stream = new MemoryStream(data.Length + HeaderSize);
        else
            stream.SetLength(0);
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, (uint)data.Length);
        stream.Write(header);
        stream.Write(data);
        length = (uint)data.Length;
    }
}
