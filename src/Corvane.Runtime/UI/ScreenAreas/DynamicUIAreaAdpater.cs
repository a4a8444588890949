using Corvane.Engine.UI;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Insets a panel by half the difference between the canvas's reference resolution and a base size, on the sides
/// that <c>rect_type</c> names. The reference is taken, and the layout applied, once per run: by the first adapter
/// of the kind; later ones leave their rectangles as content set them.
/// </summary>
public sealed class DynamicUIAreaAdpater : ScreenAreaAdapter
{
    private static EngineTie engine;
    private static Vector2 referenceResolution;
    private static Vector2 lastApplied;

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
        if (engine.Renew())
            referenceResolution = lastApplied = Vector2.Zero;
        if (referenceResolution == Vector2.Zero)
        {
            scaler = FindScaler();
            if (scaler is not null)
                referenceResolution = scaler.ReferenceResolution;
        }

        AdjustLayout();
    }

    private void AdjustLayout()
    {
        if (Same(lastApplied, referenceResolution))
            return;
        lastApplied = referenceResolution;
        (focusWidth, focusHeight) = ((referenceResolution.X - baseSize.X) / 2f, (referenceResolution.Y - baseSize.Y) / 2f);
        var inset = rect_type switch
        {
            RectEnum.LeftAndRight => new Vector2(focusWidth, 0f),
            RectEnum.TopAndBottom => new Vector2(0f, focusHeight),
            _ => new Vector2(focusWidth, focusHeight),
        };
        SetInsets(inset, -inset);
    }
}
