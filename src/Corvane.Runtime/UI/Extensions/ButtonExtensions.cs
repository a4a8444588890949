using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Click listeners for scripts, as members of the button.</summary>
[Script("Corvane")]
public static class ButtonExtensions
{
    /// <summary>Makes <paramref name="call"/> the button's only listener.</summary>
    [Script]
    public static void SetClickListener(this Button button, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(call);
    }

    /// <summary>The same as <see cref="SetClickListener"/>: a second call replaces the first listener.</summary>
    [Script]
    public static void AddClickListener(this Button button, Action call) => SetClickListener(button, call);
}
