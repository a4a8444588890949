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
/// volumes blended into its own settings of each effect, a copy of the camera's image where a pass would otherwise
/// write what it reads, depth of field, bloom and colour grading in one combining (uber) draw, and, while the wave is
/// active, the wave and a final pass.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessLayer : Component
{
    private const string BufferName = "qv-post-processing";

    /// <summary>The shader set; without one the layer draws with the set that ships with the runtime.</summary>
    [Stored("m_Resources")] private QvPostProcessResources? resources;

    /// <summary>The scene layers whose volumes this layer blends.</summary>
    [Stored][Script] public LayerMask volumeLayer;

    /// <summary>Handed to volume blending; only global volumes exist, so no position is read.</summary>
    [Stored][Script] public Transform? volumeTrigger;

    private CommandBuffer? legacyCmdBuffer;
    private Camera? camera;
    private QvPostProcessRenderContext? currentContext;
    private QvPropertySheetFactory? propertySheetFactory;
    private QvTargetPool? targetPool;
    private QvPostProcessResources? oldResources;
    private QvLayerRenderEffect? qvLayerRenderEffect;
    private QvLayerRenderInjection? qvLayerRenderInjection;
    private bool settingsUpdateNeeded = true;
    private Dictionary<Type, QvPostProcessBundle>? bundles;
    private string? reportedFailure;

    /// <summary>
    /// The shader set that content gave the layer, or that a layer made in code is given; null draws with the shipped
    /// set.
    /// </summary>
    [Script(Name = "resources")]
    public QvPostProcessResources? Resources
    {
        get => resources;
        set => resources = value;
    }

    /// <summary>The sheets of this layer, for tools that look at what it draws with.</summary>
    internal QvPropertySheetFactory? PropertySheets => propertySheetFactory;

    /// <summary>The buffer it records, while enabled.</summary>
    internal CommandBuffer? Buffer => legacyCmdBuffer;

    private QvPostProcessResources ActiveResources => resources is { IsDestroyed: false } own ? own : QvPostProcessResources.Shipped;

    /// <summary>A new, empty bundle table with fresh settings of every registered effect, at their defaults.</summary>
    [Script]
    public void OnInitBundles()
    {
        bundles = [];
        foreach (var type in QvPostProcessManager.Instance.SettingsTypes.Keys)
        {
            var settings = (Profiles.QvPostProcessEffectSettings)DataAsset.Create(type)!;
            settings.HideFlags = HideFlags.DontSave;
            bundles.Add(type, new QvPostProcessBundle(settings));
        }
    }

    /// <summary>This layer's bundle of a settings class; an unregistered class is an error.</summary>
    [Script]
    public QvPostProcessBundle GetBundle(Type settingsType) =>
        bundles is { } made && made.TryGetValue(settingsType, out var bundle)
            ? bundle
            : throw new KeyNotFoundException($"No post-processing bundle for {settingsType.Name}.");

    public QvPostProcessBundle GetBundle<T>() where T : Profiles.QvPostProcessEffectSettings => GetBundle(typeof(T));

    [Script] public Dictionary<Type, QvPostProcessBundle> GetBundles() => bundles ??= [];

    [Script] public QvTargetPool GetTargetPool() => targetPool ??= new QvTargetPool();

    [Script] public QvLayerRenderEffect GetQvLayerRenderEffect() => qvLayerRenderEffect ??= new QvLayerRenderEffect(this);

    /// <summary>Blends the volumes into this layer's settings, when a blend is due, and restarts the target ids.</summary>
    [Script]
    public void UpdateVolumeSystem(Camera? camera, CommandBuffer? cmd)
    {
        if (settingsUpdateNeeded)
        {
            cmd?.BeginSample("VolumeBlending");
            QvPostProcessManager.Instance.GetQvManagerSetting().UpdateSettings(this, camera);
            cmd?.EndSample("VolumeBlending");
            GetTargetPool().Reset();
        }

        settingsUpdateNeeded = false;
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
        bundles?.Clear();
        bundles = null;
    }

    public void SetupContext(QvPostProcessRenderContext context)
    {
        var active = ActiveResources;
        if (oldResources != active)
        {
            QvRuntimeUtilities.UpdateResources(active);
            oldResources = active;
        }

        context.Resources = active;
        context.PropertySheets = propertySheetFactory;
        SetLegacyCameraFlags(context);
        context.IsSceneView = false;
    }

    /// <summary>The camera makes the depth textures that the effects enabled in the last blend read, and only those.</summary>
    public void SetLegacyCameraFlags(QvPostProcessRenderContext context)
    {
        var flags = DepthTextureMode.None;
        foreach (var bundle in GetBundles().Values)
        {
            if (bundle.Settings.IsEnabledAndSupported(context))
                flags |= bundle.Renderer.GetCameraFlags();
        }

        if (context.Camera is { IsMissing: false } camera)
            camera.DepthTextureMode = flags;
    }

    public void RenderBuiltins(QvPostProcessRenderContext context, bool isFinalPass)
    {
        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.uber);
        sheet.ClearKeywords();
        sheet.Properties.Clear();
        context.UberSheet = sheet;
        var cmd = context.Command!;
        cmd.BeginSample("BuiltinStack");

        var finalDestination = context.Destination;
        if (!isFinalPass)
        {
            var temporary = GetTargetPool().Get();
            context.GetScreenSpaceTemporaryRT(cmd, temporary, 0, context.SourceFormat);
            context.Destination = temporary;
        }

        var effects = GetQvLayerRenderEffect();
        var depthOfField = effects.RenderEffect<QvDepthOfField>(context, useTempTarget: true);
        effects.RenderEffect<QvBloom>(context);
        effects.RenderEffect<QvColorGrading>(context);
        if (isFinalPass)
            sheet.EnableKeyword("FINALPASS");
        ApplyDefaultFlip(sheet.Properties);
        cmd.BlitFullscreenTriangle(context.Source, context.Destination, sheet, 0);
        context.Source = context.Destination;
        context.Destination = finalDestination;
        if (depthOfField > -1)
            cmd.ReleaseTemporaryRT(depthOfField);
        cmd.EndSample("BuiltinStack");
    }

    public void RenderFinalPass(QvPostProcessRenderContext context, int releaseTargetAfterUse = -1)
    {
        var cmd = context.Command!;
        cmd.BeginSample("FinalPass");
        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.finalPass);
        sheet.ClearKeywords();
        sheet.Properties.Clear();
        context.UberSheet = sheet;
        ApplyDefaultFlip(sheet.Properties);
        cmd.BlitFullscreenTriangle(context.Source, context.Destination, sheet, 0);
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
        camera = SceneObject.Get<Camera>();
        currentContext = new QvPostProcessRenderContext();
        targetPool = new QvTargetPool();
        legacyCmdBuffer = new CommandBuffer { Name = BufferName };
        propertySheetFactory = new QvPropertySheetFactory();
        settingsUpdateNeeded = true;
        camera?.AddCommandBuffer(CameraEvent.BeforeImageEffects, legacyCmdBuffer);
    }

    protected override void OnPreCull() => BuildCommandBuffers();

    protected override void OnDisable()
    {
        legacyCmdBuffer?.Clear();
        if (camera is { IsMissing: false } live)
        {
            live.DepthTextureMode = DepthTextureMode.None;
            live.RemoveCommandBuffer(CameraEvent.BeforeImageEffects, legacyCmdBuffer);
        }

        legacyCmdBuffer = null;
        propertySheetFactory?.Release();

        // Each enable makes every bundle anew, so the ones of this enable go now, their renderers' textures and their
        // settings with them; otherwise every disable, and every map that takes its camera away, would leave them.
        if (bundles is { } made)
        {
            foreach (var bundle in made.Values)
                bundle.Release();
        }

        Release();
    }

    /// <summary>
    /// Records this frame's buffer. A shader missing from the set ends the recording; the buffer is then emptied, so
    /// that the camera shows its image unchanged, and the fault is logged once until a recording succeeds again.
    /// </summary>
    [PerFrame]
    private void BuildCommandBuffers()
    {
        if (camera is not { IsMissing: false } live || legacyCmdBuffer is not { } cmd || currentContext is not { } context)
            return;
        var format = live.AllowHdr ? QvRuntimeUtilities.DefaultHDRRenderTextureFormat : RenderTextureFormat.Default;
        context.Reset();
        context.Camera = live;
        context.SourceFormat = format;
        cmd.Clear();
        if (context.ScreenWidth < 1 || context.ScreenHeight < 1)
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
                Log.Error($"Post-processing on \"{live.Name}\" is off for now: {e.Message}", this);
            reportedFailure = e.Message;
        }
        finally
        {
            settingsUpdateNeeded = true;
        }
    }

    /// <summary>
    /// Whether the stack must read a copy of the camera's image: only when the combining pass writes the image, with no
    /// after-stack effect to take its output, and would read it too, with no depth of field drawn into a target of its
    /// own first. Otherwise every pass reads the image where it lies and writes elsewhere, and the copy would be a
    /// full-screen draw whose result equals its source.
    /// </summary>
    private bool CopiesCameraImage(QvPostProcessRenderContext context) =>
        !qvLayerRenderInjection!.HasActiveEffects(QvPostProcessEvent.AfterStack, context)
        && !GetQvLayerRenderEffect().IsActive<QvDepthOfField>(context);

    private void Record(QvPostProcessRenderContext context, CommandBuffer cmd, RenderTextureFormat format)
    {
        SetupContext(context);
        context.Command = cmd;
        UpdateVolumeSystem(context.Camera, cmd);
        context.Source = context.Destination = BuiltinTarget.CameraTarget;

        // Pool target 0 is the copy's whether or not this frame takes one, so that the others keep their names.
        var copy = GetTargetPool().Get();
        var copies = CopiesCameraImage(context);
        if (copies)
        {
            context.GetScreenSpaceTemporaryRT(cmd, copy, 0, format, RenderTextureReadWrite.sRGB);
            cmd.BuiltinBlit(context.Source, copy, QvRuntimeUtilities.CopyStdMaterial, 0);
            context.Source = copy;
        }

        Render(context);
        if (copies)
            cmd.ReleaseTemporaryRT(copy);

        // The full-screen draws hand their sources over as globals; left behind, "_MainTex" would texture every
        // material of the next frame that leaves it to its shader's default.
        cmd.SetGlobalTexture(QvShaderIDs.MainTex, RenderTargetIdentifier.None);
        cmd.SetGlobalTexture(QvShaderIDs.BloomTex, RenderTargetIdentifier.None);
    }
}
