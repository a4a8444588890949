using Corvane.Engine.Input;

namespace Corvane.Engine.Gui;

/// <summary>
/// The event of the pass that runs now: its kind, the pointer in top-left pixels (through the inverse of
/// <see cref="GuiControls.Matrix"/>), and the mouse button or key it is about. Controls take it with <see cref="Use"/>.
/// </summary>
[Script]
public sealed class GuiEvent
{
    private static GuiEvent? current;

    /// <summary>The event of the running pass, or null outside one.</summary>
    [Script] public static GuiEvent? Current => current;

    [Script] public GuiEventType Type { get; set; }

    /// <summary>The kind it had before a control used it.</summary>
    [Script] public GuiEventType RawType { get; private set; }

    /// <summary>The pointer in GUI space: pixels from the top left, through the inverse of the GUI matrix.</summary>
    [Script] public Vector2 MousePosition { get; set; }

    /// <summary>How far the pointer moved in this frame, or the wheel's travel for a scroll, in GUI pixels.</summary>
    [Script] public Vector2 Delta { get; set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    [Script] public int Button { get; set; }

    [Script] public Key KeyCode { get; set; }

    /// <summary>The character typed, for a key-down event of text; '\0' for a bare key.</summary>
    [Script] public char Character { get; set; }

    [Script] public bool Shift { get; set; }

    [Script] public bool Control { get; set; }

    [Script] public bool Alt { get; set; }

    [Script]
    public bool IsMouse => RawType is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseMove
        or GuiEventType.MouseDrag or GuiEventType.ScrollWheel;

    [Script] public bool IsKey => RawType is GuiEventType.KeyDown or GuiEventType.KeyUp;

    /// <summary>Takes the event, so that no control after this one reacts to it.</summary>
    [Script]
    public void Use() => Type = GuiEventType.Used;

    internal static GuiEvent? Swap(GuiEvent? next)
    {
        var previous = current;
        current = next;
        return previous;
    }

    internal void Set(GuiEventType type, Vector2 rawMouse, Vector2 delta)
    {
        Type = RawType = type;
        RawMouse = rawMouse;
        MousePosition = rawMouse;
        Delta = delta;
        Button = 0;
        KeyCode = Key.None;
        Character = '\0';
    }

    /// <summary>The pointer before the GUI matrix, in top-left screen pixels.</summary>
    internal Vector2 RawMouse { get; private set; }

    internal void Restore() => Type = RawType;
}
