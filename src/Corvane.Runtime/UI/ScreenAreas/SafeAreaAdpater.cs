using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Keeps a panel inside the device's safe area, the part of the screen free of notches. The device is asked at most
/// once a second of game time, for all adapters together, and a change is applied to every adapter and told to the
/// scripts' callback. An adapter whose rectangle content gave a negative left offset is left as it is.
/// </summary>
[Script("Corvane")]
public sealed class SafeAreaAdpater : ScreenAreaAdapter
{
    /// <summary>Seconds of game time between two questions to the device.</summary>
    private const float CheckInterval = 1f;

    private static EngineTie engine;
    private static Vector2 referenceResolution;
    private static Rect referenceSafeArea;
    private static float lastCheckSafeAreaTime;
    private static bool queried;
    private static Rect safe_area;
    private static int resolution_width;
    private static int resolution_height;
    private static bool hasSafeArea;
    private static Action? hasSafeAeraCallBack;

    /// <summary>Stores the callback, replacing the one before; once a safe area was applied, calls it at once.</summary>
    [Script]
    public static void SetSafeAreaChangeCallBack(Action? action)
    {
        Renew();
        hasSafeAeraCallBack = action;
        if (hasSafeArea)
            action?.Invoke();
    }

    /// <summary>The adapter on the object, added when it has none.</summary>
    [Script]
    public static SafeAreaAdpater Bind(SceneObject obj) => obj.GetOrAdd<SafeAreaAdpater>();

    /// <summary>Insets the rectangle by the safe area in reference units; nothing while that area is empty.</summary>
    [Script]
    public void AdjustLayout()
    {
        if (referenceSafeArea.Width == 0f || referenceSafeArea.Height == 0f)
            return;
        var (lowerLeft, upperRight) = Insets();
        SetInsets(lowerLeft, upperRight);
    }

    protected override void OnStretched()
    {
        Renew();
        if (referenceResolution == Vector2.Zero && FindScaler() is { } scaler)
            referenceResolution = scaler.ReferenceResolution;
        AdjustLayout();
    }

    protected override void OnUpdate()
    {
        Query();
        if (!Changed())
            return;
        AdjustLayout();
        hasSafeArea = true;
        hasSafeAeraCallBack?.Invoke();
    }

    /// <summary>A new engine is a new run: the shared state starts over.</summary>
    private static void Renew()
    {
        if (!engine.Renew())
            return;
        referenceResolution = Vector2.Zero;
        referenceSafeArea = default;
        lastCheckSafeAreaTime = 0f;
        queried = false;
        safe_area = default;
        resolution_width = resolution_height = 0;
        hasSafeArea = false;
        hasSafeAeraCallBack = null;
    }

    private static void Query()
    {
        var now = Time.Now;
        if (queried && now - lastCheckSafeAreaTime < CheckInterval && now >= lastCheckSafeAreaTime)
            return;
        queried = true;
        lastCheckSafeAreaTime = now;
        DeviceTool.GetScreenSafeAreaFix(ref safe_area, ref resolution_width, ref resolution_height);
        if (resolution_width == 0)
            resolution_width = Screen.Width;
        if (resolution_height == 0)
            resolution_height = Screen.Height;
    }

    /// <summary>Works out the safe area in reference units, and whether this rectangle differs from it.</summary>
    private bool Changed()
    {
        if (RectTransform is null || RectTransform.OffsetMin.X < 0f || resolution_width <= 0 || resolution_height <= 0)
            return false;
        if (safe_area.Width == Screen.Width && safe_area.Height == Screen.Height)
            return false;

        var s = referenceResolution.X / resolution_width;
        var t = referenceResolution.Y / resolution_height;
        referenceSafeArea = new Rect(MathF.Floor(safe_area.X * s), MathF.Floor(safe_area.Y * t),
            MathF.Floor(safe_area.Width * s), MathF.Floor(safe_area.Height * t));
        var (lowerLeft, upperRight) = Insets();
        return RectTransform.OffsetMin != lowerLeft || RectTransform.OffsetMax != upperRight;
    }

    private static (Vector2 LowerLeft, Vector2 UpperRight) Insets() => (
        new Vector2(referenceSafeArea.X, referenceSafeArea.Y),
        new Vector2(referenceSafeArea.X + referenceSafeArea.Width - referenceResolution.X,
            referenceSafeArea.Y + referenceSafeArea.Height - referenceResolution.Y));
}
