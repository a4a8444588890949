using Corvane.Engine.Graphics.Materials;

namespace Corvane.Runtime.Render.Optimisation;

/// <summary>The quality variants of one scenery material; any may be empty, which leaves a renderer as it is.</summary>
[Script("Corvane")]
public sealed class SceneMaterialItem
{
    [Stored, Script] public Material? maxMaterial;
    [Stored, Script] public Material? highMaterial;
    [Stored, Script] public Material? midMaterial;
    [Stored, Script] public Material? lowMaterial;
}
