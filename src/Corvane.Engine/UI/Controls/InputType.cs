namespace Corvane.Engine.UI.Controls;

/// <summary>How typed text is treated. The numbers are stored in content.</summary>
[Script]
public enum InputType
{
    Standard = 0,
    AutoCorrect = 1,

    /// <summary>Shown as a row of the mask character, and never copied or cut.</summary>
    Password = 2,
}
