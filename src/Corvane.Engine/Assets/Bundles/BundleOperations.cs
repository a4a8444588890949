namespace Corvane.Engine.Assets.Bundles;

/// <summary>A bundle being opened on a worker thread. <see cref="Bundle"/> is set when done: null for a bad file.</summary>
[Script]
public sealed class BundleLoadOperation : AsyncOperation
{
    private readonly Task<OpenedFile> opening;

    private BundleLoadOperation(Task<OpenedFile> opening) => this.opening = opening;

    [Script]
    public Bundle? Bundle { get; private set; }

    /// <summary>Starts the work; with no engine running, the bundle is opened inside this call.</summary>
    internal static BundleLoadOperation Start(Func<OpenedFile> open)
    {
        if (EngineHost.Current is not { } host)
        {
            var now = new BundleLoadOperation(Task.FromResult(open()));
            now.Poll();
            return now;
        }

        var operation = new BundleLoadOperation(Task.Run(open));
        host.Track(operation);
        return operation;
    }

    protected internal override void Poll()
    {
        if (!opening.IsCompleted)
            return;

        // The bundle joins the open ones here, on the main thread, so a frame sees it open or not at all.
        Bundle = Bundle.Register(opening.Result);
        Finish();
    }
}

/// <summary>
/// An asset being loaded: its entry is read and decompressed on a worker thread, and the asset is made on the main
/// thread. <see cref="Asset"/> is set when done: null for a miss, a wrong type or a damaged entry, and only the last
/// also sets <see cref="Error"/>.
/// </summary>
[Script]
public sealed class AssetLoadOperation : AsyncOperation
{
    private readonly Bundle bundle;
    private readonly int entry;
    private readonly Type type;
    private readonly Task<EntryRead>? reading;
    private static long begun;

    private AssetLoadOperation(Bundle bundle, int entry, Type type, Task<EntryRead>? reading)
    {
        this.bundle = bundle;
        this.entry = entry;
        this.type = type;
        this.reading = reading;
    }

    [Script]
    public EngineObject? Asset { get; private set; }

    /// <summary>Why an asset that the bundle holds could not be made; null when it was, or for a miss.</summary>
    [Script]
    public string? Error { get; private set; }

    /// <summary>How many asset loads the process has begun, for measures that tell the frames that load.</summary>
    internal static long Begun => Interlocked.Read(ref begun);

    /// <param name="entry">The chosen entry, or -1 for a miss, which turns done with no asset.</param>
    internal static AssetLoadOperation Start(Bundle bundle, int entry, Type type)
    {
        Interlocked.Increment(ref begun);

        // A miss, or an asset that is loaded already, needs no reading.
        var needsReading = entry >= 0 && bundle.FindLoaded(entry, type) is null;
        if (EngineHost.Current is not { } host)
        {
            var now = new AssetLoadOperation(bundle, entry, type,
                needsReading ? Task.FromResult(bundle.Read(entry)) : null);
            now.Poll();
            return now;
        }

        var operation = new AssetLoadOperation(bundle, entry, type,
            needsReading ? Task.Run(() => bundle.Read(entry)) : null);
        host.Track(operation);
        return operation;
    }

    protected internal override void Poll()
    {
        if (reading is { IsCompleted: false })
            return;
        if (entry >= 0)
        {
            Asset = bundle.Complete(entry, type, reading?.Result ?? default, out var error);
            Error = error;
        }

        Finish();
    }
}
