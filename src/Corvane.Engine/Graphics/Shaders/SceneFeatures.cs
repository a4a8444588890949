namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// What of the scene's lighting and of the draw's inputs a draw's program computes. A scene without point lights, fog
/// or shadow maps draws through variants that leave their code out, and so draws the same picture with less work for
/// each pixel: a loop that would find no light, a fog that would let everything through, a shadow test that
/// nothing could fail, and a soft shadow's filter where the edges are hard. Likewise a draw whose main texture would
/// read white samples none, and one whose mesh has no colours reads white for them without carrying them from corner
/// to pixel.
/// </summary>
[Flags]
internal enum SceneFeatures
{
    None = 0,
    PointLights = 1,
    Fog = 2,

    /// <summary>The draw's "_MainTex" holds a texture other than the stock white.</summary>
    MainTexture = 4,

    /// <summary>The mesh gives a colour for each corner.</summary>
    VertexColors = 8,

    /// <summary>The directional light maps its shadows, and the draw receives them.</summary>
    Shadows = 16,

    /// <summary>Point lights map their shadows, and the draw receives them; it means nothing without point lights.</summary>
    PointShadows = 32,

    /// <summary>
    /// The directional light's shadows are soft, each tap filtered between texels; it means nothing without
    /// <see cref="Shadows"/>. Hard ones compare one texel and carry none of the filter's code.
    /// </summary>
    SoftShadows = 64,

    All = PointLights | Fog | MainTexture | VertexColors | Shadows | PointShadows | SoftShadows,
}
