using System.Reflection;

namespace Corvane.Runtime.Core.Extensions;

public static class TypeExtensions
{
    /// <summary>A value type that is neither a primitive nor an enumeration.</summary>
    public static bool IsStruct(this Type type) => type.IsValueType && !type.IsPrimitive && !type.IsEnum;

    /// <summary>
    /// The type's fields under <paramref name="flags"/>, then those of each base type up to the root object type
    /// that the list does not already hold (the same name and declaring type).
    /// </summary>
    public static FieldInfo[] GetFieldInfosIncludingBaseClasses(this Type type, BindingFlags flags)
    {
        var own = type.GetFields(flags);
        if (type.BaseType == typeof(object))
            return own;
        var fields = new List<FieldInfo>(own);
        for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType)
        {
            foreach (var field in b.GetFields(flags))
            {
                if (!fields.Exists(f => f.Name == field.Name && f.DeclaringType == field.DeclaringType))
                    fields.Add(field);
            }
        }

        return [.. fields];
    }
}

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

public static class DictionaryExtensions
{
    /// <summary>
    /// Removes every entry for which <paramref name="filter"/> is true. The keys are gathered in one list shared by
    /// all dictionaries with this key type, so the sweep allocates nothing once warm; the filter must not change the
    /// dictionary, nor sweep another with the same key type.
    /// </summary>
    public static void RemoveAll<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, Func<TKey, TValue, bool> filter)
        where TKey : notnull
    {
        var sweep = RemoveList<TKey>.SweepList;
        try
        {
            foreach (var (key, value) in dictionary)
            {
                if (filter(key, value))
                    sweep.Add(key);
            }

            foreach (var key in sweep)
                dictionary.Remove(key);
        }
        finally
        {
            // Also after a filter that throws: keys left in the shared list would be removed from the next
            // dictionary swept.
            sweep.Clear();
        }
    }

    private static class RemoveList<T>
    {
        public static readonly List<T> SweepList = [];
    }
}
