using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// One entry of the quality table: the engine's quality settings at that level, written all at once by
/// <see cref="Active"/>. A field that content leaves out keeps the value a new entry starts with.
/// </summary>
[Script("Corvane")]
public sealed class QualityLevel
{
    [Stored] private string name = "";
    [Stored] private int pixelLightCount = 1;

    /// <summary>Mip levels dropped: 0 full, 1 half, 2 quarter, 3 eighth resolution.</summary>
    [Stored] private int masterTextureLimit;

    [Stored] private AnisotropicFiltering anisotropicFiltering = AnisotropicFiltering.Enable;

    /// <summary>Multi-sampling: 0 off, 2, 4 or 8 samples.</summary>
    [Stored] private int antiAliasing;

    [Stored] private bool softParticles;
    [Stored] private bool softVegetation;
    [Stored] private bool realtimeReflectionProbes;
    [Stored] private bool billboardsFaceCameraPosition = true;
    [Stored] private ShadowQuality shadows = ShadowQuality.All;
    [Stored] private ShadowResolution shadowResolution = ShadowResolution.VeryHigh;
    [Stored] private ShadowProjection shadowProjection = ShadowProjection.CloseFit;
    [Stored] private float shadowDistance = 20f;
    [Stored] private float shadowNearPlaneOffset = 2f;

    /// <summary>0, 2 or 4.</summary>
    [Stored] private int shadowCascades;

    [Stored] private float shadowCascade2Split = 0.33f;
    [Stored] private Vector3 shadowCascade4Split = new(0.067f, 0.2f, 0.467f);
    [Stored] private SkinWeights blendWeights = SkinWeights.FourBones;

    /// <summary>0 off, 1 every vertical blank, 2 every second blank.</summary>
    [Stored] private int vSyncCount = 1;

    [Stored] private float lodBias = 2f;
    [Stored] private int maximumLODLevel;
    [Stored] private int particleRaycastBudget = 4096;
    [Stored] private int maxQueuedFrames = 2;

    /// <summary>Milliseconds.</summary>
    [Stored] private int asyncUploadTimeSlice = 2;

    /// <summary>Megabytes.</summary>
    [Stored] private int asyncUploadBufferSize = 4;

    [Stored] private int shaderMaximumLOD;

    /// <summary>Replaces <see cref="shadows"/> when not -1.</summary>
    [Stored] private int overrideShadowQuality = -1;

    [Script] public string Name => name;

    /// <summary>A shadow quality that replaces the entry's own; -1 gives it back.</summary>
    [Script] public int OverrideShadows { set => overrideShadowQuality = value; }

    /// <summary>Writes every setting of the entry to the engine, the shader level of detail last.</summary>
    [Script]
    public void Active()
    {
        QualitySettings.PixelLightCount = pixelLightCount;
        QualitySettings.MasterTextureLimit = masterTextureLimit;
        QualitySettings.AnisotropicFiltering = anisotropicFiltering;
        QualitySettings.AntiAliasing = antiAliasing;
        QualitySettings.SoftParticles = softParticles;
        QualitySettings.SoftVegetation = softVegetation;
        QualitySettings.RealtimeReflectionProbes = realtimeReflectionProbes;
        QualitySettings.BillboardsFaceCameraPosition = billboardsFaceCameraPosition;
        QualitySettings.Shadows = overrideShadowQuality != -1 ? (ShadowQuality)overrideShadowQuality : shadows;
        QualitySettings.ShadowResolution = shadowResolution;
        QualitySettings.ShadowProjection = shadowProjection;
        QualitySettings.ShadowDistance = shadowDistance;
        QualitySettings.ShadowNearPlaneOffset = shadowNearPlaneOffset;
        QualitySettings.ShadowCascades = shadowCascades;
        QualitySettings.ShadowCascade2Split = shadowCascade2Split;
        QualitySettings.ShadowCascade4Split = shadowCascade4Split;
        QualitySettings.SkinWeights = blendWeights;
        QualitySettings.VSyncCount = vSyncCount;
        QualitySettings.LodBias = lodBias;
        QualitySettings.MaximumLodLevel = maximumLODLevel;
        QualitySettings.ParticleRaycastBudget = particleRaycastBudget;
        QualitySettings.MaxQueuedFrames = maxQueuedFrames;
        QualitySettings.AsyncUploadBufferSize = asyncUploadBufferSize;
        QualitySettings.AsyncUploadTimeSlice = asyncUploadTimeSlice;

        // 0 in content means no limit, as the engine's own default does.
        Shader.GlobalMaximumLod = shaderMaximumLOD > 0 ? shaderMaximumLOD : int.MaxValue;
    }
}
