using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Change and click listeners for scripts, as members of the toggle.</summary>
[Script("Corvane")]
public static class ToggleExtensions
{
    [Script]
    public static void AddValueChangedListener(this Toggle toggle, Action<bool> call) =>
        toggle.OnValueChanged.AddListener(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>
    /// Makes <paramref name="call"/> the toggle's only listener, called with true when the toggle turns on and not
    /// when it turns off. Turns that the call itself causes do not call it again.
    /// </summary>
    [Script]
    public static void AddClickListener(this Toggle toggle, Action<bool> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        toggle.OnValueChanged.RemoveAllListeners();
        var calling = false;
        toggle.OnValueChanged.AddListener(isOn =>
        {
            if (!isOn || calling)
                return;
            calling = true;
            try
            {
                call(true);
            }
            finally
            {
                calling = false;
            }
        });
    }
}
