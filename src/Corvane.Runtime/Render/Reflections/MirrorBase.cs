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
    [Stored] private bool m_DisablePixelLights = true;

    [Stored] private int m_TextureSize = 256;

    /// <summary>How far the clip plane lies in front of the mirror, in world units.</summary>
    [Stored] private float m_ClipPlaneOffset = 0.07f;

    [Stored] private LayerMask m_ReflectLayers = LayerMask.Everything;

    private RenderTexture? m_ReflectionTexture;
    private int m_OldReflectionTextureSize;

    public bool DisablePixelLights { get => m_DisablePixelLights; set => m_DisablePixelLights = value; }

    /// <summary>The texture's side; a value below 64 reads, and is stored, as 64.</summary>
    public int TextureSize
    {
        get
        {
            if (m_TextureSize < MinimumTextureSize)
                m_TextureSize = MinimumTextureSize;
            return m_TextureSize;
        }
        set => m_TextureSize = value;
    }

    public float ClipPlaneOffset { get => m_ClipPlaneOffset; set => m_ClipPlaneOffset = value; }

    public LayerMask ReflectLayers { get => m_ReflectLayers; set => m_ReflectLayers = value; }

    /// <summary>The reflection texture, once a camera has drawn the mirror; null after it is disabled.</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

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
            if (m_DisablePixelLights)
                QualitySettings.PixelLightCount = 0;
            fogWasOn = BeforeReflection();
            Reflect(current, surface);
        }
        finally
        {
            if (fogWasOn)
                RenderSettings.Fog = true;
            if (m_DisablePixelLights)
                QualitySettings.PixelLightCount = pixelLights;
            InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture is not null)
            DestroyImmediate(m_ReflectionTexture);
        m_ReflectionTexture = null;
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
        var distance = -Vector3.Dot(normal, position) - m_ClipPlaneOffset;
        var mirror = ReflectionMatrix(normal, distance);
        reflection.WorldToCameraMatrix = mirror * current.WorldToCameraMatrix;
        var clip = CameraSpacePlane(reflection.WorldToCameraMatrix, position, normal, 1f, m_ClipPlaneOffset);
        reflection.ProjectionMatrix = ObliqueProjection(current, clip);
        reflection.CullingMask = Reflected(m_ReflectLayers);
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
        if (m_ReflectionTexture is { IsDestroyed: false } existing && m_OldReflectionTextureSize == size)
            return existing;
        if (m_ReflectionTexture is not null)
            DestroyImmediate(m_ReflectionTexture);
        m_ReflectionTexture = new RenderTexture(size, size, 16)
        {
            Name = "__MirrorReflection" + Id,
            HideFlags = HideFlags.DontSave,
        };
        m_OldReflectionTextureSize = size;
        return m_ReflectionTexture;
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
