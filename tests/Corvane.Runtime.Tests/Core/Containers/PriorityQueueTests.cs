/*
 * Tests a heap-based PriorityQueue whose greatest element comes out first. The indexer exposes the
 * heap's storage, which lets Places and AssertHeapRule look at the layout itself, while PopAll
 * checks the order by draining the queue. The layout is unusual: the parent of place n is n / 2
 * counted from zero, so place 0 has the single child 1, place 1 has 2 and 3, and place 2 has 4 and
 * 5.
 */
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

public sealed class PriorityQueueTests
{
    [Fact]
    public void The_root_has_one_child_and_every_later_place_has_two()
    {
        var queue = Filled(5, 3, 8, 1);

        // The 8 arrives at place 2 under the 3 at place 1, then rises past 3 and 5, giving 8, 5,
        // 3. The 1 stays at place 3 under the 5. A heap with two children at the root would hold
        // 8, 3, 5, 1.
        Assert.Equal([8, 5, 3, 1], Places(queue, 4));
        Assert.Equal([8, 5, 3, 1], PopAll(queue));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pops_come_out_greatest_first_and_the_heap_rule_holds_after_each_change(int seed)
    {
        var random = new Random(seed);
        var values = Enumerable.Range(0, 200).Select(_ => random.Next(50)).ToArray();
        // Room for 4 makes the 200 pushes cross several growth steps, and values below 50 ensure
        // duplicates.
        var queue = new PriorityQueue<int>(4);
        foreach (var value in values)
        {
            queue.Push(value);
            AssertHeapRule(queue);
        }

        var popped = new List<int>();
        while (queue.Count > 0)
        {
            popped.Add(queue.Pop());
            AssertHeapRule(queue);
        }

        Assert.Equal(values.OrderDescending(), popped);
    }

    [Fact]
    public void A_comparer_decides_what_is_greatest()
    {
        // The arguments are swapped, so the shortest word counts as the greatest.
        var queue = new PriorityQueue<string>(Comparer<string>.Create((a, b) => b.Length.CompareTo(a.Length)));
        foreach (var word in new[] { "ccc", "a", "bb" })
            queue.Push(word);

        Assert.Equal("a", queue.Top());
        Assert.Equal(["a", "bb", "ccc"], PopAll(queue));
    }

    [Fact]
    public void Growth_doubles_the_storage_and_keeps_the_elements()
    {
        // Seventeen elements are one more than 16 places hold, so the storage ends at 32.
        var queue = Filled([.. Enumerable.Range(0, 17)]);

        Assert.Equal(0, queue[31]);
        Assert.Throws<IndexOutOfRangeException>(() => queue[32]);
        Assert.Equal(Enumerable.Range(0, 17).Reverse(), PopAll(queue));
    }

    [Fact]
    public void A_queue_made_with_no_room_still_grows()
    {
        // Doubling zero gives zero, so growth needs a case of its own here.
        var queue = new PriorityQueue<int>(0);

        queue.Push(2);
        queue.Push(7);
        queue.Push(4);

        Assert.Equal([7, 4, 2], PopAll(queue));
    }

    [Fact]
    public void Places_past_the_count_keep_what_they_last_held()
    {
        // The places hold 8, 5, 3, 1. Pop moves the 1 to the root and sinks it, leaving 5, 3, 1,
        // while place 3 still shows the old 1. Place 4 was never used and reads 0.
        var queue = Filled(5, 3, 8, 1);

        Assert.Equal(8, queue.Pop());
        Assert.Equal(1, queue[3]);
        Assert.Equal(0, queue[4]);

        queue.Clear();
        Assert.Equal(0, queue.Count);
        Assert.Equal(5, queue[0]);
    }

    [Fact]
    public void Taking_from_an_empty_queue_fails_and_changes_nothing()
    {
        var queue = Filled(4);
        queue.Pop();

        var onTop = Assert.Throws<InvalidOperationException>(() => queue.Top());
        var onPop = Assert.Throws<InvalidOperationException>(() => queue.Pop());

        Assert.Equal("The PriorityQueue is empty.", onTop.Message);
        Assert.Equal("The PriorityQueue is empty.", onPop.Message);
        Assert.Equal(0, queue.Count);

        // A failed Pop that had lowered the count below zero would break this push.
        queue.Push(6);
        Assert.Equal(6, queue.Pop());
    }

    [Fact]
    public void Walking_gives_heap_order_over_the_storage_of_that_moment()
    {
        var queue = Filled([.. Enumerable.Range(1, 16)]);
        var before = Places(queue, 16);

        // The 16 elements fill the storage, so the push of 100 moves the queue to a larger array.
        // The walk goes on over the array and count it started with and never meets the 100.
        var walk = queue.GetEnumerator();
        queue.Push(100);
        var walked = new List<int>();
        while (walk.MoveNext())
            walked.Add(walk.Current);

        Assert.Equal(before, walked);
        Assert.Equal(100, queue.Top());
        Assert.Equal(Places(queue, 17), queue);
    }

    [Fact]
    public void A_walk_can_start_again_after_reset()
    {
        var queue = Filled(1, 2);
        var walk = queue.GetEnumerator();
        // Runs the walk to its end, so that Reset is tried on an exhausted one.
        while (walk.MoveNext())
        {
        }

        Assert.False(walk.MoveNext());
        walk.Reset();

        Assert.True(walk.MoveNext());
        Assert.Equal(2, walk.Current);
    }

    [Fact]
    public void Lives_beside_the_standard_queue_of_the_same_name()
    {
        // Ours takes one type argument and the standard one two, so both resolve in one file.
        var ours = new PriorityQueue<int>();
        var standard = new PriorityQueue<string, int>();
        ours.Push(1);
        standard.Enqueue("one", 1);

        Assert.Equal(ours.Count, standard.Count);
    }

    private static PriorityQueue<int> Filled(params int[] values)
    {
        var queue = new PriorityQueue<int>();
        foreach (var value in values)
            queue.Push(value);
        return queue;
    }

    private static int[] Places(PriorityQueue<int> queue, int count) =>
        Enumerable.Range(0, count).Select(i => queue[i]).ToArray();

    private static List<T> PopAll<T>(PriorityQueue<T> queue)
    {
        var popped = new List<T>();
        while (queue.Count > 0)
            popped.Add(queue.Pop());
        return popped;
    }

    /// <summary>No element is greater than its parent, the parent of n being n / 2.</summary>
    private static void AssertHeapRule(PriorityQueue<int> queue)
    {
        // Starts at 1, since 0 / 2 is 0 and the root would only be compared with itself.
        for (var n = 1; n < queue.Count; n++)
            Assert.True(queue[n] <= queue[n / 2], $"place {n} holds {queue[n]} under {queue[n / 2]}");
    }
}
