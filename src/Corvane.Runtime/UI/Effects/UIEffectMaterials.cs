using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The process-wide cache of effect materials: one per distinct key, shared by every graphic that asks for that key
/// and counted by holder, destroyed with its last holder. Main thread only.
/// </summary>
public static class UIEffectMaterials
{
    private static readonly Dictionary<UIEffectMaterialKey, MaterialRef> materials = new(new MaterialKeyComparer());
    private static readonly Dictionary<Material, UIEffectMaterialKey> lookup = [];

    /// <summary>How many distinct keys have a live material.</summary>
    public static int Count => materials.Count;

    /// <summary>The shared material for <paramref name="key"/>, made on first request; null for a key with nothing on.</summary>
    public static Material? Get(UIEffectMaterialKey key)
    {
        if (materials.TryGetValue(key, out var shared))
        {
            shared.RefCount++;
            return shared.Material;
        }

        // Nothing is recorded for a key that made no material, so the next request tries again.
        if (key.CreateMaterial() is not { } material)
            return null;
        materials[key] = new MaterialRef(material);
        lookup[material] = key;
        return material;
    }

    /// <summary>Gives back one hold on <paramref name="material"/>; the last one destroys it.</summary>
    public static void Free(Material material)
    {
        if (!lookup.TryGetValue(material, out var key))
        {
            Log.Error("Can not find the material key.");
            return;
        }

        if (!materials.TryGetValue(key, out var shared))
        {
            Log.Error("Can not find the material reference.");
            return;
        }

        var before = shared.RefCount--;
        if (before >= 2)
            return;
        EngineObject.Destroy(material);
        materials.Remove(key);
        lookup.Remove(material);
    }

    /// <summary>How many holders a material of the cache has; 0 for one it does not hold.</summary>
    public static int HoldersOf(Material material) =>
        lookup.TryGetValue(material, out var key) && materials.TryGetValue(key, out var shared) ? shared.RefCount : 0;

    /// <summary>A shared material and how many hold it.</summary>
    public sealed class MaterialRef(Material material)
    {
        public Material Material { get; } = material;

        public int RefCount { get; set; } = 1;
    }

    /// <summary>Compares keys by their own tolerant equality and hash.</summary>
    public sealed class MaterialKeyComparer : IEqualityComparer<UIEffectMaterialKey>
    {
        public bool Equals(UIEffectMaterialKey x, UIEffectMaterialKey y) => x.Equals(y);

        public int GetHashCode(UIEffectMaterialKey obj) => obj.GetHashCode();
    }
}
