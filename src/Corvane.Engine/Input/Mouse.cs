namespace Corvane.Engine.Input;

/// <summary>The mouse of the running engine. Positions are pixels, origin bottom-left.</summary>
[Script]
public static class Mouse
{
    [Script(Leaf = true)]
    public static Vector2 Position => Devices?.MousePosition ?? Vector2.Zero;

    /// <summary>How far the pointer moved this frame, in pixels.</summary>
    [Script(Leaf = true)]
    public static Vector2 Delta => Devices?.MouseDelta ?? Vector2.Zero;

    /// <summary>Wheel travel this frame, in notches: y is positive away from the user.</summary>
    [Script(Leaf = true)]
    public static Vector2 Wheel => Devices?.Wheel ?? Vector2.Zero;

    /// <summary>Whether a mouse is attached; false with no engine.</summary>
    [Script(Leaf = true)]
    public static bool Present => Devices?.MousePresent ?? false;

    [Script(Leaf = true)]
    public static bool IsDown(MouseButton button) => Devices?.IsButtonDown(button) ?? false;

    /// <summary>True for the whole frame in which the button went down.</summary>
    [Script(Leaf = true)]
    public static bool WasPressed(MouseButton button) => Devices?.WasButtonPressed(button) ?? false;

    /// <summary>True for the whole frame in which the button came up.</summary>
    [Script(Leaf = true)]
    public static bool WasReleased(MouseButton button) => Devices?.WasButtonReleased(button) ?? false;

    private static InputDevices? Devices => EngineHost.Current?.Input;
}
