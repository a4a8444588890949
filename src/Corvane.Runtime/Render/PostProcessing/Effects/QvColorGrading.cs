/*
 * Holds the colour grading settings and their defaults, while the arithmetic on them sits in
 * QvColorGradingRenderer and QvColorUtilities. The renderer reads the values afresh on each Render
 * call, rescales percentages and trackballs into shader values and samples the eight curves into a
 * texture. CollectParameters hands the fields to the base class's list, so a new parameter takes a
 * field, an entry there and a line in the renderer that reads it.
 */
using Corvane.Engine.Maths;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>
/// Changes the colours of the final image through a lookup table baked each frame from these values. Only the
/// low-range 2D path renders: the mode, external lookup, tone mapper, tone curve and exposure are stored and unread.
/// </summary>
[Script("QvPostProcessing")]
[QvPostProcess(typeof(QvColorGradingRenderer), "Qv/Color Grading")]
public sealed class QvColorGrading : QvPostProcessEffectSettings
{
    [Stored][Script][QvDisplayName("Mode")] public QvGradingModeParameter gradingMode = new(GradingMode.HighDefinitionRange);
    [Stored][Script][QvDisplayName("Lookup Texture")] public QvTextureParameter externalLut = new();
    [Stored][Script][QvDisplayName("Mode")] public QvTonemapperParameter tonemapper = new(Tonemapper.None);
    [Stored][Script][QvDisplayName("Toe Strength")][QvRange(0f, 1f)] public QvFloatParameter toneCurveToeStrength = new(0f);
    [Stored][Script][QvDisplayName("Toe Length")][QvRange(0f, 1f)] public QvFloatParameter toneCurveToeLength = new(0.5f);
    [Stored][Script][QvDisplayName("Shoulder Strength")][QvRange(0f, 1f)] public QvFloatParameter toneCurveShoulderStrength = new(0f);
    [Stored][Script][QvDisplayName("Shoulder Length")][QvMin(0f)] public QvFloatParameter toneCurveShoulderLength = new(0.5f);
    [Stored][Script][QvDisplayName("Shoulder Angle")][QvRange(0f, 1f)] public QvFloatParameter toneCurveShoulderAngle = new(0f);
    [Stored][Script][QvDisplayName("Gamma")][QvMin(0.001f)] public QvFloatParameter toneCurveGamma = new(1f);
    [Stored][Script][QvDisplayName("Post-exposure (EV)")] public QvFloatParameter postExposure = new(0f);
    /// <summary>
    /// ComputeColorBalance divides this by 60, so 100 moves the white point's x by -0.083 and -100
    /// by +0.167. With temperature and tint both 0, the balance comes to about 1 in each channel.
    /// </summary>
    [Stored][Script][QvDisplayName("Temperature")][QvRange(-100f, 100f)] public QvFloatParameter temperature = new(0f);
    [Stored][Script][QvDisplayName("Tint")][QvRange(-100f, 100f)] public QvFloatParameter tint = new(0f);
    [Stored][Script][QvDisplayName("Color Filter")] public QvColorParameter colorFilter = new(Color.White);
    /// <summary>
    /// In degrees; the renderer divides by 360, so the ends of the range are half a turn, -0.5 and
    /// 0.5.
    /// </summary>
    [Stored][Script][QvDisplayName("Hue Shift")][QvRange(-180f, 180f)] public QvFloatParameter hueShift = new(0f);
    /// <summary>
    /// Becomes the factor value / 100 + 1: -100 gives 0, 0 gives 1 and 100 gives 2. Contrast is
    /// scaled the same way.
    /// </summary>
    [Stored][Script][QvDisplayName("Saturation")][QvRange(-100f, 100f)] public QvFloatParameter saturation = new(0f);
    [Stored][Script][QvDisplayName("Contrast")][QvRange(-100f, 100f)] public QvFloatParameter contrast = new(0f);
    /// <summary>
    /// The nine mixer fields form a 3 × 3 matrix in percent, one row for each output channel. The
    /// defaults, 100 on the diagonal and 0 elsewhere, are the identity once divided by 100.
    /// </summary>
    [Stored][Script][QvDisplayName("Red")][QvRange(-200f, 200f)] public QvFloatParameter mixerRedOutRedIn = new(100f);
    [Stored][Script][QvDisplayName("Green")][QvRange(-200f, 200f)] public QvFloatParameter mixerRedOutGreenIn = new(0f);
    [Stored][Script][QvDisplayName("Blue")][QvRange(-200f, 200f)] public QvFloatParameter mixerRedOutBlueIn = new(0f);
    [Stored][Script][QvDisplayName("Red")][QvRange(-200f, 200f)] public QvFloatParameter mixerGreenOutRedIn = new(0f);
    [Stored][Script][QvDisplayName("Green")][QvRange(-200f, 200f)] public QvFloatParameter mixerGreenOutGreenIn = new(100f);
    [Stored][Script][QvDisplayName("Blue")][QvRange(-200f, 200f)] public QvFloatParameter mixerGreenOutBlueIn = new(0f);
    [Stored][Script][QvDisplayName("Red")][QvRange(-200f, 200f)] public QvFloatParameter mixerBlueOutRedIn = new(0f);
    [Stored][Script][QvDisplayName("Green")][QvRange(-200f, 200f)] public QvFloatParameter mixerBlueOutGreenIn = new(0f);
    [Stored][Script][QvDisplayName("Blue")][QvRange(-200f, 200f)] public QvFloatParameter mixerBlueOutBlueIn = new(100f);
    /// <summary>
    /// X, Y and Z are a colour whose luma is subtracted; W is then added to all three channels. The
    /// default gives (0, 0, 0), while (1.2, 1, 1, 0) has luma 1.0425 and gives about (0.157,
    /// -0.043, -0.043).
    /// </summary>
    [Stored]
    [Script]
    [QvDisplayName("Lift")]
    [QvTrackball(QvTrackballAttribute.Mode.Lift)]
    public QvVector4Parameter lift =
        new(new Vector4(1f, 1f, 1f, 0f));
    /// <summary>
    /// Converted like gain, then inverted: (1, 1, 1, 0.25) gives 1 / 1.25 = 0.8 in each channel.
    /// The gain is floored at 0.001, which keeps the inverse at 1000 or less.
    /// </summary>
    [Stored]
    [Script]
    [QvDisplayName("Gamma")]
    [QvTrackball(QvTrackballAttribute.Mode.Gamma)]
    public QvVector4Parameter gamma =
        new(new Vector4(1f, 1f, 1f, 0f));
    /// <summary>
    /// The lift formula plus 1, so the default is a factor of 1 in each channel.
    /// </summary>
    [Stored]
    [Script]
    [QvDisplayName("Gain")]
    [QvTrackball(QvTrackballAttribute.Mode.Gain)]
    public QvVector4Parameter gain =
        new(new Vector4(1f, 1f, 1f, 0f));
    [Stored][Script][QvDisplayName("Brightness")][QvRange(-100f, 100f)] public QvFloatParameter brightness = new(0f);
    /// <summary>
    /// Takes part only if its width is the square of its height, as with 256 × 16; otherwise the
    /// renderer bakes from scratch and does not send ldrLutContribution.
    /// </summary>
    [Stored]
    [Script]
    [QvDisplayName("Lookup Texture")]
    public QvTextureParameter ldrLut =
        new() { defaultState = TextureParameterDefault.Lut2D };
    [Stored][Script][QvDisplayName("Contribution")][QvRange(0f, 1f)] public QvFloatParameter ldrLutContribution = new(1f);
    /// <summary>
    /// The 0.5 equals what the renderer substitutes for a curve without samples. The third argument
    /// is true for just the two curves read along hue.
    /// </summary>
    [Stored][Script] public QvSplineParameter hueVsHueCurve = new(new QvSpline(new Curve(), 0.5f, true, new Vector2(0f, 1f)));
    [Stored][Script] public QvSplineParameter hueVsSatCurve = new(new QvSpline(new Curve(), 0.5f, true, new Vector2(0f, 1f)));
    [Stored][Script] public QvSplineParameter satVsSatCurve = new(new QvSpline(new Curve(), 0.5f, false, new Vector2(0f, 1f)));
    [Stored][Script] public QvSplineParameter lumVsSatCurve = new(new QvSpline(new Curve(), 0.5f, false, new Vector2(0f, 1f)));
    /// <summary>
    /// Each call of Identity builds its own spline, so changing one of these four curves leaves the
    /// others alone.
    /// </summary>
    [Stored][Script] public QvSplineParameter masterCurve = new(Identity());
    [Stored][Script] public QvSplineParameter redCurve = new(Identity());
    [Stored][Script] public QvSplineParameter greenCurve = new(Identity());
    [Stored][Script] public QvSplineParameter blueCurve = new(Identity());

    [Script]
    public QvColorGrading()
    {
    }

    /// <summary>
    /// Follows the order of declaration and includes the fields that the renderer leaves unread.
    /// </summary>
    protected override void CollectParameters(List<QvParameterOverride> into)
    {
        into.Add(gradingMode);
        into.Add(externalLut);
        into.Add(tonemapper);
        into.Add(toneCurveToeStrength);
        into.Add(toneCurveToeLength);
        into.Add(toneCurveShoulderStrength);
        into.Add(toneCurveShoulderLength);
        into.Add(toneCurveShoulderAngle);
        into.Add(toneCurveGamma);
        into.Add(postExposure);
        into.Add(temperature);
        into.Add(tint);
        into.Add(colorFilter);
        into.Add(hueShift);
        into.Add(saturation);
        into.Add(contrast);
        into.Add(mixerRedOutRedIn);
        into.Add(mixerRedOutGreenIn);
        into.Add(mixerRedOutBlueIn);
        into.Add(mixerGreenOutRedIn);
        into.Add(mixerGreenOutGreenIn);
        into.Add(mixerGreenOutBlueIn);
        into.Add(mixerBlueOutRedIn);
        into.Add(mixerBlueOutGreenIn);
        into.Add(mixerBlueOutBlueIn);
        into.Add(lift);
        into.Add(gamma);
        into.Add(gain);
        into.Add(brightness);
        into.Add(ldrLut);
        into.Add(ldrLutContribution);
        into.Add(hueVsHueCurve);
        into.Add(hueVsSatCurve);
        into.Add(satVsSatCurve);
        into.Add(lumVsSatCurve);
        into.Add(masterCurve);
        into.Add(redCurve);
        into.Add(greenCurve);
        into.Add(blueCurve);
    }

    /// <summary>Output equals input: keys (0, 0) and (1, 1) with slope 1.</summary>
    private static QvSpline Identity() =>
        new(new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f)), 0f, false, new Vector2(0f, 1f));
}
