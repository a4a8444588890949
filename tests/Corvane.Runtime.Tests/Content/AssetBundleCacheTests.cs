/*
 * Checks where AssetBundleCache finds bundle files on disk: first in the writable cache folder,
 * then in the package, whose list of files decides what counts as present there. ContentFixture
 * makes the bundles and both folders, and files are named by bundle name, dash and hash. Missing
 * files are reported as an empty path, not by an exception. The stored version text and the parser
 * of the file size list are covered as well.
 */
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Tests.Content;

public sealed class AssetBundleCacheTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    private AssetBundleCache NewCache() => new(content.DataFolder, content.PackageFolder);

    [Fact]
    public void A_cached_copy_beats_a_packaged_one_and_a_packaged_file_that_the_list_lacks_is_not_found()
    {
        content.Bundle("ui");
        content.Bundle("unlisted");
        // The bundle's file is put in the package but left out of the package's list, so the
        // lookups below must go by the list and not by the disk.
        content.Package(unlisted: "unlisted");
        var cache = NewCache();

        Assert.Equal(Path.Combine(content.PackageFolder, "AssetBundle", content.FileName("ui")),
            cache.GetLocalPath("ui", content.HashOf("ui")));
        Assert.Equal("", cache.GetLocalPath("unlisted", content.HashOf("unlisted")));
        Assert.False(cache.IsVersionCached("unlisted", content.HashOf("unlisted")));

        // The cache object exists already when this copy is written, so its lookup has to notice
        // files that arrive later.
        content.WriteCached(content.FileName("ui"), content.Files["ui"]);
        Assert.Equal(Path.Combine(content.CacheFolder, content.FileName("ui")), cache.GetLocalPath("ui", content.HashOf("ui")));
        // The path is given with a backslash and must still match the package's entry.
        Assert.True(cache.ExistedInStreaming("AssetBundle\\" + content.FileName("ui")));
    }

    [Fact]
    public void Any_hash_takes_a_cached_copy_first_and_only_a_hash_text_after_the_dash()
    {
        var wanted = content.Bundle("ui");
        var other = content.Bundle("ui-common");
        content.Package();
        var stale = new Hash128(1, 2, 3, 4);

        // Neither another bundle whose name goes on after a dash, nor a download left half written, is "ui".
        content.WriteCached("ui-common-" + other, content.Files["ui-common"]);
        content.WriteCached("ui-" + stale + ".4242.1.tmp", [1, 2, 3]);
        var cache = NewCache();
        // No file carries this hash, so whatever is returned was found by the bundle name alone.
        var missing = new Hash128(9, 9, 9, 9);
        Assert.Equal(Path.Combine(content.PackageFolder, "AssetBundle", "ui-" + wanted),
            cache.GetLocalPathIgnoreHash("ui", missing));

        // The packaged file was the answer a moment ago. A cached copy now takes its place,
        // although its hash is not the wanted one either.
        content.WriteCached("ui-" + stale, content.Files["ui"]);
        Assert.Equal(Path.Combine(content.CacheFolder, "ui-" + stale), cache.GetLocalPathIgnoreHash("ui", missing));
        Assert.Equal("", cache.GetLocalPathIgnoreHash("nothing", missing));

        // Nor does a name with wildcard characters take the files of another bundle.
        Assert.Equal("", cache.GetLocalPathIgnoreHash("u?", missing));
        Assert.Equal("", cache.GetLocalPathIgnoreHash("*", missing));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("ui/../../outside")]
    public void A_bundle_name_that_leaves_the_cache_folder_has_no_path_and_is_found_nowhere(string name)
    {
        // The first and third names lead one level above the cache folder, and the second is a
        // rooted path, for which Path.Combine would drop the folder in front. This file shows that
        // DeleteCache ignores such names without throwing.
        File.WriteAllBytes(Path.Combine(content.DataFolder, "outside"), [1]);
        var cache = NewCache();

        Assert.Null(cache.GetCachePath(name));
        Assert.Equal("", cache.GetLocalPath(name));
        Assert.Null(cache.LoadFromCacheSync(name));
        cache.DeleteCache(name);
        Assert.True(File.Exists(Path.Combine(content.DataFolder, "outside")));
    }

    [Fact]
    public void The_version_falls_back_to_the_packaged_one_after_the_cache_is_cleared()
    {
        content.WritePackaged("version.txt", "1.0.0"u8.ToArray());
        var cache = NewCache();
        cache.SaveVersion("1.0.1");
        Assert.Equal("1.0.1", cache.LoadVersion());

        // Clearing removes the whole folder, so the later SaveVersion has to create it again
        // before it can write.
        cache.ClearCache();
        Assert.False(Directory.Exists(content.CacheFolder));
        Assert.Equal("1.0.0", cache.LoadVersion());

        cache.SaveVersion("1.0.2");
        Assert.Equal("1.0.2", File.ReadAllText(Path.Combine(content.CacheFolder, "version.txt")));
    }

    /// <summary>
    /// Names and sizes alternate between blanks or line ends. The second text has three words, so
    /// "world" lacks its size; in the third "big" is no number. Both log one error, and unknown
    /// names have size 0.
    /// </summary>
    [Theory]
    [InlineData("ui 1024\r\nworld 2048\r\n", true, 2048)]
    [InlineData("ui 1024\nworld", false, 0)]
    [InlineData("ui 1024\nworld big", false, 0)]
    public void The_file_size_list_parses_pairs_and_fails_on_an_odd_count_or_a_bad_size(string text, bool parsed,
        int worldSize)
    {
        using var log = new LogCapture();
        var info = new AssetBundleFileInfo();

        Assert.Equal(parsed, info.Parse(text));
        Assert.Equal(parsed, info.Loaded);
        Assert.Equal(worldSize, info.GetSize("world"));
        Assert.Equal(0, info.GetSize("unlisted"));
        Assert.Equal(parsed ? 0 : 1, log.OfKind(LogKind.Error).Count());
    }
}
