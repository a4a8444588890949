using System.Collections.Concurrent;

namespace Corvane.Testing;

/// <summary>A synchronization context whose work all runs, in order, on the one thread that pumps it.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> queue = new();
    private int threadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        // Work posted after the last test, by a timer a test left behind, has no thread to run on but the pool's.
        if (!queue.TryAdd((d, state)))
            ThreadPool.QueueUserWorkItem(s => d(s), state);
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == threadId)
        {
            d(state);
            return;
        }

        using var sent = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                sent.Set();
            }
        }, null);
        sent.Wait();
        if (failure is not null)
            throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Ends <see cref="RunUntilComplete"/> once the work already posted has run.</summary>
    public void Complete() => queue.CompleteAdding();

    /// <summary>Runs posted work on the calling thread until <see cref="Complete"/>.</summary>
    public void RunUntilComplete()
    {
        threadId = Environment.CurrentManagedThreadId;
        foreach (var (callback, state) in queue.GetConsumingEnumerable())
            callback(state);
    }
}
