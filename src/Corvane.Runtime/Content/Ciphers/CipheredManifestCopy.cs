using Corvane.Engine.Platform;
using Corvane.Runtime.Content.Packaged;

namespace Corvane.Runtime.Content.Ciphers;

/// <summary>
/// With content encryption on, the Lua side reads the packaged Lua bundle manifest from its first-run copy under
/// "CacheBundle", where <see cref="EncryptMgr.ReadEncryptFile"/> deciphers it. This puts that copy in place at
/// start-up, before the Lua side first reads it, so a build with a key starts even where no first-run copy of the
/// whole package has been made.
/// </summary>
public static class CipheredManifestCopy
{
    /// <summary>The manifest among the packaged files, and under "CacheBundle" for its copy.</summary>
    public const string ManifestPath = "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua";

    private const string CacheBundleFolder = "CacheBundle";

    /// <summary>
    /// Copies the packaged manifest, byte for byte (ciphered it stays), over its copy in "CacheBundle" under the data
    /// folder, so a changed package never leaves an old copy behind. Does nothing, and returns false, while content
    /// encryption is off (call it after <see cref="EncryptMgr.InitEncryptKey"/>) or when the package has no manifest.
    /// </summary>
    public static bool CopyPackagedManifest()
    {
        if (!EncryptMgr.IsEncryptAsset())
            return false;

        byte[] bytes;
        try
        {
            using var source = StreamingAssets.Open(ManifestPath);
            using var buffer = new MemoryStream();
            source.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        catch (FileNotFoundException)
        {
            return false;
        }

        var target = Path.Combine(Application.PersistentDataPath, CacheBundleFolder, ManifestPath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.Write(target, bytes, static (stream, bytes) => stream.Write(bytes));
        return true;
    }
}
