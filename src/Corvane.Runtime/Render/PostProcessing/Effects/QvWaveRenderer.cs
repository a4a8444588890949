/*
 * Hands the layer's blended QvWave values to the wave shader's sheet, then records the draw from
 * the context's source to its destination. The injection list calls it only while the effect
 * counts as active.
 */
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>Draws the image through every pass of the wave shader.</summary>
public sealed class QvWaveRenderer : QvPostProcessEffectRenderer<QvWave>
{
    private static readonly int waveStrength = ShaderProperty.ToId("_WaveStrength");
    private static readonly int totalFactor = ShaderProperty.ToId("_TotalFactor");
    private static readonly int waveWith = ShaderProperty.ToId("_WaveWith");

    public override void Render(QvPostProcessRenderContext context)
    {
        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.wave);
        // The sheet is not cleared here, so all three values are written at each recording to
        // replace those of the last.
        sheet.Properties.SetFloat(waveStrength, Settings.waveStrength.value);
        sheet.Properties.SetFloat(totalFactor, Settings.totalFactor.value);
        sheet.Properties.SetFloat(waveWith, Settings.waveWith.value);
        context.Command!.BlitFullscreenTriangle(context.Source, context.Destination, sheet, -1);
    }
}
