using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>Sits on a sky mesh built by <see cref="QvCreatorUlit"/> and gives its filter, renderer and material.</summary>
public sealed class QvSphereCreator : Component
{
    public MeshFilter? MeshFilter { get; private set; }

    public MeshRenderer? MeshRenderer { get; private set; }

    /// <summary>The renderer's shared material; none without a renderer.</summary>
    public Material? Material => MeshRenderer?.SharedMaterial;

    protected override void OnCreate()
    {
        MeshFilter = Get<MeshFilter>();
        MeshRenderer = Get<MeshRenderer>();
    }
}
