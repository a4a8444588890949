namespace Corvane.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its canvas's scale. The numbers are stored in content.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,

    /// <summary>The screen measured against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>How a scaler that follows the screen's size weighs its width against its height.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between the width's ratio and the height's, on a log scale, by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller ratio: the reference area fits inside the screen.</summary>
    Expand = 1,

    /// <summary>The larger ratio: the reference area covers the screen.</summary>
    Shrink = 2,
}

/// <summary>Sets its root canvas's scale factor each frame, so that a layout made for one screen size fits another.</summary>
[Script]
[Requires(typeof(Canvas))]
public sealed class CanvasScaler : Component
{
    [Stored] private ScaleMode uiScaleMode;
    [Stored] private float scaleFactor = 1f;
    [Stored] private Vector2 referenceResolution = new(800f, 600f);
    [Stored] private ScreenMatchMode screenMatchMode;

    /// <summary>0 follows the width, 1 the height.</summary>
    [Stored] private float matchWidthOrHeight;

    [Script] public ScaleMode UiScaleMode { get => uiScaleMode; set => Change(() => uiScaleMode = value); }

    [Script] public float ScaleFactor { get => scaleFactor; set => Change(() => scaleFactor = Math.Max(value, 0.01f)); }

    [Script] public Vector2 ReferenceResolution { get => referenceResolution; set => Change(() => referenceResolution = value); }

    [Script] public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => Change(() => screenMatchMode = value); }

    [Script]
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => Change(() => matchWidthOrHeight = Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The scale it gives for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        var reference = Vector2.Max(referenceResolution, new Vector2(1e-3f));
        var ratio = Vector2.Max(screen, Vector2.One) / reference;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(ratio.X, ratio.Y),
            ScreenMatchMode.Shrink => Math.Max(ratio.X, ratio.Y),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(ratio.X), MathF.Log2(ratio.Y), matchWidthOrHeight)),
        };
    }

    protected override void OnCreate() => Apply();

    protected override void OnEnable()
    {
        CanvasUpdates.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        CanvasUpdates.Remove(this);
        if (Get<Canvas>() is { IsRootCanvas: true } canvas)
            canvas.ScaleFactor = 1f;
    }

    /// <summary>Gives the canvas the scale for its screen now; the update does this every frame.</summary>
    internal void Apply()
    {
        if (Get<Canvas>() is not { IsRootCanvas: true } canvas || canvas.RenderMode == RenderMode.WorldSpace)
            return;
        var pixels = canvas.ScreenCamera is { } camera ? camera.PixelRect.Size : CanvasUpdates.ScreenPixels;
        var scale = ScaleFor(pixels);
        if (scale != canvas.ScaleFactor)
            canvas.ScaleFactor = scale;
    }

    private void Change(Action set)
    {
        set();
        if (IsLive)
            Apply();
    }
}
