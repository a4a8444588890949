namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// One asset's load out of a bundle, as a value that the operation owning it polls: the entry is read and
/// decompressed on a worker thread from the start, and the asset is made on the main thread by the first poll that
/// finds the read done. <see cref="AssetLoadOperation"/> is the plain owner; an operation that first waits for its
/// bundle to open begins one itself, so that the host polls one operation for the whole load.
/// </summary>
public readonly struct AssetRead
{
    private static long begun;

    private readonly Bundle? bundle;
    private readonly int entry;
    private readonly Type? type;
    private readonly Task<EntryRead>? reading;

    private AssetRead(Bundle bundle, int entry, Type type, Task<EntryRead>? reading)
    {
        this.bundle = bundle;
        this.entry = entry;
        this.type = type;
        this.reading = reading;
    }

    /// <summary>False for the default value, which stands for a load not begun.</summary>
    public bool IsBegun => bundle is not null;

    /// <summary>How many asset loads the process has begun, for measures that tell the frames that load.</summary>
    internal static long Begun => Interlocked.Read(ref begun);

    /// <summary>
    /// True once the read is done, with the asset made: null for a miss, a wrong type or a damaged entry, and only
    /// the last also gives <paramref name="error"/>; false while it reads, or when it was never begun. Main thread; an
    /// owner stops polling once it is true.
    /// </summary>
    public bool TryComplete(out EngineObject? asset, out string? error)
    {
        asset = null;
        error = null;
        if (bundle is null || reading is { IsCompleted: false })
            return false;
        if (entry >= 0)
            asset = bundle.Complete(entry, type!, reading?.Result ?? default, out error);
        return true;
    }

    /// <param name="entry">The chosen entry, or -1 for a miss, which completes with no asset.</param>
    internal static AssetRead Begin(Bundle bundle, int entry, Type type)
    {
        Interlocked.Increment(ref begun);

        // A miss, or an asset that is loaded already, needs no reading; with no engine running nothing waits for a
        // worker, so the entry is read inside this call.
        if (entry < 0 || bundle.FindLoaded(entry, type) is not null)
            return new AssetRead(bundle, entry, type, null);
        var reading = EngineHost.Current is null
            ? Task.FromResult(bundle.Read(entry))
            : Task.Run(() => bundle.Read(entry));
        return new AssetRead(bundle, entry, type, reading);
    }
}
