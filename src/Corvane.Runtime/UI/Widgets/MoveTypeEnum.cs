namespace Corvane.Runtime.UI.Widgets;

/// <summary>Where an entrance slide comes from: it ends at the element's laid-out position.</summary>
[Script("Corvane")]
public enum MoveTypeEnum
{
    LeftToRight = 0,
    RightToLeft = 1,
    TopToDown = 2,
    DownToTop = 3,
}
