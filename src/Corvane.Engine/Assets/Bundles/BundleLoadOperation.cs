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
