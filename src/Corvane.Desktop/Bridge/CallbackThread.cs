using System.Collections.Concurrent;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// A thread of the platform side that runs queued work in order, as a phone's SDKs call back on threads of their
/// own. So the game meets its callbacks off the main thread here too, and must hand them over as it does there.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;

    public CallbackThread(string name)
    {
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>Queues work; after disposal it is dropped.</summary>
    public void Queue(Action work)
    {
        try
        {
            queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Closed: the run is ending, and nobody waits for callbacks any more.
        }
    }

    /// <summary>Runs what is queued already, then ends the thread.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread)
            thread.Join();
        queue.Dispose();
    }

    private void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A callback that the game cannot take must not end the thread that carries the others.
                Log.Error($"[{thread.Name}] a callback failed: {e.Message}");
            }
        }
    }
}
