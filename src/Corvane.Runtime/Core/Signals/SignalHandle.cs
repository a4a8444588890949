namespace Corvane.Runtime.Core.Signals;

/// <summary>A subscription to a <see cref="Signal"/>: disposing it removes the handler. Disposing twice does nothing.</summary>
[Script("Corvane")]
public sealed class SignalHandle : IDisposable
{
    private LinkedList<SignalDelegate>? signalList;
    private LinkedListNode<SignalDelegate>? signalNode;

    internal SignalHandle(LinkedList<SignalDelegate> list, LinkedListNode<SignalDelegate> node)
    {
        signalList = list;
        signalNode = node;
    }

    /// <summary>A handle that holds no subscription.</summary>
    public SignalHandle()
    {
    }

    [Script]
    public void Dispose()
    {
        if (signalList is null || signalNode is null)
            return;
        if (signalNode.List == signalList)
            signalList.Remove(signalNode);
        signalList = null;
        signalNode = null;
    }
}
