using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The base of the components that raise a named event of the panel's event table when their widget is clicked,
/// pressed, changed or edited. The event's signal is looked up by name when first needed; a name that the table
/// lacks is looked up again at the next widget event.
/// </summary>
[Script("Corvane")]
public abstract class UIEventBind : Component
{
    /// <summary>The event table for this bind.</summary>
    [Stored] private UIEventTable? eventTable;

    [Script] public UIEventTable? EventTable { get; private set; }

    /// <summary>Finds the nearest table at or above the bind, inactive objects included, when none is set.</summary>
    [Script]
    public void RefreshEventTable()
    {
        if (eventTable.IsMissing)
            eventTable = this.GetComponentInParentHard<UIEventTable>();
        EventTable = eventTable;
    }

    /// <summary>The table's signal of that name; null with no table, or for a name the table lacks.</summary>
    [Script]
    public Signal? FindEvent(string? name) => EventTable?.GetEventSignal(name);

    protected override void OnCreate() => RefreshEventTable();

    /// <summary>The cached signal, or the looked-up one, which is cached only when found.</summary>
    protected Signal? Resolve(ref Signal? cached, string? name) => cached ??= FindEvent(name);

    /// <summary>Raises the signal, when there is one, with the arguments.</summary>
    protected static void Raise(Signal? signal, object?[] args) => signal?.Invoke(args);

    protected static readonly object?[] NoArguments = [];
}
