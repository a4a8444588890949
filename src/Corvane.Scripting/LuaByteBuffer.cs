namespace Corvane.Scripting;

/// <summary>
/// The first <see cref="Length"/> bytes of an array, which reach Lua as a string of exactly those bytes. The bytes
/// are copied into the Lua state as the value is pushed, so the array may be reused at once afterwards.
/// </summary>
public readonly struct LuaByteBuffer
{
    public LuaByteBuffer(byte[]? buffer, int length)
    {
        Buffer = buffer;
        Length = buffer is null ? 0 : Math.Clamp(length, 0, buffer.Length);
    }

    /// <summary>The whole array.</summary>
    public LuaByteBuffer(byte[]? buffer)
        : this(buffer, buffer?.Length ?? 0)
    {
    }

    /// <summary>The array; null pushes nil.</summary>
    public byte[]? Buffer { get; }

    public int Length { get; }
}
