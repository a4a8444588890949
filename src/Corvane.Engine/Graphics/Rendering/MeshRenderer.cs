/*
 * Feeds the base renderer from the object's MeshFilter: bounds, draw count and binding go through
 * DrawnMesh, so a missing or destroyed mesh counts as none in all three.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, a material for each sub-mesh.</summary>
[Script]
[Requires(typeof(MeshFilter))]
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>
    /// With no mesh, this is a zero-sized box at the object's position.
    /// </summary>
    [Script]
    public override Bounds Bounds =>
        DrawnMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    internal override Mesh? DrawnMesh
    {
        get
        {
            // Only the filter is cached, so a mesh swapped on it is seen at the next read.
            if (filter.IsMissing)
                filter = Get<MeshFilter>();
            return filter?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;
        }
    }

    internal override object? DrawData => filter;

    internal override int DrawCount => DrawnMesh?.SubMeshCount ?? 0;

    [PerFrame]
    internal override bool BindMesh(GraphicsDevice device) => DrawnMesh is { } mesh && mesh.Prepare(device);
}
