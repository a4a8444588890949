using System.Globalization;
using System.Text;

namespace Corvane.Packer;

/// <summary>
/// Writes what a content server serves, as plain files that any static HTTP server can offer: every asset bundle
/// under its bare name (the loaders ask for "NAME?v=HASH", and the query is ignored), the manifest bundle, the
/// version, "file_info.txt" with every bundle's size, and the Lua manifest and Lua bundles at the same relative paths
/// as in the script-side cache. Downloaded Lua content is opened as it is, so it is served plain even when the
/// package holds it ciphered.
/// </summary>
internal static class ServerLayout
{
    /// <summary>The digest of the package that the folder was written from; it also marks the folder as ours.</summary>
    private const string StampName = ".build/package.txt";

    public static void Write(string package, string server, ContentKey? key)
    {
        StagedFolder.Recover(server);
        var state = BuildState.Load(package);
        var stamp = Path.Combine(server, StampName);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == state.Package)
            return;

        using var staged = new StagedFolder(server, StampName);
        var sizes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var (name, record) in state.Bundles)
        {
            var hash = Hash128.Parse(record.Hash);
            var source = Path.Combine(package, PackageLayout.PackagedBundleFile(name, hash));
            if (name.StartsWith(PackageLayout.LuaBundlePrefix, StringComparison.Ordinal))
            {
                staged.Write(PackageLayout.LuaBundleRelative(name, hash), Plain(source, key));
                continue;
            }

            File.Copy(source, staged.FileFor(name));
            sizes[name] = new FileInfo(source).Length;
        }

        var manifest = Path.Combine(package, PackageLayout.ManifestBundleFile);
        File.Copy(manifest, staged.FileFor(PackageLayout.ManifestBundleName));
        sizes[PackageLayout.ManifestBundleName] = new FileInfo(manifest).Length;
        File.Copy(Path.Combine(package, PackageLayout.VersionFile), staged.FileFor(PackageLayout.VersionName));
        staged.Write(PackageLayout.LuaManifestName, Plain(Path.Combine(package, PackageLayout.LuaManifestFile), key));
        staged.Write(PackageLayout.FileInfoName, FileInfoText(sizes));
        staged.Write(StampName, Encoding.ASCII.GetBytes(state.Package));
        staged.Commit();
    }

    /// <summary>One line a bundle: its name, a blank and its size in bytes.</summary>
    private static byte[] FileInfoText(SortedDictionary<string, long> sizes)
    {
        var text = new StringBuilder();
        foreach (var (name, size) in sizes)
            text.Append(name).Append(' ').Append(size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    private static byte[] Plain(string path, ContentKey? key) => key?.ReadPlain(path) ?? File.ReadAllBytes(path);
}
