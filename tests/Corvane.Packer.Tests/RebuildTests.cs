/*
 * Packs small source folders, often twice, and compares what each run reports and writes. The
 * tests read the names of the rebuilt bundles, the up-to-date flag, file times, and snapshots that
 * map each path in a package to its bytes. The cipher test packs one folder with a content key and
 * one without, and uses the plain package as the expected result.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Packer.Tests;

/// <summary>Same sources, same bytes; changed sources, only their bundles built again; a key, ciphered Lua.</summary>
public sealed class RebuildTests : IDisposable
{
    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        var other = sources.PathOf("other");
        Assert.True(sources.Pack().Succeeded);
        // The second pack goes to a folder of its own, so it cannot match merely by finding the
        // first one's files in place.
        Assert.True(sources.Pack(other).Succeeded);

        Assert.Equal(SourceFolder.Snapshot(sources.Package), SourceFolder.Snapshot(other));
    }

    [Fact]
    public void A_second_run_over_unchanged_sources_writes_nothing()
    {
        Assert.Equal(["art", "data", "lua/lib", "lua/ui", "templates"], sources.Pack().Rebuilt);
        var fileList = Path.Combine(sources.Package, "file_list.txt");
        var written = File.GetLastWriteTimeUtc(fileList);

        var again = sources.Pack();

        Assert.True(again.UpToDate);
        Assert.Empty(again.Rebuilt);
        Assert.Equal(written, File.GetLastWriteTimeUtc(fileList));

        // Touched but not changed: still nothing to build.
        File.SetLastWriteTimeUtc(Path.Combine(sources.Sources, "data/items.json"), DateTime.UtcNow.AddMinutes(1));
        // The first of these runs meets a newer file time over the same content, and the second
        // meets whatever the first left behind. A packer that judged by time alone would rebuild
        // the data bundle here.
        Assert.True(sources.Pack().UpToDate);
        Assert.True(sources.Pack().UpToDate);
        Assert.Equal(written, File.GetLastWriteTimeUtc(fileList));
    }

    [Theory]
    [InlineData("data/items.json", """{ "items": [ "sword", "shield" ] }""", "data")]
    [InlineData("lua/ui/main.lua", "return {}\n", "lua/ui")]
    [InlineData("art/icons/Sword.png", "another picture", "art")]
    public void A_changed_source_rebuilds_its_bundle_alone(string file, string text, string bundle)
    {
        Assert.True(sources.Pack().Succeeded);
        var before = SourceFolder.Snapshot(sources.Package);

        sources.Write(file, text);
        var again = sources.Pack();

        Assert.Equal([bundle], again.Rebuilt);
        var after = SourceFolder.Snapshot(sources.Package);
        // Taking the paths of both snapshots finds files that were added, removed or altered. The
        // hyphen keeps just the bundle files, whose names end in a hash, and drops files such as
        // file_list.txt.
        var changed = before.Keys.Union(after.Keys)
            .Where(p => !before.TryGetValue(p, out var b) || !after.TryGetValue(p, out var a)
                        || !b.AsSpan().SequenceEqual(a))
            .Where(static p => p.Contains('-'));
        var stem = bundle.StartsWith("lua/") ? $"AssetBundle/LuaAssetBundle/{bundle}-" : $"AssetBundle/{bundle}-";
        Assert.All(changed, p => Assert.StartsWith(stem, p));
        // One bundle accounts for two paths: the file under its old hash is gone and one under its
        // new hash has appeared.
        Assert.Equal(2, changed.Count());
    }

    [Fact]
    public void A_content_key_ciphers_the_lua_manifest_and_lua_bundles_and_nothing_else()
    {
        using var keyed = new SourceFolder("""{ "version": "1", "channel": { "encryptKey": "7, 200, 33" } }""");
        Assert.True(keyed.Pack().Succeeded);
        Assert.True(sources.Pack().Succeeded);
        var plain = SourceFolder.Snapshot(sources.Package);
        var ciphered = SourceFolder.Snapshot(keyed.Package);
        var manifestFile = Path.Combine(keyed.Package, "AssetBundle/LuaAssetBundle/LuaAssetBundle.lua");

        // Once deciphered, the manifest equals the plain one, so both packages name their Lua
        // bundles by the same hashes. That is why the single path built below finds the library in
        // either snapshot.
        var manifest = Decipher(manifestFile);
        Assert.Equal(plain["AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"], manifest);
        Assert.NotEqual(manifest, ciphered["AssetBundle/LuaAssetBundle/LuaAssetBundle.lua"]);
        var libHash = LayoutTests.LuaBundleHash(System.Text.Encoding.UTF8.GetString(manifest), "lua/lib");
        var lib = $"AssetBundle/LuaAssetBundle/lua/lib-{libHash}";
        // Read without the key, the ciphered bytes are not accepted as a bundle.
        Assert.Null(Bundle.LoadFromMemory(ciphered[lib]));
        Assert.Equal(plain[lib], Decipher(Path.Combine(keyed.Package, lib)));

        // Compares the bundles outside the Lua folder byte for byte. version.txt and whatever lies
        // outside AssetBundle/ are passed over.
        foreach (var (path, bytes) in ciphered)
        {
            var asset = path.StartsWith("AssetBundle/") && !path.StartsWith("AssetBundle/LuaAssetBundle/");
            if (asset && path != "AssetBundle/version.txt")
                Assert.Equal(plain[path], bytes);
        }
    }

    /// <summary>
    /// The key must be set before the first read, and its numbers must match those in the settings
    /// of the keyed source folder. The whole file has to arrive in one read, or the assertion
    /// fails.
    /// </summary>
    private static byte[] Decipher(string path)
    {
        using var stream = new EncryptStream(path, FileMode.Open);
        stream.SetEncryptKey([7, 200, 33]);
        var bytes = new byte[stream.Length];
        Assert.Equal(bytes.Length, stream.Read(bytes, 0, bytes.Length));
        return bytes;
    }
}
