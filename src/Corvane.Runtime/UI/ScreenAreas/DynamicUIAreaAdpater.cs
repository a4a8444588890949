using Corvane.Engine.UI;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Insets a panel by half the difference between the canvas's reference resolution and a base size, on the sides
/// that <c>rect_type</c> names. The reference is taken, and the layout applied, once per run: by the first adapter
/// of the kind; later ones leave their rectangles as content set them.
/// </summary>
public sealed class DynamicUIAreaAdpater : ScreenAreaAdapter
{
    [Stored("_baseSize")] private Vector2 baseSize = new(1280f, 720f);
    [Stored] private RectEnum rect_type = RectEnum.TopAndBottom;

    private CanvasScaler? scaler;
    private float focusWidth;
    private float focusHeight;

    /// <summary>Which sides are inset.</summary>
    public enum RectEnum
    {
        LeftAndRight = 0,
        TopAndBottom = 1,
        FullAround = 2,
    }

    public void AdaptResolution() => AdjustLayout();

    protected override void OnStretched()
    {
        var reference = SharedReference<DynamicUIAreaAdpater>.Current;
        if (reference.Resolution == Vector2.Zero)
        {
            scaler = FindScaler();
            if (scaler is not null)
                reference.Resolution = scaler.ReferenceResolution;
        }

        AdjustLayout();
    }

    private void AdjustLayout()
    {
        var reference = SharedReference<DynamicUIAreaAdpater>.Current;
        if (Same(reference.LastApplied, reference.Resolution))
            return;
        reference.LastApplied = reference.Resolution;
        (focusWidth, focusHeight) = ((reference.Resolution.X - baseSize.X) / 2f,
            (reference.Resolution.Y - baseSize.Y) / 2f);
        var inset = rect_type switch
        {
            RectEnum.LeftAndRight => new Vector2(focusWidth, 0f),
            RectEnum.TopAndBottom => new Vector2(0f, focusHeight),
            _ => new Vector2(focusWidth, focusHeight),
        };
        SetInsets(inset, -inset);
    }
}
