namespace Corvane.Engine.Platform;

/// <summary>
/// The system clipboard's text, through the window. With no window, as in a headless engine without one, the text is
/// kept for this process alone.
/// </summary>
[Script]
public static class Clipboard
{
    private static string local = "";

    [Script]
    public static string Text
    {
        get => EngineHost.Current?.Window is { } window ? window.Clipboard : local;
        set
        {
            if (EngineHost.Current?.Window is { } window)
                window.Clipboard = value ?? "";
            else
                local = value ?? "";
        }
    }
}
