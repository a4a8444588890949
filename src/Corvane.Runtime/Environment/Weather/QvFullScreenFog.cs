using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Depth fog with sun shafts over the opaque scene of every hooked camera, drawn through
/// "SkywrightFullScreenFogScript" before the transparent queue, so that what is transparent stands in front of it.
/// Before each render its profile writes the fog's values, coloured and thickened by the sun's height, onto the fog
/// material.
/// </summary>
public sealed class QvFullScreenFog : QvFog<QvFullScreenFogProfile>
{
    public const string CommandBufferName = "SkywrightFullScreenFogScript";

    /// <summary>Not consulted.</summary>
    [Stored("FogFullScreenMaterial")] private Material? fogFullScreenMaterial;

    [Stored("FogBlurMaterial")] private Material? fogBlurMaterial;
    [Stored("FogRenderQueue")] private CameraEvent fogRenderQueue = CameraEvent.BeforeForwardAlpha;

    private QvFullScreenEffectFog? effect;
    private Action<WeatherCommandBuffer>? updateShaderPropertiesAction;
    private Action<Camera>? preCull;
    private Action<Camera>? preRender;
    private bool warnedProfile;

    public Material? FogFullScreenMaterial { get => fogFullScreenMaterial; set => fogFullScreenMaterial = value; }

    public Material? FogBlurMaterial { get => fogBlurMaterial; set => fogBlurMaterial = value; }

    public CameraEvent FogRenderQueue { get => fogRenderQueue; set => fogRenderQueue = value; }

    public QvFullScreenEffect? Effect => effect;

    /// <summary>Hands this frame's materials and the material update to the effect.</summary>
    public void UpdateFogProperties()
    {
        updateShaderPropertiesAction ??= UpdateShaderProperties;
        effect?.SetupEffect(FogMaterial, fogBlurMaterial, updateShaderPropertiesAction, true, null);
    }

    /// <summary>Writes the profile's values onto the record's material for its camera.</summary>
    public void UpdateShaderProperties(WeatherCommandBuffer record)
    {
        if (FogProfile is not { IsMissing: false } profile)
        {
            if (!warnedProfile)
            {
                warnedProfile = true;
                Log.Warning("The full-screen fog has no FogProfile; its material keeps its values", this);
            }
            return;
        }
        if (record.Material is { } material)
            profile.UpdateMaterialProperties(material, record.Camera);
    }

    protected override void OnCreate()
    {
        effect = new QvFullScreenEffectFog { CommandBufferName = CommandBufferName, RenderQueue = fogRenderQueue };
        preCull = PreCull;
        preRender = PreRender;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (QvCommandBufferManager.Instance is not { } hub)
            return;
        hub.RegisterPreCull(preCull!, this);
        hub.RegisterPreRender(preRender!, this, highPriority: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        effect?.Dispose();
    }

    private void PreCull(Camera camera)
    {
        UpdateFogProperties();
        effect?.PreCullCamera(camera);
    }

    private void PreRender(Camera camera) => effect?.PreRenderCamera(camera);
}
