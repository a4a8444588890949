using System.Globalization;
using Corvane.Engine.Platform.Bridge;
using Corvane.Engine.UI;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Fits a root canvas to the screen's shape once, at its first frame: from 4:3 tablets to wide notched phones it
/// picks the scaler's reference resolution and whether it follows the width or the height, measuring the screen as
/// the device's notch information corrects it. A later change of the screen's size leaves the choice as it is.
/// </summary>
[Script("Game")]
public sealed class ResolutionAdapter : Component
{
    private const float MatchWidth = 0f;
    private const float MatchHeight = 1f;

    private const string AdaptedFormat =
        "-----{0}:{1}--({2})----安全区:{3}:{4}--原画布：{5}：{6}--------当前计算换算画布大小 width:{7}----height:{8}---------";

    /// <summary>The reference resolution for common aspect ratios.</summary>
    [Stored("_minSize")] private Vector2 minSize = new(1334f, 768f);

    /// <summary>The lower bounds of a computed reference resolution.</summary>
    [Stored("_baseSize")] private Vector2 baseSize = new(1280f, 720f);

    /// <summary>The widest designed layout; its width is the base of the scale.</summary>
    [Stored("_maxSize")] private Vector2 maxSize = new(1664f, 768f);

    private Canvas? canvas;
    private CanvasScaler? scaler;
    private float minScale;
    private float minFullScale;
    private float maxScale;
    private int lastScreenWidth;
    private int lastScreenHeight;

    /// <summary>The corrected screen width of the last adaptation, in pixels; 0 before any.</summary>
    public static int ResolutionWidth => LastAdaptation.Current.ResolutionWidth;

    /// <summary>The corrected screen height of the last adaptation, in pixels; 0 before any.</summary>
    public static int ResolutionHeight => LastAdaptation.Current.ResolutionHeight;

    /// <summary>The device's safe area at the last adaptation, in the device's pixels.</summary>
    public static Rect SafeArea => LastAdaptation.Current.SafeArea;

    protected override void OnCreate()
    {
        canvas = Get<Canvas>();
        if (canvas is null)
            Log.Error($"ResolutionAdapter: '{SceneObject.Name}' has no canvas", this);
    }

    protected override void OnStart()
    {
        if (canvas is null || canvas.IsMissing || !canvas.IsRootCanvas)
            return;
        minScale = minSize.X / minSize.Y;
        minFullScale = baseSize.X / minSize.Y;
        maxScale = maxSize.X / maxSize.Y;
        Adapt();
    }

    private void Adapt()
    {
        int screenWidth = Screen.Width, screenHeight = Screen.Height;
        if (screenWidth == lastScreenWidth && screenHeight == lastScreenHeight)
            return;
        scaler ??= Get<CanvasScaler>();
        if (scaler is null)
        {
            Log.Error($"ResolutionAdapter: the root canvas '{SceneObject.Name}' has no canvas scaler", this);
            return;
        }

        lastScreenWidth = screenWidth;
        lastScreenHeight = screenHeight;
        var last = LastAdaptation.Current;
        Ask(last);

        // The notch answer measures the safe area against a screen of its own; the difference corrects ours.
        var width = last.ResolutionWidth != 0 ? 2 * screenWidth - last.ResolutionWidth : screenWidth;
        var height = last.ResolutionHeight != 0 ? 2 * screenHeight - last.ResolutionHeight : screenHeight;
        last.ResolutionWidth = width;
        last.ResolutionHeight = height;

        var (match, reference, aspect, scale) = Choose(width, height);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, AdaptedFormat, aspect, reference.X / reference.Y, scale,
            width, height, screenWidth, screenHeight, reference.X, reference.Y), this);
        scaler.MatchWidthOrHeight = match;
        scaler.ReferenceResolution = reference;
    }

    /// <summary>Asks the device for its safe area; an answer that is no numbers counts as none.</summary>
    private void Ask(LastAdaptation last)
    {
        try
        {
            DeviceTool.GetScreenSafeAreaFix(ref last.SafeArea, ref last.ResolutionWidth, ref last.ResolutionHeight);
        }
        catch (Exception e) when (e is FormatException or OverflowException or BridgeException)
        {
            Log.Error($"ResolutionAdapter: '{SceneObject.Name}' cannot read the device's notch information "
                      + $"({e.Message}); the screen's own size is used", this);
            (last.SafeArea, last.ResolutionWidth, last.ResolutionHeight) = (default, 0, 0);
        }
    }

    /// <summary>The match, the reference resolution, the aspect and the scale for a screen of W by H pixels.</summary>
    private (float Match, Vector2 Reference, float Aspect, float Scale) Choose(int width, int height)
    {
        var aspect = (float)width / height;
        var scale = width / maxSize.X;
        var fitted = new Vector2(
            Clamp(MathF.Floor(width / scale), baseSize.X, minSize.X),
            Clamp(MathF.Floor(height / scale), baseSize.Y, minSize.Y));
        if (aspect > maxScale)
            return (MatchHeight, fitted, aspect, scale);
        if (aspect < minScale && aspect < minFullScale)
            return (MatchWidth, new Vector2(baseSize.X, minSize.Y), aspect, scale);
        if (aspect < minScale)
            return (MatchHeight, fitted, aspect, scale);
        return (MatchHeight, minSize, aspect, scale);
    }

    /// <summary>The upper bound first, then the lower, so that crossed bounds give the lower.</summary>
    private static float Clamp(float value, float lower, float upper)
    {
        if (value > upper)
            value = upper;
        return value < lower ? lower : value;
    }

    /// <summary>What the last adaptation of an engine found: the corrected screen and the device's safe area.</summary>
    private sealed class LastAdaptation
    {
        public int ResolutionWidth;
        public int ResolutionHeight;
        public Rect SafeArea;

        public static LastAdaptation Current => EngineModules.Current.Get<LastAdaptation>();
    }
}
