using Corvane.Engine.Hosting;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Settings that trade looks for speed. Each camera reads them when it draws, so a hook may change them for one
/// render alone, as a mirror does to draw its reflection without point lights. The renderer acts on the pixel light
/// count, the level-of-detail bias and maximum level, the shadow settings (quality, resolution, projection, distance,
/// near-plane offset, cascades and their splits), and (through <see cref="Shaders.Shader.GlobalMaximumLod"/>) the
/// shader level; the others are kept and read back for the features that a renderer of other means would drive with
/// them (docs/quality.md lists which).
/// </summary>
[Script]
public static class QualitySettings
{
    /// <summary>The most lights the renderer supports on one draw, beside the directional one.</summary>
    public const int MaxPixelLights = 4;

    /// <summary>How many point lights reach a draw, nearest the camera first; 0 to <see cref="MaxPixelLights"/>.</summary>
    [Script]
    public static int PixelLightCount
    {
        get => Now.PixelLightCount;
        set => Now.PixelLightCount = Math.Clamp(value, 0, MaxPixelLights);
    }

    /// <summary>
    /// Multiplies each level-of-detail group's height on screen before it picks a level: above 1 keeps the finer
    /// levels farther away.
    /// </summary>
    [Script]
    public static float LodBias
    {
        get => Now.LodBias;
        set => Now.LodBias = value > 0f && float.IsFinite(value) ? value : Now.LodBias;
    }

    /// <summary>The finest level that level-of-detail groups may show; 0 allows all.</summary>
    [Script]
    public static int MaximumLodLevel
    {
        get => Now.MaximumLodLevel;
        set => Now.MaximumLodLevel = Math.Max(0, value);
    }

    /// <summary>Mip levels dropped from textures: 0 full, 1 half, 2 quarter, 3 eighth resolution.</summary>
    [Script]
    public static int MasterTextureLimit
    {
        get => Now.MasterTextureLimit;
        set => Now.MasterTextureLimit = Math.Clamp(value, 0, 3);
    }

    [Script]
    public static AnisotropicFiltering AnisotropicFiltering
    {
        get => Now.AnisotropicFiltering;
        set => Now.AnisotropicFiltering = value;
    }

    /// <summary>Samples of the screen's multi-sampling: 0, 2, 4 or 8.</summary>
    [Script]
    public static int AntiAliasing
    {
        get => Now.AntiAliasing;
        set => Now.AntiAliasing = value switch { >= 8 => 8, >= 4 => 4, >= 2 => 2, _ => 0 };
    }

    [Script] public static bool SoftParticles { get => Now.SoftParticles; set => Now.SoftParticles = value; }

    [Script] public static bool SoftVegetation { get => Now.SoftVegetation; set => Now.SoftVegetation = value; }

    [Script]
    public static bool RealtimeReflectionProbes
    {
        get => Now.RealtimeReflectionProbes;
        set => Now.RealtimeReflectionProbes = value;
    }

    [Script]
    public static bool BillboardsFaceCameraPosition
    {
        get => Now.BillboardsFaceCameraPosition;
        set => Now.BillboardsFaceCameraPosition = value;
    }

    [Script] public static ShadowQuality Shadows { get => Now.Shadows; set => Now.Shadows = value; }

    [Script]
    public static ShadowResolution ShadowResolution
    {
        get => Now.ShadowResolution;
        set => Now.ShadowResolution = value;
    }

    [Script]
    public static ShadowProjection ShadowProjection
    {
        get => Now.ShadowProjection;
        set => Now.ShadowProjection = value;
    }

    /// <summary>World units from the camera within which shadows fall.</summary>
    [Script] public static float ShadowDistance { get => Now.ShadowDistance; set => Now.ShadowDistance = value; }

    [Script]
    public static float ShadowNearPlaneOffset
    {
        get => Now.ShadowNearPlaneOffset;
        set => Now.ShadowNearPlaneOffset = value;
    }

    /// <summary>Shadow cascades: 0, 2 or 4.</summary>
    [Script]
    public static int ShadowCascades
    {
        get => Now.ShadowCascades;
        set => Now.ShadowCascades = value switch { >= 4 => 4, >= 2 => 2, _ => 0 };
    }

    [Script]
    public static float ShadowCascade2Split
    {
        get => Now.ShadowCascade2Split;
        set => Now.ShadowCascade2Split = value;
    }

    [Script]
    public static Vector3 ShadowCascade4Split
    {
        get => Now.ShadowCascade4Split;
        set => Now.ShadowCascade4Split = value;
    }

    /// <summary>Bones that may move one skinned vertex.</summary>
    [Script] public static SkinWeights SkinWeights { get => Now.SkinWeights; set => Now.SkinWeights = value; }

    /// <summary>0 presents at once, 1 at every vertical blank, 2 at every second.</summary>
    [Script]
    public static int VSyncCount
    {
        get => Now.VSyncCount;
        set => Now.VSyncCount = Math.Clamp(value, 0, 4);
    }

    [Script]
    public static int ParticleRaycastBudget
    {
        get => Now.ParticleRaycastBudget;
        set => Now.ParticleRaycastBudget = value;
    }

    [Script] public static int MaxQueuedFrames { get => Now.MaxQueuedFrames; set => Now.MaxQueuedFrames = value; }

    /// <summary>Milliseconds a frame spends sending loaded assets to the device.</summary>
    [Script]
    public static int AsyncUploadTimeSlice
    {
        get => Now.AsyncUploadTimeSlice;
        set => Now.AsyncUploadTimeSlice = value;
    }

    /// <summary>Megabytes of the buffer that loaded assets pass through to the device.</summary>
    [Script]
    public static int AsyncUploadBufferSize
    {
        get => Now.AsyncUploadBufferSize;
        set => Now.AsyncUploadBufferSize = value;
    }

    private static Values Now => EngineModules.Current.Get<Values>();

    /// <summary>One engine's settings, at their defaults until its scripts or quality levels change them.</summary>
    private sealed class Values
    {
        public int PixelLightCount = MaxPixelLights;
        public float LodBias = 1f;
        public int MaximumLodLevel;
        public int MasterTextureLimit;
        public int AntiAliasing;
        public int ShadowCascades;
        public int VSyncCount = 1;
        public AnisotropicFiltering AnisotropicFiltering = AnisotropicFiltering.Enable;
        public bool SoftParticles;
        public bool SoftVegetation;
        public bool RealtimeReflectionProbes;
        public bool BillboardsFaceCameraPosition = true;
        public ShadowQuality Shadows = ShadowQuality.All;
        public ShadowResolution ShadowResolution = ShadowResolution.VeryHigh;
        public ShadowProjection ShadowProjection = ShadowProjection.CloseFit;
        public float ShadowDistance = 20f;
        public float ShadowNearPlaneOffset = 2f;
        public float ShadowCascade2Split = 0.33f;
        public Vector3 ShadowCascade4Split = new(0.067f, 0.2f, 0.467f);
        public SkinWeights SkinWeights = SkinWeights.FourBones;
        public int ParticleRaycastBudget = 4096;
        public int MaxQueuedFrames = 2;
        public int AsyncUploadTimeSlice = 2;
        public int AsyncUploadBufferSize = 4;
    }
}

/// <summary>How textures are filtered at grazing angles.</summary>
[Script]
public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}

/// <summary>Which shadows lights cast.</summary>
[Script]
public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

[Script]
public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

[Script]
public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}

/// <summary>Bones that may move one skinned vertex.</summary>
[Script]
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
}
