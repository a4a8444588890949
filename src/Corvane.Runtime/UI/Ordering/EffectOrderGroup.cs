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
