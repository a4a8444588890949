using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Input;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.DevTools.Login;
using Corvane.Runtime.DevTools.TestScene;
using Corvane.Runtime.Tests.DevTools.Login;

namespace Corvane.Runtime.Tests.DevTools.TestScene;

/// <summary>
/// A developer server whose sources hold the test ground's content: the map scene "Valley_Main" (its "Main" at
/// (3, 0, 4) over a walkable ground whose top is at height 1.5), the camera rig, the role, the shadow projector and the
/// role's test controller among the packaged resources. <see cref="Enter"/> loads the map as the scene viewer does.
/// </summary>
internal sealed class TestGround : IDisposable
{
    public const float GroundTop = 1.5f;

    public static readonly Vector3 DriverPlace = new(3f, 0f, 4f);

    private const string LayersSettings = """
        { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Walkable", "", "",
          "", "", "", "BigBuilding", "SmallBuilding", "", "", "", "", "", "", "CastShadow"] }
        """;

    private readonly DeveloperServer server;
    private readonly string data = Directory.CreateTempSubdirectory("corvane-testground-").FullName;
    private readonly string? sampleCopy;

    /// <param name="fromSample">Serves a copy of the sample game's sources in place of the test's own content.</param>
    public TestGround(bool fromSample = false)
    {
        if (fromSample)
        {
            sampleCopy = Directory.CreateTempSubdirectory("corvane-testground-sample-").FullName;
            CopyFolder(SampleFolder(), sampleCopy);
            server = new DeveloperServer(sources: sampleCopy);
            Start(Settings.Parse(File.ReadAllText(Path.Combine(SampleFolder(), "settings.json"))));
            return;
        }

        server = new DeveloperServer();
        server.Write("scenes/map/valley_main/.bundle", "");
        server.Write("scenes/map/valley_main/Valley_Main.scene", """
            {"objects": [
              {"name": "Main", "position": [3, 0, 4], "components": [{"type": "SceneOptimize"}],
               "children": [{"name": "Models"}]},
              {"name": "Ground", "layer": 8, "position": [0, 1, 0],
               "components": [{"type": "BoxCollider", "fields": {"size": [400, 1, 400]}}]}]}
            """);
        // A map whose "Main" brings its own driver, which names a role whose name is no number.
        server.Write("scenes/map/odd_main/.bundle", "");
        server.Write("scenes/map/odd_main/Odd_Main.scene", """
            {"objects": [
              {"name": "Main", "components": [{"type": "SceneOptimize"},
                {"type": "RuntimeSceneDriver", "fields": {"actorAsset":
                  {"bundleName": "actors/role/1201001_prefab", "assetName": "wanderer.prefab"}}}],
               "children": [{"name": "Models"}]}]}
            """);
        server.Write("actors/role/1201001_prefab/wanderer.prefab", """
            {"root": {"name": "Odd Wanderer", "components": [{"type": "Animator"}]}}
            """);
        server.Write("scenes_prefab/CameraFollow.prefab", """
            {"root": {"name": "CameraFollow", "components": [
               {"type": "CameraFollow", "fields": {"distance": 10, "OriginAngle": [30, 0], "MinDistance": 2}}],
             "children": [{"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera"}]}]}}
            """);
        server.Write("actors/role/1201001_prefab/.bundle", "");
        server.Write("actors/role/1201001_prefab/1201001.prefab", """
            {"root": {"name": "Wanderer", "components": [{"type": "Animator"}]}}
            """);
        server.Write("misc/projector_prefab/.bundle", "");
        server.Write("misc/projector_prefab/HardShadowProjector.prefab", """
            {"root": {"name": "HardShadowProjector", "components": [{"type": "ShadowProjector"}]}}
            """);
        server.Write("resources/TestController/Role/1201_ Controller2.controller", """
            {"parameters": [{"name": "status", "type": "int"}],
             "layers": [{"states": [{"name": "Idle"}, {"name": "Walk"}]}]}
            """);
        server.Pack();
        Start(Settings.Parse(LayersSettings));
    }

    public TestEngine Engine { get; private set; } = null!;

    public LogCapture Log { get; } = new();

    /// <summary>Loads the map as "进入场景" does and runs frames until the driver is on "Main".</summary>
    public RuntimeSceneDriver Enter(Action<SceneObject>? beforeDriver = null, string map = "Valley_Main")
    {
        RuntimeGUIResMgr.Instance.LoadScene(map);
        var main = SceneObject.Find("Main")!;
        beforeDriver?.Invoke(main);
        Engine.FramesUntil(() => Log.Entries.Any(static e => e.Text.StartsWith("加载场景成功", StringComparison.Ordinal)),
            "the scene's report");
        return main.Get<RuntimeSceneDriver>()!;
    }

    /// <summary>Holds a key down for that many frames, then lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Engine.Feed(input => input.OnKey(key, down: true));
        Engine.Frames(frames);
        Engine.Feed(input => input.OnKey(key, down: false));
        Engine.Frame();
    }

    public string[] Errors() => [.. Log.OfKind(LogKind.Error).Select(static e => e.Text)];

    /// <summary>
    /// The errors but the static batching's complaint about the scene's name, which a scene from a bundle always
    /// draws, as bundles name their scenes in lower case.
    /// </summary>
    public string[] SetUpErrors() => [.. Errors().Where(static e => !e.StartsWith("场景名字请以_Main结尾", StringComparison.Ordinal))];

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        Bundle.UnloadAll(unloadAllObjects: true);
        server.Dispose();
        Directory.Delete(data, recursive: true);
        if (sampleCopy is not null)
            Directory.Delete(sampleCopy, recursive: true);
    }

    private void Start(Settings settings)
    {
        Engine = new TestEngine(settings: settings, dataFolder: data, packageFolder: server.Package);
        Assert.NotNull(Scheduler.Instance);
        RuntimeGUIResMgr.Instance.SetUpdateUrl(server.AssetServer);
        RuntimeGUIResMgr.Instance.Startup();
    }

    /// <summary>The sample game's sources, found above the tests' own folder.</summary>
    private static string SampleFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var sample = Path.Combine(folder.FullName, "sample");
            if (File.Exists(Path.Combine(sample, "settings.json")))
                return sample;
        }

        throw new DirectoryNotFoundException("The sample's sources were not found above " + AppContext.BaseDirectory);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
