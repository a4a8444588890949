namespace Corvane.Engine.Web;

/// <summary>
/// Ends a transfer whose connection stays silent too long. It is armed while the worker waits on the network, at
/// rest while the worker waits on its own side, and armed afresh by every bit of traffic, so a long transfer that
/// keeps moving never ends by it.
/// </summary>
internal sealed class IdleWatch(TimeSpan limit)
{
    private CancellationTokenSource? silence;

    /// <summary>How long the connection may stay silent.</summary>
    public TimeSpan Limit => limit;

    /// <summary>Whether the limit has passed while armed.</summary>
    public bool WentSilent => silence?.IsCancellationRequested == true;

    /// <summary>The source whose token the transfer runs with: cancelled by <paramref name="token"/> or by silence.</summary>
    public CancellationTokenSource Begin(CancellationToken token) =>
        silence = CancellationTokenSource.CreateLinkedTokenSource(token);

    /// <summary>Starts, or starts again, the wait for the limit.</summary>
    public void Arm() => Set(limit);

    /// <summary>Stops the wait until the next <see cref="Arm"/>.</summary>
    public void Rest() => Set(Timeout.InfiniteTimeSpan);

    private void Set(TimeSpan delay)
    {
        try
        {
            silence?.CancelAfter(delay);
        }
        catch (ObjectDisposedException)
        {
            // Traffic after the transfer has ended, such as the last bytes of an upload that the server cut short.
        }
    }
}
