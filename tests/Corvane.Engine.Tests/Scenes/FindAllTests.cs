/*
 * Checks the registry behind EngineObject.FindAll and CountAll, which holds objects weakly:
 * lookups by type, their allocations and order, and the removal of entries whose objects were
 * collected. The tests use private EngineObject types, so objects of other kinds do not disturb
 * the counts. Since entries are weak, a test must keep a reference to what it expects to find, and
 * must let go of what it expects to vanish.
 */
using System.Runtime.CompilerServices;

namespace Corvane.Engine.Tests.Scenes;

public sealed class FindAllTests : IDisposable
{
    private readonly TestEngine engine = new();

    // The test types' objects that another test left are weakly held until collected.
    public FindAllTests() => TestGarbage.Collect();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_lookup_by_type_fills_the_callers_list_with_live_objects_of_that_type_and_its_subtypes_and_counts_them()
    {
        var plain = new Counted("plain");
        var derived = new DerivedCounted("derived");
        var gone = new Counted("gone");
        var other = new Uncounted("other");
        EngineObject.DestroyImmediate(gone);
        // Filled beforehand, and with a duplicate, to show that the lookup replaces the list's
        // content: appending would give four entries instead of two.
        var found = new List<Counted> { derived, derived };

        EngineObject.FindAll(found);

        // Sorted by name, so this test does not depend on the order in which the list is filled.
        Assert.Equal(["derived", "plain"], found.Select(o => o.Name).Order());
        Assert.Equal(2, EngineObject.CountAll<Counted>());
        var all = new List<EngineObject>();
        EngineObject.FindAll(all);
        Assert.Contains(other, all);
        Assert.DoesNotContain(gone, all);
        // Nothing else refers to plain after its creation, so without this the collector could
        // take it before the lookups and the count would be 1.
        GC.KeepAlive(plain);
    }

    [Fact]
    public void A_repeated_lookup_allocates_nothing_and_the_listing_form_keeps_creation_order()
    {
        var made = Enumerable.Range(0, 50)
            .Select(i => i % 2 == 0 ? new Counted($"c{i}") : new DerivedCounted($"d{i}"))
            .ToList();
        var found = new List<Counted>();
        // The first call grows the list to 50 places and takes any one-time cost, so that the
        // measured call has no reason to allocate.
        EngineObject.FindAll(found);

        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.FindAll(found);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, found.Count);
        // The two types alternate as c0, d1, c2, so results grouped by type would fail this
        // comparison.
        Assert.Equal(made, EngineObject.FindAll<Counted>());
    }

    [Fact]
    public void Entries_of_objects_collected_undestroyed_are_swept_by_the_adds_of_any_type()
    {
        MakeAndDrop(5_000);
        TestGarbage.Collect();
        var before = ObjectRegistry.Count;

        // The dropped objects' type gets no adds of its own after them: another type's must sweep them out.
        var kept = new List<Uncounted>();
        var swept = false;
        while (!swept && kept.Count < 100_000)
        {
            for (var i = 0; i < 1_000; i++)
                kept.Add(new Uncounted("kept"));
            // Without a sweep the count would be before plus the adds. With 5,000 entries before
            // and 1,000 adds that is 6,000, and the test waits for less than 1,500; the margin of
            // 500 allows for dropped objects that are still there.
            swept = ObjectRegistry.Count < before + kept.Count - 4_500;
        }

        Assert.True(swept, $"{ObjectRegistry.Count} entries after {kept.Count} adds, from {before}");
    }

    /// <summary>
    /// Not inlined, so that no reference to a dropped object lingers in the test's own frame and
    /// keeps it from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(int count)
    {
        for (var i = 0; i < count; i++)
            _ = new Counted("dropped");
    }

    private class Counted(string name) : EngineObject(name);

    private sealed class DerivedCounted(string name) : Counted(name);

    private sealed class Uncounted(string name) : EngineObject(name);
}
