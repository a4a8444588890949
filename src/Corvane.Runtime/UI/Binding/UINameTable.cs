namespace Corvane.Runtime.UI.Binding;

/// <summary>Widgets of a UI panel by name, so that scripts reach them without walking the tree.</summary>
[Script("Corvane")]
public sealed class UINameTable : Component
{
    /// <summary>The stored pairs; dropped once the lookup has been built from them.</summary>
    [Stored] private List<BindPair>? binds = [];

    private Dictionary<string, SceneObject?>? lookup;

    [Script]
    public List<BindPair>? Binds
    {
        get => binds;
        set => binds = value;
    }

    /// <summary>The lookup, built on first use.</summary>
    /// <exception cref="ArgumentException">The first build found a name twice or a pair without a name.</exception>
    [Script]
    public Dictionary<string, SceneObject?> Lookup
    {
        get
        {
            if (lookup is null)
                BuildLookup();
            return lookup!;
        }
    }

    /// <summary>The object stored under the name, or null.</summary>
    [Script]
    public SceneObject? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Lookup.GetValueOrDefault(key);
    }

    /// <summary>Adds a pair; false, changing nothing, when the name is there already.</summary>
    [Script]
    public bool Add(string key, SceneObject? obj)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Lookup.TryAdd(key, obj);
    }

    private void BuildLookup()
    {
        lookup = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        if (binds is null)
            return;
        foreach (var pair in binds)
        {
            if (string.IsNullOrEmpty(pair.Name))
                throw new ArgumentException($"The name table of {SceneObject.Name} has a pair without a name.");
            if (!lookup.TryAdd(pair.Name, pair.Widget))
                throw new ArgumentException($"The name table of {SceneObject.Name} names {pair.Name} twice.");
        }

        binds = null;
    }

    /// <summary>One named widget.</summary>
    [Script("Corvane", AllMembers = true)]
    public struct BindPair
    {
        /// <summary>The name of this bind.</summary>
        [Stored] public string? Name;

        /// <summary>The widget of this UI.</summary>
        [Stored] public SceneObject? Widget;
    }
}
