/*
 * Checks ListComparer as an equality comparer for whole lists: element by element equality, a
 * matching hash, use as a Dictionary comparer, and refusal of null lists.
 */
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class ListComparerTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    public void Lists_are_equal_when_they_hold_equal_elements_in_order(int[] x, int[] y, bool equal)
    {
        Assert.Equal(equal, ListComparer<int>.Default.Equals([.. x], [.. y]));
    }

    [Fact]
    public void The_hash_is_the_exclusive_or_of_the_elements_hashes()
    {
        // Exclusive or starts from 0, so an empty list hashes to 0, and a null element leaves the
        // hash of the others as it was.
        var comparer = ListComparer<string?>.Default;

        Assert.Equal(0, comparer.GetHashCode([]));
        Assert.Equal("a".GetHashCode() ^ "b".GetHashCode(), comparer.GetHashCode(["a", "b"]));
        Assert.Equal("a".GetHashCode(), comparer.GetHashCode(["a", null]));
    }

    [Fact]
    public void Lists_work_as_keys_of_a_table()
    {
        // The key stored and the key looked up are separate list instances, so the entry is found
        // only by content.
        var table = new Dictionary<List<string?>, int>(ListComparer<string?>.Default) { [["a", null]] = 1 };

        Assert.Equal(1, table[["a", null]]);
        Assert.Same(ListComparer<string?>.Default, ListComparer<string?>.Default);
    }

    [Fact]
    public void A_missing_list_is_an_argument_error()
    {
        // Null is refused on either side, where many comparers would answer false.
        Assert.Throws<ArgumentNullException>(() => ListComparer<int>.Default.Equals(null, [1]));
        Assert.Throws<ArgumentNullException>(() => ListComparer<int>.Default.Equals([1], null));
        Assert.Throws<ArgumentNullException>(() => ListComparer<int>.Default.GetHashCode(null!));
    }
}
