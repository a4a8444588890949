namespace Corvane.Engine.Input;

/// <summary>
/// Text typed into the running engine. Text entry is off until <see cref="Start"/>, so that keys used as controls
/// raise no input method; while it is on, the input method's composition shows in <see cref="Composition"/>.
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

    /// <summary>Switches text entry on, for a focused text field.</summary>
    public static void Start() => Switch(true);

    public static void Stop() => Switch(false);

    /// <summary>Tells the input method where the text being typed lies, in pixels from the bottom left.</summary>
    public static void SetArea(Rect area) => EngineHost.Current?.Window?.SetTextInputArea(area);

    private static void Switch(bool on)
    {
        if (EngineHost.Current is not { } host)
            return;
        host.Window?.SetTextInput(on);
        host.Input.TextEntryActive = on;
        if (!on)
            host.Input.OnComposition("", 0);
    }
}
