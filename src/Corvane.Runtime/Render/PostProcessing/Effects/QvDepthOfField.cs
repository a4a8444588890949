using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>Blurs what lies away from the focus distance, as a lens of that aperture and focal length would.</summary>
[Script("QvPostProcessing")]
[QvPostProcess(typeof(QvDepthOfFieldRenderer), "Qv/Depth of Field", false)]
public sealed class QvDepthOfField : QvPostProcessEffectSettings
{
    /// <summary>The shader level below which the effect does not run.</summary>
    public const int MinimumShaderLevel = 35;

    /// <summary>Distance to the point of focus, in scene units.</summary>
    [Stored][Script][QvMin(0.1f)] public QvFloatParameter focusDistance = new(10f);

    /// <summary>The f-number: smaller gives a shallower depth of field.</summary>
    [Stored][Script][QvRange(0.05f, 32f)] public QvFloatParameter aperture = new(5.6f);

    /// <summary>In millimetres: larger gives a shallower depth of field.</summary>
    [Stored][Script][QvRange(1f, 300f)] public QvFloatParameter focalLength = new(50f);

    [Stored][Script][QvDisplayName("Max Blur Size")] public QvKernelSizeParameter kernelSize = new(KernelSize.Medium);

    [Script]
    public QvDepthOfField()
    {
    }

    public override bool IsEnabledAndSupported(QvPostProcessRenderContext? context) =>
        enabled.value && Utilities.QvGraphicsLevel.ShaderLevel >= MinimumShaderLevel;

    protected override void CollectParameters(List<QvParameterOverride> into)
    {
        into.Add(focusDistance);
        into.Add(aperture);
        into.Add(focalLength);
        into.Add(kernelSize);
    }
}
