using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Instancing;

/// <summary>
/// Follows, from the main camera, whether each instanced copy of the scenery is in view, and switches on only the
/// groups with a copy in view, each drawing exactly its copies in view. The spheres are placed once.
/// </summary>
public sealed class CullingGroupSpawn : Component
{
    private readonly Dictionary<SceneObject, List<MeshRenderer>> dicGoListMesh = [];
    private readonly Dictionary<SceneObject, bool> dicGoStatus = [];
    private readonly Dictionary<MeshRenderer, bool> dicMeshListStatus = [];
    private readonly List<SceneObject> groups = [];
    private Transform[] positions = [];
    private CullingGroup? cullingGroup;
    private List<MeshRenderer>? listMesh;
    private List<SceneObject>? listObjParent;
    private int[] visibleIndices = [];
    private bool bInit;

    /// <summary>Whether the culling group has been built.</summary>
    public bool IsBuilt => bInit;

    /// <summary>Takes the two parallel lists (each renderer and its group object), every status starting unseen.</summary>
    public void OnAwake(List<MeshRenderer> listMesh, List<SceneObject> listObjParent)
    {
        this.listMesh = listMesh;
        this.listObjParent = listObjParent;
        dicGoListMesh.Clear();
        groups.Clear();
        for (var i = 0; i < listMesh.Count && i < listObjParent.Count; i++)
        {
            var group = listObjParent[i];
            if (!dicGoListMesh.TryGetValue(group, out var renderers))
            {
                dicGoListMesh[group] = renderers = [];
                groups.Add(group);
            }

            renderers.Add(listMesh[i]);
            dicGoStatus.TryAdd(group, false);
            dicMeshListStatus.TryAdd(listMesh[i], false);
        }
    }

    /// <summary>
    /// Builds the culling group on the main camera, one sphere a copy; until there is a camera and something to
    /// follow it waits, and each frame tries again.
    /// </summary>
    [PerFrame]
    public void StartCulling()
    {
        if (!bInit && listMesh is { Count: > 0 } renderers && Camera.Main is { } camera)
            Build(renderers, camera);
    }

    /// <summary>The culling group, built once: one sphere a copy, its changes told to <see cref="OnStateChange"/>.</summary>
    private void Build(List<MeshRenderer> renderers, Camera camera)
    {
        positions = new Transform[renderers.Count];
        var spheres = new BoundingSphere[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            var transform = renderers[i].Transform;
            positions[i] = transform;
            spheres[i] = new BoundingSphere(transform.Position, transform.LocalScale.Length());
        }

        Log.Info(camera.Name);
        visibleIndices = new int[renderers.Count];
        cullingGroup = new CullingGroup { TargetCamera = camera, OnStateChanged = OnStateChange };
        cullingGroup.SetBoundingSpheres(spheres);
        cullingGroup.SetBoundingSphereCount(renderers.Count);
        bInit = true;
    }

    /// <summary>Every group and renderer unseen.</summary>
    public void ResetStatus()
    {
        foreach (var group in groups)
            dicGoStatus[group] = false;
        if (listMesh is null)
            return;
        foreach (var renderer in listMesh)
            dicMeshListStatus[renderer] = false;
    }

    /// <summary>A copy came into or left the view: the groups in view are switched on and given their copies anew.</summary>
    public void OnStateChange(CullingGroupEvent change)
    {
        if (cullingGroup is null || listMesh is null || listObjParent is null)
            return;
        ResetStatus();
        var count = cullingGroup.QueryIndices(true, visibleIndices);
        for (var i = 0; i < count; i++)
        {
            var index = visibleIndices[i];
            dicGoStatus[listObjParent[index]] = true;
            dicMeshListStatus[listMesh[index]] = true;
        }

        foreach (var group in groups)
        {
            if (group.IsMissing)
                continue;
            if (!dicGoStatus[group])
            {
                group.SetActive(false);
                continue;
            }

            group.SetActive(true);
            group.Get<GInstancing>()?.Init(dicGoListMesh[group], dicMeshListStatus);
        }
    }

    protected override void OnUpdate() => StartCulling();

    protected override void OnDestroy()
    {
        cullingGroup?.Dispose();
        cullingGroup = null;
    }
}
