namespace Corvane.Runtime.DevTools.Gui;

/// <summary>One button of the scripts' GM command table: its label, its commands in order, and whether it sends them.</summary>
public readonly struct GMItem(string btnName, IReadOnlyList<string> gmList, bool autoExecute)
{
    public string BtnName { get; } = btnName;

    public IReadOnlyList<string> GmList { get; } = gmList;

    /// <summary>Send every command at once when the button is pressed, rather than only put the first in the field.</summary>
    public bool AutoExecute { get; } = autoExecute;
}
