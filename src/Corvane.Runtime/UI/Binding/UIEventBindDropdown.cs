using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises its event with the drop-down's new index (an integer) whenever the selection changes.</summary>
[Script("Corvane")]
[Requires(typeof(Dropdown))]
public sealed class UIEventBindDropdown : UIEventBindValue<int>
{
    private Dropdown? dropdown;

    protected override void OnCreate()
    {
        base.OnCreate();
        dropdown = Get<Dropdown>();
    }

    protected override void Subscribe(bool add)
    {
        if (dropdown is null || dropdown.IsMissing)
            return;
        if (add)
            dropdown.OnValueChanged.AddListener(Handler);
        else
            dropdown.OnValueChanged.RemoveListener(Handler);
    }
}
