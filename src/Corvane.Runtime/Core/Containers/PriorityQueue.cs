using System.Collections;

namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// A max-heap under a caller's comparer, kept in one flat array that only grows. Its layout is fixed: position 0 has
/// one child, position 1, and every position n from 1 on has the children 2n and 2n + 1. Equal elements leave in no
/// guaranteed order.
/// </summary>
public sealed class PriorityQueue<T> : IEnumerable<T>
{
    private const int DefaultCapacity = 16;

    private readonly IComparer<T> comparer;
    private T[] heap;

    public PriorityQueue()
        : this(DefaultCapacity, null)
    {
    }

    public PriorityQueue(int capacity)
        : this(capacity, null)
    {
    }

    /// <param name="comparer">Orders the elements, greatest first; null takes the default comparer of the type.</param>
    public PriorityQueue(IComparer<T>? comparer)
        : this(DefaultCapacity, comparer)
    {
    }

    public PriorityQueue(int capacity, IComparer<T>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        this.comparer = comparer ?? Comparer<T>.Default;
        heap = new T[capacity];
    }

    public int Count { get; private set; }

    /// <summary>
    /// The element at a heap position. Only the storage bounds the position: past <see cref="Count"/> it reads
    /// whatever that place last held.
    /// </summary>
    public T this[int index] => heap[index];

    /// <summary>Forgets the elements; the storage keeps its size and contents.</summary>
    public void Clear() => Count = 0;

    public void Push(T v)
    {
        if (Count >= heap.Length)
        {
            // Twice the count, but at least one place, so that a queue made with no room can still grow.
            Array.Resize(ref heap, Math.Max(2 * Count, 1));
        }

        heap[Count] = v;
        Count++;
        SiftUp(Count - 1);
    }

    /// <summary>A greatest element, left in place.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Top()
    {
        if (Count < 1)
            throw new InvalidOperationException("The PriorityQueue is empty.");
        return heap[0];
    }

    /// <summary>Takes out a greatest element.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty; it stays unchanged.</exception>
    public T Pop()
    {
        var result = Top();
        Count--;

        // The vacated last place keeps its old content, as every place past the count does.
        heap[0] = heap[Count];
        if (Count > 0)
            SiftDown(0);
        return result;
    }

    /// <summary>Walks the elements in heap order, not sorted, over the storage and count of this moment.</summary>
    public Enumerator GetEnumerator() => new(heap, Count);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static int ParentOf(int n) => n / 2;

    private void SiftUp(int n)
    {
        var element = heap[n];
        while (n >= 1 && comparer.Compare(element, heap[ParentOf(n)]) > 0)
        {
            heap[n] = heap[ParentOf(n)];
            n = ParentOf(n);
        }

        heap[n] = element;
    }

    private void SiftDown(int n)
    {
        var element = heap[n];

        // From the root the first pair compared is positions 1 and 0, the latter being the element itself, so the
        // element goes down to 1 only when that one is greater.
        var child = 2 * n;
        while (child < Count)
        {
            if (child + 1 < Count && comparer.Compare(heap[child + 1], heap[child]) > 0)
                child++;
            if (comparer.Compare(element, heap[child]) >= 0)
                break;

            heap[n] = heap[child];
            n = child;
            child = 2 * n;
        }

        heap[n] = element;
    }

    /// <summary>Walks a queue's storage as it was when the walk began, even if the queue has grown since.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly T[] heap;
        private readonly int count;
        private int index;

        internal Enumerator(T[] heap, int count)
        {
            this.heap = heap;
            this.count = count;
            index = -1;
        }

        public readonly T Current => heap[index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (index > count)
                return false;
            index++;
            return index < count;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
