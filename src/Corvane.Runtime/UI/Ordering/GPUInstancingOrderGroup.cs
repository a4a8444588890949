using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.UI.Ordering;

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
