namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The resource recorder's panel: while it records, every load the scripts report is counted against its bundle, and
/// the records can be saved as a table.
/// </summary>
public sealed class ResourceRecorderRuntimeGUI
{
    private bool isShow;

    public bool IsShow => isShow;

    /// <summary>Shows the panel; nothing hides it again.</summary>
    public void ShowGUI() => isShow = true;

    public void OnGUI()
    {
        if (!isShow)
            return;
    }
}
