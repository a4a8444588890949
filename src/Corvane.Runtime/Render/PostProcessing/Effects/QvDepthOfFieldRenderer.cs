using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Effects;

/// <summary>
/// Records depth of field in five passes: the circle of confusion from the camera's depth texture, a half-size
/// prefiltered copy, a bokeh blur of it, a post-filter, and the blend of the sharp and blurred images by the circle.
/// </summary>
public sealed class QvDepthOfFieldRenderer : QvPostProcessEffectRenderer<QvDepthOfField>
{
    public const int NumEyes = 2;
    public const int NumCoCHistoryTextures = 2;

    /// <summary>Film height in metres at a screen height of 1080 pixels.</summary>
    public const float FilmHeight = 0.024f;

    /// <summary>How far past the focal length the focus must lie, in metres, so that the lens has a finite value.</summary>
    private const float NearestFocus = 1e-4f;

    /// <summary>On while the screen's sides are both even, so that the half-size copy reads its taps unfiltered.</summary>
    private const string EvenSourceKeyword = "EVEN_SOURCE";

    private readonly RenderTexture?[][] coCHistoryTextures =
        [new RenderTexture?[NumCoCHistoryTextures], new RenderTexture?[NumCoCHistoryTextures]];

    private readonly int[] historyPingPong = new int[NumEyes];

    public enum Pass
    {
        CoCCalculation = 0,
        CoCTemporalFilter = 1,
        DownsampleAndPrefilter = 2,
        BokehSmallKernel = 3,
        BokehMediumKernel = 4,
        BokehLargeKernel = 5,
        BokehVeryLargeKernel = 6,
        PostFilter = 7,
        Combine = 8,
        DebugOverlay = 9,
    }

    internal bool HistoryReset => ResetPending;

    public override DepthTextureMode GetCameraFlags() => DepthTextureMode.Depth;

    /// <summary>The primary format where the device draws into it, else the secondary, else the default.</summary>
    public static RenderTextureFormat SelectFormat(RenderTextureFormat primary, RenderTextureFormat secondary)
    {
        if (QvTextureFormatUtilities.IsSupported(primary))
            return primary;
        return QvTextureFormatUtilities.IsSupported(secondary) ? secondary : RenderTextureFormat.Default;
    }

    /// <summary>The largest blur radius, as a fraction of the screen height.</summary>
    public float CalculateMaxCoCRadius(int screenHeight)
    {
        var radius = (int)Settings.kernelSize.value * 4f + 6f;
        return MathF.Min(radius / Math.Max(screenHeight, 1), 0.05f);
    }

    public override void Render(QvPostProcessRenderContext context)
    {
        // The layer asks for depth by the last frame's blend; an effect switched on by this frame's blend needs it
        // now, or its first frame would read every pixel as far away and blur the whole picture.
        if (context.Camera is { IsMissing: false } camera && (camera.DepthTextureMode & DepthTextureMode.Depth) == 0)
            camera.DepthTextureMode |= DepthTextureMode.Depth;

        var colorFormat = context.Camera is { AllowHdr: true } ? RenderTextureFormat.Rgba16F : RenderTextureFormat.Rgba8;
        var cocFormat = SelectFormat(RenderTextureFormat.R8, RenderTextureFormat.R16F);

        var f = Settings.focalLength.value / 1000f;
        var s1 = MathF.Max(Settings.focusDistance.value, f + NearestFocus);
        var height = Math.Max(context.ScreenHeight, 1);
        var aspect = context.ScreenWidth / (float)height;
        var filmHeight = FilmHeight * height / 1080f;
        var aperture = MathF.Max(Settings.aperture.value, 1e-3f);
        var coeff = f * f / (aperture * (s1 - f) * filmHeight * 2f);
        var maxCoC = CalculateMaxCoCRadius(height);

        var sheet = context.PropertySheets!.Get(context.Resources!.shaders.depthOfField);

        // Each half-size pixel then covers a whole 2 x 2 block, and its four taps fall on the block's texel centres.
        if (context.Width % 2 == 0 && context.Height % 2 == 0)
            sheet.EnableKeyword(EvenSourceKeyword);
        else
            sheet.DisableKeyword(EvenSourceKeyword);
        var values = sheet.Properties;
        values.Clear();
        values.SetFloat(QvShaderIDs.Distance, s1);
        values.SetFloat(QvShaderIDs.LensCoeff, coeff);
        values.SetFloat(QvShaderIDs.MaxCoC, maxCoC);
        values.SetFloat(QvShaderIDs.RcpMaxCoC, 1f / maxCoC);
        values.SetFloat(QvShaderIDs.RcpAspect, 1f / aspect);

        var cmd = context.Command!;
        cmd.BeginSample("DepthOfField");
        context.GetScreenSpaceTemporaryRT(cmd, QvShaderIDs.CoCTex, 0, cocFormat, RenderTextureReadWrite.Linear);
        cmd.BlitFullscreenTriangle(RenderTargetIdentifier.None, QvShaderIDs.CoCTex, sheet, (int)Pass.CoCCalculation);

        var halfWidth = Math.Max(context.Width / 2, 1);
        var halfHeight = Math.Max(context.Height / 2, 1);
        context.GetScreenSpaceTemporaryRT(cmd, QvShaderIDs.DepthOfFieldTex, 0, colorFormat,
            RenderTextureReadWrite.Default, FilterMode.Bilinear, halfWidth, halfHeight);
        cmd.BlitFullscreenTriangle(context.Source, QvShaderIDs.DepthOfFieldTex, sheet, (int)Pass.DownsampleAndPrefilter);

        context.GetScreenSpaceTemporaryRT(cmd, QvShaderIDs.DepthOfFieldTemp, 0, colorFormat,
            RenderTextureReadWrite.Default, FilterMode.Bilinear, halfWidth, halfHeight);
        cmd.BlitFullscreenTriangle(QvShaderIDs.DepthOfFieldTex, QvShaderIDs.DepthOfFieldTemp, sheet,
            (int)Pass.BokehSmallKernel + (int)Settings.kernelSize.value);
        cmd.BlitFullscreenTriangle(QvShaderIDs.DepthOfFieldTemp, QvShaderIDs.DepthOfFieldTex, sheet, (int)Pass.PostFilter);
        cmd.ReleaseTemporaryRT(QvShaderIDs.DepthOfFieldTemp);

        cmd.BlitFullscreenTriangle(context.Source, context.Destination, sheet, (int)Pass.Combine);
        cmd.ReleaseTemporaryRT(QvShaderIDs.DepthOfFieldTex);
        cmd.ReleaseTemporaryRT(QvShaderIDs.CoCTex);
        cmd.EndSample("DepthOfField");
        ResetPending = false;
    }

    public override void Release()
    {
        foreach (var eye in coCHistoryTextures)
        {
            for (var i = 0; i < eye.Length; i++)
            {
                RenderTexture.ReleaseTemporary(eye[i]);
                eye[i] = null;
            }
        }

        Array.Clear(historyPingPong);
        ResetHistory();
    }
}
