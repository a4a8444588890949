using Corvane.Engine.UI.Controls;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Selects the option of a drop-down that an integer variable names. The drop-down raises its own change event when
/// the selection changes, which a drop-down event bind passes on to the scripts.
/// </summary>
[Script("Corvane")]
[Requires(typeof(Dropdown))]
public sealed class UIVariableBindDrapdown : UIVariableBind
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIVariableBindDrapdown));

    [Stored, VariableName(UIVariableType.Integer)] private string? valueBind;

    private Dropdown? dropdown;
    private UIVariable? valueVariable;
    private Action? listener;

    [Script]
    public string? ValueBind
    {
        get => valueBind;
        set => valueBind = value;
    }

    private Action Listener => listener ??= Apply;

    public override void BindVariables()
    {
        valueVariable = BindVariable(valueBind, valueVariable, Listener, logger);
        if (valueVariable is not null)
            Apply();
    }

    public override void UnbindVariables() => valueVariable = UnbindVariable(valueVariable, Listener);

    protected override void OnCreate()
    {
        base.OnCreate();
        dropdown ??= Get<Dropdown>();
    }

    private void Apply()
    {
        if (dropdown.IsMissing)
            dropdown = Get<Dropdown>();
        if (dropdown is not null && valueVariable is not null)
            dropdown.Value = valueVariable.GetInteger();
    }
}
