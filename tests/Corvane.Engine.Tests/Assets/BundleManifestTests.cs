/*
 * Checks the dependency answers of a BundleManifest and its survival after the bundle that stored
 * it is unloaded. Both tests use the same small graph, which contains cycles, variants and a
 * dependency that is not listed. One queries the manifest directly, the other writes it to a
 * bundle, loads it back and queries the copy.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

public sealed class BundleManifestTests : IDisposable
{
    private static readonly Hash128 hashOfA = new(1, 2, 3, 4);

    // a needs b and c; b needs d; c needs a back; d needs b back; e is alone; c also names one that is not listed.
    private readonly BundleManifest manifest = new(
    [
        new ManifestBundle("a", hashOfA, "", ["b", "c"]),
        new ManifestBundle("b", new Hash128(5, 6, 7, 8), "", ["d"]),
        new ManifestBundle("c", new Hash128(9, 9, 9, 9), "", ["a", "gone"]),
        new ManifestBundle("d", new Hash128(1, 0, 0, 0), "", ["b"]),
        new ManifestBundle("ui/atlas.hd", new Hash128(0, 0, 0, 2), "hd", []),
        new ManifestBundle("ui/atlas.sd", new Hash128(0, 0, 0, 3), "sd", []),
        new ManifestBundle("e", new Hash128(0, 0, 0, 1), "", []),
    ]);

    public void Dispose() => Bundle.UnloadAll(unloadAllObjects: true);

    /// <summary>
    /// Traced for c: its direct dependencies a and gone come first, then b through a, then d
    /// through b. The ways back to c and b add nothing, and gone is reported although the manifest
    /// has no entry for it.
    /// </summary>
    [Theory]
    [InlineData("a", "b c", "b c d gone")]
    [InlineData("b", "d", "d")]
    [InlineData("c", "a gone", "a gone b d")]
    [InlineData("d", "b", "b")]
    [InlineData("e", "", "")]
    [InlineData("unlisted", "", "")]
    public void Gives_direct_and_all_dependencies_nearest_first_through_cycles(string name, string direct, string all)
    {
        Assert.Equal(Split(direct), manifest.GetDirectDependencies(name));
        Assert.Equal(Split(all), manifest.GetAllDependencies(name));
        // Asked a second time to show that the first call left nothing behind that changes the
        // answer.
        Assert.Equal(Split(all), manifest.GetAllDependencies(name));
    }

    [Fact]
    public void Lives_in_a_bundle_of_its_own_and_outlives_it()
    {
        var writer = new BundleWriter("manifest");
        writer.AddManifest(manifest);
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        var loaded = bundle.LoadAsset<BundleManifest>(BundleManifest.EntryPath)!;
        // Unloaded before the first query, so the answers below cannot depend on an open bundle.
        bundle.Unload(unloadAllLoadedObjects: false);

        Assert.False(loaded.IsMissing);
        Assert.Equal(["a", "b", "c", "d", "ui/atlas.hd", "ui/atlas.sd", "e"], loaded.GetAllBundles());
        Assert.Equal(["ui/atlas.hd", "ui/atlas.sd"], loaded.GetAllBundlesWithVariant());
        Assert.Equal(hashOfA, loaded.GetBundleHash("a"));
        // An unlisted name gives an invalid hash, not an exception.
        Assert.False(loaded.GetBundleHash("unlisted").IsValid);
        Assert.Equal(["a", "gone", "b", "d"], loaded.GetAllDependencies("c"));
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty array, which stands for no dependencies; a plain
    /// split would give one empty name.
    /// </summary>
    private static string[] Split(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
