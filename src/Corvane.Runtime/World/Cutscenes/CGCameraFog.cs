using Corvane.Engine.Graphics.Lighting;

namespace Corvane.Runtime.World.Cutscenes;

/// <summary>
/// The fog of a cutscene's camera: while the component is enabled (the timeline switches its camera object on) the
/// scene's fog colour, mode and linear distances are its own, and when it is disabled the scene's are put back
/// exactly. The fog switch and the density are left alone.
/// </summary>
public sealed class CGCameraFog : Component
{
    [Stored] public Color color;

    /// <summary>Linear unless content gives another.</summary>
    [Stored] public FogMode mode = FogMode.Linear;

    /// <summary>Linear fog's start distance.</summary>
    [Stored] public float start;

    /// <summary>Linear fog's end distance.</summary>
    [Stored] public float end;

    // The scene's fog as it was when the component was enabled.
    public Color oldColor;
    public FogMode oldFogMode;
    public float oldStart;
    public float oldEnd;

    protected override void OnEnable()
    {
        oldColor = RenderSettings.FogColor;
        oldFogMode = RenderSettings.FogMode;
        oldStart = RenderSettings.FogStartDistance;
        oldEnd = RenderSettings.FogEndDistance;
        Apply(color, mode, start, end);
    }

    protected override void OnDisable() => Apply(oldColor, oldFogMode, oldStart, oldEnd);

    private static void Apply(Color color, FogMode mode, float start, float end)
    {
        RenderSettings.FogColor = color;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
    }
}
