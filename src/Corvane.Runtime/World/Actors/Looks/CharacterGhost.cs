using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Leaves fading afterimages of a skinned model behind a fast-moving actor: during a show, one ghost every interval,
/// each a mesh baked from the pose of that moment, losing its opacity at a fixed rate. Ghosts are kept per ghost type
/// and shown again, with their old poses, by later shows of that type. Times are real seconds since start-up.
/// </summary>
[Script("Corvane")]
public sealed class CharacterGhost : Component
{
    private SkinnedMeshRenderer? skinnedMeshRenderer;
    private Transform? skinnedMeshTransform;
    private readonly Dictionary<int, List<GhostInfo>> ghostListDict = [];
    private List<GhostInfo>? curGhostList;
    private Transform? cachedTransform;
    private Transform? root;
    private int maxGhostTypeNum = 2;
    private int curShowMinGhostIdx = -1;
    private int curGhostIdx;
    private int curMaxGhostNum = 5;
    private int curMaxConcurrentGhostNum = 5;
    private int curGhostType = -1;
    private float ghostInterval = 0.2f;
    private float ghostLastCreateTime;
    private float hideGhostTime;
    private int alphaNameId = -1;

    /// <summary>Opacity lost per real second.</summary>
    private float speedFactor = 2.5f;

    /// <summary>The template of each ghost's material.</summary>
    [Stored] private Material? material;

    /// <summary>A write stores only a material other than the current one.</summary>
    [Script]
    public Material? Material
    {
        get => material;
        set
        {
            if (!ReferenceEquals(value, material))
                material = value;
        }
    }

    /// <summary>The parent of new ghosts; none puts them at the top of the scene.</summary>
    [Script]
    public Transform? Root
    {
        get => root;
        set => root = value;
    }

    /// <summary>The type of the show in progress; -1 when none is.</summary>
    public int CurrentGhostType => curGhostType;

    /// <summary>How many more ghosts this show wanted at most; stored, and limits nothing.</summary>
    public int CurrentMaxConcurrentGhostNum => curMaxConcurrentGhostNum;

    /// <summary>The ghost on <paramref name="target"/>, added when there is none.</summary>
    [Script]
    public static CharacterGhost? Bind(SceneObject? target) => target.IsMissing ? null : target!.GetOrAdd<CharacterGhost>();

    /// <summary>
    /// Starts a show of <paramref name="maxGhostNum"/> ghosts of one type, <paramref name="timeInterval"/> seconds
    /// apart; it ends when the last would be due. A type above the maximum is refused.
    /// </summary>
    [Script]
    public void ShowGhost(int type, int maxGhostNum, int maxConcurrentGhostNum, float timeInterval)
    {
        if (type > maxGhostTypeNum)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "error ghost type, max:{0} type:{1}",
                maxGhostTypeNum, type));
            return;
        }

        EndShow();
        if (!ghostListDict.TryGetValue(type, out var list))
            ghostListDict[type] = list = [];
        curGhostList = list;
        curGhostIdx = 0;
        curGhostType = type;
        curMaxGhostNum = maxGhostNum;
        curMaxConcurrentGhostNum = maxConcurrentGhostNum;
        curShowMinGhostIdx = 0;
        ghostLastCreateTime = 0f;
        ghostInterval = timeInterval;
        hideGhostTime = Time.RealtimeSinceStartup + (maxGhostNum - 1) * timeInterval;
    }

    /// <summary>Ends the show in progress within <paramref name="time"/> seconds at the latest.</summary>
    [Script]
    public void Stop(float time)
    {
        if (curGhostType != -1)
            hideGhostTime = MathF.Min(hideGhostTime, Time.RealtimeSinceStartup + time);
    }

    [Script] public void SetMaxGhostTypeNum(int max) => maxGhostTypeNum = max;

    [Script] public void SetSpeedFactor(float factor) => speedFactor = factor;

    /// <summary>Takes another model as the source; every ghost made from the old one is destroyed.</summary>
    [Script]
    public void SetSkinnedMeshRenderer(SkinnedMeshRenderer? renderer)
    {
        skinnedMeshRenderer = renderer;
        skinnedMeshTransform = renderer.IsMissing ? null : renderer!.Transform;
        DestroyGhosts();
    }

    protected override void OnStart()
    {
        cachedTransform = Transform;
        skinnedMeshRenderer = GetInChildren<SkinnedMeshRenderer>();
        skinnedMeshTransform = skinnedMeshRenderer?.Transform;
        alphaNameId = ShaderProperty.Alpha;
    }

    protected override void OnLateUpdate()
    {
        if (curGhostType == -1 || curGhostList is null)
            return;
        var now = Time.RealtimeSinceStartup;
        if (now >= hideGhostTime)
        {
            EndShow();
            return;
        }

        // The first ghost comes on the show's first frame, since the last one counts as made at time 0.
        if (curGhostIdx < curMaxGhostNum && now - ghostLastCreateTime >= ghostInterval)
        {
            if (ShowNext(curGhostList, now))
                curGhostIdx++;
            ghostLastCreateTime = now;
        }

        for (var i = curShowMinGhostIdx; i < curGhostIdx && i < curGhostList.Count; i++)
        {
            var ghost = curGhostList[i];
            var alpha = Math.Clamp(1f - (now - ghost.ShowTime) * speedFactor, 0f, 1f);
            ghost.Material.SetFloat(alphaNameId, alpha);
        }
    }

    protected override void OnDestroy() => DestroyGhosts();

    /// <summary>Shows ghost number <see cref="curGhostIdx"/>: the one kept from an earlier show, else a new one.</summary>
    private bool ShowNext(List<GhostInfo> list, float now)
    {
        GhostInfo ghost;
        if (curGhostIdx < list.Count)
            ghost = list[curGhostIdx];
        else if (Make(curGhostIdx) is { } made)
        {
            ghost = made;
            list.Add(ghost);
        }
        else
            return false;

        ghost.Material.SetFloat(alphaNameId, 1f);
        ghost.ShowTime = now;
        ghost.Ghost.SetActive(true);
        Place(ghost.Ghost);
        return true;
    }

    /// <summary>A ghost baked from the model's pose now; none without a model or a material to copy.</summary>
    private GhostInfo? Make(int index)
    {
        if (skinnedMeshRenderer.IsMissing || material is null)
            return null;
        var ghost = new SceneObject("ghost" + index.ToString(CultureInfo.InvariantCulture));
        if (!root.IsMissing)
            ghost.Transform.SetParent(root, keepWorldPose: false);
        var mesh = new Mesh("ghost" + index.ToString(CultureInfo.InvariantCulture)) { HideFlags = HideFlags.DontSave };
        skinnedMeshRenderer!.BakeMesh(mesh);
        ghost.Add<MeshFilter>().SharedMesh = mesh;
        var renderer = ghost.Add<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        var copy = new Material(material) { HideFlags = HideFlags.DontSave };
        renderer.SharedMaterial = copy;
        return new GhostInfo(ghost, copy, mesh);
    }

    private void Place(SceneObject ghost)
    {
        var source = skinnedMeshTransform.IsMissing ? cachedTransform : skinnedMeshTransform;
        if (source.IsMissing)
            return;
        ghost.Transform.Position = source!.Position;
        ghost.Transform.Rotation = source.Rotation;
    }

    private void EndShow()
    {
        if (curGhostList is not null)
        {
            foreach (var ghost in curGhostList)
            {
                if (!ghost.Ghost.IsMissing)
                    ghost.Ghost.SetActive(false);
            }
        }

        curGhostType = -1;
        curGhostList = null;
    }

    /// <summary>Meshes go at once; the objects at the end of the frame.</summary>
    private void DestroyGhosts()
    {
        foreach (var list in ghostListDict.Values)
        {
            foreach (var ghost in list)
            {
                DestroyImmediate(ghost.Mesh);
                Destroy(ghost.Ghost);
            }
        }

        ghostListDict.Clear();
        curGhostList = null;
        curGhostType = -1;
    }

    /// <summary>One afterimage: its object, its own material, its baked mesh, and when it was last shown.</summary>
    private sealed class GhostInfo(SceneObject ghost, Material material, Mesh mesh)
    {
        public SceneObject Ghost { get; } = ghost;

        public Material Material { get; } = material;

        public Mesh Mesh { get; } = mesh;

        public float ShowTime { get; set; }
    }
}
