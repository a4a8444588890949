namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Settings that trade looks for speed. Each camera reads them when it draws, so a hook may change them for one
/// render alone, as a mirror does to draw its reflection without point lights.
/// </summary>
[Script]
public static class QualitySettings
{
    /// <summary>The most lights the renderer supports on one draw, beside the directional one.</summary>
    public const int MaxPixelLights = 4;

    /// <summary>How many point lights reach a draw, nearest the camera first; 0 to <see cref="MaxPixelLights"/>.</summary>
    [Script]
    public static int PixelLightCount
    {
        get;
        set => field = Math.Clamp(value, 0, MaxPixelLights);
    } = MaxPixelLights;
}
