/*
 * Ties one settings object to the attribute found on its class and to the renderer type which that
 * attribute names. The layer makes a bundle per registered effect when it is enabled and releases
 * them all when it is disabled. The renderer reads the same settings object that volume blending
 * writes to.
 */
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>One effect of a layer: its registration, the layer's own settings of it, and its renderer.</summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessBundle
{
    private QvPostProcessEffectRenderer? renderer;

    public QvPostProcessBundle(QvPostProcessEffectSettings settings)
    {
        this.Settings = settings;
        Attribute = QvRuntimeUtilities.GetAttribute<QvPostProcessAttribute>(settings.GetType());
    }

    public QvPostProcessAttribute Attribute { get; }

    [Script(Name = "settings")] public QvPostProcessEffectSettings Settings { get; }

    /// <summary>The effect's renderer, made and initialised on first use.</summary>
    public QvPostProcessEffectRenderer Renderer
    {
        get
        {
            if (renderer is null)
            {
                renderer = (QvPostProcessEffectRenderer)Activator.CreateInstance(Attribute.renderer)!;
                // Settings go in before Init, so that an override of Init can already read them.
                renderer.SetSettings(Settings);
                renderer.Init();
            }

            return renderer;
        }
    }

    [Script]
    public void Release()
    {
        // A renderer that was never asked for is not created just to be released.
        renderer?.Release();
        QvRuntimeUtilities.Destroy(Settings);
    }
}
