/*
 * Exercises BetterList through its public surface, with Of filling a list by repeated Add. Several
 * tests lean on the indexer, which answers for any place in the backing array and not just below
 * the size. Reading past the last element therefore shows how large the storage is and what was
 * left in a vacated place.
 */
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class BetterListTests
{
    [Fact]
    public void Storage_starts_at_32_places_and_doubles()
    {
        var list = new BetterList<int>();
        // No storage exists before the first Add, so even place 0 is out of range.
        Assert.Throws<IndexOutOfRangeException>(() => list[0]);

        list.Add(1);
        // One element is held, yet place 31 reads as the default 0 because it lies inside the 32
        // places.
        Assert.Equal(0, list[31]);
        Assert.Throws<IndexOutOfRangeException>(() => list[32]);

        // Element 33 no longer fits in 32 places, which forces the step to 64.
        for (var i = 2; i <= 33; i++)
            list.Add(i);
        Assert.Equal(0, list[63]);
        Assert.Throws<IndexOutOfRangeException>(() => list[64]);
        Assert.Equal(Enumerable.Range(1, 33), list);
    }

    [Fact]
    public void ToArray_trims_and_hands_out_the_storage_itself()
    {
        var list = Of(1, 2, 3);

        var array = list.ToArray();
        Assert.NotNull(array);
        Assert.Equal([1, 2, 3], array);
        // A write through the returned array shows up in the list, so callers share its storage
        // and do not get a copy.
        array[0] = 9;

        Assert.Equal(9, list[0]);
        Assert.Throws<IndexOutOfRangeException>(() => list[3]);
        Assert.Null(new BetterList<int>().ToArray());
        // An emptied list gives null as well, not an array of length zero.
        list.Clear();
        Assert.Null(list.ToArray());
    }

    /// <summary>
    /// With three elements only 0 to 2 name an element to insert before; -1, 3 and 7 all append.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 1, 2, 3, 0 })]
    [InlineData(3, new[] { 1, 2, 3, 0 })]
    [InlineData(7, new[] { 1, 2, 3, 0 })]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 1, 2, 0, 3 })]
    public void Insert_places_before_an_element_and_appends_anywhere_else(int index, int[] expected)
    {
        var list = Of(1, 2, 3);

        list.Insert(index, 0);

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Removing_closes_the_gap_and_clears_the_vacated_place()
    {
        var list = Of("a", "b", "c", "b");

        Assert.True(list.Remove("b"));
        Assert.Equal(["a", "c", "b"], list);
        Assert.Null(list[3]);

        list.RemoveAt(0);
        // Indexes outside the list are ignored without an exception, so only the removal at 0
        // takes effect.
        list.RemoveAt(5);
        list.RemoveAt(-1);
        Assert.Equal(["c", "b"], list);
        Assert.Null(list[2]);
        Assert.False(list.Remove("z"));
        Assert.False(new BetterList<string>().Remove("a"));
    }

    [Fact]
    public void Search_finds_the_first_equal_element_also_past_a_null_one()
    {
        var list = Of<string?>(null, "b", "b");

        Assert.Equal(1, list.IndexOf("b"));
        Assert.True(list.Contains(null));
        Assert.False(list.Contains("z"));
        Assert.Equal(-1, new BetterList<string>().IndexOf("b"));
    }

    [Fact]
    public void Pop_takes_the_last_element_and_clears_its_place()
    {
        var list = Of("a", "b");

        Assert.Equal("b", list.Pop());
        Assert.Null(list[1]);
        Assert.Equal("a", list.Pop());
        Assert.Null(list.Pop());
        Assert.Null(new BetterList<string>().Pop());
    }

    [Fact]
    public void Clear_keeps_the_storage_and_Release_drops_it()
    {
        var list = Of(4, 5);

        list.Clear();
        Assert.Empty(list);
        // Clear resets the size only, so the old 4 can still be read from place 0.
        Assert.Equal(4, list[0]);

        list.Release();
        Assert.Throws<IndexOutOfRangeException>(() => list[0]);
        list.Add(6);
        Assert.Equal([6], list);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Sort_orders_and_keeps_equal_elements_in_their_order(int seed)
    {
        var random = new Random(seed);
        // Ten keys over 80 elements guarantee ties. Order records the starting position, and since
        // OrderBy is stable, the comparison also fails when tied elements swap.
        var pairs = Enumerable.Range(0, 80).Select(i => (Key: random.Next(10), Order: i)).ToArray();
        var list = Of(pairs);

        list.Sort((a, b) => a.Key.CompareTo(b.Key));

        Assert.Equal(pairs.OrderBy(p => p.Key), list);
    }

    [Fact]
    public void Sorting_nothing_or_one_element_is_harmless()
    {
        var empty = new BetterList<int>();
        empty.Sort((a, b) => a.CompareTo(b));
        var one = Of(1);
        one.Sort((a, b) => a.CompareTo(b));

        Assert.Empty(empty);
        Assert.Equal([1], one);
    }

    [Fact]
    public void A_walk_reads_the_size_at_each_step_and_cannot_be_reset()
    {
        var list = Of(1, 2, 3, 4);
        var walked = new List<int>();

        foreach (var value in list)
        {
            walked.Add(value);
            // The pop shrinks the size from 4 to 3 in mid-walk, so the walk ends after 3 instead
            // of throwing as List would.
            if (value == 2)
                list.Pop();
        }

        Assert.Equal([1, 2, 3], walked);
        var walk = list.GetEnumerator();
        Assert.Throws<NotSupportedException>(walk.Reset);
        Assert.Equal(3, list.Size);
    }

    private static BetterList<T> Of<T>(params T[] items)
    {
        var list = new BetterList<T>();
        foreach (var item in items)
            list.Add(item);
        return list;
    }
}
