namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// An asset being loaded: its entry is read and decompressed on a worker thread, and the asset is made on the main
/// thread. <see cref="Asset"/> is set when done: null for a miss, a wrong type or a damaged entry, and only the last
/// also sets <see cref="Error"/>.
/// </summary>
[Script]
public sealed class AssetLoadOperation : AsyncOperation
{
    private readonly AssetRead read;

    private AssetLoadOperation(AssetRead read) => this.read = read;

    [Script]
    public EngineObject? Asset { get; private set; }

    /// <summary>Why an asset that the bundle holds could not be made; null when it was, or for a miss.</summary>
    [Script]
    public string? Error { get; private set; }

    /// <summary>How many asset loads the process has begun, for measures that tell the frames that load.</summary>
    internal static long Begun => AssetRead.Begun;

    /// <summary>Polls the read from the next frame on; with no engine running, the asset is made inside this call.</summary>
    internal static AssetLoadOperation Start(AssetRead read)
    {
        var operation = new AssetLoadOperation(read);
        if (EngineHost.Current is { } host)
            host.Track(operation);
        else
            operation.Poll();
        return operation;
    }

    protected internal override void Poll()
    {
        if (!read.TryComplete(out var asset, out var error))
            return;
        Asset = asset;
        Error = error;
        Finish();
    }
}
