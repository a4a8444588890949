using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The base of the components that show UI variables in a widget. A bind finds its table on its object or the
/// nearest one above, binds once (when the table wakes or when the bind itself is created, whichever comes first),
/// puts its listener on both events of every variable it names, and takes it off again when destroyed.
/// </summary>
[Script("Corvane")]
public abstract class UIVariableBind : Component
{
    /// <summary>The variable table for this bind.</summary>
    [Stored] private UIVariableTable? variableTable;

    private bool binded;

    [Script] public UIVariableTable? VariableTable { get; private set; }

    /// <summary>True from binding until the bind is destroyed.</summary>
    [Script]
    public bool Binded
    {
        get => binded;
        set => binded = value;
    }

    /// <summary>Binds once: finds the table and binds the variables, unless that was done already.</summary>
    public void Initialize()
    {
        if (binded)
            return;
        binded = true;
        RefreshVariableTable();
        BindVariables();
    }

    /// <summary>Finds the nearest table at or above the bind, inactive objects included, when none is set.</summary>
    [Script]
    public void RefreshVariableTable()
    {
        if (variableTable.IsMissing)
            variableTable = this.GetComponentInParentHard<UIVariableTable>();
        VariableTable = variableTable;
    }

    /// <summary>The table's variable of that name; null for no name or no table.</summary>
    [Script]
    public UIVariable? FindVariable(string? name) =>
        string.IsNullOrEmpty(name) || VariableTable is null ? null : VariableTable.FindVariable(name);

    [Script] public abstract void BindVariables();

    [Script] public abstract void UnbindVariables();

    protected override void OnCreate() => Initialize();

    protected override void OnDestroy()
    {
        UnbindVariables();
        binded = false;
    }

    /// <summary>
    /// One step of the bind protocol: looks the name up and, when found, puts the listener on both of the variable's
    /// events. A missing variable logs a warning on the kind's logger; an empty name is skipped silently.
    /// </summary>
    protected UIVariable? BindVariable(string? name, UIVariable? remembered, Action listener, Logger logger)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        Log.Assert(remembered is null, $"{SceneObject.Name} binds the variable {name} while it is still bound.", this);
        var variable = FindVariable(name);
        if (variable is null)
        {
            logger.LogWarning("{0} can not find a variable {1}", SceneObject.Name, name);
            return null;
        }

        variable.OnValueInitialized += listener;
        variable.OnValueChanged += listener;
        return variable;
    }

    /// <summary>Takes the listener off both events of a bound variable; returns null to forget it with.</summary>
    protected static UIVariable? UnbindVariable(UIVariable? variable, Action listener)
    {
        if (variable is null)
            return null;
        variable.OnValueInitialized -= listener;
        variable.OnValueChanged -= listener;
        return null;
    }
}
