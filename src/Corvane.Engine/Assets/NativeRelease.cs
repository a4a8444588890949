using System.Collections.Concurrent;

namespace Corvane.Engine.Assets;

/// <summary>
/// The release of what an asset holds outside managed memory, such as graphics memory, which only the main thread
/// may free. The asset runs it when it is destroyed. When the asset is collected without being destroyed, this
/// handle's finalizer queues the release instead, and the main thread runs the queue early in the next frame.
/// </summary>
/// <remarks>
/// The handle is the asset's own, and the release action must not reach the asset: it captures only the native
/// names, so that the asset and its handle become unreachable together and nothing is brought back to life.
/// </remarks>
public sealed class NativeRelease
{
    private static readonly ConcurrentQueue<Action> queued = new();

    private Action? release;

    public NativeRelease(Action release) => this.release = release;

    /// <summary>True once the release has run or been queued.</summary>
    public bool IsReleased => Volatile.Read(ref release) is null;

    /// <summary>Releases at once on the main thread, or queues the release from any other; later calls do nothing.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref release, null) is not { } action)
            return;
        GC.SuppressFinalize(this);
        if (Environment.CurrentManagedThreadId == Log.MainThreadId)
            Run(action);
        else
            queued.Enqueue(action);
    }

    /// <summary>Runs the releases queued by finalizers and other threads. Main thread only.</summary>
    /// <returns>How many ran.</returns>
    internal static int RunQueued()
    {
        var count = 0;
        while (queued.TryDequeue(out var action))
        {
            Run(action);
            count++;
        }

        return count;
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    ~NativeRelease()
    {
        // A finalizer may touch nothing but the queue: the engine may be gone, and the thread is not the main one.
        if (Interlocked.Exchange(ref release, null) is { } action)
            queued.Enqueue(action);
    }
}
