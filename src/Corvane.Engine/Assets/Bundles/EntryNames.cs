namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// How entries are named: by their lower-case full path with '/' between folders, such as "ui/icons/sword.png", and
/// found also by that path without its extension, by the bare file name, and by the bare name without extension.
/// </summary>
internal static class EntryNames
{
    /// <summary>How well a lookup key matches an entry; the best match of a name wins.</summary>
    public const int FullPathRank = 0;

    /// <summary>
    /// The name that the packer stores: lower case, '/' between folders, no empty, "." or ".." folder.
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty or has such a folder.</exception>
    public static string Normalize(string path)
    {
        var normal = path.Replace('\\', '/').ToLowerInvariant();
        foreach (var part in normal.Split('/'))
        {
            if (part is "" or "." or "..")
                throw new ArgumentException($"'{path}' is not a bundle path: it has an empty, '.' or '..' folder.", nameof(path));
        }

        return normal;
    }

    /// <summary>What a caller's name is looked up as: lower case, with '/' between folders.</summary>
    public static string Key(string name) => name.Replace('\\', '/').ToLowerInvariant();

    /// <summary>The keys an entry is found by, best first: full path, path without extension, file name, bare name.</summary>
    public static (string Key, int Rank)[] KeysOf(string path)
    {
        var fileName = path[(path.LastIndexOf('/') + 1)..];
        return
        [
            (path, FullPathRank),
            (WithoutExtension(path), 1),
            (fileName, 2),
            (WithoutExtension(fileName), 3),
        ];
    }

    /// <summary>The file name without folders or extension, which is what a loaded asset is named.</summary>
    public static string BareName(string path) => WithoutExtension(path[(path.LastIndexOf('/') + 1)..]);

    private static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }
}
