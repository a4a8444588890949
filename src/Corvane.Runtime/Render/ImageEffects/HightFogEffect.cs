using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// Height fog over its camera's image, rebuilt from the scene's depth: thick low down and far away, thinning with
/// height, stirred by scrolling noise. The scripts set its values with <see cref="SetHightFog"/>.
/// </summary>
[Script("Corvane")]
public sealed class HightFogEffect : PostEffectBase
{
    private static readonly int fogDensityID = Shader.PropertyToId("_FogDensity");
    private static readonly int fogColorID = Shader.PropertyToId("_FogColor");
    private static readonly int fogStartID = Shader.PropertyToId("_FogStart");
    private static readonly int fogEndID = Shader.PropertyToId("_FogEnd");
    private static readonly int texScaleID = Shader.PropertyToId("_3DTexScale");
    private static readonly int flowDirID = Shader.PropertyToId("_3DTexFlowDir");
    private static readonly int noiseIntensityID = Shader.PropertyToId("_NoiseIntensity");
    private static readonly int noiseRateID = Shader.PropertyToId("_NoiseRate");

    private Camera? camera;

    protected override void OnCreate()
    {
        camera = Get<Camera>();
    }

    /// <summary>The fog reads the scene's depth: a camera that makes no depth texture is asked for one.</summary>
    protected override void OnEnable()
    {
        if (camera is { IsMissing: false } && camera.DepthTextureMode == DepthTextureMode.None)
            camera.DepthTextureMode = DepthTextureMode.Depth;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material is { } fog)
            Drawing.Blit(source, destination, fog);
        else
            EffectMaterials.PassThrough(source, destination, this, ref warnedNoMaterial);
    }

    /// <summary>
    /// Sets the fog: a fresh copy of the current material, with these values, takes its place. Without a material
    /// that the device can draw it does nothing.
    /// </summary>
    /// <param name="fogDensity">How fast the fog thins with height above the ground plane (world height 0).</param>
    /// <param name="fogColor">The fog's colour; alpha is how much of it the thickest fog lays over.</param>
    /// <param name="fogStart">The distance from the camera where the fog begins.</param>
    /// <param name="fogEnd">The distance where it is at its thickest.</param>
    /// <param name="texScale">The noise's scale: cells per world unit.</param>
    /// <param name="flowDir">The way the noise drifts, in world units per second at rate 1.</param>
    /// <param name="noiseIntensity">How much the noise thins the fog: 0 none, 1 in its clearest places all of it.</param>
    /// <param name="noiseRate">How fast the noise drifts.</param>
    [Script]
    public void SetHightFog(float fogDensity, Color fogColor, float fogStart, float fogEnd, float texScale,
        Vector3 flowDir, float noiseIntensity, float noiseRate)
    {
        if (Material is not { } current || current.Shader is not { IsDestroyed: false, IsSupported: true } fogShader)
            return;
        shader = fogShader;
        var next = new Material(current) { HideFlags = HideFlags.DontSave };
        next.SetFloat(fogDensityID, fogDensity);
        next.SetColor(fogColorID, fogColor);
        next.SetFloat(fogStartID, fogStart);
        next.SetFloat(fogEndID, fogEnd);
        next.SetFloat(texScaleID, texScale);
        next.SetVector(flowDirID, new Vector4(flowDir.X, flowDir.Y, flowDir.Z, 0f));
        next.SetFloat(noiseIntensityID, noiseIntensity);
        next.SetFloat(noiseRateID, noiseRate);
        ReplaceMaterial(next);
    }
}
