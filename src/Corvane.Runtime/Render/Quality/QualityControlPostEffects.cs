using Corvane.Runtime.Render.ImageEffects;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// Switches the four colour effects of the multi-effect image effect on its object by the global quality level:
/// bloom, colour curve, saturation and vignette, each on at the levels whose entry is true. It has no pin.
/// </summary>
[Requires(typeof(PostEffects))]
public sealed class QualityControlPostEffects : Component
{
    [Stored] private bool[] bloomEnabledLevels = [];
    [Stored] private bool[] colorCurveEnabledLevels = [];
    [Stored] private bool[] saturationEnabledLevels = [];
    [Stored] private bool[] vignetteEnabledLevels = [];

    private PostEffects? postEffects;
    private LinkedListNode<Action>? listenNode;

    public bool[] BloomEnabledLevels { get => bloomEnabledLevels; set => bloomEnabledLevels = value ?? []; }

    public bool[] ColorCurveEnabledLevels
    {
        get => colorCurveEnabledLevels;
        set => colorCurveEnabledLevels = value ?? [];
    }

    public bool[] SaturationEnabledLevels
    {
        get => saturationEnabledLevels;
        set => saturationEnabledLevels = value ?? [];
    }

    public bool[] VignetteEnabledLevels { get => vignetteEnabledLevels; set => vignetteEnabledLevels = value ?? []; }

    protected override void OnCreate()
    {
        postEffects = Get<PostEffects>();
        listenNode = QualityConfig.ListenQualityChanged(Apply);
        Apply();
    }

    protected override void OnDestroy()
    {
        QualityConfig.UnlistenQualtiy(listenNode);
        listenNode = null;
    }

    /// <summary>
    /// Sets each effect to its entry for the global level; a level past an array's end, or a negative one, is off.
    /// Called again by content or a test after it changes the arrays.
    /// </summary>
    public void Apply()
    {
        if (postEffects.IsMissing || postEffects is null)
            return;
        var level = QualityConfig.QualityLevel;
        postEffects.EnableBloom = On(bloomEnabledLevels, level);
        postEffects.EnableColorCurve = On(colorCurveEnabledLevels, level);
        postEffects.EnableSaturation = On(saturationEnabledLevels, level);
        postEffects.EnableVignette = On(vignetteEnabledLevels, level);
    }

    private static bool On(bool[]? levels, int level) =>
        levels is not null && (uint)level < (uint)levels.Length && levels[level];
}
