using System.Globalization;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>The optimiser's one-time work on the scenery: lightmaps of coarser levels of detail, and static combining.</summary>
public sealed partial class SceneOptimize
{
    public const string HeroLightName = "Hero light";
    public const string LightsName = "Lights";

    /// <summary>Every layer but 31, which the main light leaves unlit once the scenery is combined.</summary>
    private const int HeroLightMask = 0x7fffffff;

    private const string LodMeshMark = "_LOD";

    /// <summary>
    /// Gives the first renderer of each coarser level of every level-of-detail group under "Main/Models" the
    /// lightmap entry and place of the finest level's first renderer, once.
    /// </summary>
    [Script]
    public void SyncLODLightMap()
    {
        if (isSyncLightMap)
            return;
        if (SceneObject.Find(ModelsPath) is not { } models)
        {
            Log.Error("没有找到Main/Models标记，将影响LOD光照贴图");
            return;
        }

        isSyncLightMap = true;
        foreach (var group in models.GetAllInChildren<LODGroup>())
        {
            var levels = group.GetLODs();
            if (levels.Length < 2 || FirstRenderer(levels[0]) is not { } source)
            {
                LogBadGroup(group);
                continue;
            }

            for (var i = 1; i < levels.Length; i++)
            {
                if (FirstRenderer(levels[i]) is not { } target)
                {
                    LogBadGroup(group);
                    continue;
                }

                target.LightmapIndex = source.LightmapIndex;
                target.LightmapScaleOffset = source.LightmapScaleOffset;
            }
        }
    }

    /// <summary>
    /// Combines the active mesh filters under "Main/Models" once, skipping meshes whose copies together pass
    /// <paramref name="maxVertexCountInSameMesh"/>, meshes of <paramref name="maxVertexCountInOneMesh"/> vertices
    /// or more (either limit 0 for none), and level-of-detail meshes. The main light then lights every layer but 31
    /// without shadows, and the extra lights go off.
    /// </summary>
    [Script]
    public void StaticBatch(int maxVertexCountInSameMesh, int maxVertexCountInOneMesh)
    {
        if (isBatched)
            return;
        if (SceneObject.Find(ModelsPath) is not { } models)
        {
            Log.Error("没有找到Main/Models标记，将影响静态合批，极大降低性能");
            return;
        }

        if (SceneObject.Find(HeroLightName)?.Get<Light>() is { } hero)
        {
            hero.CullingMask = HeroLightMask;
            hero.Shadows = LightShadows.None;
        }

        SceneObject.Find(LightsName)?.SetActive(false);
        var batch = new List<SceneObject>();
        foreach (var group in GroupByMesh(models))
        {
            var vertices = group.Mesh.VertexCount;
            var total = (long)vertices * group.Objects.Count;
            if (maxVertexCountInSameMesh > 0 && total > maxVertexCountInSameMesh)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "vertex count, {0},  {1}, {2} {3}",
                    group.Objects[0].Name, vertices, group.Objects.Count, total));
                continue;
            }

            if (maxVertexCountInOneMesh > 0 && vertices >= maxVertexCountInOneMesh)
                continue;
            if (!group.Mesh.Name.Contains(LodMeshMark, StringComparison.Ordinal))
                batch.AddRange(group.Objects);
        }

        StaticBatching.Combine([.. batch], models);
        isBatched = true;
    }

    /// <summary>The active mesh filters by shared mesh, in order of each mesh's first appearance.</summary>
    private static List<(Mesh Mesh, List<SceneObject> Objects)> GroupByMesh(SceneObject models)
    {
        var groups = new List<(Mesh Mesh, List<SceneObject> Objects)>();
        var index = new Dictionary<Mesh, int>();
        foreach (var filter in models.GetAllInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { IsDestroyed: false } mesh)
                continue;
            if (!index.TryGetValue(mesh, out var at))
            {
                index[mesh] = at = groups.Count;
                groups.Add((mesh, []));
            }

            groups[at].Objects.Add(filter.SceneObject);
        }

        return groups;
    }

    private static Renderer? FirstRenderer(in LOD level) =>
        level.Renderers is { Length: > 0 } renderers && !renderers[0].IsMissing ? renderers[0] : null;

    private static void LogBadGroup(LODGroup group) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}结点上的LOD组件异常", group.SceneObject.Name));
}
