namespace Corvane.Runtime.Content.Bundles;

/// <summary>A download of a bundle into the cache without opening it; done once the download has run.</summary>
public sealed class WaitUpdateAssetBundle : Wait
{
    private readonly AssetBundleLoadTask? task;
    private readonly string error = "";

    /// <summary>For a bundle that is on disk already: done at once.</summary>
    public WaitUpdateAssetBundle()
    {
    }

    public WaitUpdateAssetBundle(AssetBundleLoadTask task) => this.task = task;

    public WaitUpdateAssetBundle(string error) => this.error = error;

    public string? Error => error.Length > 0 ? error : task?.Error;

    public override bool KeepWaiting
    {
        get
        {
            if (error.Length > 0 || task is null || task.Error is not null)
                return false;
            return !task.SentRequest || task.Updating;
        }
    }

    public float Progress => task?.Progress ?? 0f;

    /// <summary>Bytes per second.</summary>
    public int DownloadSpeed => task?.DownloadSpeed ?? 0;

    public int BytesDownloaded => task?.BytesDownloaded ?? 0;

    public int ContentLength => 0;
}
