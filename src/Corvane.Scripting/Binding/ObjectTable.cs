namespace Corvane.Scripting.Binding;

/// <summary>
/// The host objects that a state's scripts hold, by handle. Each object has one handle while scripts can reach it;
/// each Lua value made for it counts once, and the handle is freed when the last of them has been collected.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> handles = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> free = new();
    private object?[] objects = new object?[256];
    private int[] counts = new int[256];
    private int used = 1;

    public int Count => handles.Count;

    public object? this[int handle] => (uint)handle < (uint)used ? objects[handle] : null;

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
        }

        objects[handle] = obj;
        counts[handle] = 0;
        handles.Add(obj, handle);
        return handle;
    }

    public void Hold(int handle) => counts[handle]++;

    /// <summary>One Lua value of the handle was collected; frees the handle after the last.</summary>
    public void Release(int handle)
    {
        if ((uint)handle >= (uint)used || objects[handle] is not { } obj)
            return;
        if (--counts[handle] > 0)
            return;

        handles.Remove(obj);
        objects[handle] = null;
        free.Push(handle);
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
