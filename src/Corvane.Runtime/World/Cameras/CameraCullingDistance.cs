using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Optimisation;

namespace Corvane.Runtime.World.Cameras;

/// <summary>A table of culling distances, one per layer, that a camera hands to the scene's optimiser.</summary>
[Script("Corvane")]
public sealed class CameraCullingDistance : Component
{
    /// <summary>World units per layer; 0 leaves a layer to the far plane.</summary>
    [Stored, Script] public float[] cullDistances = new float[Layers.Count];

    private Camera? camera;

    [Script] public void UpdateDistances() => SceneOptimizeMgr.SetCullDistances(cullDistances);

    /// <summary>Sets one layer's distance and hands the table over again; a layer or distance out of range, nothing.</summary>
    [Script]
    public void SetDistance(int layer, float distance)
    {
        if (layer < 0 || distance < 0f || layer >= cullDistances.Length)
            return;
        cullDistances[layer] = distance;
        UpdateDistances();
    }

    /// <summary>The camera on the same object.</summary>
    public Camera? Camera => camera;

    protected override void OnStart() => camera = Get<Camera>();
}
