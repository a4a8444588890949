using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The clouds: a cloud profile whose cover the fog reads, and the pass that draws the perspective sun's disc into
/// every hooked camera ("SkywrightFullScreenCloudsScript"), with the sun's own mesh and material, since its renderer
/// is off. No cloud layer is drawn.
/// </summary>
/// <remarks>
/// A failed lookup of the clouds is remembered, so clouds that wake or are enabled later tell the finder to search
/// again: otherwise clouds of a later scene, or after a restart, would never be found and the fog would ignore them.
/// </remarks>
public sealed class QvFullScreenClouds : Component
{
    public const string CommandBufferName = "SkywrightFullScreenCloudsScript";

    private static QvFullScreenClouds? instance;

    [Stored("_CloudProfile")] private QvCloudProfile? cloudProfile;
    [Stored("Material")] private Material? material;
    [Stored("RenderQueue")] private CameraEvent renderQueue = CameraEvent.BeforeImageEffectsOpaque;

    private QvFullScreenEffectClouds? effect;
    private Action<WeatherCommandBuffer>? preSetupCommandBufferAction;
    private Action<Camera>? preCull;
    private bool warnedProfile;

    /// <summary>The scene's clouds; a failed lookup is not repeated until clouds wake or are enabled.</summary>
    public static QvFullScreenClouds? Instance => QvWeather.FindOrCreateInstance(ref instance, required: false);

    public QvCloudProfile? CloudProfile { get => cloudProfile; set => cloudProfile = value; }

    public Material? Material { get => material; set => material = value; }

    public CameraEvent RenderQueue { get => renderQueue; set => renderQueue = value; }

    public QvFullScreenEffect? Effect => effect;

    /// <summary>
    /// Draws the object's mesh with its renderer's material where it stands; an object short of either logs
    /// "RenderCelestialObject fail" and draws nothing.
    /// </summary>
    public static void RenderCelestialObject(QvCelestialObject? sun, CommandBuffer buffer)
    {
        if (sun is not { IsMissing: false }
            || sun.MeshFilter is not { IsMissing: false, SharedMesh: { } mesh }
            || sun.Renderer is not { IsMissing: false, SharedMaterial: { } sunMaterial })
        {
            Log.Warning("RenderCelestialObject fail");
            return;
        }
        var transform = sun.Transform;
        var matrix = Matrix4x4.CreateScale(transform.LossyScale)
                     * Matrix4x4.CreateFromQuaternion(transform.Rotation)
                     * Matrix4x4.CreateTranslation(transform.Position);
        buffer.DrawMesh(mesh, matrix, sunMaterial, 0, -1);
    }

    protected override void OnCreate() => QvWeather.RemoveNull<QvFullScreenClouds>();

    protected override void OnEnable()
    {
        QvWeather.RemoveNull<QvFullScreenClouds>();
        preSetupCommandBufferAction ??= DrawSun;
        preCull ??= PreCull;
        effect ??= new QvFullScreenEffectClouds { CommandBufferName = CommandBufferName, RenderQueue = renderQueue };
        QvCommandBufferManager.Instance?.RegisterPreCull(preCull, this);
    }

    protected override void OnDisable() => effect?.Dispose();

    protected override void OnLateUpdate()
    {
        if (cloudProfile is not { IsMissing: false } && !warnedProfile)
        {
            warnedProfile = true;
            Log.Warning("The full-screen clouds have no cloud profile; the fog reads no cloud cover", this);
        }
        effect?.SetupEffect(material, null, null, false, preSetupCommandBufferAction);
    }

    private void PreCull(Camera camera) =>
        effect?.CreateCommandBuffer(camera, null, effect.DownsampleScale, effect.PreSetup);

    private static void DrawSun(WeatherCommandBuffer record)
    {
        if (record.CommandBuffer is { } buffer)
            RenderCelestialObject(QvLightManager.Instance?.SunPerspective, buffer);
    }
}
