using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// The device's shader level on the scale effects are written against: 35 for what OpenGL 3.3 core and GLSL ES 3.00
/// both offer, which is all this renderer asks of a device, and 0 where nothing draws.
/// </summary>
public static class QvGraphicsLevel
{
    public static int ShaderLevel => SceneRenderer.Current is null ? 0 : 35;
}
