namespace Corvane.Engine.Input;

/// <summary>
/// The keyboard of the running engine. With no engine, no key is ever down. While a text field of the immediate-mode
/// GUI holds the keyboard, the keys are typed into it and are nobody else's: none is down or pressed here, so that
/// typing a command into a developer window neither walks nor leaps the role.
/// </summary>
[Script]
public static class Keyboard
{
    [Script(Leaf = true)]
    public static bool IsDown(Key key) => Devices?.IsKeyDown(key) ?? false;

    /// <summary>True for the whole frame in which the key went down.</summary>
    [Script(Leaf = true)]
    public static bool WasPressed(Key key) => Devices?.WasKeyPressed(key) ?? false;

    /// <summary>True for the whole frame in which the key came up.</summary>
    [Script(Leaf = true)]
    public static bool WasReleased(Key key) => Devices?.WasKeyReleased(key) ?? false;

    [Script(Leaf = true)]
    public static bool AnyDown => Devices?.AnyKeyDown ?? false;

    [Script(Leaf = true)]
    public static bool AnyPressed => Devices?.AnyKeyPressed ?? false;

    private static InputDevices? Devices =>
        EngineHost.Current is { } host && host.Gui.KeyboardControl == 0 ? host.Input : null;
}
