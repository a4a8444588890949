/*
 * Runs async work on a new background thread and gives its outcome back as a task. The thread's
 * synchronization context queues continuations, which the thread itself runs until the work ends.
 */
namespace Corvane.Testing;

/// <summary>The dedicated thread that tests run on.</summary>
internal static class MainThread
{
    public static int Id { get; private set; }

    /// <summary>Starts <paramref name="work"/> on a new main thread and pumps its continuations until it is done.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Pump(work, done))
        {
            Name = "Engine main",
            IsBackground = true,
        };
        thread.Start();
        return done.Task;
    }

    private static void Pump<T>(Func<Task<T>> work, TaskCompletionSource<T> done)
    {
        var context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(context);
        Id = Environment.CurrentManagedThreadId;

        Task<T> task;
        try
        {
            task = work();
        }
        catch (Exception e)
        {
            // A throw before any task is returned becomes a faulted task, so it reaches the caller
            // instead of ending the process.
            task = Task.FromException<T>(e);
        }

        // Closing the queue lets the loop below end, even if the work finished synchronously.
        task.ContinueWith(_ => context.Complete(), TaskScheduler.Default);
        context.RunUntilComplete();

        // Only the task's completion closes the queue, so Result cannot block here.
        if (task.IsFaulted)
            done.SetException(task.Exception.InnerExceptions);
        else if (task.IsCanceled)
            done.SetCanceled();
        else
            done.SetResult(task.Result);
    }
}
