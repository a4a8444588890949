using System.Buffers.Binary;
using System.Text;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// Reads the little-endian fields of a bundle's index and of a manifest. Every read checks what is left first, so a
/// short or hostile record ends in a <see cref="BundleFormatException"/>, never in a read past the end.
/// </summary>
internal ref struct IndexReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private ReadOnlySpan<byte> rest = data;

    public readonly int Remaining => rest.Length;

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>A count of records that each take at least <paramref name="minRecordSize"/> bytes of what is left.</summary>
    public int ReadCount(int minRecordSize)
    {
        var count = ReadUInt32();
        if (count > (uint)(rest.Length / minRecordSize))
            throw new BundleFormatException($"{count} records cannot fit in the {rest.Length} bytes left.");
        return (int)count;
    }

    /// <summary>A UTF-8 string after its 16-bit byte length.</summary>
    public string ReadString()
    {
        var length = ReadUInt16();
        try
        {
            return strictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new BundleFormatException("A string is not valid UTF-8.");
        }
    }

    public Hash128 ReadHash() => new(ReadUInt32(), ReadUInt32(), ReadUInt32(), ReadUInt32());

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > rest.Length)
            throw new BundleFormatException("A record runs past the end of its data.");
        var taken = rest[..count];
        rest = rest[count..];
        return taken;
    }
}
