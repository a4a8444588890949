using Microsoft.Win32.SafeHandles;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// Where an open bundle's bytes come from. Reads are positional and may come from several threads at once; every read
/// of the bundle goes through here.
/// </summary>
internal abstract class BundleSource : IDisposable
{
    /// <summary>The length when the bundle was opened; every offset and size is checked against it.</summary>
    public abstract long Length { get; }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/>, or throws.</summary>
    /// <exception cref="EndOfStreamException">The file has become shorter since it was opened.</exception>
    public abstract void Read(long offset, Span<byte> into);

    public abstract void Dispose();
}

/// <summary>
/// A bundle file, held open for the life of its bundle. It is shared for reading, writing and deletion, so other code
/// may copy, rewrite, move or delete the file meanwhile; a rewrite shows up as failed checksums, never as wrong data.
/// </summary>
internal sealed class FileBundleSource : BundleSource
{
    private readonly SafeFileHandle handle;

    private FileBundleSource(SafeFileHandle handle)
    {
        this.handle = handle;
        Length = RandomAccess.GetLength(handle);
    }

    public override long Length { get; }

    public static FileBundleSource Open(string path) =>
        new(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, FileOptions.RandomAccess));

    public override void Read(long offset, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            var read = RandomAccess.Read(handle, into, offset);
            if (read == 0)
                throw new EndOfStreamException("The bundle file has become shorter since it was opened.");
            into = into[read..];
            offset += read;
        }
    }

    public override void Dispose() => handle.Dispose();
}

/// <summary>A bundle held in memory, such as one that was deciphered whole; the array must not change while open.</summary>
internal sealed class MemoryBundleSource(byte[] bytes) : BundleSource
{
    public override long Length => bytes.LongLength;

    public override void Read(long offset, Span<byte> into)
    {
        if (offset < 0 || offset > bytes.LongLength - into.Length)
            throw new EndOfStreamException("A read runs past the end of the bundle.");
        bytes.AsSpan((int)offset, into.Length).CopyTo(into);
    }

    public override void Dispose()
    {
    }
}

/// <summary>
/// A bundle read from a seekable stream that the bundle owns from then on. Reads take turns, since a stream has one
/// position.
/// </summary>
internal sealed class StreamBundleSource : BundleSource
{
    private readonly Lock gate = new();
    private readonly Stream stream;

    public StreamBundleSource(Stream stream)
    {
        this.stream = stream;
        Length = stream.Length;
    }

    public override long Length { get; }

    public override void Read(long offset, Span<byte> into)
    {
        lock (gate)
        {
            stream.Position = offset;
            stream.ReadExactly(into);
        }
    }

    public override void Dispose()
    {
        lock (gate)
            stream.Dispose();
    }
}
