namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// What of the scene's lighting a draw's program computes. A scene without point lights, fog or a shadow map draws
/// through variants that leave their code out, and so draws the same picture with less work for each pixel: a loop
/// that would find no light, a fog that would let everything through, and a shadow test that nothing could fail.
/// </summary>
[Flags]
internal enum SceneFeatures
{
    None = 0,
    PointLights = 1,
    Fog = 2,
    Shadows = 4,
    All = PointLights | Fog | Shadows,
}
