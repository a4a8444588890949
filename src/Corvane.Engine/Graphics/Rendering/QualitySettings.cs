namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Settings that trade looks for speed. Each camera reads them when it draws, so a hook may change them for one
/// render alone, as a mirror does to draw its reflection without point lights. The renderer acts on the pixel light
/// count, the level-of-detail bias and maximum level, and (through <see cref="Shaders.Shader.GlobalMaximumLod"/>) the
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
        get;
        set => field = Math.Clamp(value, 0, MaxPixelLights);
    } = MaxPixelLights;

    /// <summary>
    /// Multiplies each level-of-detail group's height on screen before it picks a level: above 1 keeps the finer
    /// levels farther away.
    /// </summary>
    [Script]
    public static float LodBias
    {
        get;
        set => field = value > 0f && float.IsFinite(value) ? value : field;
    } = 1f;

    /// <summary>The finest level that level-of-detail groups may show; 0 allows all.</summary>
    [Script]
    public static int MaximumLodLevel
    {
        get;
        set => field = Math.Max(0, value);
    }

    /// <summary>Mip levels dropped from textures: 0 full, 1 half, 2 quarter, 3 eighth resolution.</summary>
    [Script]
    public static int MasterTextureLimit
    {
        get;
        set => field = Math.Clamp(value, 0, 3);
    }

    [Script] public static AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    /// <summary>Samples of the screen's multi-sampling: 0, 2, 4 or 8.</summary>
    [Script]
    public static int AntiAliasing
    {
        get;
        set => field = value switch { >= 8 => 8, >= 4 => 4, >= 2 => 2, _ => 0 };
    }

    [Script] public static bool SoftParticles { get; set; }

    [Script] public static bool SoftVegetation { get; set; }

    [Script] public static bool RealtimeReflectionProbes { get; set; }

    [Script] public static bool BillboardsFaceCameraPosition { get; set; } = true;

    [Script] public static ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    [Script] public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.VeryHigh;

    [Script] public static ShadowProjection ShadowProjection { get; set; } = ShadowProjection.CloseFit;

    /// <summary>World units from the camera within which shadows are cast.</summary>
    [Script] public static float ShadowDistance { get; set; } = 20f;

    [Script] public static float ShadowNearPlaneOffset { get; set; } = 2f;

    /// <summary>Shadow cascades: 0, 2 or 4.</summary>
    [Script]
    public static int ShadowCascades
    {
        get;
        set => field = value switch { >= 4 => 4, >= 2 => 2, _ => 0 };
    }

    [Script] public static float ShadowCascade2Split { get; set; } = 0.33f;

    [Script] public static Vector3 ShadowCascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);

    /// <summary>Bones that may move one skinned vertex.</summary>
    [Script] public static SkinWeights SkinWeights { get; set; } = SkinWeights.FourBones;

    /// <summary>0 presents at once, 1 at every vertical blank, 2 at every second.</summary>
    [Script]
    public static int VSyncCount
    {
        get;
        set => field = Math.Clamp(value, 0, 4);
    } = 1;

    [Script] public static int ParticleRaycastBudget { get; set; } = 4096;

    [Script] public static int MaxQueuedFrames { get; set; } = 2;

    /// <summary>Milliseconds a frame spends sending loaded assets to the device.</summary>
    [Script] public static int AsyncUploadTimeSlice { get; set; } = 2;

    /// <summary>Megabytes of the buffer that loaded assets pass through to the device.</summary>
    [Script] public static int AsyncUploadBufferSize { get; set; } = 4;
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
