namespace Corvane.Engine.Gui;

/// <summary>What a pass of the immediate-mode GUI is for.</summary>
[Script]
public enum GuiEventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseMove = 2,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,

    /// <summary>The pass that draws; every frame ends with one.</summary>
    Repaint = 7,

    /// <summary>The pass before each other one, in which auto-layout measures what the next pass will place.</summary>
    Layout = 8,

    /// <summary>An event that a control took; the controls after it leave it alone.</summary>
    Used = 12,
}
