using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Gives the camera on the same object a sky of its own in place of the scene's (<see cref="Lighting.RenderSettings.Skybox"/>),
/// while it is enabled and has a material.
/// </summary>
[Script]
public sealed class Skybox : Component
{
    [Stored] private Material? material;

    [Script] public Material? Material { get => material; set => material = value; }
}
