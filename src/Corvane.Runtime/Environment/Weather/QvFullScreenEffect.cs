using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// A full-screen weather effect, owned by its scene component: one command buffer per camera, emptied and refilled
/// before the camera culls and attached at <see cref="RenderQueue"/>, never made again. The fog and the clouds' sun
/// pass derive from it.
/// </summary>
public class QvFullScreenEffect : IDisposable
{
    /// <summary>The number of the blend factor one, as blend state read from properties takes it.</summary>
    public const float BlendOne = 1f;

    /// <summary>The number of the blend factor one minus source alpha.</summary>
    public const float BlendOneMinusSourceAlpha = 10f;

    private readonly List<(Camera Camera, WeatherCommandBuffer Record)> skywrightCommandBuffers = [];

    /// <summary>The material the owner handed in last; no copy is made.</summary>
    protected Material? clonedMaterial;

    protected Action<WeatherCommandBuffer>? preSetupCommandBuffer;

    /// <summary>Where the buffers are attached; the owner sets it when it makes the effect.</summary>
    public CameraEvent RenderQueue { get; set; } = CameraEvent.BeforeForwardAlpha;

    public string CommandBufferName { get; set; } = "";

    /// <summary>Not consulted.</summary>
    public Material? Material { get; set; }

    /// <summary>Published as "_SrcBlendMode" before the final blur.</summary>
    public float SourceBlendMode { get; set; } = BlendOne;

    public float DestBlendMode { get; set; } = BlendOneMinusSourceAlpha;

    /// <summary>Set by the owner each frame; false after <see cref="Dispose"/>.</summary>
    public bool Enabled { get; set; }

    public WeatherDownsampleScale DownsampleScale { get; set; } = WeatherDownsampleScale.SixteenthResolution;

    /// <summary>The divisor of the shaft pre-pass; it counts only when larger than <see cref="DownsampleScale"/>.</summary>
    public WeatherDownsampleScale DownsampleScalePostProcess { get; set; } = WeatherDownsampleScale.HalfResolution;

    /// <summary>Called before each render with the camera's record.</summary>
    public Action<WeatherCommandBuffer>? UpdateMaterialProperties { get; set; }

    /// <summary>Not consulted.</summary>
    public BlurShaderType BlurShaderType { get; set; }

    /// <summary>The bilateral blur's material.</summary>
    public Material? BlurMaterial { get; set; }

    /// <summary>Not consulted.</summary>
    public Material? BlitMaterial { get; set; }

    /// <summary>The records, one per camera, in the order they were made.</summary>
    public int RecordCount => skywrightCommandBuffers.Count;

    public Material? ClonedMaterial => clonedMaterial;

    /// <summary>The action that the owner gave to run while a buffer is filled.</summary>
    public Action<WeatherCommandBuffer>? PreSetup => preSetupCommandBuffer;

    /// <summary>The identifier of the running camera's own target.</summary>
    public static RenderTargetIdentifier CameraTargetIdentifier() => BuiltinTarget.CameraTarget;

    /// <summary>Takes the owner's materials and actions for the frame.</summary>
    public void SetupEffect(
        Material? material,
        Material? blurMaterial,
        Action<WeatherCommandBuffer>? updateMaterialProperties,
        bool enabled,
        Action<WeatherCommandBuffer>? preSetup)
    {
        clonedMaterial = material;
        BlurMaterial = blurMaterial;
        UpdateMaterialProperties = updateMaterialProperties;
        Enabled = enabled;
        preSetupCommandBuffer = preSetup;
    }

    /// <summary>Refills the camera's buffer.</summary>
    /// <param name="integratedReprojection">Not consulted: nothing here reprojects.</param>
    public void PreCullCamera(Camera camera, bool integratedReprojection = false) =>
        CreateCommandBuffer(camera, null, DownsampleScale, preSetupCommandBuffer);

    /// <summary>Hands the camera's complete record, once, to <see cref="UpdateMaterialProperties"/>.</summary>
    public void PreRenderCamera(Camera camera)
    {
        foreach (var (key, record) in skywrightCommandBuffers)
        {
            if (key != camera || record.Camera != camera)
                continue;
            if (record is { Camera: not null, Material: not null, CommandBuffer: not null })
            {
                UpdateMaterialProperties?.Invoke(record);
                return;
            }
        }
    }

    /// <summary>The camera's record, made with its buffer the first time the camera is seen.</summary>
    public WeatherCommandBuffer GetOrCreateSkywrightCommandBuffer(Camera camera)
    {
        foreach (var (key, record) in skywrightCommandBuffers)
        {
            if (key == camera)
                return record;
        }
        var made = new WeatherCommandBuffer
        {
            Camera = camera,
            CameraType = WeatherCameraType.Normal,
            CommandBuffer = new CommandBuffer { Name = CommandBufferName },
        };
        skywrightCommandBuffers.Add((camera, made));
        return made;
    }

    /// <summary>Rebuilds the camera's buffer; the base builds none.</summary>
    public virtual WeatherCommandBuffer? CreateCommandBuffer(
        Camera camera,
        QvTemporalReprojectionState? reprojectionState,
        WeatherDownsampleScale downsampleScale,
        Action<WeatherCommandBuffer>? preSetup) => null;

    /// <summary>Takes every buffer off its camera and empties it, and forgets the records.</summary>
    public virtual void Dispose()
    {
        if (Application.IsPlaying && clonedMaterial is { IsMissing: false } cloned
            && cloned.Name.Contains("(clone)", StringComparison.OrdinalIgnoreCase))
        {
            EngineObject.DestroyImmediate(cloned);
            clonedMaterial = null;
        }
        var hub = QvCommandBufferManager.Instance;
        foreach (var (_, record) in skywrightCommandBuffers)
        {
            hub?.RemoveCommandBuffer(record);
            if (record.CommandBuffer is not { } buffer)
                continue;
            if (record.Camera is { IsMissing: false } camera)
                camera.RemoveCommandBuffer(RenderQueue, buffer);
            buffer.Clear();
            buffer.Release();
        }
        skywrightCommandBuffers.Clear();
        Enabled = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The sun-shaft pre-pass over <paramref name="renderedImage"/>: the shafts (material pass 2) into "_MainTex4",
    /// at the larger of the two divisors, and back over the image (pass 3). A material of fewer than 3 passes adds
    /// nothing, nor does the camera's own target, which the pre-pass cannot read and write at once.
    /// </summary>
    public void AttachPostProcessing(
        CommandBuffer buffer,
        Material material,
        RenderTextureFormat format,
        RenderTargetIdentifier renderedImage,
        QvTemporalReprojectionState? reprojectionState,
        Camera camera,
        ref int postSourceId,
        ref RenderTargetIdentifier postSource)
    {
        if (material.PassCount < 3)
            return;
        if (renderedImage == RenderTargetIdentifier.CameraTarget)
        {
            Log.Warning("Skywright command buffer post processing cannot blit directly to camera target");
            return;
        }

        var scale = (int)DownsampleScale;
        var divisor = Math.Max(scale, (int)DownsampleScalePostProcess);
        var size = QvFullScreenEffectUtil.GetRenderTextureDescriptor(divisor, 0, 1, format, 0, camera);
        buffer.SetGlobalFloat(SkywrightIds._SkywrightDownsampleScale, divisor);
        postSourceId = SkywrightIds._MainTex4;
        postSource = postSourceId;
        buffer.GetTemporaryRT(SkywrightIds._MainTex4, size.Width, size.Height, 0, FilterMode.Bilinear, format);
        if (reprojectionState is null)
        {
            if (scale < (int)DownsampleScalePostProcess)
            {
                buffer.GetTemporaryRT(SkywrightIds._MainTex2, size.Width, size.Height, 0, FilterMode.Bilinear, format);
                buffer.SetGlobalTexture(SkywrightIds._MainTex2, SkywrightIds._MainTex2);
                buffer.Blit(renderedImage, SkywrightIds._MainTex2);
                buffer.Blit(SkywrightIds._MainTex2, SkywrightIds._MainTex4, material, 2);
                buffer.ReleaseTemporaryRT(SkywrightIds._MainTex2);
            }
            else
            {
                buffer.SetGlobalTexture(SkywrightIds._MainTex2, renderedImage);
                buffer.Blit(renderedImage, SkywrightIds._MainTex4, material, 2);
            }
        }
        buffer.SetGlobalFloat(SkywrightIds._SkywrightDownsampleScale, scale);
        buffer.SetGlobalTexture(SkywrightIds._MainTex4, SkywrightIds._MainTex4);
        buffer.Blit(SkywrightIds._MainTex4, renderedImage, material, 3);
        buffer.ReleaseTemporaryRT(SkywrightIds._MainTex4);
    }

    /// <summary>Takes the camera's buffer, when it has one, off the camera and empties it; the record stays.</summary>
    protected void Withdraw(Camera camera)
    {
        foreach (var (key, record) in skywrightCommandBuffers)
        {
            if (key != camera || record.CommandBuffer is not { } buffer)
                continue;
            camera.RemoveCommandBuffer(RenderQueue, buffer);
            buffer.Clear();
            return;
        }
    }

    /// <summary>
    /// The shared start of a rebuild: no buffer without the root; else the camera's buffer, taken off the camera and
    /// emptied, the downsample float, then the pre-setup action.
    /// </summary>
    protected WeatherCommandBuffer? BeginCommandBuffer(
        Camera camera, WeatherDownsampleScale downsampleScale, Action<WeatherCommandBuffer>? preSetup)
    {
        if (QvWeather.Instance is null)
        {
            Log.Warning("Cannot create command buffer, WeatherScript.Instance is null");
            return null;
        }
        var record = GetOrCreateSkywrightCommandBuffer(camera);
        var buffer = record.CommandBuffer!;
        camera.RemoveCommandBuffer(RenderQueue, buffer);
        buffer.Clear();
        buffer.SetGlobalFloat(SkywrightIds._SkywrightDownsampleScale, (float)downsampleScale);
        preSetup?.Invoke(record);
        return record;
    }

    /// <summary>The shared end of a rebuild: the record takes the material and the event, the camera the buffer.</summary>
    protected WeatherCommandBuffer EndCommandBuffer(
        WeatherCommandBuffer record, Camera camera, QvTemporalReprojectionState? reprojectionState)
    {
        record.Material = clonedMaterial;
        record.ReprojectionState = reprojectionState;
        record.RenderQueue = RenderQueue;
        camera.AddCommandBuffer(RenderQueue, record.CommandBuffer);
        QvCommandBufferManager.Instance?.AddCommandBuffer(record);
        return record;
    }
}
