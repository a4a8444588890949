using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly BundleFixture files = new();
    private readonly EngineHost host;

    public ResourcesTests()
    {
        // Entries as the packer names those of the sources' top folder "resources/": full paths in lower case.
        files.Write(Resources.BundleFile, BundleFixture.Build(
            Resources.Folder,
            ("resources/lua/main.lua", "print('hello')"),
            ("resources/data/items.json", """{ "sword": 3 }"""),
            ("resources/testcontroller/role/1201_ controller2.controller", "a controller's stand-in"),
            ("main.lua", "outside the folder")));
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
        var script = Resources.Load<TextAsset>("lua/main");
        Assert.Equal("print('hello')", script!.Text);
        Assert.Same(script, Resources.Load<TextAsset>("lua/main"));
        Assert.Null(Resources.Load<TextAsset>("lua/absent"));

        Bundle.UnloadAll(unloadAllObjects: false);

        Assert.Equal("""{ "sword": 3 }""", Resources.Load<TextAsset>("data/items")!.Text);
    }

    [Theory]
    [InlineData("TestController/Role/1201_ Controller2", "a controller's stand-in")]
    [InlineData("TestController/Role/1201_ Controller2.controller", "a controller's stand-in")]
    [InlineData("main", null)]
    [InlineData("", null)]
    [InlineData("TestController/Role/1201_ Controller3", null)]
    public void A_path_is_read_below_the_resources_folder_whatever_its_case(string path, string? text) =>
        Assert.Equal(text, (Resources.Load(path, typeof(TextAsset)) as TextAsset)?.Text);
}
