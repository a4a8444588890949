using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Reflections;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>The optimiser's material quality and water reflections.</summary>
public sealed partial class SceneOptimize
{
    private const string InstanceMark = "(Instance)";

    /// <summary>
    /// Gives the scenery the variants of a level: 0 and 1 the best (the "max" variant where a record has one, else
    /// the "high"), 2 the "mid", 3 the "low". The materials first seen are remembered, so every level maps from them.
    /// </summary>
    [Script]
    public void SetMaterialQuality(int level)
    {
        if (level == materialQuality)
            return;
        materialQuality = level;
        SwitchSceneryMaterials(level);
        SwitchWaterMaterials(level);
    }

    /// <summary>Water reflections run at level 0 only; between two levels above 0 nothing changes.</summary>
    [Script]
    public void UpdatePlanarReflectionShow(int level)
    {
        if (level == qualityLevel)
            return;
        var old = qualityLevel;
        qualityLevel = level;
        if (old > 0 && level > 0)
            return;

        planerRefletionDic ??= RememberReflections();
        var on = level == 0;
        foreach (var (reflection, state) in planerRefletionDic)
        {
            if (state == on || reflection.IsMissing)
                continue;
            reflection.Enabled = on;
            planerRefletionDic[reflection] = on;
        }
    }

    private void SwitchSceneryMaterials(int level)
    {
        renderOrignalMatDic ??= RememberMaterials([ModelsPath, AnimationsPath], own: false);
        foreach (var (renderer, remembered) in renderOrignalMatDic)
        {
            if (renderer.IsMissing || FindRecord(remembered) is not { } record)
                continue;
            var variant = level switch
            {
                0 or 1 => record.maxMaterial.IsMissing ? record.highMaterial : record.maxMaterial,
                2 => record.midMaterial,
                3 => record.lowMaterial,
                _ => null,
            };
            if (!variant.IsMissing)
                renderer.SharedMaterial = variant;
        }
    }

    private SceneMaterialItem? FindRecord(Material? remembered)
    {
        if (remembered.IsMissing)
            return null;
        foreach (var record in materialList)
        {
            if (record is not null && (record.highMaterial == remembered
                                       || (!record.maxMaterial.IsMissing && record.maxMaterial == remembered)))
                return record;
        }

        return null;
    }

    /// <summary>
    /// Water matches its records by name, since each water renderer draws its own copy. At level 0 it gets back the
    /// copy it had, or the "max" variant when the copy was not its own; a record without a "max" variant gives back
    /// the copy too, so that the way back from a low level ends where it began.
    /// </summary>
    private void SwitchWaterMaterials(int level)
    {
        waterOrignalMatDic ??= RememberMaterials([WaterRootPath()], own: true);
        foreach (var (renderer, remembered) in waterOrignalMatDic)
        {
            if (renderer.IsMissing || remembered.IsMissing)
                continue;
            var match = remembered!.Name.Replace(" " + InstanceMark, "", StringComparison.Ordinal);
            foreach (var record in waterMatList)
            {
                if (record is null || !Matches(record, match))
                    continue;
                ApplyWater(renderer, remembered, record, level);
            }
        }
    }

    /// <summary>A record matches water whose material is named after its "high" or its "max" variant.</summary>
    private static bool Matches(SceneMaterialItem record, string name) =>
        (!record.highMaterial.IsMissing && record.highMaterial!.Name == name)
        || (!record.maxMaterial.IsMissing && record.maxMaterial!.Name == name);

    private static void ApplyWater(Renderer renderer, Material remembered, SceneMaterialItem record, int level)
    {
        if (level == 0)
        {
            if (remembered.Name.Contains(InstanceMark, StringComparison.Ordinal) || record.maxMaterial.IsMissing)
                renderer.SharedMaterial = remembered;
            else
                renderer.SharedMaterial = record.maxMaterial;
            return;
        }

        var variant = level switch
        {
            1 => record.highMaterial,
            2 => record.midMaterial,
            3 => record.lowMaterial,
            _ => null,
        };
        if (!variant.IsMissing)
            renderer.SharedMaterial = variant;
    }

    /// <summary>"Main/Waters", or in older scenes "Main/Effects/Waters".</summary>
    private static string WaterRootPath() => SceneObject.Find(WatersPath) is not null ? WatersPath : OlderWatersPath;

    /// <summary>Every renderer under the roots, inactive ones too, with its shared material or its own copy.</summary>
    private static Dictionary<Renderer, Material?> RememberMaterials(ReadOnlySpan<string> paths, bool own)
    {
        var remembered = new Dictionary<Renderer, Material?>();
        foreach (var path in paths)
        {
            if (SceneObject.Find(path) is not { } root)
            {
                Log.Error("没有找处理对象，将影响性能，请检查！");
                continue;
            }

            foreach (var renderer in root.GetAllInChildren<Renderer>(includeInactive: true))
                remembered.TryAdd(renderer, own ? renderer.Material : renderer.SharedMaterial);
        }

        return remembered;
    }

    private static Dictionary<PlanarReflection, bool> RememberReflections()
    {
        var remembered = new Dictionary<PlanarReflection, bool>();
        if (SceneObject.Find(WaterRootPath()) is not { } root)
        {
            Log.Error("没有找处理对象，将影响性能，请检查！");
            return remembered;
        }

        foreach (var reflection in root.GetAllInChildren<PlanarReflection>(includeInactive: true))
            remembered.TryAdd(reflection, reflection.Enabled);
        return remembered;
    }
}
