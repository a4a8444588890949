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
    private const float Shortest = 1e-5f;

    private static readonly int textureId = Engine.Graphics.Shaders.Shader.PropertyToId("_Ref");

    private static bool insideRendering;

    /// <summary>Reflects along the object's up axis; otherwise along the line from the camera to the mirror.</summary>
    [Stored("m_IsFlatMirror")] private bool isFlatMirror = true;

    /// <summary>The surface renderer; taken from the object at the start when not set.</summary>
    [Stored] private Renderer? renderer;

    private bool fogEnble;

    public bool IsFlatMirror { get => isFlatMirror; set => isFlatMirror = value; }

    protected override bool InsideRendering { get => insideRendering; set => insideRendering = value; }

    protected override int TextureProperty => textureId;

    protected override Renderer? Surface => renderer.IsMissing ? null : renderer;

    protected override void OnStart()
    {
        if (renderer.IsMissing)
            renderer = Get<Renderer>();
    }

    protected override Vector3 Normal(Camera current)
    {
        if (isFlatMirror)
            return Transform.Up;
        var towards = Transform.Position - current.Transform.Position;
        var length = towards.Length();
        return length < Shortest ? Vector3.Zero : towards / length;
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
