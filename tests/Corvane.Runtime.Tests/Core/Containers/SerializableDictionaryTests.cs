/*
 * Tests the two callbacks that carry a SerializableDictionary to and from storage.
 * OnBeforeSerialize copies the entries into the private data array, and OnAfterDeserialize
 * rebuilds the dictionary from it. The tests read and set that array through Data, standing in for
 * the content loader.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void Saving_lists_the_entries_in_their_order_and_loading_restores_them()
    {
        var saved = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1, ["c"] = 3 };

        ((IStoredCallbacks)saved).OnBeforeSerialize();
        var stored = Data(saved)!;

        Assert.Equal(["b", "a", "c"], stored.Select(p => p.Key));
        Assert.Equal([2, 1, 3], stored.Select(p => p.Value));

        // The stale entry must vanish, which shows that loading replaces the contents and does not
        // merge.
        var loaded = new SerializableDictionary<string, int> { ["stale"] = 9 };
        Data(loaded) = stored;
        loaded.OnAfterDeserialize();

        Assert.Equal(saved, loaded);
        // The pairs are let go once they have been loaded.
        Assert.Null(Data(loaded));
    }

    [Fact]
    public void Loading_with_no_stored_pairs_leaves_it_empty()
    {
        var loaded = new SerializableDictionary<string, int> { ["stale"] = 9 };

        loaded.OnAfterDeserialize();

        Assert.Empty(loaded);
    }

    [Fact]
    public void A_key_stored_twice_fails_the_load()
    {
        var loaded = new SerializableDictionary<string, int>();
        Data(loaded) = [new("a", 1), new("a", 2)];

        Assert.Throws<ArgumentException>(loaded.OnAfterDeserialize);
    }

    /// <summary>
    /// Returns a reference to the field, so the same helper both reads and assigns it.
    /// </summary>
    private static ref SerializableDictionary<string, int>.KeyValuePair[]? Data(
        SerializableDictionary<string, int> dictionary) => ref StoredField<string, int>.Data(dictionary);

    /// <summary>Reaches the private stored field the way the content loader does.</summary>
    private static class StoredField<TKey, TValue>
        where TKey : notnull
    {
        /// <summary>
        /// The type parameters belong to the enclosing class because an accessor must declare them
        /// at the same level as the generic type it reaches into.
        /// </summary>
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "data")]
        public static extern ref SerializableDictionary<TKey, TValue>.KeyValuePair[]? Data(
            SerializableDictionary<TKey, TValue> dictionary);
    }
}
