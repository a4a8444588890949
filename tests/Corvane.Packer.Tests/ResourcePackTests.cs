/*
 * Adds an animator controller under resources/ to the sources before each test and follows it
 * through the pack. It must land in a bundle of its own that the engine's Resources class reads by
 * path, and stay out of the manifest and the server's output. Other tests check that this bundle
 * is reused when unchanged and that ordinary bundles may not refer into it.
 */
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;

namespace Corvane.Packer.Tests;

/// <summary>The sources' top folder "resources/": packed with the game, beside the bundles, and read by path.</summary>
public sealed class ResourcePackTests : IDisposable
{
    /// <summary>
    /// Loading drops the top folder and the extension, so the tests ask for
    /// "TestController/Role/1201_ Controller2". The space after the underscore is part of the name.
    /// </summary>
    private const string ControllerPath = "resources/TestController/Role/1201_ Controller2.controller";

    private readonly SourceFolder sources = new();

    public ResourcePackTests()
    {
        sources.Write(ControllerPath, """
            { "parameters": [ { "name": "status", "type": "int" } ],
              "layers": [ { "states": [ { "name": "Idle" }, { "name": "Walk" } ] } ] }
            """);
    }

    public void Dispose() => sources.Dispose();

    [Fact]
    public void The_resource_bundle_ships_beside_the_bundles_outside_the_manifest_and_the_server()
    {
        var server = sources.PathOf("server");

        var packed = sources.Pack(server: server);

        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        var files = SourceFolder.Snapshot(sources.Package).Keys;
        Assert.Contains(Resources.BundleFile, files);
        Assert.DoesNotContain(files, f => f.StartsWith("AssetBundle/resources", StringComparison.Ordinal));
        Assert.DoesNotContain("resources", sources.OpenManifest().GetAllBundles());
        Assert.DoesNotContain(SourceFolder.Snapshot(server).Keys, f => f.Contains("resources", StringComparison.Ordinal));

        // The engine is given the finished package folder, so it can be made only after the pack.
        using var engine = new TestEngine(packageFolder: sources.Package);
        var controller = Resources.Load<AnimatorController>("TestController/Role/1201_ Controller2");
        Assert.Equal("status", Assert.Single(controller!.Parameters).Name);
        // A path that differs in its last character alone gives null, not the nearest match.
        Assert.Null(Resources.Load<AnimatorController>("TestController/Role/1201_ Controller1"));
    }

    [Fact]
    public void Packing_again_unchanged_reuses_the_resource_bundle()
    {
        Assert.True(sources.Pack().Succeeded);
        var first = File.ReadAllBytes(Path.Combine(sources.Package, Resources.BundleFile));
        // A new file in another bundle gives the second run something to pack, so the resource
        // bundle's reuse is tested within a real run.
        sources.Write("data/more.json", "{}");

        var again = sources.Pack();

        Assert.True(again.Succeeded, string.Join("\n", again.Errors));
        Assert.DoesNotContain("resources", again.Rebuilt);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(sources.Package, Resources.BundleFile)));
    }

    /// <summary>
    /// The prefab names the controller without its extension, in a form that would otherwise
    /// resolve. The single fault is laid on the file that holds the reference, not on the
    /// controller.
    /// </summary>
    [Fact]
    public void A_bundles_reference_into_resources_is_a_fault()
    {
        sources.Write("templates/villain.prefab", """
            { "root": { "name": "Villain", "components": [
              { "type": "Badge", "fields": { "icon": { "asset": "resources/TestController/Role/1201_ Controller2" } } } ] } }
            """);

        var packed = sources.Pack();

        var fault = Assert.Single(packed.Errors);
        Assert.Equal("templates/villain.prefab", fault.File);
        Assert.Contains("lies in resources/", fault.Message, StringComparison.Ordinal);
    }
}
