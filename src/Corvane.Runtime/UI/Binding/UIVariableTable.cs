namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The variables of a UI panel, or of a part of one, by name. Scripts set them here, and the variable binds below the
/// table show them. When the table wakes it binds every bind of its part of the tree, inactive objects included, so
/// the whole panel shows its values as soon as any of it is switched on.
/// </summary>
[Script("Corvane")]
public sealed class UIVariableTable : Component
{
    [Stored] private UIVariable[]? variables;

    private Dictionary<string, UIVariable>? lookup;

    /// <summary>The stored variables in content order. Replacing them after the first lookup changes no lookup.</summary>
    [Script]
    public UIVariable[]? Variables
    {
        get => variables;
        set => variables = value;
    }

    /// <summary>The variable of that name (case-sensitive), or null.</summary>
    /// <exception cref="ArgumentNullException">The name is null.</exception>
    /// <exception cref="ArgumentException">
    /// The first lookup found a name twice, an entry without a name or a missing entry. What came before stays found.
    /// </exception>
    [Script]
    public UIVariable? FindVariable(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (lookup is null)
            BuildLookup();
        return lookup!.GetValueOrDefault(name);
    }

    protected override void OnCreate() => InitializeBinds();

    private void BuildLookup()
    {
        // Stored before it is filled, so a faulty entry leaves the ones before it found and is never retried.
        lookup = new Dictionary<string, UIVariable>(StringComparer.Ordinal);
        if (variables is null)
            return;
        foreach (var variable in variables)
        {
            if (variable is null)
                throw new ArgumentException($"The variable table of {SceneObject.Name} has a missing entry.");
            if (string.IsNullOrEmpty(variable.Name))
                throw new ArgumentException($"The variable table of {SceneObject.Name} has a variable without a name.");
            if (!lookup.TryAdd(variable.Name, variable))
                throw new ArgumentException($"The variable table of {SceneObject.Name} names {variable.Name} twice.");
        }
    }

    /// <summary>The binds on this object, then below it depth first, stopping at each nested table.</summary>
    private void InitializeBinds()
    {
        var binds = new List<UIVariableBind>();
        InitializeOn(SceneObject, binds);
        foreach (var child in Transform.Children)
            Visit(child.SceneObject, binds);
    }

    private static void Visit(SceneObject obj, List<UIVariableBind> binds)
    {
        if (obj.Get<UIVariableTable>() is not null)
            return;
        InitializeOn(obj, binds);
        foreach (var child in obj.Transform.Children)
            Visit(child.SceneObject, binds);
    }

    private static void InitializeOn(SceneObject obj, List<UIVariableBind> binds)
    {
        binds.Clear();
        obj.GetAll(binds);
        foreach (var bind in binds)
            bind.Initialize();
    }
}
