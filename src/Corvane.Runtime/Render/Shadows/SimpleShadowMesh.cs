using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Shadows;

/// <summary>
/// Draws every registered blob shadow of one material as one mesh of quads, one draw. The quads are rewritten only in
/// frames where a shadow moved, changed its visibility, joined or left; shadows out of view write no quad.
/// </summary>
[Script("Corvane")]
[Requires(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class SimpleShadowMesh : Component
{
    /// <summary>The shadows a new mesh has room for before its arrays grow.</summary>
    public const int InitialCapacity = 32;

    private MeshRenderer? meshRenderer;
    private Material? shadowMaterial;
    private Mesh? mesh;
    private Vector3[] vertices = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];
    private readonly LinkedList<SimpleShadow> shadows = new();
    private int shadowCapacity;
    private bool dirty;

    /// <summary>The material the quads draw with; applied to the renderer.</summary>
    [Script]
    public Material? ShadowMaterial
    {
        get => shadowMaterial;
        set
        {
            shadowMaterial = value;
            if (!meshRenderer.IsMissing)
                meshRenderer!.SharedMaterial = value;
        }
    }

    /// <summary>The shadows the vertex arrays have room for.</summary>
    [Script] public int ShadowCapacity => shadowCapacity;

    /// <summary>The mesh the quads are written into.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Appends a shadow to the list; its quad comes with the next rebuild.</summary>
    public LinkedListNode<SimpleShadow> AddShadow(SimpleShadow shadow)
    {
        dirty = true;
        return shadows.AddLast(shadow);
    }

    public void RemoveShadow(LinkedListNode<SimpleShadow> entry)
    {
        if (entry.List != shadows)
            return;
        shadows.Remove(entry);
        dirty = true;
    }

    /// <summary>
    /// Makes room for <paramref name="capacity"/> shadows: at least doubling, so that shadows joining one by one
    /// reallocate rarely. The arrays start empty, as every quad is written again at the next rebuild.
    /// </summary>
    [Script]
    public void MakeSureMeshCapacity(int capacity)
    {
        if (capacity <= shadowCapacity)
            return;
        shadowCapacity = Math.Max(capacity, 2 * shadowCapacity);
        vertices = new Vector3[4 * shadowCapacity];
        uvs = new Vector2[4 * shadowCapacity];
        dirty = true;
    }

    protected override void OnCreate()
    {
        var filter = Get<MeshFilter>()!;
        if (filter.SharedMesh is null)
            filter.SharedMesh = new Mesh { HideFlags = HideFlags.DontSave };
        mesh = filter.SharedMesh;
        mesh.Name = "Shadow Mesh";
        MakeSureMeshCapacity(InitialCapacity);

        // The engine has no light probes, so there is nothing of them to switch off.
        meshRenderer = Get<MeshRenderer>()!;
        meshRenderer.CastShadows = false;
        meshRenderer.ReceiveShadows = false;
        meshRenderer.SharedMaterial = shadowMaterial;
    }

    /// <summary>After every shadow has probed its ground this frame.</summary>
    protected override void OnLateUpdate()
    {
        MakeSureMeshCapacity(shadows.Count);
        if (!dirty && !AnyShadowDirty())
            return;

        var quads = 0;
        foreach (var shadow in shadows)
        {
            if (shadow.Visible)
                shadow.UpdateShadowMesh(vertices, uvs, quads++);
            shadow.Dirty = false;
        }

        Rebuild(quads);
    }

    protected override void OnDestroy()
    {
        if (mesh is not null)
            DestroyImmediate(mesh);
    }

    private bool AnyShadowDirty()
    {
        foreach (var shadow in shadows)
        {
            if (shadow.Dirty)
                return true;
        }

        return false;
    }

    private void Rebuild(int quads)
    {
        if (mesh is null)
            return;
        mesh.Vertices = vertices;
        mesh.Uv = uvs;
        if (triangles.Length != 6 * quads)
            triangles = new int[6 * quads];
        for (var q = 0; q < quads; q++)
        {
            int t = 6 * q, v = 4 * q;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 1;
            triangles[t + 5] = v + 3;
        }

        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        dirty = false;
    }
}
