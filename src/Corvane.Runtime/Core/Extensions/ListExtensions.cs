namespace Corvane.Runtime.Core.Extensions;

public static class ListExtensions
{
    /// <inheritdoc cref="ArrayExtensions.Shuffle{T}(T[])"/>
    public static void Shuffle<T>(this List<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = RandomSource.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Keeps each distinct element once, in the order each first appears, in place.</summary>
    /// <exception cref="ArgumentNullException">The list holds null; it is left as it was.</exception>
    public static void RemoveDuplicate<T>(this List<T> list)
    {
        var distinct = new List<T>(list.Count);
        var seen = new HashSet<T>();
        foreach (var item in list)
        {
            if (item is null)
                throw new ArgumentNullException(nameof(list), "The list holds null.");
            if (seen.Add(item))
                distinct.Add(item);
        }

        list.Clear();
        list.AddRange(distinct);
    }
}
