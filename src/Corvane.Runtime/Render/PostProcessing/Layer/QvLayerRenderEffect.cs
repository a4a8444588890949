using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>Renders one builtin effect of a layer, and blends a profile's settings into the layer's.</summary>
[Script("QvPostProcessing")]
public sealed class QvLayerRenderEffect(QvPostProcessLayer layer)
{
    public QvPostProcessLayer QvPostProcessLayer { get; } = layer;

    /// <summary>
    /// Renders the effect when it is on; with <paramref name="useTempTarget"/> into a temporary of its own, which
    /// becomes the next source and whose id it returns. -1 when nothing was rendered into a temporary.
    /// </summary>
    public int RenderEffect<T>(QvPostProcessRenderContext context, bool useTempTarget = false)
        where T : QvPostProcessEffectSettings
    {
        if (!IsActive<T>(context))
            return -1;
        var bundle = QvPostProcessLayer.GetBundle<T>();
        if (!useTempTarget)
        {
            bundle.Renderer.Render(context);
            return -1;
        }

        var finalDestination = context.Destination;
        var temporary = QvPostProcessLayer.GetTargetPool().Get();
        context.GetScreenSpaceTemporaryRT(context.Command!, temporary, 0, context.SourceFormat);
        context.Destination = temporary;
        bundle.Renderer.Render(context);
        context.Source = temporary;
        context.Destination = finalDestination;
        return temporary;
    }

    /// <summary>Whether <see cref="RenderEffect{T}"/> renders the effect in this context.</summary>
    public bool IsActive<T>(QvPostProcessRenderContext context) where T : QvPostProcessEffectSettings
    {
        var bundle = QvPostProcessLayer.GetBundle<T>();
        return bundle.Settings.IsEnabledAndSupported(context) && (!context.IsSceneView || bundle.Attribute.allowInSceneView);
    }

    /// <summary>Blends one profile's settings into the layer's by the factor; inactive entries are passed over.</summary>
    public void OverrideSettings(List<QvPostProcessEffectSettings> baseSettings, float interpFactor)
    {
        for (var s = 0; s < baseSettings.Count; s++)
        {
            var profileSettings = baseSettings[s];
            if (profileSettings.IsMissing || !profileSettings.active)
                continue;
            var target = QvPostProcessLayer.GetBundle(profileSettings.GetType()).Settings;
            var from = profileSettings.Parameters;
            var into = target.Parameters;
            var count = Math.Min(from.Count, into.Count);
            for (var i = 0; i < count; i++)
            {
                var parameter = from[i];
                if (parameter.overrideState)
                    into[i].Interp(into[i], parameter, interpFactor);
            }
        }
    }
}
