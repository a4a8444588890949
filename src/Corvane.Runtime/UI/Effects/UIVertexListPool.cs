using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The one vertex list that the list-based mesh effects pass along: each takes it, works in it and gives it back
/// within one modification, so successive rebuilds reuse one list. Main thread only.
/// </summary>
public static class UIVertexListPool
{
    private static List<UIVertex>? list;

    /// <summary>The pooled list, with whatever it held, emptying the slot; a new list while the slot is empty.</summary>
    public static List<UIVertex> Get()
    {
        var taken = list ?? [];
        list = null;
        return taken;
    }

    /// <summary>Puts <paramref name="released"/> in the slot when it is empty, as it is; a second list is let go.</summary>
    public static void Release(List<UIVertex> released) => list ??= released;
}
