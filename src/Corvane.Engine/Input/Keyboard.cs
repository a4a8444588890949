namespace Corvane.Engine.Input;

/// <summary>The keyboard of the running engine. With no engine, no key is ever down.</summary>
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

    private static InputDevices? Devices => EngineHost.Current?.Input;
}
