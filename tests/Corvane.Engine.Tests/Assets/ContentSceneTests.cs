using System.Text;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Tests.Assets;

public sealed class ContentSceneTests : IDisposable
{
    private const string Town = """
        {"objects": [
          {"name": "Well", "id": 1, "components": [{"type": "Waker", "fields": {"value": 5}}]},
          {"name": "Sign", "components": [{"type": "Everything", "fields": {"target": {"ref": 1}}}]}
        ]}
        """;

    private readonly TestEngine engine = new();
    private readonly ContentSceneSource source;

    public ContentSceneTests()
    {
        var files = new Dictionary<string, string> { ["scenes/town.scene"] = Town, ["scenes/cave.scene"] = "{" };
        source = new ContentSceneSource(files.Keys, path => Encoding.UTF8.GetBytes(files[path]));
        SceneManager.AddSource(source);
    }

    public void Dispose()
    {
        SceneManager.RemoveSource(source);
        engine.Dispose();
    }

    [Fact]
    public void A_scene_file_loads_by_name_with_its_objects_awake_after_all_exist()
    {
        Waker.Journal.Clear();

        var scene = SceneManager.Load("town")!;
        var roots = scene.GetRootObjects();

        Assert.Equal(("town", "scenes/town.scene", 0), (scene.Name, scene.Path, scene.BuildIndex));
        Assert.Equal(["Well", "Sign"], roots.Select(r => r.Name));
        Assert.Same(roots[0], roots[1].Get<Everything>()!.Target);
        Assert.Equal(["Well.create 5", "Well.enable 5"], Waker.Journal);
        Assert.Equal(Town.Length > 0, ContentFiles.WriteScene(scene).Length > 0);
    }

    [Fact]
    public void Reading_a_scene_file_outside_a_load_wakes_its_objects_only_once_their_fields_are_filled()
    {
        Waker.Journal.Clear();

        Assert.Empty(ContentFiles.ReadScene(Encoding.UTF8.GetBytes(Town), "town.scene"));

        Assert.Equal(["Well.create 5", "Well.enable 5"], Waker.Journal);
    }

    [Fact]
    public void A_scene_file_with_faults_logs_them_and_still_loads()
    {
        using var log = new LogCapture();

        var scene = SceneManager.Load(1);

        Assert.NotNull(scene);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.StartsWith("scenes/cave.scene(1,", StringComparison.Ordinal));
    }

    [Fact]
    public void A_written_scene_reads_back_to_the_same_bytes()
    {
        var scene = SceneManager.Load("scenes/town.scene")!;
        var written = ContentFiles.WriteScene(scene);

        var again = new SceneCatalog().Add("again", _ => Assert.Empty(ContentFiles.ReadScene(written, "again.scene")));
        SceneManager.AddSource(again);
        var reloaded = SceneManager.Load("again")!;
        SceneManager.RemoveSource(again);

        Assert.Equal(Encoding.UTF8.GetString(written), Encoding.UTF8.GetString(ContentFiles.WriteScene(reloaded)));
    }
}
