/*
 * Derives a rectangle's size from a ratio, either one side from the other or both from the parent.
 * Enabling, property changes, layout passes and rectangle or hierarchy callbacks all lead to
 * UpdateRect, which picks the calculation by mode and leaves the rectangle alone for None. A flag
 * stops the resize from re-entering through those callbacks.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>Keeps its rectangle at a width-to-height ratio, by one side or by its parent.</summary>
[Script]
[Requires(typeof(RectTransform))]
public class AspectRatioFitter : Component, ILayoutSelfController, IRectListener
{
    [Stored] private AspectMode aspectMode;
    [Stored] private float aspectRatio = 1f;

    private bool updating;

    [Script]
    public AspectMode AspectMode
    {
        get => aspectMode;
        set
        {
            aspectMode = value;
            UpdateRect();
        }
    }

    /// <summary>Width over height.</summary>
    [Script]
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // Keeps the divisor used by the sizing code above zero: setting 0 stores 0.001.
            aspectRatio = Math.Clamp(value, 0.001f, 1000f);
            UpdateRect();
        }
    }

    private RectTransform Rect => (RectTransform)Transform;

    public virtual void SetLayoutHorizontal() => UpdateRect();

    public virtual void SetLayoutVertical() => UpdateRect();

    void IRectListener.OnRectChanged() => UpdateRect();

    void IRectListener.OnHierarchyChanged() => UpdateRect();

    protected override void OnEnable() => UpdateRect();

    private void UpdateRect()
    {
        if (updating || !IsActiveAndEnabled || Transform is not RectTransform rect)
            return;
        updating = true;
        try
        {
            switch (aspectMode)
            {
                case AspectMode.WidthControlsHeight:
                    rect.SetSizeWithCurrentAnchors(1, rect.Rect.Width / aspectRatio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rect.SetSizeWithCurrentAnchors(0, rect.Rect.Height * aspectRatio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    FillParent(rect);
                    break;
            }
        }
        finally
        {
            // Cleared even when sizing throws, or every later update would return early.
            updating = false;
        }
    }

    private void FillParent(RectTransform rect)
    {
        var parent = rect.ParentRect.Size;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        var sizeDelta = Vector2.Zero;
        // With stretched anchors, the size is the parent's plus this delta. For a 200 by 100
        // parent at ratio 1, fitting sets X to -100, giving 100 by 100; enveloping sets Y to 100,
        // giving 200 by 200.
        if ((parent.Y * aspectRatio < parent.X) ^ (aspectMode == AspectMode.FitInParent))
            sizeDelta.Y = parent.X / aspectRatio - parent.Y;
        else
            sizeDelta.X = parent.Y * aspectRatio - parent.X;
        rect.SizeDelta = sizeDelta;
    }
}
