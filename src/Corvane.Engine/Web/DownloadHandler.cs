using System.Text;

namespace Corvane.Engine.Web;

/// <summary>
/// Takes what a web request downloads, on the main thread: first the content length when the server gives one, then
/// the body in chunks, then the end. Subclasses override the three steps; returning false from
/// <see cref="ReceiveData"/> stops the download. A handler made with an array of its own is handed that same array
/// for every chunk, filled from its start, so it can take a body without allocating for each chunk.
/// </summary>
public class DownloadHandler : IDisposable
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A handler that is handed chunks in arrays lent for the call only.</summary>
    protected DownloadHandler()
    {
    }

    /// <summary>A handler that is handed every chunk in <paramref name="reusedBuffer"/>, at most its length at a time.</summary>
    protected DownloadHandler(byte[] reusedBuffer)
    {
        ArgumentOutOfRangeException.ThrowIfZero(reusedBuffer.Length, nameof(reusedBuffer));
        ReusedBuffer = reusedBuffer;
    }

    /// <summary>True once the whole body has arrived.</summary>
    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The body's bytes, for handlers that keep them; null otherwise and once disposed.</summary>
    public byte[]? Data => IsDisposed ? null : GetData();

    /// <summary>The body as UTF-8 text, without a byte-order mark; null when there are no bytes.</summary>
    public string? Text => IsDisposed ? null : GetText();

    internal byte[]? ReusedBuffer { get; }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The body's length as the server stated it, before any chunk. Not called when it gave none.</summary>
    protected internal virtual void ReceiveContentLength(ulong length)
    {
    }

    /// <summary>One chunk: the first <paramref name="count"/> bytes of <paramref name="data"/>. False stops the download.</summary>
    /// <remarks>The array is lent for this call, unless it is the handler's own reused one.</remarks>
    protected internal virtual bool ReceiveData(byte[] data, int count) => true;

    /// <summary>The whole body has arrived. A handler that throws here ends the request as a data error.</summary>
    protected internal virtual void CompleteContent()
    {
    }

    /// <summary>The download ended before the body was whole: a network error, an abort, or a stop from this handler.</summary>
    protected internal virtual void AbortContent()
    {
    }

    protected virtual byte[]? GetData() => null;

    protected virtual string? GetText() => GetData() is { } bytes ? Decode(bytes, bytes.Length) : null;

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>UTF-8 text of the first bytes, a byte-order mark dropped.</summary>
    protected static string Decode(byte[] bytes, int count)
    {
        var span = bytes.AsSpan(0, count);
        return utf8.GetString(span.StartsWith("\uFEFF"u8) ? span[3..] : span);
    }

    internal void MarkDone()
    {
        IsDone = true;
        CompleteContent();
    }
}

/// <summary>Keeps the whole body in memory, as bytes and as text.</summary>
public sealed class DownloadBufferHandler : DownloadHandler
{
    /// <summary>The most that a stated length reserves before the body arrives: 8 MB.</summary>
    private const ulong TrustedLength = 8UL << 20;

    private byte[] buffer = [];
    private int length;
    private byte[]? data;

    protected internal override void ReceiveContentLength(ulong contentLength)
    {
        // A stated length sizes the buffer once. Only so much is trusted before bytes arrive, so a server that
        // states a false length cannot make the client allocate for it; a longer body grows the buffer.
        if (buffer.Length == 0)
            buffer = new byte[(int)Math.Min(contentLength, TrustedLength)];
    }

    protected internal override bool ReceiveData(byte[] chunk, int count)
    {
        if (length + count > buffer.Length)
            Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, Math.Max((long)buffer.Length * 2, length + count)));
        Buffer.BlockCopy(chunk, 0, buffer, length, count);
        length += count;
        data = null;
        return true;
    }

    protected override byte[] GetData() => data ??= buffer.Length == length ? buffer : buffer[..length];

    protected override string GetText() => Decode(buffer, length);

    protected override void Dispose(bool disposing)
    {
        buffer = [];
        data = null;
        length = 0;
    }
}

/// <summary>
/// Writes the body to a file. It goes to a temporary file beside the target, which replaces the target only once the
/// body is whole, so a failed download never leaves half a file under the target's name.
/// </summary>
public sealed class DownloadFileHandler : DownloadHandler
{
    private FileStream? stream;

    /// <param name="path">The file to write; its folder is made when missing.</param>
    public DownloadFileHandler(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Why the file could not be written, or null.</summary>
    public string? WriteError { get; private set; }

    private string Temporary => Path + ".part";

    protected internal override bool ReceiveData(byte[] data, int count)
    {
        try
        {
            (stream ??= Open()).Write(data, 0, count);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError = e.Message;
            return false;
        }
    }

    protected internal override void CompleteContent()
    {
        try
        {
            // An empty body still gives an empty file.
            stream ??= Open();
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            stream = null;
            File.Move(Temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The request must not end as a success when the file is not there: it ends as a data error.
            WriteError = e.Message;
            AbortContent();
            throw;
        }
    }

    protected internal override void AbortContent()
    {
        stream?.Dispose();
        stream = null;
        try
        {
            File.Delete(Temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The partial download {Temporary} could not be deleted: {e.Message}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (stream is not null)
            AbortContent();
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Temporary, FileMode.Create, FileAccess.Write, FileShare.None);
    }
}
