using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>Bright parts of the image bleed light into their surroundings.</summary>
[Script("QvPostProcessing")]
[QvPostProcess(typeof(QvBloomRenderer), "Qv/Bloom")]
public sealed class QvBloom : QvPostProcessEffectSettings
{
    /// <summary>Strength of the bloom; above 1 it adds more light.</summary>
    [Stored][Script][QvMin(0f)] public QvFloatParameter intensity = new(1f);

    /// <summary>Brightness below which pixels do not bloom, in gamma space.</summary>
    [Stored][Script][QvMin(0f)] public QvFloatParameter threshold = new(1f);

    /// <summary>0 gives a hard threshold, 1 a soft transition.</summary>
    [Stored][Script][QvRange(0f, 1f)] public QvFloatParameter softKnee = new(0.5f);

    /// <summary>The first level of the pyramid is the screen divided by this.</summary>
    [Stored][Script][QvRange(2f, 12f)] public QvIntParameter anamorphicRatio = new(2);

    /// <summary>The number of levels, less one.</summary>
    [Stored][Script][QvRange(0f, 3f)] public QvIntParameter diffusion = new(1);

    [Stored][Script] public QvTextureParameter dirtTexture = new();

    [Stored][Script][QvMin(0f)] public QvFloatParameter dirtIntensity = new(1f);

    /// <summary>Halves the size from each level to the next.</summary>
    [Stored][Script] public QvBoolParameter boolSmaller = new(true);

    [Script]
    public QvBloom()
    {
    }

    public override bool IsEnabledAndSupported(QvPostProcessRenderContext? context) =>
        enabled.value && intensity.value > 0f;

    protected override void CollectParameters(List<QvParameterOverride> into)
    {
        into.Add(intensity);
        into.Add(threshold);
        into.Add(softKnee);
        into.Add(anamorphicRatio);
        into.Add(diffusion);
        into.Add(dirtTexture);
        into.Add(dirtIntensity);
        into.Add(boolSmaller);
    }
}
