using Corvane.Engine.UI;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Insets the UI root by half of what the root canvas's rectangle has beyond a base size, never by less than
/// nothing. Like <see cref="DynamicUIAreaAdpater"/>, it lays out once per run, from the first adapter of its kind.
/// </summary>
public sealed class UIRootAreaAdpater : ScreenAreaAdapter
{
    [Stored("_baseSize")] private Vector2 baseSize = new(1680f, 768f);

    private RectTransform? scalerTransform;
    private CanvasScaler? scaler;
    private float focusWidth;
    private float focusHeight;

    public void AdaptResolution() => AdjustLayout();

    protected override void OnStretched()
    {
        var reference = SharedReference<UIRootAreaAdpater>.Current;
        if (reference.Resolution == Vector2.Zero)
        {
            scaler = FindScaler();
            scalerTransform = scaler?.SceneObject.Get<RectTransform>();
            if (scalerTransform is not null)
                reference.Resolution = scalerTransform.Rect.Size;
        }

        AdjustLayout();
    }

    private void AdjustLayout()
    {
        var reference = SharedReference<UIRootAreaAdpater>.Current;
        if (Same(reference.LastApplied, reference.Resolution) || scalerTransform is null)
            return;
        reference.LastApplied = reference.Resolution;
        var size = scalerTransform.Rect.Size;
        focusWidth = MathF.Max((size.X - baseSize.X) / 2f, 0f);
        focusHeight = MathF.Max((size.Y - baseSize.Y) / 2f, 0f);
        SetInsets(new Vector2(focusWidth, focusHeight), new Vector2(-focusWidth, -focusHeight));
    }
}
