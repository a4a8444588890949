using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>One effect of a layer: its registration, the layer's own settings of it, and its renderer.</summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessBundle
{
    private QvPostProcessEffectRenderer? m_Renderer;

    public QvPostProcessBundle(QvPostProcessEffectSettings settings)
    {
        this.settings = settings;
        attribute = QvRuntimeUtilities.GetAttribute<QvPostProcessAttribute>(settings.GetType());
    }

    public QvPostProcessAttribute attribute { get; }

    [Script] public QvPostProcessEffectSettings settings { get; }

    /// <summary>The effect's renderer, made and initialised on first use.</summary>
    public QvPostProcessEffectRenderer renderer
    {
        get
        {
            if (m_Renderer is null)
            {
                m_Renderer = (QvPostProcessEffectRenderer)Activator.CreateInstance(attribute.renderer)!;
                m_Renderer.SetSettings(settings);
                m_Renderer.Init();
            }

            return m_Renderer;
        }
    }

    [Script]
    public void Release()
    {
        m_Renderer?.Release();
        QvRuntimeUtilities.Destroy(settings);
    }
}
