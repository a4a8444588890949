namespace Corvane.Runtime.Core.Containers;

/// <summary>
/// Temporary lists for per-frame code, one pool per element type for the whole process: take one, fill it, use it
/// and release it within one call.
/// </summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> listPool = new(static list => list.Clear());

    /// <summary>An empty list, recycled when one is free.</summary>
    public static List<T> Get() => listPool.Get();

    /// <summary>Empties the list and keeps it for a later <see cref="Get"/>.</summary>
    public static void Release(List<T> list) => listPool.Release(list);
}
