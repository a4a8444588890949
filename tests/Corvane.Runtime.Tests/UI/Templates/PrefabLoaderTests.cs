/*
 * Checks two loaders that build a child object under their host when they are first enabled: one
 * loads its template from a content bundle over several frames, the other holds the template and
 * builds it during activation. Hosts start inactive so that the template and the waiting callbacks
 * are in place before enabling sets off the build. A wait made before the build is kept for later,
 * and one made afterwards is answered at once.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Tests.Content;
using Corvane.Runtime.UI.Templates;

namespace Corvane.Runtime.Tests.UI.Templates;

/// <summary>Sub-panels built from templates when first enabled, from a packaged bundle of the real asset road.</summary>
public sealed class PrefabLoaderTests : IDisposable
{
    private readonly ContentFixture content = new();

    public PrefabLoaderTests()
    {
        // The bundle has to be filled before it is packaged, and packaged before the engine starts
        // and the content boots from it.
        content.Bundle("ui", writer => writer.Add("settings.prefab", ContentDecoders.Template, nameof(Template),
            Encoding.UTF8.GetBytes("""{"root": {"name": "Settings", "children": [{"name": "Quality"}]}}""")));
        content.Package();
        content.Start();
        content.BootContent();
    }

    public void Dispose() => content.Dispose();

    private static UIPrefabLoaderAsync Loader(string asset, out SceneObject host)
    {
        host = new SceneObject("Late Settings");
        // Adding the loader to an active host would enable it before Prefab is set.
        host.SetActive(false);
        var loader = host.Add<UIPrefabLoaderAsync>();
        loader.Prefab = new AssetID("ui", asset);
        return loader;
    }

    /// <summary>
    /// The loader keeps a single pending callback, so the second Wait replaces the first. Once the
    /// instance exists nothing is stored, and each Wait calls back before it returns.
    /// </summary>
    [Fact]
    public void Of_two_early_waits_only_the_second_hears_and_enabling_again_mid_load_builds_one_instance()
    {
        var loader = Loader("settings.prefab", out var host);
        var heard = new List<string>();
        loader.Wait(_ => heard.Add("first"));
        loader.Wait(built => heard.Add("second " + built.Transform.Parent!.Name));
        host.SetActive(true);
        loader.Enabled = false;
        loader.Enabled = true;

        content.FramesUntil(() => heard.Count > 0);
        // Gives a second build, had the re-enabling started one, time to add another child.
        content.Engine!.Frames(5);

        Assert.Equal(["second Late Settings"], heard);
        Assert.Equal(1, host.Transform.ChildCount);
        loader.Wait(built => heard.Add("at once " + built.Name));
        loader.Wait(built => heard.Add("again"));
        Assert.Equal(["second Late Settings", "at once Settings(Clone)", "again"], heard);
    }

    /// <summary>
    /// A failure leaves the loader ready for another try and keeps the waiting callback: the one
    /// registered before the failed load receives the instance from the second.
    /// </summary>
    [Fact]
    public void A_failed_load_names_the_loader_and_the_next_enabling_tries_again()
    {
        using var log = new LogCapture();
        var loader = Loader("missing.prefab", out var host);
        SceneObject? built = null;
        loader.Wait(b => built = b);
        host.SetActive(true);
        content.FramesUntil(() => log.Entries.Any(e => e.Kind == LogKind.Error));
        Assert.Contains(log.Entries, e => e.Text.Contains("Late Settings") && e.Text.Contains("missing.prefab"));

        // Changing the asset alone is not relied on to start a load; the host is switched off and
        // on to enable the loader again.
        loader.Prefab = new AssetID("ui", "settings.prefab");
        host.SetActive(false);
        host.SetActive(true);
        content.FramesUntil(() => built is not null);
        Assert.Same(host.Transform, built!.Transform.Parent);
    }

    [Fact]
    public void A_held_template_is_built_when_the_loader_is_first_enabled()
    {
        var template = new SceneObject("Note");
        var host = new SceneObject("Panel");
        host.SetActive(false);
        var loader = host.Add<UIPrefabLoaderSync>();
        Prefab(loader) = template;
        SceneObject? built = null;
        loader.Wait(b => built = b);
        host.SetActive(true);
        // No frame has run, so the build and the callback both happened inside SetActive.
        Assert.Equal("Note(Clone)", built?.Name);
        host.SetActive(false);
        host.SetActive(true);
        Assert.Equal(1, host.Transform.ChildCount);
    }

    /// <summary>
    /// Gives a reference to the non-public field, so assigning to the call writes it. The name is
    /// matched at run time, and renaming the field breaks the test without a compile error.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "prefab")]
    private static extern ref SceneObject? Prefab(UIPrefabLoaderSync loader);
}
