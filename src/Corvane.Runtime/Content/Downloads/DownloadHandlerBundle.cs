using Corvane.Engine.Web;

namespace Corvane.Runtime.Content.Downloads;

/// <summary>
/// A download handler that hands what a web request receives to a pooled <see cref="DownloadBuffer"/>, which writes it
/// to the target file in paced chunks. The script ends it with <see cref="OnDestroy"/> when its request has ended; the
/// buffer then calls back once its ring is drained.
/// </summary>
[Script("Corvane")]
public sealed class DownloadHandlerBundle : DownloadHandler
{
    private DownloadBuffer? downloadBuffer;
    private readonly string path;
    private readonly int size;

    [Script]
    public DownloadHandlerBundle(string path, int size, Action<bool, int>? cb, int cbData)
    {
        this.path = path;
        this.size = size;
        Start(cb, cbData);
    }

    /// <summary>
    /// The request hands every chunk in one reused array of <paramref name="preallocatedBufferSize"/> bytes.
    /// </summary>
    [Script]
    public DownloadHandlerBundle(string path, int size, Action<bool, int>? cb, int cbData, int preallocatedBufferSize)
        : base(new byte[preallocatedBufferSize])
    {
        this.path = path;
        this.size = size;
        Start(cb, cbData);
    }

    /// <summary>Ends the buffer's download, whatever became of the request. A second call does nothing.</summary>
    [Script]
    public void OnDestroy()
    {
        var buffer = downloadBuffer;
        downloadBuffer = null;
        buffer?.StopReceiveData();
    }

    [Script]
    public void SetPriority(int priority) => downloadBuffer?.SetPriority(priority);

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (dataLength <= 0 || data is null || downloadBuffer is not { } buffer)
            return false;
        buffer.ReceiveData(data, dataLength);
        return !buffer.IsStoped;
    }

    protected override void ReceiveContentLength(ulong contentLength)
    {
        base.ReceiveContentLength(contentLength);
        if (contentLength != (ulong)Math.Max(0, size))
        {
            Log.Info(
                $"[DownloadHandlerBundle] ReceiveContentLength Not Same Expect:{size} Got:{contentLength} Path:{path}");
        }
    }

    private void Start(Action<bool, int>? cb, int cbData)
    {
        downloadBuffer = DownloadBufferMgr.GetBuffer(size);
        downloadBuffer.StarReceiveData(path, size, cb, cbData);
    }
}
