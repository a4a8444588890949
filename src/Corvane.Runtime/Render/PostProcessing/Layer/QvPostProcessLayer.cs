using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Utilities;
using Corvane.Runtime.Render.PostProcessing.Volumes;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>
/// Runs the post-processing stack on the camera of its object. While enabled it owns the command buffer
/// "qv-post-processing" at the camera's "before image effects" event and records it anew before every cull: the
/// volumes blended into its own settings of each effect, a copy of the camera's image, depth of field, bloom and
/// colour grading in one combining (uber) draw, and, while the wave is active, the wave and a final pass.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessLayer : Component
{
    private const string bufferName = "qv-post-processing";

    /// <summary>The shader set; without one the layer draws with the set that ships with the runtime.</summary>
    [Stored] private QvPostProcessResources? m_Resources;

    /// <summary>The scene layers whose volumes this layer blends.</summary>
    [Stored][Script] public LayerMask volumeLayer;

    /// <summary>Handed to volume blending; only global volumes exist, so no position is read.</summary>
    [Stored][Script] public Transform? volumeTrigger;

    private CommandBuffer? m_LegacyCmdBuffer;
    private Camera? m_Camera;
    private QvPostProcessRenderContext? m_CurrentContext;
    private QvPropertySheetFactory? m_PropertySheetFactory;
    private QvTargetPool? m_TargetPool;
    private QvPostProcessResources? m_OldResources;
    private QvLayerRenderEffect? qvLayerRenderEffect;
    private QvLayerRenderInjection? qvLayerRenderInjection;
    private bool m_SettingsUpdateNeeded = true;
    private Dictionary<Type, QvPostProcessBundle>? m_Bundles;
    private string? reportedFailure;

    /// <summary>
    /// The shader set that content gave the layer, or that a layer made in code is given; null draws with the shipped
    /// set.
    /// </summary>
    [Script]
    public QvPostProcessResources? resources
    {
        get => m_Resources;
        set => m_Resources = value;
    }

    /// <summary>The sheets of this layer, for tools that look at what it draws with.</summary>
    internal QvPropertySheetFactory? PropertySheets => m_PropertySheetFactory;

    /// <summary>The buffer it records, while enabled.</summary>
    internal CommandBuffer? Buffer => m_LegacyCmdBuffer;

    private QvPostProcessResources Resources => m_Resources is { IsDestroyed: false } own ? own : QvPostProcessResources.Shipped;

    /// <summary>A new, empty bundle table with fresh settings of every registered effect, at their defaults.</summary>
    [Script]
    public void OnInitBundles()
    {
        m_Bundles = [];
        foreach (var type in QvPostProcessManager.instance.settingsTypes.Keys)
        {
            var settings = (Profiles.QvPostProcessEffectSettings)DataAsset.Create(type)!;
            settings.HideFlags = HideFlags.DontSave;
            m_Bundles.Add(type, new QvPostProcessBundle(settings));
        }
    }

    /// <summary>This layer's bundle of a settings class; an unregistered class is an error.</summary>
    [Script]
    public QvPostProcessBundle GetBundle(Type settingsType) =>
        m_Bundles is { } bundles && bundles.TryGetValue(settingsType, out var bundle)
            ? bundle
            : throw new KeyNotFoundException($"No post-processing bundle for {settingsType.Name}.");

    public QvPostProcessBundle GetBundle<T>() where T : Profiles.QvPostProcessEffectSettings => GetBundle(typeof(T));

    [Script] public Dictionary<Type, QvPostProcessBundle> GetBundles() => m_Bundles ??= [];

    [Script] public QvTargetPool GetTargetPool() => m_TargetPool ??= new QvTargetPool();

    [Script] public QvLayerRenderEffect GetQvLayerRenderEffect() => qvLayerRenderEffect ??= new QvLayerRenderEffect(this);

    /// <summary>Blends the volumes into this layer's settings, when a blend is due, and restarts the target ids.</summary>
    [Script]
    public void UpdateVolumeSystem(Camera? camera, CommandBuffer? cmd)
    {
        if (m_SettingsUpdateNeeded)
        {
            cmd?.BeginSample("VolumeBlending");
            QvPostProcessManager.instance.GetQvManagerSetting().UpdateSettings(this, camera);
            cmd?.EndSample("VolumeBlending");
            GetTargetPool().Reset();
        }

        m_SettingsUpdateNeeded = false;
    }

    /// <summary>The builtin effects, then the after-stack ones and the final pass while any of those is active.</summary>
    [Script]
    public void Render(QvPostProcessRenderContext context)
    {
        var after = qvLayerRenderInjection!.HasActiveEffects(QvPostProcessEvent.AfterStack, context);
        RenderBuiltins(context, !after);
        if (after)
            RenderFinalPass(context, qvLayerRenderInjection.RenderInjectionPoint(QvPostProcessEvent.AfterStack, context, "AfterStack"));
    }

    /// <summary>Forgets the bundle table; the bundles' renderers and settings are left as they are.</summary>
    [Script]
    public void Release()
    {
        m_Bundles?.Clear();
        m_Bundles = null;
    }

    public void SetupContext(QvPostProcessRenderContext context)
    {
        var resources = Resources;
        if (m_OldResources != resources)
        {
            QvRuntimeUtilities.UpdateResources(resources);
            m_OldResources = resources;
        }

        context.resources = resources;
        context.propertySheets = m_PropertySheetFactory;
        SetLegacyCameraFlags(context);
        context.isSceneView = false;
    }

    /// <summary>The camera makes the depth textures that the effects enabled in the last blend read, and only those.</summary>
    public void SetLegacyCameraFlags(QvPostProcessRenderContext context)
    {
        var flags = DepthTextureMode.None;
        foreach (var bundle in GetBundles().Values)
        {
            if (bundle.settings.IsEnabledAndSupported(context))
                flags |= bundle.renderer.GetCameraFlags();
        }

        if (context.camera is { IsMissing: false } camera)
            camera.DepthTextureMode = flags;
    }

    public void RenderBuiltins(QvPostProcessRenderContext context, bool isFinalPass)
    {
        var sheet = context.propertySheets!.Get(context.resources!.shaders.uber);
        sheet.ClearKeywords();
        sheet.properties.Clear();
        context.uberSheet = sheet;
        var cmd = context.command!;
        cmd.BeginSample("BuiltinStack");

        var finalDestination = context.destination;
        if (!isFinalPass)
        {
            var temporary = GetTargetPool().Get();
            context.GetScreenSpaceTemporaryRT(cmd, temporary, 0, context.sourceFormat);
            context.destination = temporary;
        }

        var effects = GetQvLayerRenderEffect();
        var depthOfField = effects.RenderEffect<QvDepthOfField>(context, useTempTarget: true);
        effects.RenderEffect<QvBloom>(context);
        effects.RenderEffect<QvColorGrading>(context);
        if (isFinalPass)
            sheet.EnableKeyword("FINALPASS");
        ApplyDefaultFlip(sheet.properties);
        cmd.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
        context.source = context.destination;
        context.destination = finalDestination;
        if (depthOfField > -1)
            cmd.ReleaseTemporaryRT(depthOfField);
        cmd.EndSample("BuiltinStack");
    }

    public void RenderFinalPass(QvPostProcessRenderContext context, int releaseTargetAfterUse = -1)
    {
        var cmd = context.command!;
        cmd.BeginSample("FinalPass");
        var sheet = context.propertySheets!.Get(context.resources!.shaders.finalPass);
        sheet.ClearKeywords();
        sheet.properties.Clear();
        context.uberSheet = sheet;
        ApplyDefaultFlip(sheet.properties);
        cmd.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
        if (releaseTargetAfterUse > -1)
            cmd.ReleaseTemporaryRT(releaseTargetAfterUse);
        cmd.EndSample("FinalPass");
    }

    /// <summary>Our texture rows start at the bottom, as the screen's do, so the combining passes flip nothing.</summary>
    public static void ApplyDefaultFlip(Engine.Graphics.Materials.MaterialPropertyBlock properties) =>
        properties.SetVector(QvShaderIDs.UVTransform, new Vector4(1f, 1f, 0f, 0f));

    protected override void OnEnable()
    {
        OnInitBundles();
        qvLayerRenderEffect = new QvLayerRenderEffect(this);
        qvLayerRenderInjection = new QvLayerRenderInjection(this);
        qvLayerRenderInjection.InitBundles();
        m_Camera = SceneObject.Get<Camera>();
        m_CurrentContext = new QvPostProcessRenderContext();
        m_TargetPool = new QvTargetPool();
        m_LegacyCmdBuffer = new CommandBuffer { Name = bufferName };
        m_PropertySheetFactory = new QvPropertySheetFactory();
        m_SettingsUpdateNeeded = true;
        m_Camera?.AddCommandBuffer(CameraEvent.BeforeImageEffects, m_LegacyCmdBuffer);
    }

    protected override void OnPreCull() => BuildCommandBuffers();

    protected override void OnDisable()
    {
        m_LegacyCmdBuffer?.Clear();
        if (m_Camera is { IsMissing: false } camera)
        {
            camera.DepthTextureMode = DepthTextureMode.None;
            camera.RemoveCommandBuffer(CameraEvent.BeforeImageEffects, m_LegacyCmdBuffer);
        }

        m_LegacyCmdBuffer = null;
        m_PropertySheetFactory?.Release();

        // Each enable makes every bundle anew, so the ones of this enable go now, their renderers' textures and their
        // settings with them; otherwise every disable, and every map that takes its camera away, would leave them.
        if (m_Bundles is { } bundles)
        {
            foreach (var bundle in bundles.Values)
                bundle.Release();
        }

        Release();
    }

    /// <summary>
    /// Records this frame's buffer. A shader missing from the set ends the recording; the buffer is then emptied, so
    /// that the camera shows its image unchanged, and the fault is logged once until a recording succeeds again.
    /// </summary>
    private void BuildCommandBuffers()
    {
        if (m_Camera is not { IsMissing: false } camera || m_LegacyCmdBuffer is not { } cmd || m_CurrentContext is not { } context)
            return;
        var format = camera.AllowHdr ? QvRuntimeUtilities.defaultHDRRenderTextureFormat : RenderTextureFormat.Default;
        context.Reset();
        context.camera = camera;
        context.sourceFormat = format;
        cmd.Clear();
        if (context.screenWidth < 1 || context.screenHeight < 1)
            return;

        try
        {
            Record(context, cmd, format);
            reportedFailure = null;
        }
        catch (ArgumentException e)
        {
            cmd.Clear();
            if (reportedFailure != e.Message)
                Log.Error($"Post-processing on \"{camera.Name}\" is off for now: {e.Message}", this);
            reportedFailure = e.Message;
        }
        finally
        {
            m_SettingsUpdateNeeded = true;
        }
    }

    private void Record(QvPostProcessRenderContext context, CommandBuffer cmd, RenderTextureFormat format)
    {
        SetupContext(context);
        context.command = cmd;
        UpdateVolumeSystem(context.camera, cmd);
        context.source = context.destination = BuiltinTarget.CameraTarget;

        var copy = GetTargetPool().Get();
        context.GetScreenSpaceTemporaryRT(cmd, copy, 0, format, RenderTextureReadWrite.sRGB);
        cmd.BuiltinBlit(context.source, copy, QvRuntimeUtilities.copyStdMaterial, 0);
        context.source = copy;
        Render(context);
        cmd.ReleaseTemporaryRT(copy);

        // The full-screen draws hand their sources over as globals; left behind, "_MainTex" would texture every
        // material of the next frame that leaves it to its shader's default.
        cmd.SetGlobalTexture(QvShaderIDs.MainTex, RenderTargetIdentifier.None);
        cmd.SetGlobalTexture(QvShaderIDs.BloomTex, RenderTargetIdentifier.None);
    }
}
