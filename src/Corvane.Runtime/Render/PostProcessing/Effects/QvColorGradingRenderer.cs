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
    public const int k_Lut2DSize = 32;

    private const int curvePrecision = 128;

    private readonly Color32[] m_Pixels = new Color32[curvePrecision * 2];
    private Texture2D? m_GradingCurves;
    private RenderTexture? m_InternalLdrLut;

    public enum Pass
    {
        LutGenLDRFromScratch = 0,
        LutGenLDR = 1,
        LutGenHDR2D = 2,
    }

    /// <summary>The baked strip, for tools and tests; null before the first frame.</summary>
    internal RenderTexture? StripLut => m_InternalLdrLut;

    public override void Render(QvPostProcessRenderContext context) => RenderLDRPipeline2D(context);

    public void RenderLDRPipeline2D(QvPostProcessRenderContext context)
    {
        CheckInternalStripLut();
        var lut = m_InternalLdrLut!;
        var sheet = context.propertySheets!.Get(context.resources!.shaders.lut2DBaker);
        sheet.ClearKeywords();
        var values = sheet.properties;
        values.SetVector(QvShaderIDs.Lut2D_Params,
            new Vector4(k_Lut2DSize, 0.5f / (k_Lut2DSize * k_Lut2DSize), 0.5f / k_Lut2DSize, k_Lut2DSize / (k_Lut2DSize - 1f)));
        var balance = QvColorUtilities.ComputeColorBalance(settings.temperature.value, settings.tint.value);
        values.SetVector(QvShaderIDs.ColorBalance, new Vector4(balance, 0f));
        values.SetVector(QvShaderIDs.ColorFilter, settings.colorFilter.value);
        values.SetVector(QvShaderIDs.HueSatCon, new Vector4(settings.hueShift.value / 360f,
            settings.saturation.value / 100f + 1f, settings.contrast.value / 100f + 1f, 0f));
        values.SetVector(QvShaderIDs.ChannelMixerRed, Mixer(settings.mixerRedOutRedIn.value,
            settings.mixerRedOutGreenIn.value, settings.mixerRedOutBlueIn.value));
        values.SetVector(QvShaderIDs.ChannelMixerGreen, Mixer(settings.mixerGreenOutRedIn.value,
            settings.mixerGreenOutGreenIn.value, settings.mixerGreenOutBlueIn.value));
        values.SetVector(QvShaderIDs.ChannelMixerBlue, Mixer(settings.mixerBlueOutRedIn.value,
            settings.mixerBlueOutGreenIn.value, settings.mixerBlueOutBlueIn.value));
        values.SetVector(QvShaderIDs.Lift, new Vector4(QvColorUtilities.ColorToLift(settings.lift.value), 0f));
        values.SetVector(QvShaderIDs.InvGamma, new Vector4(QvColorUtilities.ColorToInverseGamma(settings.gamma.value), 0f));
        values.SetVector(QvShaderIDs.Gain, new Vector4(QvColorUtilities.ColorToGain(settings.gain.value), 0f));
        values.SetFloat(QvShaderIDs.Brightness, (settings.brightness.value + 100f) / 100f);
        values.SetTexture(QvShaderIDs.Curves, GetCurveTexture(false));

        var cmd = context.command!;
        cmd.BeginSample("LdrColorGradingLut2D");
        var user = settings.ldrLut.value;
        if (user is not { IsDestroyed: false } || user.Width != user.Height * user.Height)
        {
            cmd.BlitFullscreenTriangle(RenderTargetIdentifier.None, lut, sheet, (int)Pass.LutGenLDRFromScratch);
        }
        else
        {
            values.SetVector(QvShaderIDs.UserLut2D_Params, new Vector4(1f / user.Width, 1f / user.Height,
                user.Height - 1f, settings.ldrLutContribution.value));
            cmd.BlitFullscreenTriangle(user, lut, sheet, (int)Pass.LutGenLDR);
        }

        cmd.EndSample("LdrColorGradingLut2D");

        var uber = context.uberSheet!;
        uber.EnableKeyword("COLOR_GRADING_LDR_2D");
        uber.properties.SetVector(QvShaderIDs.Lut2D_Params, new Vector4(1f / lut.Width, 1f / lut.Height, lut.Height - 1f, 0f));
        uber.properties.SetTexture(QvShaderIDs.Lut2D, lut);
    }

    /// <summary>The strip lut and the curve texture go with the renderer.</summary>
    public override void Release()
    {
        base.Release();
        QvRuntimeUtilities.Destroy(m_InternalLdrLut);
        QvRuntimeUtilities.Destroy(m_GradingCurves);
        m_InternalLdrLut = null;
        m_GradingCurves = null;
    }

    /// <summary>Makes the strip lut when it is missing or was destroyed.</summary>
    public void CheckInternalStripLut()
    {
        if (m_InternalLdrLut is { IsDestroyed: false })
            return;
        QvRuntimeUtilities.Destroy(m_InternalLdrLut);
        m_InternalLdrLut = new RenderTexture(k_Lut2DSize * k_Lut2DSize, k_Lut2DSize, 0, GetLutFormat())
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
        if (m_GradingCurves is not { IsDestroyed: false })
        {
            m_GradingCurves = new Texture2D(curvePrecision, 2, TextureFormat.Rgba32, mipChain: false)
            {
                Name = "Internal Curves Texture",
                HideFlags = HideFlags.DontSave,
                FilterMode = FilterMode.Bilinear,
                WrapMode = TextureWrapMode.Clamp,
            };
        }

        var hueVsHue = settings.hueVsHueCurve.value?.cachedData;
        var hueVsSat = settings.hueVsSatCurve.value?.cachedData;
        var satVsSat = settings.satVsSatCurve.value?.cachedData;
        var lumVsSat = settings.lumVsSatCurve.value?.cachedData;
        var master = settings.masterCurve.value?.cachedData;
        var red = settings.redCurve.value?.cachedData;
        var green = settings.greenCurve.value?.cachedData;
        var blue = settings.blueCurve.value?.cachedData;
        for (var i = 0; i < curvePrecision; i++)
        {
            m_Pixels[i] = Pack(Sample(hueVsHue, i, 0.5f), Sample(hueVsSat, i, 0.5f), Sample(satVsSat, i, 0.5f),
                Sample(lumVsSat, i, 0.5f));
            if (!hdr)
            {
                var identity = i / (curvePrecision - 1f);
                m_Pixels[i + curvePrecision] = Pack(Sample(red, i, identity), Sample(green, i, identity),
                    Sample(blue, i, identity), Sample(master, i, identity));
            }
        }

        m_GradingCurves.SetPixels32(m_Pixels);
        m_GradingCurves.Apply();
        return m_GradingCurves;
    }

    /// <summary>Half-float where it filters, else 10-bit colour, else 8-bit.</summary>
    public static RenderTextureFormat GetLutFormat()
    {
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

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
