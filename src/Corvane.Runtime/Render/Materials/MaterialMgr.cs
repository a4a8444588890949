using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Materials;

/// <summary>
/// Remembers, per renderer, the shared materials it had before its own copies were first made, so that the renderer
/// can be put back on them, its copies destroyed, and the copies' queue and keywords reset from where they came
/// from. It also holds an art-editing aid that copies edits of shared materials into their copies, off in the game.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class MaterialMgr : Singleton<MaterialMgr>
{
    private readonly bool isNeedSyncMaterial;
    private readonly bool isLimitMaterialClone;
    private readonly bool isArtEdit;
    private readonly Dictionary<Material, HashSet<SyncMaterialItem>> syncMaterialsDic = [];
    private readonly Dictionary<Renderer, Material?[]> sharedMaterialsDic = [];
    private readonly Dictionary<Renderer, Material?> sharedMaterialDic = [];
    private readonly Material?[] tempMaterials = new Material?[1];

    [NoScript]
    public MaterialMgr()
    {
    }

    /// <summary>An art-editing manager, with the switches given; the game's own keeps them all off.</summary>
    [NoScript]
    public MaterialMgr(bool isNeedSyncMaterial, bool isLimitMaterialClone, bool isArtEdit)
    {
        this.isNeedSyncMaterial = isNeedSyncMaterial;
        this.isLimitMaterialClone = isLimitMaterialClone;
        this.isArtEdit = isArtEdit;
    }

    /// <summary>How many renderers the array table remembers.</summary>
    internal int RememberedCount => sharedMaterialsDic.Count;

    public void OnGameStartup()
    {
    }

    /// <summary>Forgets everything remembered; destroys nothing.</summary>
    public void OnGameStop()
    {
        syncMaterialsDic.Clear();
        sharedMaterialsDic.Clear();
        sharedMaterialDic.Clear();
    }

    /// <summary>Forgets at most one destroyed renderer from each table; their copies are left to the collector.</summary>
    public void Update()
    {
        DropOneDead(sharedMaterialsDic);
        DropOneDead(sharedMaterialDic);
    }

    public bool IsArtEdit() => isArtEdit;

    public bool IsNeedSyncMaterial() => isNeedSyncMaterial;

    /// <summary>The renderer's own copies of its materials, remembering the shared ones first.</summary>
    public Material?[] GetClonedMaterials(Renderer? renderer)
    {
        if (renderer.IsMissing)
            return [];
        if (isLimitMaterialClone)
            return renderer!.SharedMaterials;
        if (!sharedMaterialsDic.ContainsKey(renderer!))
        {
            var shared = renderer!.SharedMaterials;

            // Slot 0 may already hold a copy that the single getter made; the material before it is the shared one.
            if (shared.Length > 0 && sharedMaterialDic.TryGetValue(renderer, out var single))
                shared[0] = single;
            sharedMaterialsDic[renderer] = shared;
        }

        return renderer!.Materials;
    }

    /// <summary>The renderer's own copy of its first material, remembering the shared one first.</summary>
    public Material? GetClonedMaterial(Renderer? renderer)
    {
        if (renderer.IsMissing)
            return null;
        if (isLimitMaterialClone)
            return renderer!.SharedMaterial;
        if (!sharedMaterialDic.ContainsKey(renderer!))
        {
            sharedMaterialDic[renderer!] = sharedMaterialsDic.TryGetValue(renderer!, out var array) && array.Length > 0
                ? array[0]
                : renderer!.SharedMaterial;
        }

        return renderer!.Material;
    }

    public Material?[] GetSharedMaterials(Renderer? renderer)
    {
        if (renderer.IsMissing)
            return [];
        return sharedMaterialsDic.TryGetValue(renderer!, out var shared) ? shared : renderer!.SharedMaterials;
    }

    public Material? GetSharedMaterial(Renderer? renderer)
    {
        if (renderer.IsMissing)
            return null;
        return sharedMaterialDic.TryGetValue(renderer!, out var shared) ? shared : renderer!.SharedMaterial;
    }

    /// <summary>Puts the renderer back on what was remembered and destroys its copies.</summary>
    public void ResumeSharedMaterials(Renderer? renderer)
    {
        if (renderer.IsMissing)
            return;
        if (sharedMaterialsDic.TryGetValue(renderer!, out var shared))
            RestoreArray(renderer!, shared);
        if (sharedMaterialDic.TryGetValue(renderer!, out var single))
            RestoreSingle(renderer!, single);
    }

    /// <summary>Leaves the renderer with exactly one slot, holding <paramref name="material"/>; its copies are destroyed.</summary>
    public void SetSharedMaterial(Renderer? renderer, Material? material)
    {
        if (material is null || renderer.IsMissing)
            return;
        tempMaterials[0] = material;
        RestoreArray(renderer!, tempMaterials);
        tempMaterials[0] = null;
        RestoreSingle(renderer!, material);
    }

    public void SetSharedMaterials(Renderer? renderer, Material?[]? materials)
    {
        if (materials is not { Length: > 0 } || renderer.IsMissing)
            return;
        RestoreArray(renderer!, materials);
        RestoreSingle(renderer!, materials[0]);
    }

    /// <summary>Sets each copy's queue and keywords back to those of the shared material it was made from.</summary>
    public void ResumeMaterialsKeywordsAndRenderQueue(Renderer? renderer)
    {
        if (renderer.IsMissing || !sharedMaterialsDic.TryGetValue(renderer!, out var shared))
            return;
        var instances = renderer!.Materials;
        for (var i = 0; i < instances.Length && i < shared.Length; i++)
        {
            if (instances[i] is not { } instance || shared[i].IsMissing)
                continue;
            instance.RenderQueue = shared[i]!.RenderQueue;
            instance.ShaderKeywords = shared[i]!.ShaderKeywords;
        }
    }

    /// <summary>Registers the renderer's copies to follow edits of their shared materials (art editing only).</summary>
    public void RegisterSyncMaterials(Renderer? renderer, string[] excludeKeywords, string[] excludeProperties)
    {
        if (!isNeedSyncMaterial || renderer.IsMissing || !sharedMaterialsDic.TryGetValue(renderer!, out var shared))
            return;
        var instances = renderer!.Materials;
        if (shared.Length != instances.Length)
        {
            Log.Error("[MaterialMgr] RegisterSyncMaterials error");
            return;
        }

        for (var i = 0; i < shared.Length; i++)
        {
            var source = shared[i];
            var instance = instances[i];
            if (source.IsMissing || instance.IsMissing || source == instance)
                continue;
            if (!syncMaterialsDic.TryGetValue(source!, out var items))
                syncMaterialsDic[source!] = items = [];
            if (items.Any(item => item.Material == instance))
                continue;
            items.Add(new SyncMaterialItem(instance!, excludeKeywords, excludeProperties));
        }
    }

    public void UnRegisterSyncMaterials(Renderer? renderer)
    {
        if (!isNeedSyncMaterial || renderer.IsMissing || !sharedMaterialsDic.TryGetValue(renderer!, out var shared))
            return;
        var instances = renderer!.Materials;
        if (shared.Length != instances.Length)
        {
            Log.Error("[MaterialMgr] UnRegisterSyncMaterials error");
            return;
        }

        for (var i = 0; i < shared.Length; i++)
        {
            if (shared[i].IsMissing || instances[i].IsMissing || !syncMaterialsDic.TryGetValue(shared[i]!, out var items))
                continue;
            foreach (var item in items)
            {
                if (item.Material == instances[i])
                {
                    items.Remove(item);
                    break;
                }
            }
        }
    }

    /// <summary>Copies every registered shared material into its registered copies.</summary>
    public void UpdateSyncMaterials()
    {
        foreach (var (shared, items) in syncMaterialsDic)
        {
            if (shared.IsMissing)
                continue;
            foreach (var item in items)
                SyncMaterialProperties(shared, item.Material, item.ExcludeProperties, item.ExcludeKeywords);
        }
    }

    /// <summary>
    /// Copies <paramref name="oldMat"/> into <paramref name="newMat"/>, keeping the copy's queue, the values of the
    /// excluded properties and the state of the excluded keywords.
    /// </summary>
    public void SyncMaterialProperties(Material oldMat, Material newMat, string[]? excludeProperties, string[]? excludeKeywords)
    {
        var queue = newMat.RenderQueue;
        var kept = new List<(string Name, Vector4 Value)>();
        foreach (var name in excludeProperties ?? [])
        {
            if (newMat.HasProperty(name))
                kept.Add((name, newMat.GetVector(name)));
        }

        var keywords = new HashSet<string>(oldMat.ShaderKeywords, StringComparer.Ordinal);
        foreach (var keyword in excludeKeywords ?? [])
        {
            if (newMat.IsKeywordEnabled(keyword))
                keywords.Add(keyword);
            else
                keywords.Remove(keyword);
        }

        newMat.CopyPropertiesFrom(oldMat);
        foreach (var (name, value) in kept)
            newMat.SetVector(name, value);
        newMat.RenderQueue = queue;
        newMat.ShaderKeywords = [.. keywords];
    }

    private void RestoreArray(Renderer renderer, Material?[] materials)
    {
        if (sharedMaterialsDic.Remove(renderer))
            DestroyInstances(renderer);
        else if (sharedMaterialDic.ContainsKey(renderer) && renderer.IsInstance(renderer.SharedMaterial))
        {
            // Only the single getter cloned it: its copy in slot 0 would be lost, undestroyed, by the swap below.
            EngineObject.Destroy(renderer.SharedMaterial);
        }

        renderer.SharedMaterials = materials;
    }

    private void RestoreSingle(Renderer renderer, Material? material)
    {
        if (sharedMaterialDic.Remove(renderer) && renderer.IsInstance(renderer.SharedMaterial))
            EngineObject.Destroy(renderer.SharedMaterial);
        renderer.SharedMaterial = material;
    }

    /// <summary>Destroys the copies the renderer holds now, without making copies of what it shares.</summary>
    private static void DestroyInstances(Renderer renderer)
    {
        foreach (var material in renderer.SharedMaterials)
        {
            if (renderer.IsInstance(material))
                EngineObject.Destroy(material);
        }
    }

    private static void DropOneDead<TValue>(Dictionary<Renderer, TValue> table)
    {
        foreach (var renderer in table.Keys)
        {
            if (renderer.IsMissing)
            {
                table.Remove(renderer);
                return;
            }
        }
    }

    /// <summary>A copy that follows edits of its shared material, with what it keeps of its own.</summary>
    public readonly record struct SyncMaterialItem(Material Material, string[] ExcludeKeywords, string[] ExcludeProperties);
}
