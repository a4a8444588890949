using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.UI.Ordering;

/// <summary>
/// Sorting-order bands for scene effects by object name: every distinct name gets an offset, ten apart, that is added
/// to the sorting orders of that object's renderers. A name whose object had no renderer is never handled again.
/// </summary>
[Script("Corvane")]
public static class EffectOrderGroup
{
    /// <summary>The running engine's bands, and the names known to have no renderer.</summary>
    private static Shared State => EngineModules.Current.Get<Shared>();

    /// <summary>Adds the band of the object's name to the sorting orders of every renderer below it.</summary>
    [Script]
    public static void RefreshRenderOrder(SceneObject? effectObj)
    {
        if (effectObj is null || effectObj.IsMissing)
            return;
        var name = ObjectNameMgr.Instance.GetObjectName(effectObj);
        var state = State;
        if (state.Invalid.Contains(name) || IsKeptOut(effectObj))
            return;
        var (offset, isNew) = state.Band.Find(name);
        var renderers = ListPool<Renderer>.Get();
        try
        {
            effectObj.GetAllInChildren(renderers, includeInactive: true);
            if (renderers.Count == 0)
            {
                state.Invalid.Add(name);
                return;
            }

            foreach (var renderer in renderers)
            {
                if (!renderer.IsMissing)
                    renderer.SortingOrder += offset;
            }

            if (isNew)
                state.Band.Advance();
        }
        finally
        {
            ListPool<Renderer>.Release(renderers);
        }
    }

    /// <summary>Forgets the bands; the names known to have no renderer stay known.</summary>
    [Script] public static void OnGameStop() => State.Band.Clear();

    /// <summary>Objects that keep themselves out of the automatic bands.</summary>
    private static bool IsKeptOut(SceneObject effectObj) =>
        effectObj.Get<AttachObjectExtent>() is { IsOutOfOrderGroups: true };

    private sealed class Shared
    {
        public readonly OrderBand Band = new(10);
        public readonly HashSet<string> Invalid = [];
    }
}

/// <summary>
/// Sorting-order bands, three apart, for actors whose mesh renderers draw instanced, by the actor object's name.
/// </summary>
public static class GPUInstancingOrderGroup
{
    /// <summary>The running engine's bands.</summary>
    private static OrderBand Band => EngineModules.Current.Get<Shared>().Band;

    /// <summary>Adds the band of the object's name to the sorting orders of the given renderers.</summary>
    public static void RefreshRenderOrder(SceneObject gameObject, Renderer?[]? meshRenderers)
    {
        if (meshRenderers is null)
            return;
        var band = Band;
        var (offset, isNew) = band.Find(ObjectNameMgr.Instance.GetObjectName(gameObject));
        foreach (var renderer in meshRenderers)
        {
            if (renderer is { IsMissing: false })
                renderer.SortingOrder += offset;
        }

        // A new name takes its band even when there was nothing to give it to.
        if (isNew)
            band.Advance();
    }

    public static void OnGameStop() => Band.Clear();

    private sealed class Shared
    {
        public readonly OrderBand Band = new(3);
    }
}

/// <summary>The offsets handed out by name, and the next one, which wraps from past 29999 to -30000.</summary>
internal sealed class OrderBand(int step)
{
    private readonly Dictionary<string, int> groupOrder = new(StringComparer.Ordinal);
    private int curOrder;

    /// <summary>The offset of a name, given the next one when the name is new.</summary>
    public (int Offset, bool IsNew) Find(string name)
    {
        if (groupOrder.TryGetValue(name, out var offset))
            return (offset, false);
        groupOrder[name] = curOrder;
        return (curOrder, true);
    }

    public void Advance()
    {
        curOrder += step;
        if (curOrder > 29999)
            curOrder = -30000;
    }

    public void Clear()
    {
        curOrder = 0;
        groupOrder.Clear();
    }
}
