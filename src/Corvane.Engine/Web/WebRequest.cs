using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Threading.Channels;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Web;

/// <summary>How a web request ended.</summary>
[Script]
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: no address, no connection, a broken transfer, an unreadable file, or an abort.</summary>
    NetworkError,

    /// <summary>The server answered with an error status, 400 or above; its body was still downloaded.</summary>
    HttpError,

    /// <summary>The download handler stopped the download or failed.</summary>
    DataError,
}

/// <summary>
/// One HTTP request, or a read of a local file: an address with "http://" or "https://", "file://", an absolute
/// path, or a path inside the package folder. It runs on a worker; what it downloads reaches its
/// <see cref="DownloadHandler"/> on the main thread, when the engine polls it early in a frame or while the main
/// thread blocks in <see cref="WaitForCompletion"/>. Failures are results, never exceptions.
/// </summary>
/// <remarks>
/// A request may take as long as its transfer does, but a connection on which nothing moves for
/// <see cref="IdleSetting"/> seconds ends it as a logged network error, so that a server that accepts and never
/// answers cannot hold the game up for ever. A caller that blocks on a request may bound its whole length as well,
/// with <see cref="Timeout"/>.
/// </remarks>
[Script]
public sealed class WebRequest : IDisposable
{
    /// <summary>Bytes that the worker reads at once; a file read answers 200 when it succeeds.</summary>
    private const int ChunkSize = 64 * 1024;

    /// <summary>Chunks that may wait for the main thread before the worker pauses: 4 MB.</summary>
    private const int QueuedChunks = 64;

    private const int FileOk = 200;

    /// <summary>The setting with the seconds that a connection may stay silent.</summary>
    public const string IdleSetting = "web.idleSeconds";

    public const float DefaultIdleSeconds = 60f;

    /// <summary>The longest silence that a timer can wait for: about 24 days.</summary>
    private const float LongestIdleSeconds = int.MaxValue / 1000f;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<(string Name, string Value)> requestHeaders = [];
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly WebForm? form;
    private Channel<Message>? messages;
    private CancellationTokenSource? cancel;
    private WebRequestOperation? operation;
    private bool disposed;

    /// <summary>The time stamp at which the request times out; 0 for none.</summary>
    private long deadline;

    [Script]
    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null)
    {
        Url = url ?? "";
        Method = method;
        DownloadHandler = downloadHandler ?? new DownloadBufferHandler();
    }

    private WebRequest(string url, WebForm form)
        : this(url, "POST")
    {
        this.form = form;
    }

    /// <summary>A GET of the address.</summary>
    [Script]
    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of raw bytes; null sends no body at all.</summary>
    [Script]
    public static WebRequest Post(string url, byte[]? body, string contentType = "application/octet-stream") =>
        new(url, "POST") { UploadData = body, UploadContentType = body is null ? null : contentType };

    /// <summary>A POST of a form: URL-encoded, or multipart once it holds a file.</summary>
    [Script]
    public static WebRequest Post(string url, WebForm form) => new(url, form);

    [Script]
    public static WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "PUT") { UploadData = body, UploadContentType = contentType };

    [Script]
    public string Url { get; }

    [Script]
    public string Method { get; }

    public byte[]? UploadData { get; set; }

    /// <summary>
    /// Seconds from sending after which the request ends as a logged network error however its transfer goes; 0, the
    /// default, for no bound. Set before sending.
    /// </summary>
    public float Timeout { get; set; }

    public string? UploadContentType { get; set; }

    /// <summary>Where the body goes; a buffer unless another is set before sending. Null drops the body.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>Whether disposing the request disposes its handler, and with it the body that the handler holds.</summary>
    public bool DisposesDownloadHandler { get; set; } = true;

    public bool IsSent => messages is not null || Result != WebRequestResult.InProgress;

    /// <summary>The status that the server answered with; 0 until an answer has arrived, never negative.</summary>
    [Script]
    public long ResponseCode { get; private set; }

    [Script]
    public WebRequestResult Result { get; private set; }

    [Script]
    public bool IsDone => Result != WebRequestResult.InProgress;

    [Script]
    public bool IsNetworkError => Result == WebRequestResult.NetworkError;

    [Script]
    public bool IsHttpError => Result == WebRequestResult.HttpError;

    /// <summary>What went wrong, or null.</summary>
    [Script]
    public string? Error { get; private set; }

    /// <summary>Body bytes handed to the handler so far.</summary>
    [Script]
    public ulong DownloadedBytes { get; private set; }

    /// <summary>The body's length as the server stated it, or null while unknown.</summary>
    public ulong? ContentLength { get; private set; }

    /// <summary>From 0 to 1: the share of the stated length that has arrived, 0 while no length is known, 1 when done.</summary>
    [Script]
    public float DownloadProgress =>
        IsDone ? 1f
        : ContentLength is > 0 and var length ? MathF.Min(1f, (float)((double)DownloadedBytes / length)) : 0f;

    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>The body's bytes, while the request and its handler are not disposed.</summary>
    [Script]
    public byte[]? Data => disposed ? null : DownloadHandler?.Data;

    /// <summary>The body as text, while the request and its handler are not disposed.</summary>
    [Script]
    public string? Text => disposed ? null : DownloadHandler?.Text;

    [Script]
    public string? GetResponseHeader(string name) => responseHeaders.GetValueOrDefault(name);

    /// <summary>Sets a header to send, content headers such as "Content-Type" included. Only before sending.</summary>
    [Script]
    public void SetRequestHeader(string name, string value)
    {
        if (IsSent)
            throw new InvalidOperationException("Headers cannot change once the request is sent.");
        requestHeaders.RemoveAll(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add((name, value));
    }

    /// <summary>Starts the request. The engine polls the operation each frame; it is done when the request is.</summary>
    [Script]
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation is not null)
            return operation;
        operation = new WebRequestOperation(this);
        Start();
        EngineHost.Current?.Track(operation);
        return operation;
    }

    /// <summary>
    /// Blocks until the request is done, sending it first if need be, and hands the body to the handler on this
    /// thread meanwhile. True on success.
    /// </summary>
    public bool WaitForCompletion()
    {
        var sent = SendWebRequest();
        while (!IsDone)
        {
            Pump();
            if (IsDone || messages is null)
                break;
            var waiting = messages.Reader.WaitToReadAsync().AsTask();
            if (deadline == 0)
                waiting.GetAwaiter().GetResult();
            else
                waiting.Wait(TimeLeft());
        }

        sent.FinishNow();
        return Result == WebRequestResult.Success;
    }

    /// <summary>What is left of the time-out; the next pump ends the request once nothing is.</summary>
    private TimeSpan TimeLeft()
    {
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Stops the request; it ends as a network error. Nothing happens once it is done.</summary>
    [Script]
    public void Abort() => Fail(WebRequestResult.NetworkError, "The request was aborted.");

    [Script]
    public void Dispose()
    {
        if (disposed)
            return;
        Abort();
        disposed = true;
        if (DisposesDownloadHandler)
            DownloadHandler?.Dispose();
        cancel?.Dispose();
    }

    /// <summary>Takes in what the worker has read so far. Main thread.</summary>
    internal void Pump()
    {
        if (messages is null)
            return;
        while (!IsDone && messages.Reader.TryRead(out var message))
            Take(message);

        if (!IsDone && deadline != 0 && Stopwatch.GetTimestamp() >= deadline)
        {
            var said = string.Create(CultureInfo.InvariantCulture,
                $"No complete answer from {Url} within {Timeout:0.###} seconds.");
            Log.Error("[WebRequest] " + said);
            Fail(WebRequestResult.NetworkError, said);
            return;
        }

        // A worker that ended without saying how is a broken transfer.
        if (!IsDone && messages.Reader.Completion.IsCompleted && !messages.Reader.TryPeek(out _))
            Fail(WebRequestResult.NetworkError, "The transfer ended unexpectedly.");
    }

    private void Start()
    {
        if (string.IsNullOrWhiteSpace(Url))
        {
            Fail(WebRequestResult.NetworkError, "No address was given.");
            return;
        }

        HttpRequestMessage? request = null;
        IdleWatch? watch = null;
        string? file = null;
        if (Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                watch = new IdleWatch(IdleTime());
                request = BuildRequest(uri, watch);
            }
            else if (uri.IsFile)
                file = uri.LocalPath;
            else
            {
                Fail(WebRequestResult.NetworkError, $"Addresses of the scheme '{uri.Scheme}' are not supported.");
                return;
            }
        }
        else
        {
            // A bare relative path names a packaged file, and must stay inside the package.
            file = ContainedPath.Resolve(EngineHost.Current?.Options.PackageFolder ?? "", Url);
            if (file is null)
            {
                Fail(WebRequestResult.NetworkError, $"'{Url}' is not a file of the package.");
                return;
            }
        }

        messages = Channel.CreateBounded<Message>(new BoundedChannelOptions(QueuedChunks)
        {
            SingleReader = true,
            SingleWriter = true,
        });
        cancel = new CancellationTokenSource();
        if (Timeout > 0f)
            deadline = Stopwatch.GetTimestamp() + (long)(Math.Min(Timeout, LongestIdleSeconds) * Stopwatch.Frequency);
        var writer = messages.Writer;
        var token = cancel.Token;
        _ = request is not null
            ? Task.Run(() => Run(writer, token, t => SendAsync(request, watch!, writer, t)))
            : Task.Run(() => Run(writer, token, t => ReadFileAsync(file!, writer, t)));
    }

    /// <summary>
    /// The package's idle time. A value that is not a positive number of seconds, or beyond what a timer can wait,
    /// is logged once and the default is taken.
    /// </summary>
    private static TimeSpan IdleTime()
    {
        var seconds = Application.Settings.GetFloat(IdleSetting, DefaultIdleSeconds);
        if (seconds > 0f && seconds <= LongestIdleSeconds)
            return TimeSpan.FromSeconds(seconds);

        if (!seconds.Equals(refusedIdleSeconds))
        {
            refusedIdleSeconds = seconds;
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"[WebRequest] The setting {IdleSetting} is {seconds}; it must be above 0 and at most " +
                $"{LongestIdleSeconds} seconds, so {DefaultIdleSeconds} is used."));
        }
        return TimeSpan.FromSeconds(DefaultIdleSeconds);
    }

    /// <summary>The last refused idle time, so that one bad setting is logged once rather than at every request.</summary>
    private static float refusedIdleSeconds = float.NaN;

    private HttpRequestMessage BuildRequest(Uri uri, IdleWatch watch)
    {
        var request = new HttpRequestMessage(new HttpMethod(Method), uri);
        var body = form?.ToContent() ?? (UploadData is { } data ? new ByteArrayContent(data) : null);
        if (body is ByteArrayContent && form is null && UploadContentType is { } type)
            body.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        foreach (var (name, value) in requestHeaders)
        {
            if (request.Headers.TryAddWithoutValidation(name, value))
                continue;
            body ??= new ByteArrayContent([]);
            body.Headers.Remove(name);
            body.Headers.TryAddWithoutValidation(name, value);
        }

        // An upload counts as traffic: the server says nothing until it has the whole body.
        request.Content = body is null ? null : new WatchedContent(body, watch);
        return request;
    }

    private static async Task Run(ChannelWriter<Message> writer, CancellationToken token,
        Func<CancellationToken, Task> transfer)
    {
        try
        {
            await transfer(token).ConfigureAwait(false);
            await writer.WriteAsync(Message.End, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Aborted: the main thread has ended the request already.
        }
        catch (SilentConnectionException e)
        {
            writer.TryWrite(Message.Silence(e.Message));
        }
        catch (Exception e)
        {
            var reason = e is HttpRequestException { InnerException: { } inner } ? $"{e.Message} ({inner.Message})" : e.Message;
            writer.TryWrite(Message.Failure(reason));
        }
        finally
        {
            writer.TryComplete();
        }
    }

    private static async Task SendAsync(HttpRequestMessage request, IdleWatch watch, ChannelWriter<Message> writer,
        CancellationToken token)
    {
        using var silence = watch.Begin(token);
        try
        {
            await ExchangeAsync(request, watch, writer, silence.Token).ConfigureAwait(false);
        }
        catch (Exception) when (watch.WentSilent && !token.IsCancellationRequested)
        {
            throw new SilentConnectionException(string.Create(CultureInfo.InvariantCulture,
                $"Nothing arrived from {request.RequestUri} for {watch.Limit.TotalSeconds:0.###} seconds."));
        }
    }

    private static async Task ExchangeAsync(HttpRequestMessage request, IdleWatch watch, ChannelWriter<Message> writer,
        CancellationToken token)
    {
        using (request)
        {
            // Connecting, sending and waiting for the reply are all watched.
            watch.Arm();
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            watch.Rest();
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers)
                headers[name] = string.Join(", ", values);
            foreach (var (name, values) in response.Content.Headers)
                headers[name] = string.Join(", ", values);
            var length = response.Content.Headers.ContentLength is { } stated and >= 0 ? (ulong)stated : (ulong?)null;
            await writer.WriteAsync(Message.Reply((int)response.StatusCode, response.ReasonPhrase, headers, length), token)
                .ConfigureAwait(false);

            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
                await CopyChunks(body, writer, watch, token).ConfigureAwait(false);
        }
    }

    private static async Task ReadFileAsync(string path, ChannelWriter<Message> writer, CancellationToken token)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
            bufferSize: 1, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            await writer.WriteAsync(Message.Reply(FileOk, "OK", [], (ulong)file.Length), token).ConfigureAwait(false);
            await CopyChunks(file, writer, watch: null, token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Passes the body on in chunks. Only the reads are watched: while the main thread is slow to take chunks, the
    /// silence is this side's, not the server's.
    /// </summary>
    private static async Task CopyChunks(Stream body, ChannelWriter<Message> writer, IdleWatch? watch,
        CancellationToken token)
    {
        while (true)
        {
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            watch?.Arm();
            var count = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false);
            watch?.Rest();
            if (count == 0)
            {
                ArrayPool<byte>.Shared.Return(chunk);
                return;
            }

            await writer.WriteAsync(Message.Chunk(chunk, count), token).ConfigureAwait(false);
        }
    }

    private void Take(Message message)
    {
        switch (message.Kind)
        {
            case MessageKind.Reply:
                ResponseCode = message.Code;
                foreach (var (name, value) in message.Headers!)
                    responseHeaders[name] = value;
                ContentLength = message.Length;
                if (message.Length is { } length)
                    Hand(static (handler, length) => handler.ReceiveContentLength(length), length);
                if (message.Code >= 400)
                    Error = $"HTTP error {message.Code}: {message.Text}";
                break;
            case MessageKind.Chunk:
                var kept = Deliver(message.Bytes!, message.Code);
                ArrayPool<byte>.Shared.Return(message.Bytes!);
                if (!kept && !IsDone)
                    Fail(WebRequestResult.DataError, "The download handler stopped the download.");
                break;
            case MessageKind.Silence:
                Log.Error("[WebRequest] " + message.Text);
                Fail(WebRequestResult.NetworkError, message.Text!);
                break;
            case MessageKind.End:
                Hand(static (handler, _) => handler.MarkDone(), 0UL);
                if (!IsDone)
                    Result = ResponseCode >= 400 ? WebRequestResult.HttpError : WebRequestResult.Success;
                break;
            default:
                Fail(WebRequestResult.NetworkError, message.Text!);
                break;
        }
    }

    private bool Deliver(byte[] chunk, int count)
    {
        DownloadedBytes += (ulong)count;
        if (DownloadHandler is not { } handler)
            return true;
        try
        {
            if (handler.ReusedBuffer is not { } reused)
                return handler.ReceiveData(chunk, count);
            for (var offset = 0; offset < count;)
            {
                var piece = Math.Min(reused.Length, count - offset);
                Buffer.BlockCopy(chunk, offset, reused, 0, piece);
                if (!handler.ReceiveData(reused, piece))
                    return false;
                offset += piece;
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Runs a step of the handler; one that throws ends the request as a data error.</summary>
    private void Hand(Action<DownloadHandler, ulong> step, ulong value)
    {
        if (DownloadHandler is not { } handler)
            return;
        try
        {
            step(handler, value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Fail(WebRequestResult.DataError, $"The download handler failed: {e.Message}");
        }
    }

    private void Fail(WebRequestResult result, string error)
    {
        if (IsDone)
            return;
        Result = result;
        Error = error;
        cancel?.Cancel();
        if (DownloadHandler is { IsDone: false } handler)
        {
            try
            {
                handler.AbortContent();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private enum MessageKind
    {
        Reply,
        Chunk,
        End,
        Failure,

        /// <summary>The connection stayed silent for the idle time.</summary>
        Silence,
    }

    /// <summary>A transfer ended because its connection stayed silent for the idle time.</summary>
    private sealed class SilentConnectionException(string message) : Exception(message);

    /// <summary>What the worker tells the main thread. For a chunk, the code is the count of bytes.</summary>
    private sealed record Message(
        MessageKind Kind,
        int Code = 0,
        string? Text = null,
        Dictionary<string, string>? Headers = null,
        ulong? Length = null,
        byte[]? Bytes = null)
    {
        public static readonly Message End = new(MessageKind.End);

        public static Message Reply(int code, string? reason, Dictionary<string, string> headers, ulong? length) =>
            new(MessageKind.Reply, code, reason ?? "", headers, length);

        public static Message Chunk(byte[] bytes, int count) => new(MessageKind.Chunk, count, Bytes: bytes);

        public static Message Failure(string reason) => new(MessageKind.Failure, Text: reason);

        public static Message Silence(string reason) => new(MessageKind.Silence, Text: reason);
    }
}

/// <summary>A sent web request, as an operation that routines can wait for.</summary>
[Script]
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    [Script]
    public WebRequest Request { get; }

    internal void FinishNow()
    {
        if (Request.IsDone)
            Finish();
    }

    protected internal override void Poll()
    {
        Request.Pump();
        Progress = Request.IsDone ? 1f : Request.DownloadProgress * 0.99f;
        if (Request.IsDone)
            Finish();
    }
}
