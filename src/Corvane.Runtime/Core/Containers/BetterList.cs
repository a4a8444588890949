using System.Collections;

namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// An array list with its storage in view: the indexer reads and writes the array itself, bounded only by its
/// length, and <see cref="ToArray"/> hands out that array, trimmed, rather than a copy.
/// </summary>
public class BetterList<T> : IEnumerable<T>
{
    /// <summary>Places allocated by the first growth, and the least that any growth allocates.</summary>
    private const int MinimumCapacity = 32;

    /// <summary>Null until the first element arrives, and again after <see cref="Release"/>.</summary>
    private T[]? buffer;

    private int size;

    /// <summary>Orders two elements: negative, zero or positive as in any comparison.</summary>
    public delegate int CompareFunc(T left, T right);

    /// <summary>The number of elements, in positions 0 to <see cref="Size"/> - 1.</summary>
    public int Size => size;

    /// <summary>A place of the storage; positions at or past <see cref="Size"/> hold what they last held.</summary>
    public T this[int i]
    {
        get => Storage[i];
        set => Storage[i] = value;
    }

    // With no buffer yet, every position is out of range rather than a null dereference.
    private T[] Storage => buffer ?? [];

    /// <summary>
    /// Walks positions from 0 while they are below the size of that moment, so elements removed during the walk
    /// end it early. It cannot be reset.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Forgets the elements; the storage and its contents stay.</summary>
    public void Clear() => size = 0;

    /// <summary>Drops the storage as well.</summary>
    public void Release()
    {
        buffer = null;
        size = 0;
    }

    public void Add(T item)
    {
        var storage = GrowIfFull();
        storage[size++] = item;
    }

    /// <summary>Inserts before position <paramref name="index"/>; any position outside the elements appends.</summary>
    public void Insert(int index, T item)
    {
        var storage = GrowIfFull();
        if (index < 0 || index >= size)
        {
            storage[size++] = item;
            return;
        }

        Array.Copy(storage, index, storage, index + 1, size - index);
        storage[index] = item;
        size++;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>The first position whose element equals <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item)
    {
        if (buffer is null)
            return -1;
        return Array.IndexOf(buffer, item, 0, size);
    }

    /// <summary>Removes the first element equal to <paramref name="item"/>; false when there is none.</summary>
    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Removes the element at a position; a position outside the elements is ignored.</summary>
    public void RemoveAt(int index)
    {
        if (buffer is null || index < 0 || index >= size)
            return;

        size--;
        buffer[index] = default!;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    /// <summary>Takes out the last element; the default value when there is none.</summary>
    public T? Pop()
    {
        if (buffer is null || size == 0)
            return default;

        size--;
        var last = buffer[size];
        buffer[size] = default!;
        return last;
    }

    /// <summary>
    /// Trims the storage to the elements and returns it: the list's own array, not a copy, or null when the list is
    /// empty.
    /// </summary>
    public T[]? ToArray()
    {
        if (size == 0)
            buffer = null;
        else if (buffer!.Length > size)
            Array.Resize(ref buffer, size);
        return buffer;
    }

    /// <summary>
    /// Sorts in place, keeping equal elements in their order. A bubble sort, whose passes start just before the
    /// first place that had to move: cheap on lists that are nearly sorted already, as they usually are.
    /// </summary>
    public void Sort(CompareFunc comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        var start = 0;
        var last = size - 1;
        var swapped = true;
        while (swapped && start < last)
        {
            swapped = false;
            for (var i = start; i < last; i++)
            {
                if (comparer(buffer![i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    swapped = true;
                }
                else if (!swapped)
                {
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    private T[] GrowIfFull()
    {
        if (buffer is null || size == buffer.Length)
        {
            var capacity = buffer is null ? MinimumCapacity : Math.Max(MinimumCapacity, 2 * buffer.Length);
            Array.Resize(ref buffer, capacity);
        }

        return buffer;
    }

    /// <summary>Walks a <see cref="BetterList{T}"/> by position, reading its size at each step.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly BetterList<T> list;
        private int index;
        private T current;

        internal Enumerator(BetterList<T> list)
        {
            this.list = list;
            index = -1;
            current = default!;
        }

        public readonly T Current => current;

        readonly object? IEnumerator.Current => current;

        public bool MoveNext()
        {
            var next = index + 1;
            if (list.buffer is not { } storage || next >= list.size)
                return false;

            index = next;
            current = storage[index];
            return true;
        }

        /// <summary>Not supported: a walk runs once.</summary>
        public readonly void Reset() => throw new NotSupportedException("A list walk cannot be reset.");

        public readonly void Dispose()
        {
        }
    }
}
