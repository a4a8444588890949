namespace Corvane.Runtime.Core.Extensions;

public static class ArrayExtensions
{
    /// <summary>
    /// Swaps each element in turn with one drawn from the whole array by the engine's random numbers. Unlike a
    /// Fisher-Yates shuffle, the draw is never narrowed, so not every order is equally likely.
    /// </summary>
    public static void Shuffle<T>(this T[] array)
    {
        for (var i = 0; i < array.Length; i++)
        {
            var j = RandomSource.Range(0, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>A new array of each distinct element once, in the order each first appears; null counts too.</summary>
    public static T[] RemoveDuplicate<T>(this T[] array)
    {
        var seen = new HashSet<T>();
        var hasNull = false;
        var distinct = new List<T>(array.Length);
        foreach (var item in array)
        {
            if (item is null)
            {
                if (hasNull)
                    continue;
                hasNull = true;
            }
            else if (!seen.Add(item))
            {
                continue;
            }

            distinct.Add(item);
        }

        return [.. distinct];
    }

    /// <summary>A new array of the subtype: each element that is one, else null.</summary>
    public static TU?[] Cast<T, TU>(this T[] array) where TU : class, T
    {
        var cast = new TU?[array.Length];
        for (var i = 0; i < array.Length; i++)
            cast[i] = array[i] as TU;
        return cast;
    }
}
