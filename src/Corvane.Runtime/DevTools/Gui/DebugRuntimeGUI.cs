namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The debug window: a small icon that opens into a window of tabs (the log console, the Lua console, the settings).
/// The manager sets it up at every first frame with the developer GUI on, draws it in its pass, steps its selected tab
/// each frame and tears its tabs down when the game stops.
/// </summary>
public sealed class DebugRuntimeGUI
{
    /// <summary>Registers the tabs; the log console starts listening.</summary>
    public void Init()
    {
    }

    /// <summary>Drops the tabs; the log console stops listening.</summary>
    public void Destroy()
    {
    }

    /// <summary>Steps the selected tab.</summary>
    public void Update()
    {
    }

    public void OnGUI()
    {
    }
}
