namespace Corvane.Engine.Graphics.Lighting;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>
/// The scene's ambient light and fog. Each camera reads them after its pre-render hooks, so a hook may change them
/// for one camera alone.
/// </summary>
[Script]
public static class RenderSettings
{
    /// <summary>The light that reaches every surface from all around.</summary>
    [Script] public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    [Script] public static bool Fog { get; set; }

    [Script] public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    [Script] public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>For exponential fog: how fast it thickens, per world unit.</summary>
    [Script] public static float FogDensity { get; set; } = 0.01f;

    /// <summary>For linear fog: where it starts and where it hides everything, in world units from the camera.</summary>
    [Script] public static float FogStartDistance { get; set; }

    [Script] public static float FogEndDistance { get; set; } = 300f;
}
