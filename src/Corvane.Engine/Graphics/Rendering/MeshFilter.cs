using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
[Script]
public sealed class MeshFilter : Component
{
    [Stored] private Mesh? mesh;

    [Script]
    public Mesh? SharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    [Script]
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }
}
