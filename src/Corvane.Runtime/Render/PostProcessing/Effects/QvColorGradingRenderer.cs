/*
 * Computes the grading once for each texel of a small table, so that the uber pass needs just a
 * lookup for a pixel. Render calls RenderLDRPipeline2D, which first ensures a live table, loads
 * the baker sheet with rescaled settings and the samples from GetCurveTexture, records one
 * full-screen draw into the table and then points the uber sheet at it. The table, the curve
 * texture and the pixel buffer are fields reused from frame to frame. Release destroys the two
 * textures and clears their fields, after which the next Render makes them again.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>
/// Bakes the grading into a 1024 × 32 strip lookup table each frame (32 slices of 32 × 32 side by side) and has the
/// uber pass look every pixel up in it under "COLOR_GRADING_LDR_2D".
/// </summary>
public sealed class QvColorGradingRenderer : QvPostProcessEffectRenderer<QvColorGrading>
{
    public const int Lut2DSize = 32;

    /// <summary>
    /// Samples taken from each curve; a curve's cachedData needs at least this many entries, as
    /// Sample reads indices 0 to 127.
    /// </summary>
    private const int CurvePrecision = 128;

    /// <summary>
    /// Both rows of the curve texture end to end: 0 to 127 is row 0, 128 to 255 is row 1. Keeping
    /// it in a field avoids an allocation each frame.
    /// </summary>
    private readonly Color32[] pixels = new Color32[CurvePrecision * 2];
    private Texture2D? gradingCurves;
    private RenderTexture? internalLdrLut;

    /// <summary>
    /// The values are cast to int as pass indices of the baker shader, so they must match the order
    /// of its passes.
    /// </summary>
    public enum Pass
    {
        LutGenLDRFromScratch = 0,
        LutGenLDR = 1,
        LutGenHDR2D = 2,
    }

    /// <summary>The baked strip, for tools and tests; null before the first frame.</summary>
    internal RenderTexture? StripLut => internalLdrLut;

    public override void Render(QvPostProcessRenderContext context) => RenderLDRPipeline2D(context);

    public void RenderLDRPipeline2D(QvPostProcessRenderContext context)
    {
        CheckInternalStripLut();
        var lut = internalLdrLut!;
        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.lut2DBaker);
        sheet.ClearKeywords();
        var values = sheet.Properties;
        // Comes to (32, 0.000488, 0.015625, 1.0323): the slice size, half a texel across and down
        // the strip, and 32 / 31, which stretches 0 to 31/32 onto 0 to 1.
        values.SetVector(QvShaderIDs.Lut2D_Params,
            new Vector4(Lut2DSize, 0.5f / (Lut2DSize * Lut2DSize), 0.5f / Lut2DSize, Lut2DSize / (Lut2DSize - 1f)));
        var balance = QvColorUtilities.ComputeColorBalance(Settings.temperature.value, Settings.tint.value);
        values.SetVector(QvShaderIDs.ColorBalance, new Vector4(balance, 0f));
        values.SetVector(QvShaderIDs.ColorFilter, Settings.colorFilter.value);
        values.SetVector(QvShaderIDs.HueSatCon, new Vector4(Settings.hueShift.value / 360f,
            Settings.saturation.value / 100f + 1f, Settings.contrast.value / 100f + 1f, 0f));
        values.SetVector(QvShaderIDs.ChannelMixerRed, Mixer(Settings.mixerRedOutRedIn.value,
            Settings.mixerRedOutGreenIn.value, Settings.mixerRedOutBlueIn.value));
        values.SetVector(QvShaderIDs.ChannelMixerGreen, Mixer(Settings.mixerGreenOutRedIn.value,
            Settings.mixerGreenOutGreenIn.value, Settings.mixerGreenOutBlueIn.value));
        values.SetVector(QvShaderIDs.ChannelMixerBlue, Mixer(Settings.mixerBlueOutRedIn.value,
            Settings.mixerBlueOutGreenIn.value, Settings.mixerBlueOutBlueIn.value));
        values.SetVector(QvShaderIDs.Lift, new Vector4(QvColorUtilities.ColorToLift(Settings.lift.value), 0f));
        values.SetVector(QvShaderIDs.InvGamma, new Vector4(QvColorUtilities.ColorToInverseGamma(Settings.gamma.value), 0f));
        values.SetVector(QvShaderIDs.Gain, new Vector4(QvColorUtilities.ColorToGain(Settings.gain.value), 0f));
        values.SetFloat(QvShaderIDs.Brightness, (Settings.brightness.value + 100f) / 100f);
        values.SetTexture(QvShaderIDs.Curves, GetCurveTexture(false));

        var cmd = context.Command!;
        cmd.BeginSample("LdrColorGradingLut2D");
        var user = Settings.ldrLut.value;
        // A strip of n slices of n × n is n² wide and n high, so 1024 × 32 passes and 512 × 32
        // does not. A missing, destroyed or misshapen table selects the pass that takes no source.
        if (user is not { IsDestroyed: false } || user.Width != user.Height * user.Height)
        {
            cmd.BlitFullscreenTriangle(RenderTargetIdentifier.None, lut, sheet, (int)Pass.LutGenLDRFromScratch);
        }
        else
        {
            values.SetVector(QvShaderIDs.UserLut2D_Params, new Vector4(1f / user.Width, 1f / user.Height,
                user.Height - 1f, Settings.ldrLutContribution.value));
            cmd.BlitFullscreenTriangle(user, lut, sheet, (int)Pass.LutGenLDR);
        }

        cmd.EndSample("LdrColorGradingLut2D");

        var uber = context.UberSheet!;
        uber.EnableKeyword("COLOR_GRADING_LDR_2D");
        // The same property as in the baker sheet but with another layout: texel width, texel
        // height and last slice index, here (1/1024, 1/32, 31, 0).
        uber.Properties.SetVector(QvShaderIDs.Lut2D_Params, new Vector4(1f / lut.Width, 1f / lut.Height, lut.Height - 1f, 0f));
        uber.Properties.SetTexture(QvShaderIDs.Lut2D, lut);
    }

    /// <summary>The strip lut and the curve texture go with the renderer.</summary>
    public override void Release()
    {
        base.Release();
        QvRuntimeUtilities.Destroy(internalLdrLut);
        QvRuntimeUtilities.Destroy(gradingCurves);
        internalLdrLut = null;
        gradingCurves = null;
    }

    /// <summary>Makes the strip lut when it is missing or was destroyed.</summary>
    public void CheckInternalStripLut()
    {
        if (internalLdrLut is { IsDestroyed: false })
            return;
        QvRuntimeUtilities.Destroy(internalLdrLut);
        // Clamp keeps bilinear reads at the border from blending with the opposite edge. The
        // format is chosen only when the table is made.
        internalLdrLut = new RenderTexture(Lut2DSize * Lut2DSize, Lut2DSize, 0, GetLutFormat())
        {
            Name = "Color Grading Strip Lut",
            HideFlags = HideFlags.DontSave,
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
    }

    /// <summary>
    /// The curves' samples as a 128 × 2 texture: row 0 holds hue against hue, hue against saturation, saturation
    /// against saturation and luminance against saturation; row 1 (unless <paramref name="hdr"/>) red, green, blue
    /// and the master curve.
    /// </summary>
    public Texture2D GetCurveTexture(bool hdr)
    {
        // While the texture lives, later calls overwrite and return the same one, so its contents
        // last until the next call.
        if (gradingCurves is not { IsDestroyed: false })
        {
            gradingCurves = new Texture2D(CurvePrecision, 2, TextureFormat.Rgba32, mipChain: false)
            {
                Name = "Internal Curves Texture",
                HideFlags = HideFlags.DontSave,
                FilterMode = FilterMode.Bilinear,
                WrapMode = TextureWrapMode.Clamp,
            };
        }

        // A parameter with no spline, or a spline with no samples, yields null here, which Sample
        // replaces with its fallback.
        var hueVsHue = Settings.hueVsHueCurve.value?.cachedData;
        var hueVsSat = Settings.hueVsSatCurve.value?.cachedData;
        var satVsSat = Settings.satVsSatCurve.value?.cachedData;
        var lumVsSat = Settings.lumVsSatCurve.value?.cachedData;
        var master = Settings.masterCurve.value?.cachedData;
        var red = Settings.redCurve.value?.cachedData;
        var green = Settings.greenCurve.value?.cachedData;
        var blue = Settings.blueCurve.value?.cachedData;
        for (var i = 0; i < CurvePrecision; i++)
        {
            pixels[i] = Pack(Sample(hueVsHue, i, 0.5f), Sample(hueVsSat, i, 0.5f), Sample(satVsSat, i, 0.5f),
                Sample(lumVsSat, i, 0.5f));
            // With hdr set, row 1 keeps what an earlier call left in the buffer, or zeros, and is
            // still uploaded.
            if (!hdr)
            {
                // Runs from 0 at i = 0 to exactly 1 at i = 127; dividing by 128 would stop short
                // of 1.
                var identity = i / (CurvePrecision - 1f);
                pixels[i + CurvePrecision] = Pack(Sample(red, i, identity), Sample(green, i, identity),
                    Sample(blue, i, identity), Sample(master, i, identity));
            }
        }

        gradingCurves.SetPixels32(pixels);
        gradingCurves.Apply();
        return gradingCurves;
    }

    /// <summary>Half-float where it filters, else 10-bit colour, else 8-bit.</summary>
    public static RenderTextureFormat GetLutFormat()
    {
        // Tries the most precise format first; Rgba8 is the last resort and is returned without a
        // query.
        if (IsRenderTextureFormatSupportedForLinearFiltering(RenderTextureFormat.Rgba16F))
            return RenderTextureFormat.Rgba16F;
        return IsRenderTextureFormatSupportedForLinearFiltering(RenderTextureFormat.Rgb10A2)
            ? RenderTextureFormat.Rgb10A2
            : RenderTextureFormat.Rgba8;
    }

    /// <summary>Every format this renderer draws into filters linearly where it can be drawn into at all.</summary>
    public static bool IsRenderTextureFormatSupportedForLinearFiltering(RenderTextureFormat format) =>
        QvTextureFormatUtilities.IsSupported(format);

    /// <summary>The curve texture keeps 8 bits a channel: there is no half-float plain texture here.</summary>
    public static TextureFormat GetCurveFormat() => TextureFormat.Rgba32;

    private static Vector4 Mixer(float fromRed, float fromGreen, float fromBlue) =>
        new(fromRed / 100f, fromGreen / 100f, fromBlue / 100f, 0f);

    private static float Sample(float[]? samples, int i, float missing) => samples is null ? missing : samples[i];

    private static Color32 Pack(float r, float g, float b, float a) => new(Byte(r), Byte(g), Byte(b), Byte(a));

    /// <summary>
    /// Clamping first keeps the cast within 0 to 255, as 1.2 would otherwise scale to 306. Round
    /// takes a tie to the even neighbour, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
