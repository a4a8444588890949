namespace Corvane.Engine.Timing;

/// <summary>
/// Work that finishes later, such as a scene load. The host polls it early in a frame, before updates run, and it
/// turns done there; as a <see cref="Wait"/> it only reports that, so a routine or a script that waits on it goes on
/// in that same frame.
/// </summary>
[Script]
public class AsyncOperation : Wait
{
    private Action<AsyncOperation>? completed;

    [Script]
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    [Script]
    public float Progress { get; protected set; }

    /// <summary>Higher runs earlier where operations queue.</summary>
    [Script]
    public int Priority { get; set; }

    /// <summary>True until done; the work itself is advanced by <see cref="Poll"/>, never by this test.</summary>
    public sealed override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Called once a frame until done; advances the work. The default waits for <see cref="Finish"/>.</summary>
    protected internal virtual void Poll()
    {
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>.</summary>
    protected void Finish()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is null)
            return;
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
