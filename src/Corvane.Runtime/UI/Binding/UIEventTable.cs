using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The named events of a UI panel. Scripts listen to them by name; event binds on the widgets raise them, so scripts
/// never touch the widgets' own events.
/// </summary>
[Script("Corvane")]
public sealed class UIEventTable : Component
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(UIEventTable));

    /// <summary>The panel's event names; dropped once the lookup is built.</summary>
    [Stored] private string[]? events;

    private Dictionary<string, Signal>? eventTable;

    /// <summary>
    /// Adds the callback to the event and returns the handle that removes it. An event the table lacks logs a warning
    /// and gives a handle that removes nothing.
    /// </summary>
    [Script]
    public SignalHandle ListenEvent(string eventName, SignalDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(callback);
        if (Lookup.TryGetValue(eventName, out var signal))
            return signal.Add(callback);
        logger.LogWarning("{0} is trying to listen event {1}, but it does not existed.", SceneObject.Name, eventName);
        return new SignalHandle();
    }

    /// <summary>Removes every listener of the event.</summary>
    [Script]
    public void ClearEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (Lookup.TryGetValue(eventName, out var signal))
            signal.Clear();
        else
            logger.LogWarning("{0} is trying to clear event {1}, but it does not existed.", SceneObject.Name, eventName);
    }

    [Script]
    public void ClearAllEvents()
    {
        foreach (var signal in Lookup.Values)
            signal.Clear();
    }

    /// <summary>The event's signal, or null for a null, empty or unknown name; logs nothing.</summary>
    public Signal? GetEventSignal(string? eventName) =>
        string.IsNullOrEmpty(eventName) ? null : Lookup.GetValueOrDefault(eventName);

    private Dictionary<string, Signal> Lookup
    {
        get
        {
            if (eventTable is not null)
                return eventTable;
            eventTable = new Dictionary<string, Signal>(StringComparer.Ordinal);
            foreach (var name in events ?? [])
            {
                if (name is not null)
                    eventTable.TryAdd(name, new Signal());
            }

            events = null;
            return eventTable;
        }
    }
}
