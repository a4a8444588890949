using System.Globalization;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Reflections;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// The optimiser of one playable scene, on its root object "Main". It culls the top-level pieces of "Main/Models",
/// "Main/Animations" and "Main/Waters" by distance from a centre, by a size class worked out once at the start and a
/// table of distances that the scripts give, sweeping at most 500 pieces a frame; it switches the scenery between
/// four material variants and the water reflections on and off; it copies each level-of-detail group's lightmap to
/// its coarser levels; and it statically combines the scenery once.
/// </summary>
[Script("Corvane")]
public sealed partial class SceneOptimize : Component
{
    public const string RootName = "Main";
    public const string ModelsPath = "Main/Models";
    public const string AnimationsPath = "Main/Animations";
    public const string WatersPath = "Main/Waters";
    public const string OlderWatersPath = "Main/Effects/Waters";

    /// <summary>Pieces looked at by one frame's sweep.</summary>
    private const int SweepBatch = 500;

    /// <summary>Squared distance the centre moves before a sweep restarts at once (0.5 units).</summary>
    private const float CenterMoveSquared = 0.25f;

    /// <summary>Seconds of game time between sweeps while the centre stands still.</summary>
    private const float SweepPause = 0.5f;

    /// <summary>One distance-culled piece: a top-level child of a content root and its size class.</summary>
    public struct CullingItem
    {
        public Transform transform;
        public CameraCullingDisType cullingDisType;
    }

    /// <summary>Material variants for models and animations.</summary>
    [Stored] private List<SceneMaterialItem> materialList = [];

    /// <summary>Material variants for water.</summary>
    [Stored] private List<SceneMaterialItem> waterMatList = [];

    private readonly List<CullingItem> cullingList = [];
    private readonly SceneOptimizeHelper sceneHelper = new();
    private float[]? cullingDistance;
    private float cullingDistanceFactor = 1f;
    private int curCheckCullingIndex;
    private bool isBatched;
    private bool isCullEnable = true;
    private bool isSyncLightMap;
    private int materialQuality;
    private Transform? centerPoint;
    private Vector3 lastCenterPoint;
    private float nextCheckCullTime;
    private bool lastUpdateCull;
    private Dictionary<Renderer, Material?>? renderOrignalMatDic;
    private Dictionary<PlanarReflection, bool>? planerRefletionDic;
    private int qualityLevel;
    private Dictionary<Renderer, Material?>? waterOrignalMatDic;

    /// <summary>The distance per size class; the array handed over, not a copy. None turns distance culling off.</summary>
    public float[]? CullDistances => cullingDistance;

    public IReadOnlyList<CullingItem> CullingList => cullingList;

    public List<SceneMaterialItem> MaterialList => materialList;

    public List<SceneMaterialItem> WaterMaterialList => waterMatList;

    public int MaterialQuality => materialQuality;

    public bool IsBatched => isBatched;

    public SceneOptimizeHelper Helper => sceneHelper;

    [Script] public void SetCenterPoint(Transform? center) => centerPoint = center;

    /// <summary>Takes the table itself, so that later changes to its entries count.</summary>
    [Script] public void SetCullingDistances(float[]? layerDistances) => cullingDistance = layerDistances;

    [Script] public void SetCullingDistanceFactor(float factor) => cullingDistanceFactor = factor;

    /// <summary>
    /// Switches distance culling. Switched off <paramref name="immediately"/>, every culled piece shows at once;
    /// otherwise the next sweeps show them.
    /// </summary>
    [Script]
    public void SetCullEnable(bool enable, bool immediately)
    {
        isCullEnable = enable;
        if (enable || !immediately || cullingDistance is not { } table)
            return;
        foreach (var item in cullingList)
        {
            if (Sweepable(item, table) && !item.transform.SceneObject.ActiveSelf)
                item.transform.SceneObject.SetActive(true);
        }
    }

    protected override void OnStart() => GatherCullingItems();

    protected override void OnUpdate() => UpdateCull();

    /// <summary>Lists every top-level piece of the three content roots that has something to cull.</summary>
    private void GatherCullingItems()
    {
        if (SceneObject.Name != RootName)
        {
            Log.Error("请将SceneOptimize脚本挂在Main节点上");
            return;
        }

        cullingList.Clear();
        foreach (var path in (ReadOnlySpan<string>)[ModelsPath, AnimationsPath, WatersPath])
        {
            if (SceneObject.Find(path) is not { } root)
                continue;
            for (var i = 0; i < root.Transform.ChildCount; i++)
            {
                var child = root.Transform.GetChild(i);
                var sizeClass = SceneSizeClass.Of(child.SceneObject);
                if (sizeClass != CameraCullingDisType.MAX)
                    cullingList.Add(new CullingItem { transform = child, cullingDisType = sizeClass });
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "total CullingObj {0}", cullingList.Count));
    }

    /// <summary>One step of the sweep: a batch every frame while the centre moves or a sweep runs, else every 0.5 s.</summary>
    [PerFrame]
    private void UpdateCull()
    {
        if (cullingDistance is not { } table || Camera.Main is not { } camera)
            return;
        if (centerPoint.IsMissing)
        {
            centerPoint = camera.Transform;
            return;
        }

        var center = centerPoint!.Position;
        if (Vector3.DistanceSquared(center, lastCenterPoint) >= CenterMoveSquared)
        {
            lastCenterPoint = center;
            lastUpdateCull = false;
        }
        else if (lastUpdateCull)
        {
            if (Time.Now - nextCheckCullTime < SweepPause)
                return;
            lastUpdateCull = false;
        }

        nextCheckCullTime = Time.Now;
        var start = curCheckCullingIndex;
        var end = start + SweepBatch;
        if (end < cullingList.Count - 1)
            curCheckCullingIndex = end;
        else
        {
            end = cullingList.Count;
            curCheckCullingIndex = 0;
            lastUpdateCull = true;
        }

        for (var i = start; i < end; i++)
            Cull(cullingList[i], table, center);
    }

    [PerFrame]
    private void Cull(in CullingItem item, float[] table, Vector3 center)
    {
        if (!Sweepable(item, table))
            return;
        var limit = table[(int)item.cullingDisType] * cullingDistanceFactor;
        var limitSquared = limit * limit;
        var show = !isCullEnable || limitSquared == 0f
                   || Vector3.DistanceSquared(item.transform.Position, center) <= limitSquared;
        var piece = item.transform.SceneObject;
        if (piece.ActiveSelf != show)
            piece.SetActive(show);
    }

    /// <summary>Pieces of the never-culled class, of a class past the table's end, or gone, are left alone.</summary>
    private static bool Sweepable(in CullingItem item, float[] table) =>
        item.cullingDisType != CameraCullingDisType.CullNone && (int)item.cullingDisType < table.Length
        && !item.transform.IsMissing;
}
