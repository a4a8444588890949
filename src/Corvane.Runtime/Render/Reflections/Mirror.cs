using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Reflections;

/// <summary>
/// A mirror whose surface materials read the reflection as "_Ref". It draws the reflection without fog, keeps the
/// current camera's clear flags, and, unless flat, faces each camera that looks at it.
/// </summary>
[Script("Corvane")]
public sealed class Mirror : MirrorBase
{
    private const float shortest = 1e-5f;

    private static readonly int textureId = Engine.Graphics.Shaders.Shader.PropertyToId("_Ref");

    private static bool s_InsideRendering;

    /// <summary>Reflects along the object's up axis; otherwise along the line from the camera to the mirror.</summary>
    [Stored] private bool m_IsFlatMirror = true;

    /// <summary>The surface renderer; taken from the object at the start when not set.</summary>
    [Stored] private Renderer? renderer;

    private bool fogEnble;

    public bool IsFlatMirror { get => m_IsFlatMirror; set => m_IsFlatMirror = value; }

    protected override bool InsideRendering { get => s_InsideRendering; set => s_InsideRendering = value; }

    protected override int TextureProperty => textureId;

    protected override Renderer? Surface => renderer.IsMissing ? null : renderer;

    protected override void OnStart()
    {
        if (renderer.IsMissing)
            renderer = Get<Renderer>();
    }

    protected override Vector3 Normal(Camera current)
    {
        if (m_IsFlatMirror)
            return Transform.Up;
        var towards = Transform.Position - current.Transform.Position;
        var length = towards.Length();
        return length < shortest ? Vector3.Zero : towards / length;
    }

    protected override bool BeforeReflection()
    {
        fogEnble = RenderSettings.Fog;
        if (fogEnble)
            RenderSettings.Fog = false;
        return fogEnble;
    }

    /// <summary>The oblique projection worked out here from the current camera's projection.</summary>
    protected override Matrix4x4 ObliqueProjection(Camera current, Vector4 clipPlane) =>
        Camera.Oblique(current.ProjectionMatrix, clipPlane);
}
