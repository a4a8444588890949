using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;
using Corvane.Engine.Web;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// One bundle on its way to being open: an asynchronous load of a file on disk, or a download into the cache
/// followed by that load, or a download alone (an update). Failed downloads are tried again, up to seven tries.
/// </summary>
/// <remarks>
/// A download is written under a temporary name that no lookup takes for a bundle, and renamed once whole, so a
/// failed write or a killed process never leaves a file that passes for cached. A download whose bytes do not have
/// the hash it was asked for is a failed try, and is not written at all.
/// </remarks>
public sealed class AssetBundleLoadTask
{
    public const float SampleSpeedInitInterval = 0.05f;
    public const float SampleSpeedUpdateInterval = 0.5f;

    private readonly AssetBundleDownloader? downloader;
    private readonly string url = "";
    private readonly AssetBundleCache cache;
    private readonly string bundleName;
    private readonly Hash128 hash;
    private readonly int maxReDownlodCount = 6;
    private WebRequest? www;
    private bool sendRequest;
    private string? cachePath;
    private BundleLoadOperation? request;
    private ulong bytesDownloaded;
    private float progress;
    private ulong sampleSpeed;
    private float sampleTimeLeft;
    private float sampleAccumTime;
    private ulong sampleDownloadBytes;
    private int tryReDownlodCount;

    /// <summary>Whether a throttled write has already given up its worker, so that it does so once.</summary>
    private bool leftWorker;

    /// <summary>A download into the cache; an invalid hash means the manifest bundle, cached by its bare name.</summary>
    public AssetBundleLoadTask(bool updateOnly, AssetBundleDownloader downloader, string url, AssetBundleCache cache,
        string bundleName, Hash128 hash)
    {
        UpdateOnly = updateOnly;
        this.downloader = downloader;
        this.url = url;
        this.cache = cache;
        this.bundleName = bundleName;
        this.hash = hash;
        ResetSampleSpeed(SampleSpeedInitInterval);
    }

    public AssetBundleLoadTask(bool updateOnly, AssetBundleDownloader downloader, string url, AssetBundleCache cache,
        string bundleName)
        : this(updateOnly, downloader, url, cache, bundleName, Hash128.Invalid)
    {
    }

    /// <summary>A load of a file that is on disk already.</summary>
    public AssetBundleLoadTask(AssetBundleCache cache, BundleLoadOperation request, string bundleName, Hash128 hash)
    {
        this.cache = cache;
        this.request = request;
        this.bundleName = bundleName;
        this.hash = hash;
    }

    public AssetBundleLoadTask(AssetBundleCache cache, BundleLoadOperation request, string bundleName)
        : this(cache, request, bundleName, Hash128.Invalid)
    {
    }

    /// <summary>A task that failed before it began, such as one for a name that would leave the cache folder.</summary>
    internal AssetBundleLoadTask(AssetBundleCache cache, string bundleName, Hash128 hash, string error)
    {
        this.cache = cache;
        this.bundleName = bundleName;
        this.hash = hash;
        Error = error;
    }

    public Bundle? AssetBundle { get; set; }

    public string? Error { get; set; }

    public bool UpdateOnly { get; set; }

    public string AssetBundleName => bundleName;

    public Hash128 Hash => hash;

    public string Url => url;

    public int BytesDownloaded => (int)bytesDownloaded;

    public int ContentLength => 0;

    public float Progress => progress;

    /// <summary>Bytes per second, as last sampled.</summary>
    public int DownloadSpeed => (int)sampleSpeed;

    /// <summary>A web request is alive: the download runs, or it finished and waits to be written.</summary>
    public bool Updating => www is not null;

    /// <summary>The task fetches its bundle from the content server, rather than opening a file on disk.</summary>
    public bool IsDownload => downloader is not null;

    /// <summary>A request has been sent at least once.</summary>
    public bool SentRequest => sendRequest;

    /// <summary>Cache writes allowed per loader poll, across all tasks.</summary>
    public static void SetMaxWriteCountLimit(int value) => State.MaxWriteCountInTime = value;

    public static void ClearWriteCountLimit() => State.WriteCountInTime = 0;

    public void StartDownload()
    {
        Log.Assert(www is null, $"The download of {bundleName} is running already.");
        cachePath = hash.IsValid ? cache.GetCachePath(bundleName, hash) : cache.GetCachePath(bundleName);
        Error = null;
        bytesDownloaded = 0;
        progress = 0f;
        leftWorker = false;
        www = WebRequest.Get(url);
        www.SendWebRequest();
        sendRequest = true;
    }

    /// <summary>One poll; true to be polled again next frame.</summary>
    public bool Update()
    {
        if (www is not null)
            UpdateDownload();
        else
            UpdateRequest();

        if (!string.IsNullOrEmpty(Error))
            return false;
        if (UpdateOnly && sendRequest && www is null)
            return false;
        return AssetBundle is null;
    }

    public void SetAssetBundle(Bundle? bundle) => AssetBundle = bundle;

    public void ResetSampleSpeed(float interval)
    {
        sampleTimeLeft = interval;
        sampleAccumTime = 0f;
        sampleDownloadBytes = 0;
    }

    private void UpdateDownload()
    {
        var web = www!;
        var received = web.DownloadedBytes;
        UpdateSampleSpeed(received >= bytesDownloaded ? received - bytesDownloaded : received);
        bytesDownloaded = received;
        progress = web.DownloadProgress;

        if (web.Result is WebRequestResult.NetworkError or WebRequestResult.DataError)
        {
            Fail($"http load error: {url} {web.Error}");
            return;
        }

        if (web.ResponseCode is < 0 or >= 400)
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "http load error: {0} {1}", url, web.ResponseCode));
            return;
        }

        if (!web.IsDone)
            return;

        if (State.WriteCountInTime >= State.MaxWriteCountInTime)
        {
            if (!leftWorker)
            {
                leftWorker = true;
                downloader!.Complete(this, isTryReDownload: false);
            }

            return;
        }

        State.WriteCountInTime++;
        if (!Write(web))
            return;

        www = null;
        web.Dispose();
        UpdateComplete();
        downloader!.Complete(this, isTryReDownload: false);
    }

    private bool Write(WebRequest web)
    {
        var body = web.Data ?? [];
        if (hash.IsValid && BundleHash.Of(body) is var actual && actual != hash)
        {
            // Another build's bundle under this hash would be cached and used for good: it is a failed try instead.
            var error = $"The bundle {bundleName} from {url} has the hash {actual}, not the {hash} asked for.";
            Log.Error("[AssetBundleLoadTask] " + error);
            Fail(error);
            return false;
        }

        try
        {
            if (cachePath is null)
                throw new IOException($"The bundle name {bundleName} leaves the cache folder.");
            AtomicFile.WriteAllBytes(cachePath, body);
            return true;
        }
        catch (Exception e)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Fail(string error)
    {
        Error = error;
        var web = www!;
        www = null;
        web.Dispose();

        tryReDownlodCount++;
        var retry = tryReDownlodCount <= maxReDownlodCount;
        downloader!.Complete(this, retry);
    }

    private void UpdateComplete()
    {
        if (UpdateOnly)
            return;
        request = hash.IsValid ? cache.LoadFromCache(bundleName, hash, ignoreHashCheck: false)
            : cache.LoadFromCache(bundleName);
        if (request is not null)
            return;
        Error = hash.IsValid ? $"The asset at: {url} with hash {hash} is not in the cache."
            : $"The asset at: {url} is not in the cache.";
    }

    private void UpdateRequest()
    {
        if (request is not { IsDone: true } done)
            return;
        request = null;
        if (done.Bundle is { } bundle)
        {
            AssetBundle = bundle;
            return;
        }

        // Not a bundle: the cached copy goes, so that the next request downloads it again. Packaged ones stay.
        if (hash.IsValid)
        {
            cache.DeleteCache(bundleName, hash);
            Error = $"The asset at: {bundleName} with hash {hash} in cache is not an asset bundle.";
        }
        else
        {
            cache.DeleteCache(bundleName);
            Error = $"The asset at: {bundleName} in cache is not an asset bundle.";
        }
    }

    private void UpdateSampleSpeed(ulong deltaBytes)
    {
        var delta = Time.UnscaledDelta;
        sampleTimeLeft -= delta;
        sampleAccumTime += delta;
        sampleDownloadBytes += deltaBytes;
        if (sampleTimeLeft > 0f)
            return;

        sampleSpeed = sampleAccumTime > 0f ? (ulong)(sampleDownloadBytes / sampleAccumTime) : 0;
        ResetSampleSpeed(sampleSpeed != 0 ? SampleSpeedUpdateInterval : SampleSpeedInitInterval);
    }

    private static Writes State => EngineModules.Current.Get<Writes>();

    /// <summary>The running engine's bundle writes in this time slice and their limit.</summary>
    private sealed class Writes
    {
        public int MaxWriteCountInTime = 5;
        public int WriteCountInTime;
    }
}
