namespace Corvane.Engine.Input;

public sealed partial class InputDevices
{
    private const int ButtonCount = (int)MouseButton.Forward + 1;

    private readonly bool[] buttonsDown = new bool[ButtonCount];
    private readonly bool[] buttonsPressed = new bool[ButtonCount];
    private readonly bool[] buttonsReleased = new bool[ButtonCount];
    private bool mouseSeen;

    /// <summary>The pointer's position in pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved this frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel travel this frame, in notches: y is positive away from the user, x to the right.</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Whether a mouse is attached; the window keeps this up to date.</summary>
    public bool MousePresent { get; set; } = true;

    public bool IsButtonDown(MouseButton button) => IsButton(button) && buttonsDown[(int)button];

    /// <summary>True for the whole frame in which the button went down, even if it also came up in that frame.</summary>
    public bool WasButtonPressed(MouseButton button) => IsButton(button) && buttonsPressed[(int)button];

    public bool WasButtonReleased(MouseButton button) => IsButton(button) && buttonsReleased[(int)button];

    /// <summary>Feeds the pointer's position, in pixels with the origin at the bottom left.</summary>
    public void OnMouseMove(Vector2 position)
    {
        // The first position ever seen is where the pointer came from, not a jump across the window.
        if (mouseSeen)
            MouseDelta += position - MousePosition;
        mouseSeen = true;
        MousePosition = position;
    }

    public void OnMouseButton(MouseButton button, bool down)
    {
        if (!IsButton(button))
            return;

        var index = (int)button;
        if (buttonsDown[index] == down)
            return;

        buttonsDown[index] = down;
        if (down)
            buttonsPressed[index] = true;
        else
            buttonsReleased[index] = true;
    }

    /// <summary>Feeds wheel travel in notches; several events in one frame add up.</summary>
    public void OnWheel(Vector2 delta) => Wheel += delta;

    private static bool IsButton(MouseButton button) => (uint)button < ButtonCount;

    private void BeginMouseFrame()
    {
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        MouseDelta = Vector2.Zero;
        Wheel = Vector2.Zero;
    }

    private void ReleaseButtons()
    {
        for (var i = 0; i < ButtonCount; i++)
            OnMouseButton((MouseButton)i, false);
    }
}
