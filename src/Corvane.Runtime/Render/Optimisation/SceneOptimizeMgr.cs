using System.Globalization;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// Reaches the optimiser of the loaded scene (<see cref="SceneOptimize"/>) for the scripts, cameras and actors, and
/// holds what outlives the running engine's scenes: the switch of GPU instancing and the limits of static combining. A call that needs an
/// optimiser when the scene has none does nothing.
/// </summary>
[Script("Corvane")]
public static class SceneOptimizeMgr
{
    private const string SceneNameEnd = "_Main";

    [Script]
    public static void SetStaticBatchThreadshold(int maxVertexTotalCountInSameMesh, int maxVertexCountInOneMesh)
    {
        var kept = Kept;
        kept.MaxVertexTotalCountInSameMesh = maxVertexTotalCountInSameMesh;
        kept.MaxVertexCountInOneMesh = maxVertexCountInOneMesh;
    }

    /// <summary>Combines the scene's scenery once, with the stored limits.</summary>
    [Script]
    public static void StaticBatch()
    {
        if (Checked() is { } optimiser)
            optimiser.StaticBatch(Kept.MaxVertexTotalCountInSameMesh, Kept.MaxVertexCountInOneMesh);
    }

    /// <summary>The optimiser on "Main/Models" or its nearest ancestor, or none.</summary>
    [Script]
    public static SceneOptimize? GetSceneOptimizer() =>
        SceneObject.Find(SceneOptimize.ModelsPath)?.GetInParent<SceneOptimize>(includeInactive: true);

    [Script]
    public static void SyncLODLightMap() => Checked()?.SyncLODLightMap();

    /// <summary>Material level 1 for true, 0 for false.</summary>
    [Script]
    public static void SetIsLowMaterial(bool isLowMaterial) => SetMaterialQuality(isLowMaterial ? 1 : 0);

    /// <summary>Levels 0 to 3; others are ignored.</summary>
    [Script]
    public static void SetMaterialQuality(int materialQuality)
    {
        if (materialQuality is >= 0 and <= 3)
            GetSceneOptimizer()?.SetMaterialQuality(materialQuality);
    }

    [Script] public static void SetCenterPoint(Transform? centerPoint) => GetSceneOptimizer()?.SetCenterPoint(centerPoint);

    /// <summary>Gives the optimiser the table itself, one distance per size class.</summary>
    [Script]
    public static void SetCullDistances(float[]? layerDistances) => GetSceneOptimizer()?.SetCullingDistances(layerDistances);

    [Script] public static void SetCullDistanceFactor(float factor) => GetSceneOptimizer()?.SetCullingDistanceFactor(factor);

    /// <summary>True when the device draws instanced and the switch is on.</summary>
    [Script] public static bool GetIsEnableGPUInstancing() => Drawing.SupportsInstancing && Kept.IsEnableGPuInstancing;

    [Script]
    public static void SetIsEnableGPUInstancing(bool isEnableGPuInstancing) =>
        Kept.IsEnableGPuInstancing = isEnableGPuInstancing;

    [Script]
    public static void SetCullEnable(bool enable, bool immediately) => GetSceneOptimizer()?.SetCullEnable(enable, immediately);

    /// <summary>Levels 0 to 3; others are ignored.</summary>
    [Script]
    public static void UpdatePlanarReflectionShow(int materialQuality)
    {
        if (materialQuality is >= 0 and <= 3)
            GetSceneOptimizer()?.UpdatePlanarReflectionShow(materialQuality);
    }

    /// <summary>The optimiser, after reporting a scene that is misnamed or has none.</summary>
    private static SceneOptimize? Checked()
    {
        var name = SceneManager.ActiveScene?.Name ?? "";
        if (!name.EndsWith(SceneNameEnd, StringComparison.Ordinal))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "场景名字请以_Main结尾, {0}", name));
        var optimiser = GetSceneOptimizer();
        if (optimiser is null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "没有找到SceneOptimize，将引发严重性能问题, {0}", name));
        return optimiser;
    }

    private static Limits Kept => EngineModules.Current.Get<Limits>();

    /// <summary>What the running engine keeps across its scenes.</summary>
    private sealed class Limits
    {
        public bool IsEnableGPuInstancing = true;

        /// <summary>Vertices of one mesh's copies together beyond which they are not combined; 0 for no limit.</summary>
        public int MaxVertexTotalCountInSameMesh;

        /// <summary>Vertices of one mesh from which it is not combined; 0 for no limit.</summary>
        public int MaxVertexCountInOneMesh = 5000;
    }
}
