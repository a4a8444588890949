namespace Corvane.Scripting.Binding;

/// <summary>
/// The host objects that a state's scripts hold, by handle. Each object has one handle while scripts can reach it;
/// each Lua value made for it counts once, and the handle is freed when the last of them has been collected.
/// </summary>
internal sealed class ObjectTable
{
    /// <summary>
    /// Every open table's slots by its state's id, so that a bound call finds self from the id and handle in its
    /// value in two loads fewer than through the state and its table, each waiting on the one before.
    /// </summary>
    private static object?[]?[] slotsById = new object?[]?[8];

    private static readonly Lock slotsLock = new();

    private readonly Dictionary<object, int> handles = new(ReferenceEqualityComparer.Instance);
    private const int FirstCapacity = 256;

    // Freed handles never outnumber the slots, so the stack is kept as large as they are: a collection that frees
    // many values at once, as Lua's can, allocates nothing.
    private readonly Stack<int> free = new(FirstCapacity);
    private object?[] objects = new object?[FirstCapacity];
    private int[] counts = new int[FirstCapacity];
    private int used = 1;
    private readonly int id;
    private bool retired;

    /// <summary>A table for the state with <paramref name="id"/>, found by it (<see cref="Find"/>) until retired.</summary>
    public ObjectTable(int id)
    {
        this.id = id;
        Publish();
    }

    public int Count => handles.Count;

    /// <summary>The slots there are now; no more handles than this can be freed before the table grows.</summary>
    public int Capacity => objects.Length;

    /// <summary>The object with a handle, or null; every slot from <c>used</c> on is empty, so the array's own bounds do.</summary>
    public object? this[int handle]
    {
        get
        {
            var slots = objects;
            return (uint)handle < (uint)slots.Length ? slots[handle] : null;
        }
    }

    /// <summary>
    /// The object with a handle in the table of the state with an id, or null, as that state's table gives it: the
    /// same as the state found by id and then its table, without the two loads between.
    /// </summary>
    public static object? Find(int id, int handle)
    {
        var all = slotsById;
        if ((uint)id >= (uint)all.Length || all[id] is not { } slots)
            return null;
        return (uint)handle < (uint)slots.Length ? slots[handle] : null;
    }

    /// <summary>Stops <see cref="Find"/> finding this table, once its state is gone and another may take its id.</summary>
    public void Retire()
    {
        lock (slotsLock)
        {
            retired = true;
            if (slotsById[id] == objects)
                slotsById[id] = null;
        }
    }

    private void Publish()
    {
        lock (slotsLock)
        {
            if (retired)
                return;
            var all = slotsById;
            if (id >= all.Length)
            {
                Array.Resize(ref all, Math.Max(all.Length * 2, id + 1));
                Volatile.Write(ref slotsById, all);
            }

            Volatile.Write(ref all[id], objects);
        }
    }

    /// <summary>The handle of an object, made on first use; the caller counts a new Lua value with <see cref="Hold"/>.</summary>
    public int HandleOf(object obj)
    {
        if (handles.TryGetValue(obj, out var handle))
            return handle;

        handle = free.Count > 0 ? free.Pop() : used++;
        if (handle >= objects.Length)
        {
            Array.Resize(ref objects, objects.Length * 2);
            Array.Resize(ref counts, counts.Length * 2);
            free.EnsureCapacity(objects.Length);
            Publish();
        }

        objects[handle] = obj;
        counts[handle] = 0;
        handles.Add(obj, handle);
        return handle;
    }

    public void Hold(int handle) => counts[handle]++;

    /// <summary>Puts another object behind a handle, keeping its count: a struct's value moving to a box of its own.</summary>
    public void Replace(int handle, object obj)
    {
        if (objects[handle] is { } old)
            handles.Remove(old);
        objects[handle] = obj;
        handles[obj] = handle;
    }

    /// <summary>One Lua value of the handle was collected; frees the handle after the last, and gives its object.</summary>
    public object? Release(int handle)
    {
        if ((uint)handle >= (uint)used || objects[handle] is not { } obj)
            return null;
        if (--counts[handle] > 0)
            return null;

        handles.Remove(obj);
        objects[handle] = null;
        free.Push(handle);
        return obj;
    }

    public void Clear()
    {
        handles.Clear();
        free.Clear();
        Array.Clear(objects);
        Array.Clear(counts);
        used = 1;
    }
}
