using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>Renders one builtin effect of a layer, and blends a profile's settings into the layer's.</summary>
[Script("QvPostProcessing")]
public sealed class QvLayerRenderEffect(QvPostProcessLayer layer)
{
    public QvPostProcessLayer qvPostProcessLayer { get; } = layer;

    /// <summary>
    /// Renders the effect when it is on; with <paramref name="useTempTarget"/> into a temporary of its own, which
    /// becomes the next source and whose id it returns. -1 when nothing was rendered into a temporary.
    /// </summary>
    public int RenderEffect<T>(QvPostProcessRenderContext context, bool useTempTarget = false)
        where T : QvPostProcessEffectSettings
    {
        var bundle = qvPostProcessLayer.GetBundle<T>();
        if (!bundle.settings.IsEnabledAndSupported(context) || (context.isSceneView && !bundle.attribute.allowInSceneView))
            return -1;
        if (!useTempTarget)
        {
            bundle.renderer.Render(context);
            return -1;
        }

        var finalDestination = context.destination;
        var temporary = qvPostProcessLayer.GetTargetPool().Get();
        context.GetScreenSpaceTemporaryRT(context.command!, temporary, 0, context.sourceFormat);
        context.destination = temporary;
        bundle.renderer.Render(context);
        context.source = temporary;
        context.destination = finalDestination;
        return temporary;
    }

    /// <summary>Blends one profile's settings into the layer's by the factor; inactive entries are passed over.</summary>
    public void OverrideSettings(List<QvPostProcessEffectSettings> baseSettings, float interpFactor)
    {
        for (var s = 0; s < baseSettings.Count; s++)
        {
            var profileSettings = baseSettings[s];
            if (profileSettings.IsMissing || !profileSettings.active)
                continue;
            var target = qvPostProcessLayer.GetBundle(profileSettings.GetType()).settings;
            var from = profileSettings.parameters;
            var into = target.parameters;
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
