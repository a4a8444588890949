namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// Finds entries by any of the names in <see cref="EntryNames"/>. A name that fits several entries, such as a bare
/// name used in two folders, gives them best match first and then in file order.
/// </summary>
internal sealed class EntryLookup
{
    private readonly Dictionary<string, int[]> candidates;

    /// <param name="entries">The index's entries.</param>
    /// <param name="include">Which entries this lookup finds.</param>
    public EntryLookup(BundleEntry[] entries, Func<BundleEntry, bool> include)
    {
        var ranked = new Dictionary<string, List<(int Rank, int Entry)>>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Length; i++)
        {
            if (!include(entries[i]))
                continue;
            foreach (var (key, rank) in EntryNames.KeysOf(entries[i].Path))
            {
                if (!ranked.TryGetValue(key, out var list))
                    ranked[key] = list = [];

                // A path without folders or extension gives the same key more than once; its best rank stands.
                if (list.Count == 0 || list[^1].Entry != i)
                    list.Add((rank, i));
            }
        }

        candidates = new Dictionary<string, int[]>(ranked.Count, StringComparer.Ordinal);
        foreach (var (key, list) in ranked)
        {
            list.Sort();
            var found = new int[list.Count];
            for (var i = 0; i < found.Length; i++)
                found[i] = list[i].Entry;
            candidates[key] = found;
        }
    }

    /// <summary>The entries that <paramref name="name"/> may mean, best first; empty for a miss.</summary>
    public ReadOnlySpan<int> Find(string name) =>
        candidates.TryGetValue(EntryNames.Key(name), out var found) ? found : [];
}
