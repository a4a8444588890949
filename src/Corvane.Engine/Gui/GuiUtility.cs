namespace Corvane.Engine.Gui;

/// <summary>How a control takes the keyboard: not at all, or when clicked or tabbed to.</summary>
[Script]
public enum FocusType
{
    Passive = 0,
    Keyboard = 1,
}

/// <summary>
/// The GUI's control identities: a number for each control in the order a pass meets them, the control that holds
/// the pointer (pressed and not yet released), and the one that holds the keyboard.
/// </summary>
[Script]
public static class GuiUtility
{
    /// <summary>Identities of different handlers lie this far apart, so that a press in one never fires another.</summary>
    internal const int HandlerStride = 1 << 16;

    private static int nextId;

    /// <summary>The control that was pressed and holds the pointer until it is released; 0 for none.</summary>
    [Script]
    public static int HotControl
    {
        get => GuiPasses.Frame?.HotControl ?? 0;
        set
        {
            if (GuiPasses.Frame is { } frame)
                frame.HotControl = value;
        }
    }

    /// <summary>The control that takes key events; 0 for none. Clearing it takes the focus from every field.</summary>
    [Script]
    public static int KeyboardControl
    {
        get => GuiPasses.Frame?.KeyboardControl ?? 0;
        set
        {
            if (GuiPasses.Frame is { } frame)
                frame.KeyboardControl = value;
        }
    }

    /// <summary>The next control's identity in this pass; the same control gets the same one in every pass.</summary>
    [Script]
    public static int GetControlId(FocusType focus = FocusType.Passive) => ++nextId;

    /// <summary>Ends the running handler's pass at once, quietly, as when a control has changed what follows it.</summary>
    [Script]
    public static void ExitGui() => throw new GuiExitException();

    /// <summary>Starts the identities of one handler in one pass.</summary>
    internal static void BeginHandler(int index) => nextId = (index + 1) * HandlerStride;

    /// <summary>Starts the identities of one window's content: <paramref name="slot"/> strides past <paramref name="first"/>.</summary>
    internal static void BeginSlot(int first, int slot) => nextId = first + slot * HandlerStride;
}

/// <summary>Thrown by <see cref="GuiUtility.ExitGui"/> to leave a pass early; the GUI catches it and says nothing.</summary>
public sealed class GuiExitException : Exception
{
    public GuiExitException()
        : base("The GUI pass was left early.")
    {
    }
}
