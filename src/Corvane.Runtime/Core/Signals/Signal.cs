namespace Corvane.Runtime.Core.Signals;

/// <summary>
/// A multicast event whose handlers take an array of objects. Subscribing gives a handle that unsubscribes when
/// disposed. Handlers run in the order they were added; an exception from one ends the walk and reaches the caller.
/// </summary>
public sealed class Signal
{
    private LinkedList<SignalDelegate>? signalDelegates;

    /// <summary>Appends a handler and returns the handle that removes it.</summary>
    public SignalHandle Add(SignalDelegate callback)
    {
        signalDelegates ??= new LinkedList<SignalDelegate>();
        var node = signalDelegates.AddLast(callback);
        return new SignalHandle(signalDelegates, node);
    }

    /// <summary>
    /// Calls each handler with <paramref name="args"/>. A handler that disposes its own handle, or one that has been
    /// called already, changes nothing for the rest of the walk; one removed before its turn is skipped.
    /// </summary>
    public void Invoke(object?[] args)
    {
        var node = signalDelegates?.First;
        while (node is not null)
        {
            var next = node.Next;
            node.Value(args);
            node = next is { List: not null } ? next : node.List is not null ? node.Next : null;
        }
    }

    public void Clear() => signalDelegates?.Clear();
}
