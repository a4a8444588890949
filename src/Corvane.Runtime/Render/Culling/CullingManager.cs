using Corvane.Runtime.Core.Singletons;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// The renderer wrappers that carry culling boxes of their own. For one camera at a time it switches off those whose
/// boxes all lie outside that camera's view, and switches them on again once the camera has rendered, so that other
/// cameras still see them.
/// </summary>
public sealed class CullingManager : Singleton<CullingManager>
{
    private readonly LinkedList<CorvaneRenderer> renderers = new();
    private readonly List<CorvaneRenderer> culling = [];

    /// <summary>Appends the wrapper; the entry is its handle for leaving.</summary>
    public LinkedListNode<CorvaneRenderer> RegisterRenderer(CorvaneRenderer renderer) => renderers.AddLast(renderer);

    /// <summary>Removes that entry; a wrapper leaving while a camera has it switched off gets its renderer back on.</summary>
    public void UnregisterRenderer(LinkedListNode<CorvaneRenderer> entry)
    {
        if (entry.List != renderers)
            return;
        renderers.Remove(entry);
        if (culling.Remove(entry.Value) && entry.Value.EngineRenderer is { } renderer)
            renderer.Enabled = true;
    }

    /// <summary>
    /// Switches off each registered renderer none of whose boxes is inside or crosses the six planes. One that its
    /// owner has already switched off is left out, so that restoring never switches on what the owner wants off.
    /// </summary>
    public void CullingRenderers(Plane[] planes)
    {
        Log.Assert(culling.Count == 0, "Custom culling began while another camera's culled renderers were still off.");
        for (var node = renderers.First; node is not null; node = node.Next)
        {
            var wrapper = node.Value;
            if (wrapper.CustomBounds is not { Length: > 0 } boxes || IsAnyVisible(planes, boxes))
                continue;
            if (wrapper.EngineRenderer is not { Enabled: true } renderer)
                continue;
            renderer.Enabled = false;
            culling.Add(wrapper);
        }
    }

    /// <summary>Switches on again what <see cref="CullingRenderers"/> switched off, in the same order.</summary>
    public void RestoreRenderers()
    {
        foreach (var wrapper in culling)
        {
            if (!wrapper.IsMissing && wrapper.EngineRenderer is { } renderer)
                renderer.Enabled = true;
        }

        culling.Clear();
    }

    private static bool IsAnyVisible(Plane[] planes, Bounds[] boxes)
    {
        foreach (var box in boxes)
        {
            if (Frustum.TestBox(planes, box))
                return true;
        }

        return false;
    }
}
