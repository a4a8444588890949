using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises its event with the toggle's new state (a bool) whenever it changes.</summary>
[Script("Corvane")]
[Requires(typeof(Toggle))]
public sealed class UIEventBindToggle : UIEventBindValue<bool>
{
    private Toggle? toggle;

    protected override void OnCreate()
    {
        base.OnCreate();
        toggle = Get<Toggle>();
    }

    protected override void Subscribe(bool add)
    {
        if (toggle is null || toggle.IsMissing)
            return;
        if (add)
            toggle.OnValueChanged.AddListener(Handler);
        else
            toggle.OnValueChanged.RemoveListener(Handler);
    }
}
