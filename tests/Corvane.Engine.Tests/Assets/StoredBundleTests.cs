using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Tests.Assets;

public sealed class StoredBundleTests : IDisposable
{
    private readonly TestEngine engine = new();
    private Bundle? bundle;

    public void Dispose()
    {
        bundle?.Unload(unloadAllLoadedObjects: true);
        engine.Dispose();
    }

    [Fact]
    public void A_bundle_gives_templates_data_assets_and_scenes_whose_references_reach_each_other()
    {
        var writer = new BundleWriter("world");
        writer.Add("data/tuning.asset", ContentDecoders.Data, nameof(Tuning),
            """{"type": "Tuning", "fields": {"gravity": 2}}"""u8);
        writer.Add("templates/lid.prefab", ContentDecoders.Template, nameof(Template),
            """{"root": {"name": "Lid", "components": [{"type": "Everything"}], "children": [{"name": "Hinge"}]}}"""u8);
        writer.Add("templates/chest.prefab", ContentDecoders.Template, nameof(Template),
            """
            {"root": {"name": "Chest", "components": [{"type": "Everything", "fields": {
              "target": {"asset": "templates/lid.prefab"}, "sound": {"asset": "data/tuning.asset"},
              "partner": {"asset": "templates/lid.prefab"}}},
              {"type": "Everything", "fields": {"target": {"asset": "templates/lid.prefab", "path": "Hinge"},
                "partner": {"asset": "templates/lid.prefab", "path": "Spring"}}}]}}
            """u8);
        writer.AddScene("scenes/yard.scene",
            """
            {"objects": [{"name": "Crate",
              "components": [{"type": "Everything", "fields": {"sound": {"asset": "data/tuning.asset"}}}]}]}
            """u8);
        bundle = Bundle.LoadFromMemory(writer.ToArray())!;
        using var log = new LogCapture();

        var chest = bundle.LoadAsset<Template>("templates/chest.prefab")!;
        // The chest refers to the lid only through its root; the collector must not take the lid's template.
        TestGarbage.Collect();
        var tuning = bundle.LoadAsset<Tuning>("data/tuning.asset")!;
        var lid = bundle.LoadAsset<Template>("templates/lid.prefab")!;
        var scene = SceneManager.Load("yard")!;
        var all = chest.Root.Get<Everything>()!;
        var second = chest.Root.GetAll<Everything>()[1];

        Assert.Equal(("chest", 2f), (chest.Name, tuning.Gravity));
        Assert.Same(lid.Root, all.Target);
        Assert.Same(lid.Root.Get<Everything>(), all.Partner);
        Assert.Same(tuning, all.Sound);
        Assert.Same(lid.Root.Transform.GetChild(0).SceneObject, second.Target);
        Assert.Null(second.Partner);
        Assert.Same(tuning, scene.GetRootObjects()[0].Get<Everything>()!.Sound);
        Assert.Same(lid.Root, bundle.LoadAsset<SceneObject>("templates/lid.prefab"));
        Assert.Null(bundle.LoadAsset<Template>("data/tuning.asset"));
        Assert.Equal(
            "templates/chest.prefab(5,58): $.root.components[1].fields.partner.path: \"templates/lid.prefab\" has no object at \"Spring\"",
            Assert.Single(log.OfKind(LogKind.Error)).Text);
    }

    [Fact]
    public void A_template_asked_for_as_its_root_object_first_is_the_same_template_asked_for_later()
    {
        var writer = new BundleWriter("world");
        writer.Add("templates/lid.prefab", ContentDecoders.Template, nameof(Template),
            """{"root": {"name": "Lid", "children": [{"name": "Hinge"}]}}"""u8);
        bundle = Bundle.LoadFromMemory(writer.ToArray())!;
        using var log = new LogCapture();

        var root = bundle.LoadAsset<SceneObject>("templates/lid.prefab");

        Assert.NotNull(root);
        Assert.Same(bundle.LoadAsset<Template>("templates/lid.prefab")!.Root, root);
        Assert.Empty(log.Entries);
    }
}
