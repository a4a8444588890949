using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Reflections;

/// <summary>
/// A water reflection: whenever a camera is about to draw the surface, a reflection camera for it renders the scene
/// mirrored across the surface's plane, clipped to what lies above it, at a fraction of the camera's resolution, into
/// a texture that the surface's own material copy reads as "_ReflectionTex". The scene optimiser switches these on
/// only at the best reflection level.
/// </summary>
[Script("Corvane")]
public sealed class PlanarReflection : ReflectionCameras
{
    private static readonly int reflectionTextureId = Engine.Graphics.Shaders.Shader.PropertyToId("_ReflectionTex");

    [Stored("m_ReflectLayers")] private LayerMask reflectLayers = LayerMask.Everything;

    /// <summary>How far the clip plane lies above the surface, in world units, so that its own edge does not show.</summary>
    [Stored] private float clipPlaneOffset = 0.07f;

    /// <summary>The texture's size as a fraction of the camera's pixel size.</summary>
    [Stored] private float renderTextureScale = 0.3f;

    [Stored] private string refleCameraName = "reFlectCamera";

    /// <summary>The sky the reflection cameras draw.</summary>
    [Stored] private Material? skyboxMaterial;

    private RenderTexture? reflectionRT;
    private bool isReflectionCameraRendering;
    private Material? reflectionMaterial;
    private float oldRenderTextureScale;

    /// <summary>The reflection texture, once a camera has drawn the surface; null after the component is disabled.</summary>
    public RenderTexture? ReflectionTexture => reflectionRT;

    /// <summary>The surface's own material copy that reads the texture, taken at the first reflection.</summary>
    public Material? ReflectionMaterial => reflectionMaterial;

    public LayerMask ReflectLayers { get => reflectLayers; set => reflectLayers = value; }

    public float RenderTextureScale { get => renderTextureScale; set => renderTextureScale = value; }

    /// <summary>The scale the texture was made at.</summary>
    public float OldRenderTextureScale => oldRenderTextureScale;

    public Material? SkyboxMaterial { get => skyboxMaterial; set => skyboxMaterial = value; }

    protected override void OnStart() => oldRenderTextureScale = renderTextureScale;

    protected override void OnWillRenderObject()
    {
        var current = Camera.Current;
        if (isReflectionCameraRendering || current is null || current.Name.Contains(refleCameraName, StringComparison.Ordinal))
            return;

        isReflectionCameraRendering = true;
        try
        {
            Reflect(current);
        }
        finally
        {
            isReflectionCameraRendering = false;
        }
    }

    protected override void OnDisable()
    {
        if (reflectionRT is not null)
            RenderTexture.ReleaseTemporary(reflectionRT);
        reflectionRT = null;
        DropCameras();
    }

    private void Reflect(Camera current)
    {
        var reflection = ReflectionCameraFor(current, out var made);

        // Renamed once made, so that cameras with this name never reflect again.
        if (made)
            reflection.SceneObject.Name = refleCameraName + Id;
        reflectionRT ??= CreateTexture(current);
        CopySettings(current, reflection);
        reflection.TargetTexture = reflectionRT;
        reflection.Enabled = false;
        reflection.CullingMask = Reflected(reflectLayers);

        var position = Transform.Position;
        var normal = Transform.Up;
        var mirror = ReflectionMatrix(normal, -Vector3.Dot(normal, position));
        reflection.WorldToCameraMatrix = mirror * current.WorldToCameraMatrix;

        // The clip plane sits a little above the surface, so nothing at the waterline is seen from below it.
        var clip = new Vector4(normal, -Vector3.Dot(normal, position) - clipPlaneOffset);
        reflection.ResetProjectionMatrix();
        reflection.ProjectionMatrix =
            reflection.CalculateObliqueMatrix(ToCameraSpace(reflection.WorldToCameraMatrix, clip));
        RenderMirrored(reflection);

        if (reflectionMaterial.IsMissing && Get<Renderer>() is { } surface)
            reflectionMaterial = surface.Material;
        reflectionMaterial?.SetTexture(reflectionTextureId, reflectionRT);
    }

    private RenderTexture CreateTexture(Camera current)
    {
        var width = (int)MathF.Floor(current.PixelWidth * renderTextureScale);
        var height = (int)MathF.Floor(current.PixelHeight * renderTextureScale);
        var texture = RenderTexture.GetTemporary(width, height, 0);
        texture.Name = "_ReflectionTex";
        texture.HideFlags = HideFlags.DontSave;
        oldRenderTextureScale = renderTextureScale;
        return texture;
    }

    private void CopySettings(Camera current, Camera reflection)
    {
        reflection.ClearFlags = CameraClearFlags.Skybox;
        reflection.BackgroundColor = current.BackgroundColor;
        reflection.FarClipPlane = current.FarClipPlane;
        reflection.NearClipPlane = current.NearClipPlane;
        reflection.Orthographic = current.Orthographic;
        reflection.FieldOfView = current.FieldOfView;
        reflection.Aspect = current.Aspect;
        reflection.OrthographicSize = current.OrthographicSize;
        if (reflection.Get<Skybox>() is { } sky && sky.Material != skyboxMaterial)
        {
            Log.Info("skybox  not same ", this);
            sky.Material = skyboxMaterial;
        }
    }
}
