using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Tests.Content.Pools;

/// <summary>
/// A packaged game with one bundle of templates and data assets, booted as a run boots it: the content host loads the
/// manifest and drains the queued releases each frame.
/// </summary>
public sealed class PoolFixture : IDisposable
{
    public const string Bundle = "monsters";

    private readonly ContentFixture content = new();

    public PoolFixture()
    {
        content.Bundle(Bundle, writer =>
        {
            AddTemplate(writer, "orc.prefab", """
                {"root": {"name": "Orc", "position": [1, 2, 3], "scale": [2, 2, 2],
                  "components": [{"type": "PoolMarker", "fields": {"value": 7}}], "children": [{"name": "Club"}]}}
                """);
            AddTemplate(writer, "troll.prefab", """{"root": {"name": "Troll", "components": [{"type": "PoolStrategy"}]}}""");
            AddTemplate(writer, "imp.prefab", """
                {"root": {"name": "Imp", "components": [{"type": "PoolStrategy", "fields": {
                  "prefabReleaseAfterFree": 4, "instanceReleaseAfterFree": 2, "instancePoolCount": 3}}]}}
                """);
            foreach (var bat in Bats)
                AddTemplate(writer, bat + ".prefab", $$$"""{"root": {"name": "{{{bat}}}"}}""");
            writer.Add("loot.asset", ContentDecoders.Data, nameof(PoolLoot), """{"type": "PoolLoot", "fields": {"gold": 5}}"""u8);
        });
        content.Package();
        Engine = content.Start();
        content.BootContent();
        Assert.True(ContentHost.IsManifestReady);
    }

    /// <summary>Plain templates, for the pool's limits on loads and unloads.</summary>
    public static IReadOnlyList<string> Bats { get; } = [.. Enumerable.Range(0, 12).Select(i => "bat" + i)];

    public TestEngine Engine { get; }

    public static AssetID Id(string asset) => new(Bundle, asset);

    /// <summary>A template loaded through the template pool, with the one user that the load counts.</summary>
    public SceneObject LoadTemplate(string name)
    {
        SceneObject? template = null;
        var called = false;
        PrefabPool.Instance.Load(Id(name), t => (template, called) = (t, true), isSync: false);
        FramesUntil(() => called);
        return Assert.IsType<SceneObject>(template);
    }

    public void FramesUntil(Func<bool> condition) => content.FramesUntil(condition);

    /// <summary>An instance spawned by identifier, once its wait is done.</summary>
    public static SceneObject Spawn(PoolFixture fixture, string name)
    {
        var wait = GameObjectPool.Instance.SpawnAsset(Id(name));
        fixture.FramesUntil(() => !wait.KeepWaiting);
        Assert.Null(wait.Error);
        return Assert.IsType<SceneObject>(wait.Instance);
    }

    /// <summary>Seconds of the game clock until the condition holds; the limit when it never does.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        var start = Time.Now;
        var unscaledStart = Time.UnscaledNow;
        while (!condition() && Time.UnscaledNow - unscaledStart < limit)
            Engine.Frame();
        return Time.Now - start;
    }

    public void Dispose() => content.Dispose();

    private static void AddTemplate(BundleWriter writer, string path, string json) =>
        writer.Add(path, ContentDecoders.Template, nameof(Template), Encoding.UTF8.GetBytes(json));
}

/// <summary>A component that templates carry, to see that a copy is theirs.</summary>
public sealed class PoolMarker : Component
{
    [Stored] private int value;

    public int Value => value;
}

/// <summary>A data asset of the kind that a sound or a drop table is.</summary>
public sealed class PoolLoot : DataAsset
{
    [Stored] private int gold;

    public int Gold => gold;
}
