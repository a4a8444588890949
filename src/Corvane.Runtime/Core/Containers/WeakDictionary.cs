using System.Diagnostics.CodeAnalysis;

namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// A table whose values are held weakly: a value may be collected as soon as nothing else holds it. Keys stay until
/// removed or swept by <see cref="GC"/>, also after their value has gone.
/// </summary>
public class WeakDictionary<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly Dictionary<TKey, WeakReference<TValue>> dict = [];

    /// <summary>
    /// Reading gives the value, or null once it has been collected; an absent key throws
    /// <see cref="KeyNotFoundException"/>. Writing stores under a key that is absent or whose value has gone.
    /// </summary>
    /// <exception cref="ArgumentException">Writing: the key's value is still alive ("key exists").</exception>
    public TValue? this[TKey key]
    {
        get => dict[key].TryGetTarget(out var value) ? value : null;
        set => Add(key, value!);
    }

    /// <summary>False, with null, when the key is absent or its value has been collected.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (dict.TryGetValue(key, out var reference) && reference.TryGetTarget(out value))
            return true;
        value = null;
        return false;
    }

    /// <summary>True for every stored key, whether its value is alive or not.</summary>
    public bool ContainsKey(TKey key) => dict.ContainsKey(key);

    public bool Remove(TKey key) => dict.Remove(key);

    public void TryRemove(TKey key) => dict.Remove(key);

    /// <summary>Removes every key whose value has been collected.</summary>
    public void GC()
    {
        var dead = ListPool<TKey>.Get();
        foreach (var (key, reference) in dict)
        {
            if (!reference.TryGetTarget(out _))
                dead.Add(key);
        }

        foreach (var key in dead)
            dict.Remove(key);
        ListPool<TKey>.Release(dead);
    }

    private void Add(TKey key, TValue value)
    {
        if (!dict.TryGetValue(key, out var reference))
        {
            dict.Add(key, new WeakReference<TValue>(value));
            return;
        }

        if (reference.TryGetTarget(out _))
            throw new ArgumentException("key exists", nameof(key));

        // The key outlived its value: the same weak reference is pointed at the new one.
        reference.SetTarget(value);
    }
}
