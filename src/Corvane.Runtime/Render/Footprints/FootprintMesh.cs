using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>
/// Draws the footprints of one material as one mesh: a ring of slots, each new print overwriting the oldest. A print
/// never changes once written; the footprint shader fades it by the end time and fade length in its vertices, against
/// the scene time that this component hands its renderer before each draw.
/// </summary>
[Requires(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class FootprintMesh : Component
{
    private static readonly int sceneTimeId = ShaderProperty.ToId("_SceneTime");

    private Mesh? mesh;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Vector2[] times = [];
    private int[] triangles = [];
    private int footprintIndex;
    private int maxFootprints;
    private MaterialPropertyBlock? block;

    /// <summary>The mesh the prints are written into.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>The slot the next print goes into.</summary>
    public int NextSlot => footprintIndex;

    /// <summary>Prepares <paramref name="maxCount"/> empty slots drawn with <paramref name="material"/>.</summary>
    public void Initialize(int maxCount, Material? material)
    {
        maxFootprints = maxCount;
        if (Get<MeshRenderer>() is { } renderer)
            renderer.SharedMaterial = material;
        vertices = new Vector3[4 * maxCount];
        normals = new Vector3[4 * maxCount];
        uvs = new Vector2[4 * maxCount];
        times = new Vector2[4 * maxCount];
        triangles = new int[6 * maxCount];
        footprintIndex = 0;
        if (mesh is not null)
            return;
        var filter = Get<MeshFilter>()!;
        if (filter.SharedMesh is null)
            filter.SharedMesh = new Mesh { HideFlags = HideFlags.DontSave };
        mesh = filter.SharedMesh;
        mesh.Name = "Footprints Mesh";
    }

    /// <summary>Writes one print at <paramref name="pos"/>, facing <paramref name="fwd"/>, into the next slot.</summary>
    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Footprint footprint)
    {
        if (mesh is null || maxFootprints <= 0)
            return;
        var k = footprintIndex;
        var halfWidth = rht * footprint.Size.X * 0.5f;
        var halfLength = fwd * footprint.Size.Y * 0.5f;
        var lift = Vector3.UnitY * footprint.GroundOffset;
        var v = 4 * k;
        vertices[v] = pos + halfLength - halfWidth + lift;
        vertices[v + 1] = pos + halfLength + halfWidth + lift;
        vertices[v + 2] = pos - halfLength - halfWidth + lift;
        vertices[v + 3] = pos - halfLength + halfWidth + lift;
        uvs[v] = footprint.UV1;
        uvs[v + 1] = footprint.UV2;
        uvs[v + 2] = footprint.UV3;
        uvs[v + 3] = footprint.UV4;
        var lifetime = new Vector2(Time.SinceSceneLoad + footprint.Duration, footprint.Fadeout);
        for (var corner = 0; corner < 4; corner++)
        {
            normals[v + corner] = Vector3.UnitY;
            times[v + corner] = lifetime;
        }

        var t = 6 * k;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 1;
        triangles[t + 5] = v + 3;
        footprintIndex = (footprintIndex + 1) % maxFootprints;

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uvs;
        mesh.Uv2 = times;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }

    /// <summary>The shader fades each print against the scene's time now; the mesh stays as it was written.</summary>
    protected override void OnWillRenderObject()
    {
        if (Get<MeshRenderer>() is not { } renderer)
            return;
        block ??= new MaterialPropertyBlock();
        block.SetFloat(sceneTimeId, Time.SinceSceneLoad);
        renderer.SetPropertyBlock(block);
    }

    protected override void OnDestroy()
    {
        if (mesh is not null)
            DestroyImmediate(mesh);
    }
}
