using Corvane.Engine.UI;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Insets the UI root by half of what the root canvas's rectangle has beyond a base size, never by less than
/// nothing. Like <see cref="DynamicUIAreaAdpater"/>, it lays out once per run, from the first adapter of its kind.
/// </summary>
public sealed class UIRootAreaAdpater : ScreenAreaAdapter
{
    private static EngineTie engine;
    private static Vector2 referenceResolution;
    private static Vector2 lastApplied;

    [Stored("_baseSize")] private Vector2 baseSize = new(1680f, 768f);

    private RectTransform? scalerTransform;
    private CanvasScaler? scaler;
    private float focusWidth;
    private float focusHeight;

    public void AdaptResolution() => AdjustLayout();

    protected override void OnStretched()
    {
        if (engine.Renew())
            referenceResolution = lastApplied = Vector2.Zero;
        if (referenceResolution == Vector2.Zero)
        {
            scaler = FindScaler();
            scalerTransform = scaler?.SceneObject.Get<RectTransform>();
            if (scalerTransform is not null)
                referenceResolution = scalerTransform.Rect.Size;
        }

        AdjustLayout();
    }

    private void AdjustLayout()
    {
        if (Same(lastApplied, referenceResolution) || scalerTransform is null)
            return;
        lastApplied = referenceResolution;
        var size = scalerTransform.Rect.Size;
        focusWidth = MathF.Max((size.X - baseSize.X) / 2f, 0f);
        focusHeight = MathF.Max((size.Y - baseSize.Y) / 2f, 0f);
        SetInsets(new Vector2(focusWidth, focusHeight), new Vector2(-focusWidth, -focusHeight));
    }
}
