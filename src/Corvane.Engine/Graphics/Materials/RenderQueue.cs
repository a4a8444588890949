namespace Corvane.Engine.Graphics.Materials;

/// <summary>
/// The order that materials draw in: lower first. Queues above <see cref="TransparentStart"/> blend and draw back to
/// front; the others draw front to back.
/// </summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    /// <summary>The last queue that draws front to back, before the skybox.</summary>
    public const int OpaqueLast = 2500;

    /// <summary>Queues past this one are transparent.</summary>
    public const int TransparentStart = OpaqueLast;

    /// <summary>A material that gives this queue draws in its shader's.</summary>
    public const int FromShader = -1;
}
