namespace Corvane.Runtime.Core.Extensions;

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
