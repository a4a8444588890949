using Corvane.Engine.Assets;
using Corvane.Runtime.Content.Boot;

namespace Corvane.Packer;

/// <summary>
/// Where things lie in a package and in a server folder. Paths are relative, with '/' between folders; the package
/// folder is the root of packaged files, so these are also the names that <see cref="FileListName"/> lists.
/// </summary>
public static class PackageLayout
{
    /// <summary>Every packaged content file, one relative path a line, plain ASCII with line feeds.</summary>
    public const string FileListName = "file_list.txt";

    /// <summary>The deployment values, copied from the sources as they are.</summary>
    public const string SettingsName = "settings.json";

    /// <summary>
    /// The bundle of the sources' top folder "resources/", which ships with the game beside the bundle folder and is
    /// read through <see cref="Resources"/>: no bundle of the manifest, and not served.
    /// </summary>
    public const string ResourceBundleName = Resources.Folder;

    /// <summary>The folder of bundles, the version file and the Lua bundles.</summary>
    public const string BundleFolder = "AssetBundle/";

    /// <summary>The bundle that holds the bundle manifest; its file has no hash in its name.</summary>
    public const string ManifestBundleName = ContentHost.ManifestBundle;

    /// <summary>The package's version text, from the setting "version".</summary>
    public const string VersionName = "version.txt";

    /// <summary>The folder of the Lua manifest and of the Lua bundles, in the package and on the server.</summary>
    public const string LuaFolder = "LuaAssetBundle/";

    /// <summary>The Lua manifest: a Lua chunk that names every Lua bundle, its hash and the sources it holds.</summary>
    public const string LuaManifestName = LuaFolder + "LuaAssetBundle.lua";

    /// <summary>What every Lua bundle's name begins with.</summary>
    public const string LuaBundlePrefix = "lua/";

    /// <summary>The root under which Lua sources are named inside their bundles.</summary>
    public const string LuaAssetRoot = "Assets/Game/LuaBundle/";

    /// <summary>The server's list of bundle names and sizes.</summary>
    public const string FileInfoName = "file_info.txt";

    /// <summary>The server's list of asset bundles and their hashes, "NAME HASH" a line.</summary>
    public const string DigestListName = "md5_list.txt";

    /// <summary>The server's list of Lua bundles and their hashes, in the Lua folder, in the same form.</summary>
    public const string LuaDigestListName = LuaFolder + "lua_md5_list.txt";

    /// <summary>The server's copy of the manifest bundle under the name that the developer tools ask for.</summary>
    public const string ServerManifestName = "AssetBundle";

    /// <summary>The server's Lua chunk that lists the asset bundles and their hashes.</summary>
    public const string AssetListName = "AssetBundle.lua";

    /// <summary>The server's build stamp: the digest of the package it was written from.</summary>
    public const string BuildTimeName = "auto_build_time.txt";

    /// <summary>The packer's record of what it built from which sources, kept with the package it describes.</summary>
    public const string BuildStateName = ".build/state.json";

    /// <summary>The package file of a bundle: its name, a dash and its hash text.</summary>
    public static string BundleFile(string bundleName, Hash128 hash) => $"{BundleFolder}{bundleName}-{hash}";

    /// <summary>
    /// A bundle's file in the package: a Lua bundle's below the Lua folder, the resource bundle's beside the bundle
    /// folder, others' in the bundle folder.
    /// </summary>
    public static string PackagedBundleFile(string bundleName, Hash128 hash) =>
        bundleName == ResourceBundleName ? Resources.BundleFile
        : bundleName.StartsWith(LuaBundlePrefix, StringComparison.Ordinal)
            ? BundleFolder + LuaBundleRelative(bundleName, hash)
            : BundleFile(bundleName, hash);

    public static string ManifestBundleFile => BundleFolder + ManifestBundleName;

    public static string VersionFile => BundleFolder + VersionName;

    public static string LuaManifestFile => BundleFolder + LuaManifestName;

    /// <summary>A Lua bundle's file below <see cref="LuaFolder"/>, in the package or on the server.</summary>
    public static string LuaBundleRelative(string bundleName, Hash128 hash) => $"{LuaFolder}{bundleName}-{hash}";

    /// <summary>The name a Lua source has inside its bundle, lower case: "lib/startup.lua" is
    /// "assets/game/luabundle/lib/startup.lua.bytes".</summary>
    public static string LuaAssetPath(string luaPath) => (LuaAssetRoot + luaPath + ".bytes").ToLowerInvariant();

    /// <summary>The same name as the Lua manifest lists it.</summary>
    public static string LuaManifestEntry(string luaPath) => LuaAssetRoot + luaPath + ".bytes";
}
