namespace Corvane.Engine.Input;

/// <summary>
/// The state of the keyboard, mouse, touches and text entry for the current frame. The window feeds it events as they
/// arrive; readers see edges (pressed, released, began, ended) for the whole of the frame they happened in. The feed
/// methods (<c>On...</c>) are public so that tests and replays can drive it without a window.
/// </summary>
public sealed partial class InputDevices
{
    /// <summary>Called at the start of each frame, before the window's events are read: edges of the last frame end.</summary>
    public void BeginFrame()
    {
        BeginKeyboardFrame();
        BeginMouseFrame();
        BeginTouchFrame();
        BeginTextFrame();
    }

    /// <summary>
    /// Lets go of everything held: keys and buttons are released and touches canceled, each with its edge. The window
    /// calls this when it loses focus, since it will not hear the matching releases.
    /// </summary>
    public void ReleaseAll()
    {
        ReleaseKeys();
        ReleaseButtons();
        CancelTouches();
    }
}
