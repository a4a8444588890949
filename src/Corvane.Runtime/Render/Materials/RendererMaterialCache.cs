using Corvane.Engine.Graphics.Materials;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Materials;

/// <summary>
/// One shared copy of a material for each render queue and keyword set that renderer wrappers ask for, so that
/// objects that look alike still share a material and batch. Copies are held weakly: a copy that no renderer
/// holds any more is collected, and the next request makes it again.
/// </summary>
public sealed class RendererMaterialCache : Singleton<RendererMaterialCache>
{
    private readonly Dictionary<CacheKey, WeakReference<Material>> cache = [];

    /// <summary>The shared variant of <paramref name="origin"/> with this queue (-1 for its own) and these keywords.</summary>
    public Material GetMaterial(Material origin, int renderQueue, ShaderKeywords keywords)
    {
        var key = new CacheKey(origin.Id, renderQueue, keywords);
        if (cache.TryGetValue(key, out var entry))
        {
            if (entry.TryGetTarget(out var copy) && !copy.IsDestroyed)
                return copy;
            cache.Remove(key);
        }

        var made = CreateMaterial(origin, renderQueue, keywords);
        cache[key] = new WeakReference<Material>(made);
        return made;
    }

    /// <summary>A new copy with the queue set (unless -1) and the named keyword of each set bit enabled.</summary>
    public static Material CreateMaterial(Material origin, int renderQueue, ShaderKeywords keywords)
    {
        // Never saved; not kept from the sweep either, which in this engine would keep it alive for good.
        var copy = new Material(origin) { HideFlags = HideFlags.DontSaveInBuild | HideFlags.DontSaveInEditor };
        if (renderQueue != -1)
            copy.RenderQueue = renderQueue;
        foreach (var index in keywords)
        {
            // A number that was never named has no keyword to switch on.
            if (ShaderKeywords.GetKeywordName(index) is { Length: > 0 } name)
                copy.EnableKeyword(name);
        }

        return copy;
    }

    /// <summary>What one variant is made of.</summary>
    public readonly record struct CacheKey(int MaterialID, int RenderQueue, ShaderKeywords Keywords)
    {
        public override int GetHashCode() =>
            unchecked((((MaterialID * 397) ^ RenderQueue) * 397) ^ Keywords.GetHashCode());
    }
}
