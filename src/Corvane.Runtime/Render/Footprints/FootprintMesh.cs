using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>
/// A ring of footprint quads in one mesh. A quad never changes once written: its second texture channel carries the
/// time its full showing ends and the length of its fade, which the material's shader reads.
/// </summary>
[Requires(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class FootprintMesh : Component
{
    private Mesh? mesh;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Vector2[] times = [];
    private int[] triangles = [];
    private int footprintIndex;
    private int maxFootprints;

    public Mesh? Mesh => mesh;

    public void Initialize(int maxCount, Material material)
    {
        maxFootprints = maxCount;
        if (Get<MeshRenderer>() is { } renderer)
            renderer.SharedMaterial = material;
        vertices = new Vector3[4 * maxCount];
        normals = new Vector3[4 * maxCount];
        uvs = new Vector2[4 * maxCount];
        times = new Vector2[4 * maxCount];
        triangles = new int[6 * maxCount];
        if (mesh is not null)
            return;
        var filter = Get<MeshFilter>()!;
        mesh = filter.SharedMesh ?? (filter.SharedMesh = new Mesh());
        mesh.Name = "Footprints Mesh";
    }

    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Footprint footprint)
    {
        if (mesh is null || maxFootprints == 0)
            return;
        var k = footprintIndex;
        var w = rht * footprint.Size.X * 0.5f;
        var l = fwd * footprint.Size.Y * 0.5f;
        var u = Vector3.UnitY * footprint.GroundOffset;
        vertices[4 * k] = pos + l - w + u;
        vertices[4 * k + 1] = pos + l + w + u;
        vertices[4 * k + 2] = pos - l - w + u;
        vertices[4 * k + 3] = pos - l + w + u;
        uvs[4 * k] = footprint.UV1;
        uvs[4 * k + 1] = footprint.UV2;
        uvs[4 * k + 2] = footprint.UV3;
        uvs[4 * k + 3] = footprint.UV4;
        var time = new Vector2(Time.SinceSceneLoad + footprint.Duration, footprint.Fadeout);
        for (var i = 4 * k; i < 4 * k + 4; i++)
        {
            normals[i] = Vector3.UnitY;
            times[i] = time;
        }

        triangles[6 * k] = 4 * k;
        triangles[6 * k + 1] = 4 * k + 1;
        triangles[6 * k + 2] = 4 * k + 2;
        triangles[6 * k + 3] = 4 * k + 2;
        triangles[6 * k + 4] = 4 * k + 1;
        triangles[6 * k + 5] = 4 * k + 3;
        footprintIndex = (k + 1) % maxFootprints;
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uvs;
        mesh.Uv2 = times;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }
}
