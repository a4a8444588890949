/*
 * Appends fields end to end to one growing buffer, with no tags or padding, so they must be read
 * back in the same order and widths. Each write reserves its bytes through Take and fills them at
 * once.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>Writes the little-endian fields that <see cref="IndexReader"/> reads.</summary>
internal sealed class IndexWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(4096);

    public int Length => buffer.WrittenCount;

    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

    /// <exception cref="ArgumentException">The text takes more than 65535 bytes in UTF-8.</exception>
    public void WriteString(string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        // Checked before the length goes out, so a refused text leaves the buffer unchanged. A
        // char takes at most 3 UTF-8 bytes, so 65536 bytes need at least 21846 chars and the slice
        // of 32 stays in range.
        if (length > ushort.MaxValue)
            throw new ArgumentException($"'{text[..32]}...' is longer than a bundle string may be (65535 bytes).", nameof(text));
        WriteUInt16((ushort)length);
        Encoding.UTF8.GetBytes(text, Take(length));
    }

    public void WriteHash(Hash128 hash)
    {
        WriteUInt32(hash.Word0);
        WriteUInt32(hash.Word1);
        WriteUInt32(hash.Word2);
        WriteUInt32(hash.Word3);
    }

    public byte[] ToArray() => buffer.WrittenSpan.ToArray();

    private Span<byte> Take(int count)
    {
        // GetSpan may give more than asked, hence the cut. It may also move the data to a larger
        // array, so a span from an earlier call must be filled before this one.
        var span = buffer.GetSpan(count)[..count];
        buffer.Advance(count);
        return span;
    }
}
