using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The weather's per-camera hub. Cameras carrying a <see cref="QvWeatherCamera"/> report their cull, render and
/// post-render here; the hub keeps the stack of cameras being rendered, publishes their view and projection inverses,
/// and runs the actions that the family's components registered: the sky's placement and the effects' buffers before
/// the cull, the light globals and the fog's values before the render.
/// </summary>
public sealed class QvCommandBufferManager : Component
{
    /// <summary>How often attached buffers that hold nothing are taken off a camera, in seconds.</summary>
    private const float EmptyBufferSweepInterval = 1f;

    private const int HalfDepthDivisor = 2;

    private static QvCommandBufferManager? instance;

    /// <summary>True while a hub is enabled: the camera hooks report only then.</summary>
    private static bool cameraEnable;

    /// <summary>Every camera event, listed once for the sweep.</summary>
    private static readonly CameraEvent[] cameraEvents = Enum.GetValues<CameraEvent>();

    private readonly List<CameraAction> preCullEvents = [];
    private readonly List<CameraAction> preRenderEvents = [];

    /// <summary>Cameras between their pre-cull and their post-render; the first is the base camera.</summary>
    private readonly List<Camera> cameraStack = [];

    // One entry per eye, both the same: no camera renders in stereo.
    private readonly Matrix4x4[] view = new Matrix4x4[2];
    private readonly Matrix4x4[] inverseView = new Matrix4x4[2];
    private readonly Matrix4x4[] inverseProj = new Matrix4x4[2];

    private readonly List<WeatherCommandBuffer> commandBuffers = [];

    /// <summary>While set, a half-size depth texture is kept and published; no pass fills it.</summary>
    [Stored("DownsampleDepthMaterial")] private Material? downsampleDepthMaterial;

    private RenderTexture? halfDepthBuffer;
    private float commandBufferCheckTimer;
    private QvWeatherCamera? qvWeatherCamera;

    /// <summary>An action run for a camera, and the component it belongs to.</summary>
    private readonly record struct CameraAction(Action<Camera> Action, Component Script);

    /// <summary>The hub; a failed lookup is not repeated until a hub wakes.</summary>
    public static QvCommandBufferManager? Instance => QvWeather.FindOrCreateInstance(ref instance, required: false);

    public static bool CameraEnable => cameraEnable;

    /// <summary>The first camera being rendered, whose projection the inverses use; none without a hub.</summary>
    public static Camera? BaseCamera => Instance is { cameraStack.Count: > 0 } hub ? hub.cameraStack[0] : null;

    public RenderTexture? HalfDepthBuffer { get => halfDepthBuffer; set => halfDepthBuffer = value; }

    public Material? DownsampleDepthMaterial { get => downsampleDepthMaterial; set => downsampleDepthMaterial = value; }

    /// <summary>The records that effects handed in, each once.</summary>
    public IReadOnlyList<WeatherCommandBuffer> CommandBuffers => commandBuffers;

    /// <summary>Runs <paramref name="action"/> before each hooked camera culls, newest registration first.</summary>
    public void RegisterPreCull(Action<Camera> action, Component? script)
    {
        if (script is null || IndexOf(preCullEvents, script) >= 0)
            return;
        preCullEvents.Add(new CameraAction(action, script));
    }

    public void UnregisterPreCull(Component? script)
    {
        for (var i = preCullEvents.Count - 1; i >= 0; i--)
        {
            if (preCullEvents[i].Script == script)
                preCullEvents.RemoveAt(i);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> before each hooked camera renders: the high-priority actions first, newest
    /// first, then the others in the order they came. It stays until its component is destroyed.
    /// </summary>
    public void RegisterPreRender(Action<Camera> action, Component? script, bool highPriority)
    {
        if (script is null || IndexOf(preRenderEvents, script) >= 0)
            return;
        if (highPriority)
            preRenderEvents.Add(new CameraAction(action, script));
        else
            preRenderEvents.Insert(0, new CameraAction(action, script));
    }

    public void AddCommandBuffer(WeatherCommandBuffer buffer)
    {
        if (!commandBuffers.Contains(buffer))
            commandBuffers.Add(buffer);
    }

    public void RemoveCommandBuffer(WeatherCommandBuffer buffer) => commandBuffers.Remove(buffer);

    public void CameraPreCull(Camera? camera)
    {
        if (camera is null || cameraStack.Contains(camera))
            return;

        commandBufferCheckTimer += Time.Delta;
        if (commandBufferCheckTimer >= EmptyBufferSweepInterval)
        {
            commandBufferCheckTimer = 0f;
            foreach (var evt in cameraEvents)
                camera.RemoveEmptyCommandBuffers(evt);
        }

        cameraStack.Add(camera);
        InvokeEvents(camera, preCullEvents);
    }

    public void CameraPreRender(Camera? camera)
    {
        if (camera is null)
            return;
        if (camera.DepthTextureMode == DepthTextureMode.None)
            camera.DepthTextureMode = DepthTextureMode.Depth;

        if (BaseCamera is { } baseCamera)
        {
            var worldToCamera = camera.WorldToCameraMatrix;
            var cameraToWorld = worldToCamera.Inverted;
            var projectionInverse = baseCamera.PlainProjection.Inverted;
            view[0] = view[1] = worldToCamera;
            inverseView[0] = inverseView[1] = cameraToWorld;
            inverseProj[0] = inverseProj[1] = projectionInverse;
        }
        Shader.SetGlobalMatrixArray(SkywrightIds._SkywrightInverseView, (ReadOnlySpan<Matrix4x4>)inverseView);
        Shader.SetGlobalMatrixArray(SkywrightIds._SkywrightInverseProj, (ReadOnlySpan<Matrix4x4>)inverseProj);

        InvokeEvents(camera, preRenderEvents);
    }

    public void CameraPostRender(Camera? camera)
    {
        if (camera is not null)
            cameraStack.Remove(camera);
    }

    /// <summary>A hub that wakes after a failed lookup is found by the next one.</summary>
    protected override void OnCreate() => QvWeather.RemoveNull<QvCommandBufferManager>();

    protected override void OnEnable()
    {
        if (Camera.Main is { } main)
            main.DepthTextureMode = DepthTextureMode.Depth;
        cameraEnable = true;
    }

    protected override void OnDisable()
    {
        if (Camera.Main is { } main)
            main.DepthTextureMode = DepthTextureMode.None;
        cameraEnable = false;
    }

    protected override void OnUpdate()
    {
        var main = Camera.Main;
        if (qvWeatherCamera is not { IsMissing: false } && main is not null)
            qvWeatherCamera = main.Get<QvWeatherCamera>() ?? main.SceneObject.Add<QvWeatherCamera>();

        // Exactly depth: other flags set by other components go, and come back if those set them again before the cull.
        if (main is not null && main.DepthTextureMode != DepthTextureMode.Depth)
            main.DepthTextureMode = DepthTextureMode.Depth;

        if (downsampleDepthMaterial is { IsMissing: false })
            KeepHalfDepthBuffer();
        else if (halfDepthBuffer is not null)
            DropHalfDepthBuffer();
    }

    protected override void OnDestroy() => QvFullScreenEffectUtil.DestroyRenderTexture(ref halfDepthBuffer);

    private void KeepHalfDepthBuffer()
    {
        var description = QvFullScreenEffectUtil.GetRenderTextureDescriptor(
            HalfDepthDivisor, 0, 1, RenderTextureFormat.R32F, 0, null);
        if (halfDepthBuffer is not { IsMissing: false } texture
            || texture.Width != description.Width
            || texture.Height != description.Height)
        {
            QvFullScreenEffectUtil.DestroyRenderTexture(ref halfDepthBuffer);
            halfDepthBuffer = QvFullScreenEffectUtil.CreateRenderTexture(
                description, FilterMode.Point, TextureWrapMode.Clamp);
            halfDepthBuffer.Name = "SkywrightDepthTexture_2";
        }
        Shader.SetGlobalTexture(SkywrightIds._CameraDepthTextureHalf, halfDepthBuffer);
    }

    /// <summary>The texture exists only while the material is set: without it, it goes, and so does its global.</summary>
    private void DropHalfDepthBuffer()
    {
        QvFullScreenEffectUtil.DestroyRenderTexture(ref halfDepthBuffer);
        Shader.SetGlobalTexture(SkywrightIds._CameraDepthTextureHalf, null);
    }

    /// <summary>
    /// Runs a list from its end: a destroyed component's entry leaves, a switched-off one's is kept and passed over.
    /// An action may register or unregister others as it runs.
    /// </summary>
    private static void InvokeEvents(Camera camera, List<CameraAction> events)
    {
        for (var i = events.Count - 1; i >= 0; i--)
        {
            if (i >= events.Count)
                continue;
            var entry = events[i];
            if (entry.Script.IsMissing)
            {
                events.RemoveAt(i);
                continue;
            }
            if (!entry.Script.IsActiveAndEnabled)
                continue;
            entry.Action(camera);
        }
    }

    private static int IndexOf(List<CameraAction> events, Component script)
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Script == script)
                return i;
        }
        return -1;
    }
}
