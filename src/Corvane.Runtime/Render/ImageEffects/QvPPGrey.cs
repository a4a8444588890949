using System.Globalization;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// Turns its camera's picture grey while chosen layers stay in colour. The image goes through the grey shader; a
/// companion camera, made on first use beside the source, renders only the kept layers over it, clearing depth only.
/// The source stops drawing those layers from the end of its first grey frame until the effect is disabled.
/// </summary>
public sealed class QvPPGrey : QvShaderPostEffectBase
{
    /// <summary>The companion camera of the frame being rendered.</summary>
    public Camera? tempCamera;

    /// <summary>One companion for each source camera.</summary>
    public readonly Dictionary<Camera, Camera> hashCameras = [];

    /// <summary>The layers that stay in colour.</summary>
    [Stored] public LayerMask tempCameraLayers;

    /// <summary>The camera on the same object.</summary>
    public Camera? curCamera;

    protected override void OnCreate() => curCamera = Get<Camera>();

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material is not { } grey || curCamera is not { IsMissing: false } camera)
        {
            EffectMaterials.PassThrough(source, destination, this, ref warnedNoMaterial);
            return;
        }

        if (!hashCameras.TryGetValue(camera, out var companion) || companion.IsMissing)
            companion = MakeCompanion(camera);
        tempCamera = companion;
        companion.CullingMask = tempCameraLayers;
        camera.CullingMask = camera.CullingMask & ~tempCameraLayers;
        Drawing.Blit(source, destination, grey);
    }

    /// <summary>The companions go with their objects at once, and the kept layers return to the camera.</summary>
    protected override void OnDisable()
    {
        foreach (var companion in hashCameras.Values)
        {
            if (!companion.IsMissing)
                EngineObject.DestroyImmediate(companion.SceneObject);
        }

        hashCameras.Clear();
        tempCamera = null;
        if (curCamera is { IsMissing: false } camera)
            camera.CullingMask = camera.CullingMask | tempCameraLayers;
    }

    /// <summary>
    /// A sibling of the source camera with its settings and pose, an empty sky of its own, drawing after it over what
    /// it left.
    /// </summary>
    private Camera MakeCompanion(Camera source)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"Camera id{Id} for {source.Id}");
        var owner = new SceneObject(name);
        var companion = owner.Add<Camera>();
        owner.Add<Skybox>();
        owner.Transform.SetParent(source.Transform.Parent, keepWorldPose: false);
        companion.CopyFrom(source);
        owner.Transform.Position = source.Transform.Position;
        owner.Transform.Rotation = source.Transform.Rotation;
        companion.Depth = source.Depth + 1f;
        companion.ClearFlags = CameraClearFlags.Depth;
        hashCameras[source] = companion;
        return companion;
    }
}
