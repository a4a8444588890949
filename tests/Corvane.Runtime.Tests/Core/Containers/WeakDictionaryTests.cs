/*
 * Tests WeakDictionary, which holds its values weakly: a value may be collected while its key
 * stays until a sweep, a removal or a new value. StoreGarbage and Collect work as a pair to
 * produce such a dead entry, the first storing an object nobody else holds and the second forcing
 * the collector to take it.
 */
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class WeakDictionaryTests
{
    [Fact]
    public void A_collected_value_leaves_its_key_which_can_take_a_new_value()
    {
        var table = new WeakDictionary<int, object>();
        StoreGarbage(table, 7);
        Collect();

        Assert.False(table.TryGetValue(7, out var gone));
        Assert.Null(gone);
        Assert.True(table.ContainsKey(7));
        // A key with a collected value reads as null, whereas an absent key throws.
        Assert.Null(table[7]);

        var fresh = new object();
        // A dead entry may be overwritten; only a live value blocks the store.
        table[7] = fresh;
        Assert.True(table.TryGetValue(7, out var found));
        Assert.Same(fresh, found);
    }

    [Fact]
    public void Sweeping_removes_only_the_keys_whose_values_were_collected()
    {
        var kept = new object();
        var table = new WeakDictionary<int, object> { [1] = kept };
        StoreGarbage(table, 7);
        Collect();

        // This is the table's own sweep, not the runtime's collector.
        table.GC();

        Assert.False(table.ContainsKey(7));
        Assert.Same(kept, table[1]);
        // Keeps the object reachable up to here, so the sweep cannot find its value collected.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Storing_over_a_live_value_fails_and_keeps_it()
    {
        var first = new object();
        var table = new WeakDictionary<string, object> { ["a"] = first };

        var failure = Assert.Throws<ArgumentException>(() => table["a"] = new object());

        Assert.StartsWith("key exists", failure.Message);
        Assert.Same(first, table["a"]);
    }

    [Fact]
    public void An_absent_key_fails_to_read_and_removing_it_is_harmless()
    {
        var table = new WeakDictionary<string, object>();

        Assert.Throws<KeyNotFoundException>(() => table["missing"]);
        Assert.False(table.TryGetValue("missing", out _));
        Assert.False(table.Remove("missing"));
        table.TryRemove("missing");
    }

    [Fact]
    public void Removed_keys_are_gone_whatever_their_value()
    {
        var value = new object();
        var table = new WeakDictionary<string, object> { ["a"] = value, ["b"] = value };

        Assert.True(table.Remove("a"));
        table.TryRemove("b");

        Assert.False(table.ContainsKey("a"));
        Assert.False(table.ContainsKey("b"));
        table["a"] = value;
        Assert.Same(value, table["a"]);
    }

    /// <summary>
    /// The new object must be referenced from this frame alone. Inlined into the test, a leftover
    /// temporary could keep it alive and the collection would miss it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StoreGarbage(WeakDictionary<int, object> table, int key) => table[key] = new object();

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass takes objects that only became free once their finalizers had run.
        GC.Collect();
    }
}
