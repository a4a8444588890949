using Corvane.Scripting.Binding;

namespace Corvane.Runtime.Core.Signals;

/// <summary>The static lists of listeners that scripts fill again at every start.</summary>
internal static class ListenerList
{
    /// <summary>
    /// Adds a listener after the others and gives the entry that removes it. Script listeners of a Lua state that a
    /// restart closed go first: they do nothing any more, but the list would keep every closed state alive.
    /// </summary>
    public static LinkedListNode<Action> Listen(LinkedList<Action> listeners, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var node = listeners.First; node is not null;)
        {
            var next = node.Next;
            if (LuaCallback.IsInert(node.Value))
                listeners.Remove(node);
            node = next;
        }

        return listeners.AddLast(action);
    }
}
