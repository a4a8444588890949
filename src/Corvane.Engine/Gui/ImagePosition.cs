namespace Corvane.Engine.Gui;

/// <summary>Where a style puts a control's image against its text.</summary>
[Script]
public enum ImagePosition
{
    ImageLeft = 0,
    ImageAbove = 1,
    ImageOnly = 2,
    TextOnly = 3,
}
