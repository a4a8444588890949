using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Reflections;

/// <summary>
/// A flat mirror along its object's up axis with a square reflection texture, which the surface's shared materials
/// read as "_ReflectionTex". The reflection camera always clears to the sky.
/// </summary>
[Script("Corvane")]
public sealed class Mirror2 : MirrorBase
{
    private static readonly int textureId = Engine.Graphics.Shaders.Shader.PropertyToId("_ReflectionTex");

    private static bool insideRendering;

    protected override bool InsideRendering { get => insideRendering; set => insideRendering = value; }

    protected override int TextureProperty => textureId;

    protected override Renderer? Surface => Get<Renderer>();

    protected override void SetClearFlags(Camera current, Camera reflection)
    {
        base.SetClearFlags(current, reflection);
        reflection.ClearFlags = CameraClearFlags.Skybox;
    }
}
