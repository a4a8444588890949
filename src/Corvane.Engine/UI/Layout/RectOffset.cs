/*
 * Keeps four independent insets and adds opposite sides on each read, so the totals follow any
 * later change to a side.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>Insets on the four sides of a rectangle, in canvas units.</summary>
[Script]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    /// <summary>
    /// Arguments pair by axis, left with right, then top with bottom; negatives are kept as given.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    [Stored] public int Left { get; set; }

    [Stored] public int Right { get; set; }

    [Stored] public int Top { get; set; }

    [Stored] public int Bottom { get; set; }

    [Script] public int Horizontal => Left + Right;

    [Script] public int Vertical => Top + Bottom;
}
