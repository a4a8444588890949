namespace Corvane.Scripting.Binding;

/// <summary>
/// The host objects that a state's scripts hold, by handle. Each object has one handle while scripts can reach it;
/// each Lua value made for it counts once, and the handle is freed when the last of them has been collected.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> handles = new(ReferenceEqualityComparer.Instance);
    private const int FirstCapacity = 256;

    // Freed handles never outnumber the slots, so the stack is kept as large as they are: a collection that frees
    // many values at once, as Lua's can, allocates nothing.
    private readonly Stack<int> free = new(FirstCapacity);
    private object?[] objects = new object?[FirstCapacity];
    private int[] counts = new int[FirstCapacity];
    private int used = 1;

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
