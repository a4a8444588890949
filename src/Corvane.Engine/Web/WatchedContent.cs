/*
 * Wraps a request body so that an upload restarts the idle limit as it moves. When HttpClient
 * serializes the content, the inner body is copied into a WatchedStream around the connection's
 * stream, which passes the bytes on in pieces and arms the shared IdleWatch after each. WebRequest
 * builds the wrapper before the transfer calls IdleWatch.Begin; until then, arming has no effect.
 */
using System.Net;

namespace Corvane.Engine.Web;

/// <summary>A request body that arms an <see cref="IdleWatch"/> afresh with every write of it to the connection.</summary>
internal sealed class WatchedContent : HttpContent
{
    private readonly HttpContent inner;
    private readonly IdleWatch watch;

    public WatchedContent(HttpContent inner, IdleWatch watch)
    {
        this.inner = inner;
        this.watch = watch;
        // HttpClient sends the headers of this outer content, not those of the inner one. Without
        // the copy, a Content-Type would be lost, and with it the boundary that a multipart form
        // needs.
        foreach (var (name, values) in inner.Headers)
        {
            // The length is the inner body's, computed below.
            if (!string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase))
                Headers.TryAddWithoutValidation(name, values);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken token) =>
        inner.CopyToAsync(new WatchedStream(stream, watch), context, token);

    /// <summary>
    /// An inner body of unknown length gives -1 and false, so no Content-Length is stated. An empty
    /// body has the known length 0 and gives true.
    /// </summary>
    protected override bool TryComputeLength(out long length)
    {
        length = inner.Headers.ContentLength ?? -1;
        return length >= 0;
    }

    /// <summary>
    /// The wrapper owns the inner body: disposing the request disposes this content, and the inner
    /// one with it.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// The connection's stream, written through in pieces: each piece that the connection takes is traffic, so a
    /// large body that a slow link drains is not taken for silence.
    /// </summary>
    private sealed class WatchedStream(Stream target, IdleWatch watch) : Stream
    {
        private const int Piece = 64 * 1024;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            for (var offset = 0; offset < buffer.Length; offset += Piece)
            {
                target.Write(buffer.Slice(offset, Math.Min(Piece, buffer.Length - offset)));
                watch.Arm();
            }
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
            WriteAsync(buffer.AsMemory(offset, count), token).AsTask();

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
        {
            // 150,000 bytes go out as 65,536, 65,536 and 18,928. An empty buffer writes nothing
            // and does not arm the watch.
            for (var offset = 0; offset < buffer.Length; offset += Piece)
            {
                await target.WriteAsync(buffer.Slice(offset, Math.Min(Piece, buffer.Length - offset)), token)
                    .ConfigureAwait(false);
                // Armed only after the piece is taken, so a write that hangs leaves the earlier
                // wait running and is still cancelled.
                watch.Arm();
            }
        }

        public override void Flush() => target.Flush();

        public override Task FlushAsync(CancellationToken token) => target.FlushAsync(token);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
