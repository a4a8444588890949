using System.Globalization;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>
/// Records the bloom pyramid: the image thresholded into a reduced first level, each further level drawn from the
/// one before, then back up level by level, each upsample adding the level it writes. The result is the global
/// "_BloomTex", which the uber pass adds under "BLOOM_LOW".
/// </summary>
public sealed class QvBloomRenderer : QvPostProcessEffectRenderer<QvBloom>
{
    public const int k_MaxPyramidSize = 8;

    private const int prefilterPass = 1;
    private const int downsamplePass = 3;
    private const int upsamplePass = 5;

    private Level[] m_Pyramid = [];

    public override void Init()
    {
        m_Pyramid = new Level[k_MaxPyramidSize];
        for (var i = 0; i < k_MaxPyramidSize; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            m_Pyramid[i] = new Level(ShaderProperty.ToId("_BloomMipDown" + index), ShaderProperty.ToId("_BloomMipUp" + index));
        }
    }

    public override void Render(QvPostProcessRenderContext context)
    {
        var cmd = context.command!;
        cmd.BeginSample("BloomPyramid");
        var sheet = context.propertySheets!.Get(context.resources!.shaders.bloom);

        // A ratio below 1 would grow the pyramid past the screen; levels past the last one do not exist.
        var ratio = Math.Max(settings.anamorphicRatio.value, 1);
        var levels = Math.Clamp(settings.diffusion.value, 0, k_MaxPyramidSize - 1) + 1;
        var tw = (int)MathF.Floor(context.screenWidth / (float)ratio);
        var th = (int)MathF.Floor(context.screenHeight / (float)ratio);

        var size = Math.Max(Math.Max(tw, th), 1);
        var logs = MathF.Log2(size) + Math.Min(levels - 1, 10) - 10f;
        var sampleScale = 0.5f + logs - MathF.Floor(logs);
        sheet.properties.SetFloat(QvShaderIDs.SampleScale, sampleScale);

        var linearThreshold = GammaToLinear(settings.threshold.value);
        var knee = linearThreshold * settings.softKnee.value + 1e-5f;
        sheet.properties.SetVector(QvShaderIDs.Threshold,
            new Vector4(linearThreshold, linearThreshold - knee, knee * 2f, 0.25f / knee));

        RenderTargetIdentifierChain(context, sheet, levels, tw, th, out var lastUp);

        var intensity = QvRuntimeUtilities.Exp2(settings.intensity.value / 10f) - 1f;
        var uber = context.uberSheet!;
        uber.EnableKeyword("BLOOM_LOW");
        uber.properties.SetVector(QvShaderIDs.Bloom_Settings,
            new Vector4(sampleScale, intensity, settings.dirtIntensity.value, levels));
        SetDirt(context, uber);

        for (var i = 0; i < levels; i++)
        {
            if (m_Pyramid[i].down != lastUp)
                cmd.ReleaseTemporaryRT(m_Pyramid[i].down);
            if (m_Pyramid[i].up != lastUp)
                cmd.ReleaseTemporaryRT(m_Pyramid[i].up);
        }

        cmd.EndSample("BloomPyramid");
    }

    private void RenderTargetIdentifierChain(QvPostProcessRenderContext context, QvPropertySheet sheet, int levels,
        int tw, int th, out int lastUp)
    {
        var cmd = context.command!;
        var last = context.source;
        for (var i = 0; i < levels; i++)
        {
            var level = m_Pyramid[i];
            context.GetScreenSpaceTemporaryRT(cmd, level.down, 0, context.sourceFormat, RenderTextureReadWrite.Default,
                Engine.Graphics.Textures.FilterMode.Bilinear, tw, th);
            context.GetScreenSpaceTemporaryRT(cmd, level.up, 0, context.sourceFormat, RenderTextureReadWrite.Default,
                Engine.Graphics.Textures.FilterMode.Bilinear, tw, th);
            cmd.BlitFullscreenTriangle(last, level.down, sheet, i == 0 ? prefilterPass : downsamplePass);
            last = level.down;
            if (settings.boolSmaller.value)
            {
                tw = Math.Max(tw / 2, 1);
                th = Math.Max(th / 2, 1);
            }
        }

        lastUp = m_Pyramid[levels - 1].down;
        for (var i = levels - 2; i >= 0; i--)
        {
            var level = m_Pyramid[i];
            cmd.SetGlobalTexture(QvShaderIDs.BloomTex, level.down);
            cmd.BlitFullscreenTriangle(lastUp, level.up, sheet, upsamplePass);
            lastUp = level.up;
        }

        cmd.SetGlobalTexture(QvShaderIDs.BloomTex, lastUp);
    }

    /// <summary>Lays the dirt texture over the screen at its own aspect, cropped to fit.</summary>
    private void SetDirt(QvPostProcessRenderContext context, QvPropertySheet uber)
    {
        if (settings.dirtTexture.value is not { IsDestroyed: false } dirt)
        {
            uber.DisableKeyword("BLOOM_DIRT");
            return;
        }

        uber.EnableKeyword("BLOOM_DIRT");
        uber.properties.SetTexture(QvShaderIDs.Bloom_DirtTex, dirt);
        var dirtRatio = dirt.Width / (float)Math.Max(dirt.Height, 1);
        var screenRatio = context.screenWidth / (float)Math.Max(context.screenHeight, 1);
        var tileOffset = new Vector4(1f, 1f, 0f, 0f);
        if (dirtRatio > screenRatio)
            tileOffset = new Vector4(screenRatio / dirtRatio, 1f, (1f - screenRatio / dirtRatio) * 0.5f, 0f);
        else if (screenRatio > dirtRatio)
            tileOffset = new Vector4(1f, dirtRatio / screenRatio, 0f, (1f - dirtRatio / screenRatio) * 0.5f);
        uber.properties.SetVector(QvShaderIDs.Bloom_DirtTileOffset, tileOffset);
    }

    /// <summary>The sRGB curve's inverse, as the threshold is given in gamma space.</summary>
    private static float GammaToLinear(float value) => value <= 0.04045f
        ? value / 12.92f
        : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    private readonly record struct Level(int down, int up);
}
