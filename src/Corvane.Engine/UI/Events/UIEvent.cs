using System.Buffers;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// A control's event: the calls that content stores, then the listeners that code and scripts add, in the order
/// added. Listeners may be added or removed while it is raised; the change counts from the next raise. A listener
/// that throws is logged and the others still run.
/// </summary>
[Script]
public class UIEvent
{
    [Stored] private StoredEvent calls = new();

    private readonly List<Action> listeners = [];

    /// <summary>How many listeners code has added; the stored calls are not counted.</summary>
    [Script] public int ListenerCount => listeners.Count;

    [Script] public void AddListener(Action listener) => listeners.Add(listener);

    [Script] public void RemoveListener(Action listener) => listeners.Remove(listener);

    [Script] public void RemoveAllListeners() => listeners.Clear();

    [Script]
    public void Invoke()
    {
        calls.Invoke();

        // A copy from the pool, so that listeners may change the list, or raise this event again, meanwhile.
        var count = listeners.Count;
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<Action>.Shared.Return(snapshot, clearArray: true);
        }
    }
}

/// <summary>A control's event with a value, such as a toggle's state or a slider's value.</summary>
[Script]
public class UIEvent<T>
{
    [Stored] private StoredEvent calls = new();

    private readonly List<Action<T>> listeners = [];

    [Script] public int ListenerCount => listeners.Count;

    [Script] public void AddListener(Action<T> listener) => listeners.Add(listener);

    [Script] public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    [Script] public void RemoveAllListeners() => listeners.Clear();

    [Script]
    public void Invoke(T value)
    {
        calls.Invoke();
        var count = listeners.Count;
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i](value);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<Action<T>>.Shared.Return(snapshot, clearArray: true);
        }
    }
}

/// <summary>A toggle's event: its new state.</summary>
[Script]
[Serializable]
public sealed class ToggleEvent : UIEvent<bool>;

/// <summary>A slider's, scroll bar's or scroll rect's event: its new value.</summary>
[Script]
[Serializable]
public sealed class FloatEvent : UIEvent<float>;

/// <summary>A scroll rect's event: its new normalised position.</summary>
[Script]
[Serializable]
public sealed class Vector2Event : UIEvent<Vector2>;

/// <summary>An input field's event: its text.</summary>
[Script]
[Serializable]
public sealed class StringEvent : UIEvent<string>;

/// <summary>A drop-down's event: the index of its chosen option.</summary>
[Script]
[Serializable]
public sealed class IntEvent : UIEvent<int>;
