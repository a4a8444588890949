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
/// <remarks>
/// The developer tools read the same folder: "md5_list.txt" and "LuaAssetBundle/lua_md5_list.txt" with every asset
/// and Lua bundle's hash, each Lua bundle also under its bare name, the manifest bundle also as "AssetBundle", the
/// asset bundles' hashes as the Lua chunk "AssetBundle.lua", and "auto_build_time.txt", which changes with every
/// package written.
/// </remarks>
internal static class ServerLayout
{
    /// <summary>The digest of the package that the folder was written from; it also marks the folder as ours.</summary>
    private const string StampName = ".build/package.txt";

    /// <summary>
    /// What a bundle is served as when its bare name is also the folder of nested bundles ("scenes" beside
    /// "scenes/map/valley_main"): static servers answer a request for a folder with its index file.
    /// </summary>
    private const string FolderIndexName = "index.html";

    public static void Write(string package, string server, ContentKey? key)
    {
        StagedFolder.Recover(server);
        var state = BuildState.Load(package);
        var stamp = Path.Combine(server, StampName);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == state.Package)
            return;

        using var staged = new StagedFolder(server, StampName);
        var sizes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var assetHashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var luaHashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, record) in state.Bundles)
        {
            // It ships with the game and is not updated.
            if (name == PackageLayout.ResourceBundleName)
                continue;
            var hash = Hash128.Parse(record.Hash);
            var source = Path.Combine(package, PackageLayout.PackagedBundleFile(name, hash));
            if (name.StartsWith(PackageLayout.LuaBundlePrefix, StringComparison.Ordinal))
            {
                var plain = Plain(source, key);
                staged.Write(PackageLayout.LuaBundleRelative(name, hash), plain);
                staged.Write(PackageLayout.LuaFolder + name, plain);
                luaHashes[name] = record.Hash;
                continue;
            }

            File.Copy(source, staged.FileFor(ServedName(name, state.Bundles.Keys)));
            sizes[name] = new FileInfo(source).Length;
            assetHashes[name] = record.Hash;
        }

        var manifest = Path.Combine(package, PackageLayout.ManifestBundleFile);
        File.Copy(manifest, staged.FileFor(PackageLayout.ManifestBundleName));
        File.Copy(manifest, staged.FileFor(PackageLayout.ServerManifestName));
        sizes[PackageLayout.ManifestBundleName] = new FileInfo(manifest).Length;
        File.Copy(Path.Combine(package, PackageLayout.VersionFile), staged.FileFor(PackageLayout.VersionName));
        staged.Write(PackageLayout.LuaManifestName, Plain(Path.Combine(package, PackageLayout.LuaManifestFile), key));
        staged.Write(PackageLayout.FileInfoName, ListText(sizes, static size => size.ToString(CultureInfo.InvariantCulture)));
        staged.Write(PackageLayout.DigestListName, ListText(assetHashes, static hash => hash));
        staged.Write(PackageLayout.LuaDigestListName, ListText(luaHashes, static hash => hash));
        staged.Write(PackageLayout.AssetListName, LuaManifest.WriteAssetList(assetHashes.Select(static h => (h.Key, h.Value))));
        staged.Write(PackageLayout.BuildTimeName, Encoding.ASCII.GetBytes(state.Package));
        staged.Write(StampName, Encoding.ASCII.GetBytes(state.Package));
        staged.Commit();
    }

    /// <summary>The bundle's bare name, or its folder's index file where nested bundles lie below that name.</summary>
    private static string ServedName(string name, IEnumerable<string> bundles)
    {
        var folder = name + "/";
        return bundles.Any(b => b.StartsWith(folder, StringComparison.Ordinal)) ? folder + FolderIndexName : name;
    }

    /// <summary>One line a bundle: its name, a blank and its value.</summary>
    private static byte[] ListText<T>(SortedDictionary<string, T> values, Func<T, string> format)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in values)
            text.Append(name).Append(' ').Append(format(value)).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    private static byte[] Plain(string path, ContentKey? key) => key?.ReadPlain(path) ?? File.ReadAllBytes(path);
}
