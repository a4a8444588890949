namespace Corvane.Engine.UI.Controls;

/// <summary>Whether an input field holds one line or several, and what Enter does. The numbers are stored in content.</summary>
[Script]
public enum LineType
{
    /// <summary>One line; Enter submits, and line feeds in pasted or assigned text are left out.</summary>
    SingleLine = 0,

    /// <summary>Lines wrap; Enter submits.</summary>
    MultiLineSubmit = 1,

    /// <summary>Lines wrap, and Enter starts a new one.</summary>
    MultiLineNewline = 2,
}
