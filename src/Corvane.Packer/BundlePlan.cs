namespace Corvane.Packer;

/// <summary>One bundle to pack: its sources, the bundles it needs, and once packed its hash.</summary>
internal sealed class BundlePlan(string name, bool isLua)
{
    public string Name { get; } = name;

    /// <summary>A Lua bundle, listed in the Lua manifest and ciphered with a content key; else an asset bundle.</summary>
    public bool IsLua { get; } = isLua;

    /// <summary>In ordinal order of their paths.</summary>
    public List<SourceFile> Files { get; } = [];

    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    /// <summary>The digest of its inputs, which decides whether the previous package's copy can be reused.</summary>
    public string Input { get; set; } = "";

    /// <summary>The hash of its plain bytes, set once it is built or reused.</summary>
    public Hash128 Hash { get; set; }
}
