using System.Globalization;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Settings that trade looks for speed. Each camera reads them when it draws, so a hook may change them for one
/// render alone, as a mirror does to draw its reflection without point lights. The renderer acts on the pixel light
/// count, the level-of-detail bias and maximum level, the texture limit and anisotropic filtering (handed to the
/// device each frame), the skin weights, anti-aliasing, the vertical sync count, the shadow settings (quality,
/// resolution, projection, distance, near-plane offset, cascades and their splits), and (through
/// <see cref="Shaders.Shader.GlobalMaximumLod"/>) the shader level; the others are kept and read back for the features
/// that a renderer of other means would drive with them (docs/quality.md lists which).
/// </summary>
[Script]
public static class QualitySettings
{
    /// <summary>The most lights the renderer supports on one draw, beside the directional one.</summary>
    public const int MaxPixelLights = 4;

    /// <summary>
    /// The global shader keyword that is on while <see cref="SoftParticles"/> is: a shader that lists it fades against
    /// "_CameraDepthTexture", which each camera that draws such a shader then makes.
    /// </summary>
    public const string SoftParticlesKeyword = "SOFTPARTICLES_ON";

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

    /// <summary>
    /// Mip levels dropped from textures that have a chain, as they go to the device: 0 full, 1 half, 2 quarter, 3
    /// eighth resolution.
    /// </summary>
    [Script]
    public static int MasterTextureLimit
    {
        get => Now.MasterTextureLimit;
        set => Now.MasterTextureLimit = Math.Clamp(value, 0, 3);
    }

    /// <summary>
    /// Which textures are read anisotropically: with <see cref="AnisotropicFiltering.Enable"/> trilinear ones, forced
    /// bilinear ones too; never those without a mip chain or with point filtering.
    /// </summary>
    [Script]
    public static AnisotropicFiltering AnisotropicFiltering
    {
        get => Now.AnisotropicFiltering;
        set => Now.AnisotropicFiltering = value;
    }

    /// <summary>
    /// Samples a pixel that cameras draw with: 0, 2, 4 or 8, as far as the driver goes. A camera that keeps what its
    /// target holds draws with one.
    /// </summary>
    [Script]
    public static int AntiAliasing
    {
        get => Now.AntiAliasing;
        set => Now.AntiAliasing = value switch { >= 8 => 8, >= 4 => 4, >= 2 => 2, _ => 0 };
    }

    /// <summary>
    /// Whether the stock particle shaders fade out where they near what lies behind them, by their "_InvFade" (the
    /// inverse of the distance in world units over which they fade), instead of cutting it.
    /// </summary>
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

    // The shadow settings below take any value and keep the nearest one in range; the first value out of range that
    // each of them is given is logged, naming the setting, and later ones are not.

    [Script]
    public static ShadowQuality Shadows
    {
        get => Now.Shadows;
        set => Now.Shadows = (ShadowQuality)InRange(nameof(Shadows), (int)value, 0, 2);
    }

    [Script]
    public static ShadowResolution ShadowResolution
    {
        get => Now.ShadowResolution;
        set => Now.ShadowResolution = (ShadowResolution)InRange(nameof(ShadowResolution), (int)value, 0, 3);
    }

    [Script]
    public static ShadowProjection ShadowProjection
    {
        get => Now.ShadowProjection;
        set => Now.ShadowProjection = (ShadowProjection)InRange(nameof(ShadowProjection), (int)value, 0, 1);
    }

    /// <summary>World units from the camera within which shadows fall; 0 or more.</summary>
    [Script]
    public static float ShadowDistance
    {
        get => Now.ShadowDistance;
        set => Now.ShadowDistance = InRange(nameof(ShadowDistance), value, 0f, float.MaxValue, Now.ShadowDistance);
    }

    /// <summary>World units that the shadow map's near plane lies before the nearest caster; 0 or more.</summary>
    [Script]
    public static float ShadowNearPlaneOffset
    {
        get => Now.ShadowNearPlaneOffset;
        set => Now.ShadowNearPlaneOffset = InRange(nameof(ShadowNearPlaneOffset), value, 0f, float.MaxValue,
            Now.ShadowNearPlaneOffset);
    }

    /// <summary>Shadow cascades: 0 or 1 (one), 2 or 4; another count takes the nearest below it.</summary>
    [Script]
    public static int ShadowCascades
    {
        get => Now.ShadowCascades;
        set
        {
            var count = value switch { >= 4 => 4, >= 2 => 2, 1 => 1, _ => 0 };
            if (count != value)
                OutOfRange(nameof(ShadowCascades), value.ToString(CultureInfo.InvariantCulture),
                    count.ToString(CultureInfo.InvariantCulture));
            Now.ShadowCascades = count;
        }
    }

    /// <summary>Where the first of two cascades ends, as a share of the shadow distance: 0 to 1.</summary>
    [Script]
    public static float ShadowCascade2Split
    {
        get => Now.ShadowCascade2Split;
        set => Now.ShadowCascade2Split = InRange(nameof(ShadowCascade2Split), value, 0f, 1f,
            Now.ShadowCascade2Split);
    }

    /// <summary>Where the first three of four cascades end, as shares of the shadow distance: 0 to 1, in order.</summary>
    [Script]
    public static Vector3 ShadowCascade4Split
    {
        get => Now.ShadowCascade4Split;
        set
        {
            var was = Now.ShadowCascade4Split;
            var x = float.IsNaN(value.X) ? was.X : Math.Clamp(value.X, 0f, 1f);
            var y = float.IsNaN(value.Y) ? was.Y : Math.Clamp(value.Y, x, 1f);
            var z = float.IsNaN(value.Z) ? was.Z : Math.Clamp(value.Z, y, 1f);
            var kept = new Vector3(x, y, z);
            if (kept != value)
                OutOfRange(nameof(ShadowCascade4Split), value.ToString(null, CultureInfo.InvariantCulture),
                    kept.ToString(null, CultureInfo.InvariantCulture));
            Now.ShadowCascade4Split = kept;
        }
    }

    /// <summary>Bones that may move one skinned vertex: its strongest ones, their weights scaled to add up to 1.</summary>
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

    private static int InRange(string setting, int value, int min, int max)
    {
        var kept = Math.Clamp(value, min, max);
        if (kept != value)
            OutOfRange(setting, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return kept;
    }

    /// <param name="was">What a value that is no number leaves in place.</param>
    private static float InRange(string setting, float value, float min, float max, float was)
    {
        var kept = float.IsNaN(value) ? was : Math.Clamp(value, min, max);
        if (!kept.Equals(value))
            OutOfRange(setting, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return kept;
    }

    private static void OutOfRange(string setting, string value, string kept)
    {
        if (Now.OutOfRangeLogged.Add(setting))
            Log.Warning($"QualitySettings.{setting} {value} is out of range; it keeps {kept}. "
                        + "Later values out of its range are not logged.");
    }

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

        /// <summary>The settings whose value out of range was logged already.</summary>
        public readonly HashSet<string> OutOfRangeLogged = new(StringComparer.Ordinal);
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
