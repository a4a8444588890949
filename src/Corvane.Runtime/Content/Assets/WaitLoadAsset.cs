namespace Corvane.Runtime.Content.Assets;

/// <summary>
/// A handle of an asynchronous load of the asset road. A step-wise task yields it and goes on once it is done;
/// failures arrive as <see cref="Error"/>, never as exceptions.
/// </summary>
/// <remarks>
/// The asset manager calls <see cref="Update"/> once a frame until it answers false: that is the step that starts
/// the real load once its bundle is ready. The waiting test only reports.
/// </remarks>
[Script("Corvane")]
public abstract class WaitLoadAsset : Wait
{
    /// <summary>Why the load failed; null while it has not.</summary>
    [Script]
    public string? Error { get; protected set; }

    /// <summary>One poll; true to be polled again next frame.</summary>
    public abstract bool Update();

    /// <summary>Keeps the first error: a later one is a consequence of it.</summary>
    protected void Fail(string? error) => Error ??= error;

    /// <summary>
    /// Ends a wait that nobody will poll again, so that a task yielding it goes on: it fails with
    /// <paramref name="error"/>, unless it has failed already. A load it has started still ends the wait when it is done.
    /// </summary>
    internal void Abandon(string error) => Fail(error);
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

/// <summary>A wait whose load brings in a scene.</summary>
[Script("Corvane")]
public abstract class WaitLoadLevel : WaitLoadAsset
{
    /// <summary>From 0 to 1.</summary>
    [Script]
    public abstract float Progress { get; }

    /// <summary>The scene's bare name: its path without folders and extension.</summary>
    protected static string BareName(string levelName) => Path.GetFileNameWithoutExtension(levelName);
}
