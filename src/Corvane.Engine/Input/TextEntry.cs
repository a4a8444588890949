namespace Corvane.Engine.Input;

/// <summary>
/// Text typed into the running engine. Text entry is off until <see cref="Start"/>, so that keys used as controls
/// raise no input method; while it is on, the input method's composition shows in <see cref="Composition"/>. Each
/// field that takes the keyboard starts it and stops it again as it lets go, and it stays on while any field holds it:
/// a field of the UI and one of the immediate-mode GUI may hand the keyboard to each other in either order.
/// </summary>
public static class TextEntry
{
    /// <summary>The text typed this frame; empty in most frames.</summary>
    public static string Typed => EngineHost.Current?.Input.TypedText ?? "";

    /// <summary>Text that the input method is still composing; empty when there is none.</summary>
    public static string Composition => EngineHost.Current?.Input.Composition ?? "";

    /// <summary>Where the input method's cursor is in <see cref="Composition"/>, in characters.</summary>
    public static int CompositionCursor => EngineHost.Current?.Input.CompositionCursor ?? 0;

    public static bool Active => EngineHost.Current?.Input.TextEntryActive ?? false;

    /// <summary>Switches text entry on, for a focused text field; each start is ended by one <see cref="Stop"/>.</summary>
    public static void Start() => Hold(+1);

    /// <summary>Lets go of text entry for a field that lost the focus; it goes off once no field holds it.</summary>
    public static void Stop() => Hold(-1);

    /// <summary>Tells the input method where the text being typed lies, in pixels from the bottom left.</summary>
    public static void SetArea(Rect area) => EngineHost.Current?.Window?.SetTextInputArea(area);

    private static void Hold(int change)
    {
        if (EngineHost.Current is not { } host)
            return;
        var input = host.Input;
        input.TextEntryHolders = Math.Max(0, input.TextEntryHolders + change);
        var on = input.TextEntryHolders > 0;
        if (on == input.TextEntryActive)
            return;
        host.Window?.SetTextInput(on);
        input.TextEntryActive = on;
        if (!on)
            input.OnComposition("", 0);
    }
}
