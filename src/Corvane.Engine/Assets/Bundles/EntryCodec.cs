using System.Buffers;
using System.IO.Hashing;
using K4os.Compression.LZ4;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// Turns an entry's raw bytes into what a bundle stores, and back. The checksum is taken over the stored bytes, so a
/// damaged entry is refused before the decompressor sees it.
/// </summary>
internal static class EntryCodec
{
    /// <summary>Packing favours a small file over packing speed; reading speed is the same at every level.</summary>
    private const LZ4Level PackingLevel = LZ4Level.L09_HC;

    /// <summary>
    /// The stored form of <paramref name="raw"/>. Compression is dropped for bytes that it does not shrink, such as
    /// images that are compressed already.
    /// </summary>
    public static (byte[] Stored, EntryCompression Compression, ulong Checksum) Encode(
        ReadOnlySpan<byte> raw, EntryCompression compression, EntryChecksum checksum)
    {
        var stored = compression == EntryCompression.Lz4 ? TryCompress(raw) : null;
        var used = stored is null ? EntryCompression.None : EntryCompression.Lz4;
        stored ??= raw.ToArray();
        return (stored, used, Checksum(checksum, stored));
    }

    /// <summary>
    /// Reads, checks and decompresses one entry. Null, with <paramref name="error"/> set, when its bytes do not match
    /// its checksum or do not decompress to its size.
    /// </summary>
    public static byte[]? Read(BundleSource source, in BundleEntry entry, out string? error)
    {
        error = null;
        if (entry.Compression == EntryCompression.None)
        {
            var plain = GC.AllocateUninitializedArray<byte>(entry.RawSize);
            source.Read(entry.Offset, plain);
            return Matches(entry, plain, out error) ? plain : null;
        }

        var stored = ArrayPool<byte>.Shared.Rent(entry.StoredSize);
        try
        {
            var span = stored.AsSpan(0, entry.StoredSize);
            source.Read(entry.Offset, span);
            if (!Matches(entry, span, out error))
                return null;

            // Every byte is written by the decoder, or the length check below refuses the result.
            var raw = GC.AllocateUninitializedArray<byte>(entry.RawSize);
            if (LZ4Codec.Decode(span, raw) != entry.RawSize)
            {
                error = "its compressed bytes are damaged";
                return null;
            }

            return raw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(stored);
        }
    }

    public static ulong Checksum(EntryChecksum kind, ReadOnlySpan<byte> stored) => kind switch
    {
        EntryChecksum.Crc32 => Crc32.HashToUInt32(stored),
        _ => XxHash64.HashToUInt64(stored),
    };

    private static bool Matches(in BundleEntry entry, ReadOnlySpan<byte> stored, out string? error)
    {
        error = Checksum(entry.ChecksumKind, stored) == entry.Checksum ? null : "its bytes do not match their checksum";
        return error is null;
    }

    private static byte[]? TryCompress(ReadOnlySpan<byte> raw)
    {
        if (raw.IsEmpty)
            return null;
        var target = new byte[LZ4Codec.MaximumOutputSize(raw.Length)];
        var length = LZ4Codec.Encode(raw, target, PackingLevel);
        return length > 0 && length < raw.Length ? target[..length] : null;
    }
}
