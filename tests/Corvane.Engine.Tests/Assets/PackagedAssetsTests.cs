using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

public sealed class PackagedAssetsTests : IDisposable
{
    private readonly BundleFixture files = new();
    private readonly EngineHost host;

    public PackagedAssetsTests()
    {
        files.Write(PackagedAssets.BundleFile, BundleFixture.Build("resources"));
        host = new EngineHost(new EngineOptions { FixedFrameStep = 0.02f, PackageFolder = files.Folder });
    }

    public void Dispose()
    {
        files.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Load_by_a_path_without_extension_from_the_package_and_reopen_after_all_bundles_unload()
    {
        var script = PackagedAssets.Load<TextAsset>("lua/main");
        Assert.Equal("print('hello')", script!.Text);
        Assert.Same(script, PackagedAssets.Load<TextAsset>("lua/main"));
        Assert.Null(PackagedAssets.Load<TextAsset>("lua/absent"));

        Bundle.UnloadAll(unloadAllObjects: false);

        Assert.Equal("""{ "sword": 3 }""", PackagedAssets.Load<TextAsset>("data/items")!.Text);
    }
}
