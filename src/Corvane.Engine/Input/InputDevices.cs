namespace Corvane.Engine.Input;

/// <summary>The state of the keyboard, mouse, touches and text entry for the current frame.</summary>
public sealed partial class InputDevices
{
    /// <summary>Called at the start of each frame, before the window's events are read: edges of the last frame end.</summary>
    public void BeginFrame()
    {
    }
}
