namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// An asynchronous load of the asset road, as one engine operation: the host polls it once a frame, and the poll that
/// finds its bundle and the bundle's dependencies ready does the load, or starts it and later ends it. A step-wise
/// task yields it and a script waits for it alike, and both go on once it is done; failures arrive as
/// <see cref="Error"/>, never as exceptions.
/// </summary>
[Script("Corvane")]
public abstract class WaitLoadAsset : AsyncOperation
{
    /// <summary>Why the load failed; null while it has not.</summary>
    [Script]
    public string? Error { get; protected set; }

    /// <summary>True once the asset road let go of the wait: a load it had started runs on, but nothing follows it.</summary>
    protected bool Abandoned { get; private set; }

    /// <summary>Whether the real load runs, so that a wait the road lets go of still ends with it.</summary>
    protected virtual bool HasStarted => false;

    /// <summary>Keeps the first error: a later one is a consequence of it.</summary>
    protected void Fail(string? error) => Error ??= error;

    /// <summary>Fails with <paramref name="error"/>, unless it has failed already, and is done.</summary>
    protected void End(string error)
    {
        Fail(error);
        Finish();
    }

    /// <summary>
    /// Ends a wait that the asset road lets go of, so that a task yielding it goes on: it fails with
    /// <paramref name="error"/>, unless it has failed already. A load it has started still ends the wait when it is
    /// done.
    /// </summary>
    internal void Abandon(string error)
    {
        Fail(error);
        Abandoned = true;
        if (!HasStarted)
            Finish();
    }

    protected sealed override void Poll()
    {
        if (!IsDone)
            Step();
    }

    /// <summary>One poll of a wait that is not done yet.</summary>
    protected abstract void Step();
}

/// <summary>A wait whose load gives one object.</summary>
[Script("Corvane")]
public abstract class WaitLoadObject : WaitLoadAsset
{
    /// <summary>The loaded object; null until done, and for an asset that the bundle does not hold.</summary>
    [Script]
    public abstract EngineObject? GetObject();

    /// <summary>The loaded object when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetObject<T>() where T : class => GetObject() as T;
}

/// <summary>A wait whose load brings in a scene; its progress goes from 0 to 1.</summary>
[Script("Corvane")]
public abstract class WaitLoadLevel : WaitLoadAsset
{
    /// <summary>The scene's bare name: its path without folders and extension.</summary>
    protected static string BareName(string levelName) => Path.GetFileNameWithoutExtension(levelName);
}
