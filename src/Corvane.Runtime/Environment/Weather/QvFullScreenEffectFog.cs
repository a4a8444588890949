using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The fog's effect. Its buffer, at a sixteenth of the camera's size: the fog with its alpha from depth into
/// "_MainTex3" (fog pass 0), the sun shafts over it (passes 2 and 3), each pixel's distance into
/// "_SkywrightTemporaryDepthTexture" (pass 1), then the depth-aware blur there and back and the composite over the
/// camera's picture (blur passes 0 to 2), blended by "_SrcBlendMode" and "_DstBlendMode".
/// </summary>
public sealed class QvFullScreenEffectFog : QvFullScreenEffect
{
    private bool warnedMaterials;

    /// <summary>
    /// Rebuilds the camera's fog buffer. Without the fog or the blur material nothing is recorded for the camera, and
    /// that is said once: a blit without a material is a plain copy, which would cover the picture.
    /// </summary>
    public override WeatherCommandBuffer? CreateCommandBuffer(
        Camera camera,
        QvTemporalReprojectionState? reprojectionState,
        WeatherDownsampleScale downsampleScale,
        Action<WeatherCommandBuffer>? preSetup)
    {
        if (clonedMaterial is not { IsMissing: false } fog || BlurMaterial is not { IsMissing: false } blur)
        {
            Withdraw(camera);
            if (!warnedMaterials)
            {
                warnedMaterials = true;
                Log.Warning("The full-screen fog has no FogMaterial or no FogBlurMaterial; it draws nothing");
            }
            return null;
        }
        warnedMaterials = false;

        if (BeginCommandBuffer(camera, downsampleScale, preSetup) is not { } record)
            return null;
        Record(record.CommandBuffer!, fog, blur, camera);
        return EndCommandBuffer(record, camera, reprojectionState);
    }

    private void Record(CommandBuffer buffer, Material fog, Material blur, Camera camera)
    {
        var format = camera.AllowHdr ? RenderTextureFormat.DefaultHdr : RenderTextureFormat.Default;
        var scale = (int)DownsampleScale;
        var size = QvFullScreenEffectUtil.GetRenderTextureDescriptor(scale, 0, 1, format, 0, camera);
        buffer.GetTemporaryRT(SkywrightIds._MainTex3, size.Width, size.Height, 0, FilterMode.Bilinear, format);
        buffer.GetTemporaryRT(SkywrightIds._SkywrightTemporaryDepthTexture, size.Width, size.Height, 0,
            FilterMode.Point, RenderTextureFormat.R32F);
        buffer.SetGlobalFloat(SkywrightIds._SrcBlendMode, BlendOne);
        buffer.SetGlobalFloat(SkywrightIds._DstBlendMode, 0f);

        // The source is only a texture to hand the pass: the fog is made from the scene's depth.
        buffer.Blit(SkywrightIds._SkywrightTemporaryDepthTexture, SkywrightIds._MainTex3, fog, 0);

        var postSourceId = SkywrightIds._MainTex3;
        RenderTargetIdentifier postSource = postSourceId;
        AttachPostProcessing(buffer, fog, format, SkywrightIds._MainTex3, null, camera, ref postSourceId,
            ref postSource);

        if (fog.PassCount >= 2)
            buffer.Blit(SkywrightIds._MainTex3, SkywrightIds._SkywrightTemporaryDepthTexture, fog, 1);
        buffer.SetGlobalFloat(SkywrightIds._SrcBlendMode, SourceBlendMode);
        buffer.SetGlobalFloat(SkywrightIds._DstBlendMode, DestBlendMode);
        QvFullScreenEffectUtil.AttachBilateralBlur(buffer, blur, SkywrightIds._MainTex3,
            RenderTargetIdentifier.CameraTarget, format, scale, camera);

        buffer.ReleaseTemporaryRT(SkywrightIds._MainTex3);
        buffer.ReleaseTemporaryRT(SkywrightIds._SkywrightTemporaryDepthTexture);
        buffer.SetGlobalTexture(SkywrightIds._MainTex2, RenderTargetIdentifier.None);
    }
}
