namespace Corvane.Engine.Input;

/// <summary>A mouse button, numbered as scripts number them: 0 left, 1 right, 2 middle.</summary>
[Script]
public enum MouseButton
{
    Left,
    Right,
    Middle,

    /// <summary>The thumb button that browsers use for "back".</summary>
    Back,

    /// <summary>The thumb button that browsers use for "forward".</summary>
    Forward,
}
