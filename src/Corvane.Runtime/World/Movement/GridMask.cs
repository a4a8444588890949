using SharpCompress.Compressors.LZMA;

namespace Corvane.Runtime.World.Movement;

/// <summary>
/// Reads the cell mask of a map: Base64 of five bytes of LZMA properties followed at once by the compressed cell
/// types, which end with the end marker (there is no size between them).
/// </summary>
internal sealed class GridMask
{
    private const int PropertiesLength = 5;

    /// <summary>A mask that unpacks to more than this many times its cell count is refused as damaged.</summary>
    private const int LargestOverrun = 2;

    private Decoder? decoder;

    /// <summary>Unpacks <paramref name="mask"/>; throws <see cref="InvalidDataException"/> for any fault.</summary>
    public byte[] Decode(string mask, int cellCount)
    {
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(mask);
        }
        catch (FormatException)
        {
            throw new InvalidDataException("The grid mask is not Base64.");
        }

        if (packed.Length < PropertiesLength)
            throw new InvalidDataException("input .lzma is too short");

        var limit = (long)cellCount * LargestOverrun + 1;
        var output = new BoundedBuffer(limit);
        try
        {
            decoder ??= new Decoder();
            decoder.SetDecoderProperties(packed[..PropertiesLength]);
            using var input = new MemoryStream(packed, PropertiesLength, packed.Length - PropertiesLength, false);
            decoder.Code(input, output, input.Length, limit, null);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The decoder may keep state from a stream that failed; the next load starts with a fresh one.
            decoder = null;
            throw new InvalidDataException("The grid mask is damaged: " + e.Message, e);
        }

        if (output.Length >= limit)
            throw new InvalidDataException(
                $"The grid mask unpacks to more than {LargestOverrun} times its {cellCount} cells.");
        if (output.Length < cellCount)
            throw new InvalidDataException(
                $"The grid mask holds {output.Length} cells, fewer than the grid's {cellCount}.");
        return output.ToArray();
    }

    /// <summary>A write-only stream into memory that takes at most a given number of bytes.</summary>
    private sealed class BoundedBuffer(long limit) : Stream
    {
        private byte[] bytes = new byte[4096];
        private int length;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => length;

        public override long Position
        {
            get => length;
            set => throw new NotSupportedException();
        }

        public byte[] ToArray() => bytes[..length];

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (length + (long)buffer.Length > limit)
                throw new InvalidDataException("The grid mask unpacks to far more cells than the grid has.");
            if (length + buffer.Length > bytes.Length)
                Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, length + buffer.Length), limit));
            buffer.CopyTo(bytes.AsSpan(length));
            length += buffer.Length;
        }

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
