using System.Text;

namespace Corvane.Runtime.Content.Packaged;

/// <summary>
/// Reads small text files and folder listings from the packaged files, which need not be plain files. Scripts find it
/// as the global "StreamingAssets".
/// </summary>
/// <remarks>
/// The platform's reader is taken on first use; on the desktop it is the running engine's package folder. A folder is
/// listed once and its names kept. The reader and the listings are the running engine's, so a new engine reads its
/// own package afresh.
/// </remarks>
[Script]
public static class StreamingAssets
{
    /// <summary>The running engine's reader and listings.</summary>
    private static Package State => EngineModules.Current.Get<Package>();

    /// <summary>
    /// The whole packaged file as ASCII text: each byte above 127 becomes "?". A missing file throws
    /// <see cref="FileNotFoundException"/>.
    /// </summary>
    [Script]
    public static string ReadAllText(string filePath)
    {
        using var stream = AssetManager.Open(filePath);
        var available = checked((int)(stream.Length - stream.Position));
        var bytes = new byte[available];
        var read = stream.Read(bytes, 0, available);
        return Encoding.ASCII.GetString(bytes, 0, read);
    }

    /// <summary>Opens a packaged file for reading; a missing one throws <see cref="FileNotFoundException"/>.</summary>
    internal static Stream Open(string filePath) => AssetManager.Open(filePath);

    /// <summary>Whether the folder of <paramref name="filePath"/> lists its name.</summary>
    [Script]
    public static bool Existed(string filePath)
    {
        var cut = filePath.LastIndexOf('/');
        var folder = cut >= 0 ? filePath[..cut] : "";
        return GetFilesInDir(folder).Contains(filePath[(cut + 1)..]);
    }

    /// <summary>The names in a packaged folder, listed on the first question about it.</summary>
    public static IReadOnlySet<string> GetFilesInDir(string dir)
    {
        var state = State;
        var assets = state.Reader;
        if (!state.Folders.TryGetValue(dir, out var names))
        {
            names = new HashSet<string>(assets.List(dir), StringComparer.Ordinal);
            state.Folders[dir] = names;
        }

        return names;
    }

    private static IPackagedAssets AssetManager => State.Reader;

    /// <summary>One engine's reader of its packaged files, taken on first use, and the folders listed so far.</summary>
    private sealed class Package
    {
        private readonly IPackagedAssets? reader;

        public Package()
        {
            var root = Application.StreamingAssetsPath;
            if (EngineHost.Current is null)
                Log.Error("[StreamingAssets] No running engine (EngineHost.Current) to take the packaged files from.");
            else if (root.Length == 0)
                Log.Error("Can not get assetManager.");
            else
                reader = new PackageFolderAssets(root);
        }

        public Dictionary<string, HashSet<string>> Folders { get; } = new(StringComparer.Ordinal);

        public IPackagedAssets Reader => reader ?? throw new InvalidOperationException("Can not get assetManager.");
    }
}
