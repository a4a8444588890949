using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Pairs of a renderer's object and the material that draws it when it hides an actor; the scripts use them.</summary>
[Script("Corvane")]
public sealed class OcclusionObject : Component
{
    /// <summary>One pair.</summary>
    [Script("Corvane")]
    public sealed class OcclusionItme
    {
        [Stored, Script] public SceneObject? renderer;
        [Stored, Script] public Material? occlusionMaterial;
    }

    [Stored] private OcclusionItme[] items = [];

    [Script] public OcclusionItme[] Items { get => items; set => items = value ?? []; }
}
