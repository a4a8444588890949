using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>An end-of-edit listener for scripts, as a member of the input field.</summary>
[Script("Corvane")]
public static class InputFieldExtensions
{
    [Script]
    public static void AddEndEditListener(this InputField inputField, Action<string> call) =>
        inputField.OnEndEdit.AddListener(call ?? throw new ArgumentNullException(nameof(call)));
}
