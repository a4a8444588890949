namespace Corvane.Runtime.Core.Containers;

/// <summary>Compares lists by value: equal when they hold equal elements in the same order.</summary>
public sealed class ListComparer<T> : IEqualityComparer<List<T>>
{
    private static ListComparer<T>? defaultComparer;

    /// <summary>The shared instance, made on first use.</summary>
    public static ListComparer<T> Default => defaultComparer ??= new ListComparer<T>();

    /// <exception cref="ArgumentNullException">Either list is null.</exception>
    public bool Equals(List<T>? x, List<T>? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.Count != y.Count)
            return false;

        var equality = EqualityComparer<T>.Default;
        for (var i = 0; i < x.Count; i++)
        {
            if (!equality.Equals(x[i], y[i]))
                return false;
        }

        return true;
    }

    /// <summary>The exclusive-or of the elements' hash codes: 0 for an empty list, and a null element adds 0.</summary>
    public int GetHashCode(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var equality = EqualityComparer<T>.Default;
        var hash = 0;
        foreach (var element in list)
            hash ^= element is null ? 0 : equality.GetHashCode(element);
        return hash;
    }
}
