using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// A bundle's 128-bit hash: the first half of the SHA-256 of its bytes, so that its text is the first 32 hexadecimal
/// digits of the file's SHA-256. The manifest lists it, and caches name files by it.
/// </summary>
public static class BundleHash
{
    public static Hash128 Of(ReadOnlySpan<byte> bundle)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bundle, digest);
        return FromDigest(digest);
    }

    /// <summary>The hash of what is left of <paramref name="stream"/>, read to its end.</summary>
    public static Hash128 Of(Stream stream)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(stream, digest);
        return FromDigest(digest);
    }

    public static Hash128 OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Of(stream);
    }

    private static Hash128 FromDigest(ReadOnlySpan<byte> digest) =>
        new(BinaryPrimitives.ReadUInt64BigEndian(digest), BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
}
