using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Turns the object's toggle on while the result is true. The toggle raises its own change event when its state
/// changes, which a toggle event bind passes on to the scripts.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Toggle))]
public sealed class UIVariableBindToggle : UIVariableBindBool
{
    [Stored] private Toggle? toggle;

    protected override void OnValueChanged()
    {
        if (toggle.IsMissing)
            toggle = Get<Toggle>();
        if (toggle is not null)
            toggle.IsOn = GetResult();
    }
}
