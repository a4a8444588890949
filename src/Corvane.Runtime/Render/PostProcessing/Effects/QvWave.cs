using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>A full-screen ripple after the builtin effects; active only while its strength lies strictly in (0.01, 0.9).</summary>
[Script("QvPostProcessing")]
[QvPostProcess(typeof(QvWaveRenderer), QvPostProcessEvent.AfterStack, "Qv/Wave")]
public sealed class QvWave : QvPostProcessEffectSettings
{
    public const float MinimumStrength = 0.01f;
    public const float MaximumStrength = 0.9f;

    [Stored][Script][QvRange(0f, 1f)] public QvFloatParameter waveStrength = new(0f);

    /// <summary>How many ripples cross the screen.</summary>
    [Stored][Script][QvRange(1f, 100f)] public QvFloatParameter totalFactor = new(20f);

    /// <summary>How wide the rippled band is, as a fraction of the screen.</summary>
    [Stored][Script][QvRange(0f, 1f)] public QvFloatParameter waveWith = new(0.25f);

    [Script]
    public QvWave()
    {
    }

    public override bool IsEnabledAndSupported(QvPostProcessRenderContext? context) =>
        enabled.value && waveStrength.value > MinimumStrength && waveStrength.value < MaximumStrength;

    protected override void CollectParameters(List<QvParameterOverride> into)
    {
        into.Add(waveStrength);
        into.Add(totalFactor);
        into.Add(waveWith);
    }
}
