using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.Render.Cameras;

/// <summary>
/// Freezes a blurred picture of the scene behind full-screen UI: on request it renders the scene camera's view for
/// two frames, through a vertical and a horizontal blur, into a texture that a raw image of the UI shows, and keeps
/// the scene camera off until the picture is removed. It sits on a second camera beside the scene camera.
/// </summary>
[Script("Corvane")]
public sealed class CameraSnapshot : Component
{
    public const string BackgroundPath = "GameRoot/UILayer/SnapShotBackground";

    /// <summary>Texture units between blur taps, at a height of 512 pixels.</summary>
    private const float BlurSpread = 3f / 512f;

    private static int offsetsID = -1;

    /// <summary>The shader for blur pass.</summary>
    [Stored] private Shader? blurPassShader;

    private bool isSnapShoting;
    private int nextStopRender;
    private Camera? camera;
    private Camera? sceneCamera;
    private RawImage? snapshotImg;
    private RenderTexture? renderTexture;
    private Material? blurPassMaterial;

    /// <summary>Whether a snapshot is shown.</summary>
    [Script] public bool IsSnapShoting => isSnapShoting;

    /// <summary>The frozen picture, once a snapshot with a sized background has made it.</summary>
    public RenderTexture? Texture => renderTexture;

    public Shader? BlurPassShader { get => blurPassShader; set => blurPassShader = value; }

    /// <summary>Renders the scene camera's view into the snapshot and switches the scene camera off; once shown, nothing.</summary>
    [Script]
    public void SnapShot()
    {
        if (isSnapShoting)
            return;
        isSnapShoting = true;
        if (SceneObject.Find(BackgroundPath) is { } background)
        {
            snapshotImg ??= background.Get<RawImage>() ?? background.Add<RawImage>();
            var size = background.Get<RectTransform>()?.Rect.Size ?? Vector2.Zero;
            if (renderTexture is null && size.X >= 1f && size.Y >= 1f)
            {
                renderTexture = RenderTexture.GetTemporary((int)size.X, (int)size.Y, 0, RenderTextureFormat.Rgba8);
                renderTexture.Name = "CameraSnapshot";
            }
        }

        if (camera is not null && renderTexture is not null && snapshotImg is not null)
        {
            nextStopRender = 0;
            snapshotImg.Texture = renderTexture;
            snapshotImg.Enabled = true;
            camera.TargetTexture = renderTexture;
        }

        CopySceneCamera();
    }

    /// <summary>Removes the picture and gives the scene camera back; without a snapshot, nothing.</summary>
    [Script]
    public void DelSnapShotImg()
    {
        if (!isSnapShoting)
            return;
        isSnapShoting = false;
        nextStopRender = 0;
        if (camera is not null)
        {
            if (!sceneCamera.IsMissing)
                sceneCamera!.Enabled = true;
            camera.Enabled = false;
            camera.TargetTexture = null;
        }

        if (!snapshotImg.IsMissing)
        {
            snapshotImg!.Enabled = false;
            snapshotImg.Texture = null;
        }
    }

    protected override void OnCreate()
    {
        camera = Get<Camera>();
        sceneCamera = Camera.Main;
        if (blurPassShader is { IsDestroyed: false } shader && shader.IsSupported)
            blurPassMaterial = new Material(shader) { Name = "CameraSnapshot Blur", HideFlags = HideFlags.HideAndDontSave };
    }

    protected override void OnUpdate()
    {
        if (!isSnapShoting || camera is null)
            return;

        // The snapshot camera draws the frame of the request and the next, then the texture keeps the picture.
        if (nextStopRender == 1)
            camera.Enabled = false;
        nextStopRender++;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!isSnapShoting || blurPassMaterial.IsMissing)
        {
            Drawing.Blit(source, destination);
            return;
        }

        if (offsetsID < 0)
            offsetsID = Shader.PropertyToId("_Offsets");
        var across = RenderTexture.GetTemporary(source.Width, source.Height, 0, RenderTextureFormat.Rgba8);
        blurPassMaterial!.SetVector(offsetsID, new Vector4(0f, BlurSpread, 0f, 0f));
        Drawing.Blit(source, across, blurPassMaterial, 0);
        blurPassMaterial.SetVector(offsetsID, new Vector4(BlurSpread * source.Height / source.Width, 0f, 0f, 0f));
        Drawing.Blit(across, destination, blurPassMaterial, 0);
        RenderTexture.ReleaseTemporary(across);
    }

    protected override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
        if (blurPassMaterial is not null)
            DestroyImmediate(blurPassMaterial);
    }

    /// <summary>The snapshot camera takes the scene camera's place and settings; then the scene camera goes off.</summary>
    private void CopySceneCamera()
    {
        if (camera is null || sceneCamera.IsMissing)
            return;
        var from = sceneCamera!;
        Transform.LocalPosition = from.Transform.LocalPosition;
        Transform.LocalRotation = from.Transform.LocalRotation;
        Transform.LocalScale = from.Transform.LocalScale;
        camera.ClearFlags = from.ClearFlags;
        camera.BackgroundColor = from.BackgroundColor;
        camera.FarClipPlane = from.FarClipPlane;
        camera.NearClipPlane = from.NearClipPlane;
        camera.Orthographic = from.Orthographic;
        camera.FieldOfView = from.FieldOfView;
        camera.Aspect = from.Aspect;
        camera.OrthographicSize = from.OrthographicSize;
        camera.CullingMask = from.CullingMask;
        camera.AllowHdr = from.AllowHdr;
        from.Enabled = false;
        camera.Enabled = true;
    }
}
