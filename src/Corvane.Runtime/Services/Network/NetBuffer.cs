namespace Corvane.Runtime.Services.Network;

/// <summary>
/// The receive buffer of a message client: the bytes received and not yet consumed lie in
/// <c>Buffer[DataStart .. DataStart + Payload)</c>, and room for the next receive is made behind them.
/// </summary>
[Script("Corvane")]
public sealed class NetBuffer
{
    private byte[] buffer;
    private int readPos;
    private int writePos;

    public NetBuffer(int capacity)
    {
        buffer = new byte[capacity];
    }

    [Script] public byte[] Buffer => buffer;

    [Script] public int DataStart => readPos;

    /// <summary>Unread bytes.</summary>
    [Script] public int Payload => writePos - readPos;

    /// <summary>
    /// Makes room for <paramref name="length"/> bytes behind the write position and returns that position.
    /// </summary>
    public int Prepare(int length)
    {
        if (buffer.Length - writePos >= length)
            return writePos;
        Reserve(length + writePos - readPos);
        return writePos;
    }

    /// <summary>
    /// Moves the unread bytes to the start, into a new array when fewer than <paramref name="capacity"/> bytes lie
    /// behind the read position. A new array holds at most twice the old length.
    /// </summary>
    public void Reserve(int capacity)
    {
        var unread = writePos - readPos;
        if (buffer.Length - readPos < capacity)
        {
            var grown = new byte[(int)Math.Min(2L * buffer.Length, capacity)];
            System.Buffer.BlockCopy(buffer, readPos, grown, 0, unread);
            buffer = grown;
        }
        else
        {
            System.Buffer.BlockCopy(buffer, readPos, buffer, 0, unread);
        }

        readPos = 0;
        writePos = unread;
    }

    /// <summary>
    /// Counts <paramref name="length"/> received bytes; false, with the position at the end, when they overrun it.
    /// </summary>
    public bool Submit(int length)
    {
        writePos += length;
        if (writePos <= buffer.Length)
            return true;
        writePos = buffer.Length;
        return false;
    }

    public void Consume(int length)
    {
        readPos += length;
        if (readPos < writePos)
            return;
        readPos = 0;
        writePos = 0;
    }
}
