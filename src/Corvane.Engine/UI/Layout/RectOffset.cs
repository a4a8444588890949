namespace Corvane.Engine.UI.Layout;

/// <summary>Insets on the four sides of a rectangle, in canvas units.</summary>
[Script]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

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

/// <summary>Where content sits in a larger area: rows upper, middle, lower; columns left, centre, right.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
