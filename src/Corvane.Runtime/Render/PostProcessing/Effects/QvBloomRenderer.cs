/*
 * Turns the bloom settings into commands on the frame's command buffer and properties on the bloom
 * and uber sheets. Init must run before Render, as it fills the table of texture ids that the
 * drawing code indexes. Render works out size, scale and threshold, lets
 * RenderTargetIdentifierChain record the draws, then passes strength and dirt to the uber sheet.
 * The chain reports through lastUp which temporary texture holds the result, so Render can release
 * the others and leave that one for the uber pass.
 */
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
    public const int MaxPyramidSize = 8;

    /// <summary>
    /// Pass indices inside the bloom shader; reordering its passes means changing these too.
    /// </summary>
    private const int PrefilterPass = 1;
    private const int DownsamplePass = 3;
    private const int UpsamplePass = 5;

    private Level[] pyramid = [];

    public override void Init()
    {
        pyramid = new Level[MaxPyramidSize];
        for (var i = 0; i < MaxPyramidSize; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            pyramid[i] = new Level(ShaderProperty.ToId("_BloomMipDown" + index), ShaderProperty.ToId("_BloomMipUp" + index));
        }
    }

    public override void Render(QvPostProcessRenderContext context)
    {
        var cmd = context.Command!;
        cmd.BeginSample("BloomPyramid");
        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.bloom);

        // A ratio below 1 would grow the pyramid past the screen; levels past the last one do not exist.
        var ratio = Math.Max(Settings.anamorphicRatio.value, 1);
        // The setting counts extra levels: the default 1 gives 2, and a negative value still gives
        // 1, the minimum that reading pyramid[levels - 1] relies on.
        var levels = Math.Clamp(Settings.diffusion.value, 0, MaxPyramidSize - 1) + 1;
        var tw = (int)MathF.Floor(context.ScreenWidth / (float)ratio);
        var th = (int)MathF.Floor(context.ScreenHeight / (float)ratio);

        // The lower bound of 1 keeps Log2 finite. Just the fraction of logs survives, so the scale
        // runs from 0.5 to 1.5: a 1920 × 1080 screen at ratio 2 with 2 levels has size 960, logs
        // 0.907 and scale 1.407.
        var size = Math.Max(Math.Max(tw, th), 1);
        var logs = MathF.Log2(size) + Math.Min(levels - 1, 10) - 10f;
        var sampleScale = 0.5f + logs - MathF.Floor(logs);
        sheet.Properties.SetFloat(QvShaderIDs.SampleScale, sampleScale);

        var linearThreshold = GammaToLinear(Settings.threshold.value);
        // The added 1e-5 keeps 0.25 / knee finite when the threshold or soft knee is 0. The
        // defaults 1 and 0.5 give roughly (1, 0.5, 1, 0.5).
        var knee = linearThreshold * Settings.softKnee.value + 1e-5f;
        sheet.Properties.SetVector(QvShaderIDs.Threshold,
            new Vector4(linearThreshold, linearThreshold - knee, knee * 2f, 0.25f / knee));

        RenderTargetIdentifierChain(context, sheet, levels, tw, th, out var lastUp);

        var intensity = QvRuntimeUtilities.Exp2(Settings.intensity.value / 10f) - 1f;
        var uber = context.UberSheet!;
        uber.EnableKeyword("BLOOM_LOW");
        uber.Properties.SetVector(QvShaderIDs.Bloom_Settings,
            new Vector4(sampleScale, intensity, Settings.dirtIntensity.value, levels));
        SetDirt(context, uber);

        // The result is Down of level 0 when there is one level, otherwise Up of level 0.
        // Releasing it here would take away the texture that the global still names.
        for (var i = 0; i < levels; i++)
        {
            if (pyramid[i].Down != lastUp)
                cmd.ReleaseTemporaryRT(pyramid[i].Down);
            if (pyramid[i].Up != lastUp)
                cmd.ReleaseTemporaryRT(pyramid[i].Up);
        }

        cmd.EndSample("BloomPyramid");
    }

    private void RenderTargetIdentifierChain(QvPostProcessRenderContext context, QvPropertySheet sheet, int levels,
        int tw, int th, out int lastUp)
    {
        var cmd = context.Command!;
        var last = context.Source;
        for (var i = 0; i < levels; i++)
        {
            var level = pyramid[i];
            context.GetScreenSpaceTemporaryRT(cmd, level.Down, 0, context.SourceFormat, RenderTextureReadWrite.Default,
                Engine.Graphics.Textures.FilterMode.Bilinear, tw, th);
            context.GetScreenSpaceTemporaryRT(cmd, level.Up, 0, context.SourceFormat, RenderTextureReadWrite.Default,
                Engine.Graphics.Textures.FilterMode.Bilinear, tw, th);
            cmd.BlitFullscreenTriangle(last, level.Down, sheet, i == 0 ? PrefilterPass : DownsamplePass);
            last = level.Down;
            // Runs after the draw, so it sizes the next level: 960 × 540, then 480 × 270.
            if (Settings.boolSmaller.value)
            {
                tw = Math.Max(tw / 2, 1);
                th = Math.Max(th / 2, 1);
            }
        }

        // With three levels, Down 2 and Down 1 make Up 1, then Up 1 and Down 0 make Up 0. With one
        // level the loop is skipped and the prefiltered image is the result.
        lastUp = pyramid[levels - 1].Down;
        for (var i = levels - 2; i >= 0; i--)
        {
            var level = pyramid[i];
            cmd.SetGlobalTexture(QvShaderIDs.BloomTex, level.Down);
            cmd.BlitFullscreenTriangle(lastUp, level.Up, sheet, UpsamplePass);
            lastUp = level.Up;
        }

        cmd.SetGlobalTexture(QvShaderIDs.BloomTex, lastUp);
    }

    /// <summary>Lays the dirt texture over the screen at its own aspect, cropped to fit.</summary>
    private void SetDirt(QvPostProcessRenderContext context, QvPropertySheet uber)
    {
        if (Settings.dirtTexture.value is not { IsDestroyed: false } dirt)
        {
            uber.DisableKeyword("BLOOM_DIRT");
            return;
        }

        uber.EnableKeyword("BLOOM_DIRT");
        uber.Properties.SetTexture(QvShaderIDs.Bloom_DirtTex, dirt);
        var dirtRatio = dirt.Width / (float)Math.Max(dirt.Height, 1);
        var screenRatio = context.ScreenWidth / (float)Math.Max(context.ScreenHeight, 1);
        var tileOffset = new Vector4(1f, 1f, 0f, 0f);
        // The wider of the two is cropped evenly on both sides: a 2:1 texture on a 16:9 screen
        // gets a tile of 0.889 and an offset of 0.056 in x. Equal ratios keep the full texture.
        if (dirtRatio > screenRatio)
            tileOffset = new Vector4(screenRatio / dirtRatio, 1f, (1f - screenRatio / dirtRatio) * 0.5f, 0f);
        else if (screenRatio > dirtRatio)
            tileOffset = new Vector4(1f, dirtRatio / screenRatio, 0f, (1f - dirtRatio / screenRatio) * 0.5f);
        uber.Properties.SetVector(QvShaderIDs.Bloom_DirtTileOffset, tileOffset);
    }

    /// <summary>The sRGB curve's inverse, as the threshold is given in gamma space.</summary>
    private static float GammaToLinear(float value) => value <= 0.04045f
        ? value / 12.92f
        : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    private readonly record struct Level(int Down, int Up);
}
