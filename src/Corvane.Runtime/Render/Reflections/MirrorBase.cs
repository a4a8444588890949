using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Reflections;

/// <summary>
/// A mirror: whenever a camera is about to draw its surface, a reflection camera renders the mirrored view into a
/// square texture that the surface's shared materials read. <see cref="Mirror2"/> and <see cref="Mirror"/> differ only
/// in the steps they override here.
/// </summary>
public abstract class MirrorBase : ReflectionCameras
{
    /// <summary>The smallest texture side a mirror renders at.</summary>
    public const int MinimumTextureSize = 64;

    /// <summary>Turns point lights off while the reflection renders.</summary>
    [Stored("m_DisablePixelLights")] private bool disablePixelLights = true;

    [Stored("m_TextureSize")] private int textureSize = 256;

    /// <summary>How far the clip plane lies in front of the mirror, in world units.</summary>
    [Stored("m_ClipPlaneOffset")] private float clipPlaneOffset = 0.07f;

    [Stored("m_ReflectLayers")] private LayerMask reflectLayers = LayerMask.Everything;

    private RenderTexture? reflectionTexture;
    private int oldReflectionTextureSize;

    public bool DisablePixelLights { get => disablePixelLights; set => disablePixelLights = value; }

    /// <summary>The texture's side; a value below 64 reads, and is stored, as 64.</summary>
    public int TextureSize
    {
        get
        {
            if (textureSize < MinimumTextureSize)
                textureSize = MinimumTextureSize;
            return textureSize;
        }
        set => textureSize = value;
    }

    public float ClipPlaneOffset { get => clipPlaneOffset; set => clipPlaneOffset = value; }

    public LayerMask ReflectLayers { get => reflectLayers; set => reflectLayers = value; }

    /// <summary>The reflection texture, once a camera has drawn the mirror; null after it is disabled.</summary>
    public RenderTexture? ReflectionTexture => reflectionTexture;

    /// <summary>True while a mirror of this class renders its reflection, so that none starts another.</summary>
    protected abstract bool InsideRendering { get; set; }

    /// <summary>The property of the surface's materials that takes the texture.</summary>
    protected abstract int TextureProperty { get; }

    /// <summary>The renderer of the mirror's surface, or null.</summary>
    protected abstract Renderer? Surface { get; }

    /// <summary>The mirror's normal, seen from <paramref name="current"/>.</summary>
    protected virtual Vector3 Normal(Camera current) => Transform.Up;

    /// <summary>Copies the current camera's clear flags; a mirror may force them after.</summary>
    protected virtual void SetClearFlags(Camera current, Camera reflection) => reflection.ClearFlags = current.ClearFlags;

    /// <summary>The current camera's projection with its near plane on the clip plane, given in view space.</summary>
    protected virtual Matrix4x4 ObliqueProjection(Camera current, Vector4 clipPlane) =>
        current.CalculateObliqueMatrix(clipPlane);

    protected override void OnWillRenderObject()
    {
        if (!Enabled || Surface is not { Enabled: true, SharedMaterial: not null } surface)
            return;
        var current = Camera.Current;
        if (current is null || InsideRendering)
            return;

        InsideRendering = true;
        var pixelLights = QualitySettings.PixelLightCount;
        var fogWasOn = false;
        try
        {
            if (disablePixelLights)
                QualitySettings.PixelLightCount = 0;
            fogWasOn = BeforeReflection();
            Reflect(current, surface);
        }
        finally
        {
            if (fogWasOn)
                RenderSettings.Fog = true;
            if (disablePixelLights)
                QualitySettings.PixelLightCount = pixelLights;
            InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        if (reflectionTexture is not null)
            DestroyImmediate(reflectionTexture);
        reflectionTexture = null;
        DropCameras();
    }

    /// <summary>Runs before the reflection renders; true when it switched fog off, to be switched on again after.</summary>
    protected virtual bool BeforeReflection() => false;

    private void Reflect(Camera current, Renderer surface)
    {
        var texture = EnsureTexture();
        var reflection = ReflectionCameraFor(current, out _);
        CopySettings(current, reflection);

        var position = Transform.Position;
        var normal = Normal(current);
        var distance = -Vector3.Dot(normal, position) - clipPlaneOffset;
        var mirror = ReflectionMatrix(normal, distance);
        reflection.WorldToCameraMatrix = mirror * current.WorldToCameraMatrix;
        var clip = CameraSpacePlane(reflection.WorldToCameraMatrix, position, normal, 1f, clipPlaneOffset);
        reflection.ProjectionMatrix = ObliqueProjection(current, clip);
        reflection.CullingMask = Reflected(reflectLayers);
        reflection.TargetTexture = texture;

        var eye = current.Transform.Position;
        var euler = current.Transform.Rotation.EulerAngles;
        reflection.Transform.Position = Vector3.Transform(eye, mirror);
        reflection.Transform.Rotation = Quaternion.FromEuler(0f, euler.Y, euler.Z);
        if (!current.Orthographic)
            RenderMirrored(reflection);
        reflection.Transform.Position = eye;

        foreach (var material in surface.SharedMaterials)
        {
            if (material is not null && material.HasProperty(TextureProperty))
                material.SetTexture(TextureProperty, texture);
        }
    }

    private RenderTexture EnsureTexture()
    {
        var size = TextureSize;
        if (reflectionTexture is { IsDestroyed: false } existing && oldReflectionTextureSize == size)
            return existing;
        if (reflectionTexture is not null)
            DestroyImmediate(reflectionTexture);
        reflectionTexture = new RenderTexture(size, size, 16)
        {
            Name = "__MirrorReflection" + Id,
            HideFlags = HideFlags.DontSave,
        };
        oldReflectionTextureSize = size;
        return reflectionTexture;
    }

    private void CopySettings(Camera current, Camera reflection)
    {
        SetClearFlags(current, reflection);
        reflection.BackgroundColor = current.BackgroundColor;
        if (current.ClearFlags == CameraClearFlags.Skybox && reflection.Get<Skybox>() is { } sky)
        {
            var own = current.Get<Skybox>();
            sky.Enabled = own?.Material is not null;
            sky.Material = own?.Material;
        }

        reflection.FarClipPlane = current.FarClipPlane;
        reflection.NearClipPlane = current.NearClipPlane;
        reflection.Orthographic = current.Orthographic;
        reflection.FieldOfView = current.FieldOfView;
        reflection.Aspect = current.Aspect;
        reflection.OrthographicSize = current.OrthographicSize;
    }
}
