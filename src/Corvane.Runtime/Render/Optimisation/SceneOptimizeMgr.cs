namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// The optimiser of one scene. For now it keeps the per-layer cull distances that the cameras hand it; the rest of its
/// work (instancing, culling groups) joins it here.
/// </summary>
[Script("Corvane")]
public sealed class SceneOptimizeMgr : Component
{
    private static readonly List<SceneOptimizeMgr> live = [];

    /// <summary>The game's switch for instancing repeated scenery and actors; on by default.</summary>
    public static bool IsEnableGPUInstancing { get; set; } = true;

    /// <summary>Per layer, in world units; the array handed over, not a copy.</summary>
    public float[]? CullDistances { get; private set; }

    /// <summary>The optimiser of the active scene, or none.</summary>
    public static SceneOptimizeMgr? Active
    {
        get
        {
            var scene = SceneManager.ActiveScene;
            for (var i = live.Count - 1; i >= 0; i--)
            {
                if (!live[i].IsMissing && live[i].SceneObject.Scene == scene)
                    return live[i];
            }

            return null;
        }
    }

    /// <summary>Gives the distances to the active scene's optimiser, which keeps the array itself; none, nothing.</summary>
    [Script]
    public static void SetCullDistances(float[] distances)
    {
        if (Active is { } optimiser)
            optimiser.CullDistances = distances;
    }

    /// <summary>True when instancing is on; every device this engine runs on can instance.</summary>
    [Script]
    public static bool GetIsEnableGPUInstancing() => IsEnableGPUInstancing;

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}
