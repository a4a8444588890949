using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// A dictionary that content can store: around saving and loading it moves its entries to and from an array of
/// pairs, the form that the content loader reads and writes.
/// </summary>
public sealed class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IStoredCallbacks
    where TKey : notnull
{
    /// <summary>The entries in stored form; filled only between a save or a load and its callback.</summary>
    [Stored] private KeyValuePair[]? data;

    /// <summary>Fills the stored pairs with the entries, in the dictionary's own order.</summary>
    public void OnBeforeSerialize()
    {
        data = new KeyValuePair[Count];
        var i = 0;
        foreach (var (key, value) in this)
            data[i++] = new KeyValuePair(key, value);
    }

    /// <summary>Replaces the entries with the stored pairs, in their order, and drops the pairs.</summary>
    /// <exception cref="ArgumentException">The stored pairs give a key twice.</exception>
    public void OnAfterDeserialize()
    {
        Clear();
        if (data is not null)
        {
            foreach (var pair in data)
                Add(pair.Key, pair.Value);
        }

        data = null;
    }

    /// <summary>One entry as content stores it.</summary>
    public struct KeyValuePair(TKey key, TValue value)
    {
        [Stored] public TKey Key = key;
        [Stored] public TValue Value = value;
    }
}
