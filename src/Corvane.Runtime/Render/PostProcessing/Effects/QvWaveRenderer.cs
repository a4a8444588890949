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
        var sheet = context.propertySheets!.Get(context.resources!.shaders.wave);
        sheet.properties.SetFloat(waveStrength, settings.waveStrength.value);
        sheet.properties.SetFloat(totalFactor, settings.totalFactor.value);
        sheet.properties.SetFloat(waveWith, settings.waveWith.value);
        context.command!.BlitFullscreenTriangle(context.source, context.destination, sheet, -1);
    }
}
