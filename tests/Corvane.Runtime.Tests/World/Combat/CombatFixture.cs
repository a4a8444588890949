using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Audio;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.Tests.Content;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>
/// A packaged game with one bundle of combat content, booted as a run boots it: effects (one short, one long, one
/// that is no effect), a projectile and a sound. Actors are made from template text with an animator whose
/// "Strike" state lasts a second and raises "hit" halfway.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    public const string Bundle = "combat";

    private const string StrikeController = """
        {"parameters": [{"name": "attack", "type": "trigger"}],
         "layers": [{"states": [
           {"name": "Idle"},
           {"name": "Strike", "behaviours": [{"type": "AnimatorTimelineBehaviour", "fields": {"timelineEvents": [
             {"normalizedTime": 0.5, "action": {"eventName": "hit"}}]}}],
            "transitions": [{"to": "Idle", "exitTime": 1, "duration": 0}]}],
           "anyState": [{"to": "Strike", "duration": 0, "conditions": [{"parameter": "attack"}]}]}]}
        """;

    private readonly ContentFixture content = new();
    private readonly AnimatorController controller;

    public CombatFixture()
    {
        content.Bundle(Bundle, writer =>
        {
            Template(writer, "spark", """
                {"root": {"name": "Spark", "components": [{"type": "EffectControl", "fields": {"duration": 0.2, "fadeout": 0.1}}]}}
                """);
            Template(writer, "aura", """
                {"root": {"name": "Aura", "components": [{"type": "EffectControl", "fields": {"duration": 5, "fadeout": 0.3}}]}}
                """);
            Template(writer, "rock", """{"root": {"name": "Rock"}}""");
            Template(writer, "bolt", """
                {"root": {"name": "Bolt", "components": [
                  {"type": "ProjectileSingle", "fields": {"speed": 10, "acceleration": 0, "hitEffect": {"asset": "spark.prefab"}}},
                  {"type": "EffectControl", "fields": {"looping": true}}]}}
                """);
            writer.Add("beep.wav", AudioClipDecoder.Kind, nameof(AudioClip), SoundFixtures.Wav(SoundFixtures.SineSamples(0.3f)));
            writer.Add("beep.asset", ContentDecoders.Data, nameof(AudioItem), Encoding.UTF8.GetBytes("""
                {"type": "AudioItem", "fields": {"subItems": [{"audioClip": {"asset": "beep.wav"}, "volume": 1, "pitch": 1, "weight": 1}]}}
                """));
        });
        content.Package();
        Engine = content.Start(WorldScene.LayerTable);
        content.BootContent();
        var errors = new ContentErrors("strike.controller");
        controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(StrikeController), errors, null)!;
        Assert.Empty(errors.All);
    }

    public TestEngine Engine { get; }

    public static AssetID Id(string asset) => new(Bundle, asset);

    /// <summary>An identifier as template text writes it.</summary>
    public static string IdText(string asset) => $$$"""{"bundleName": "{{{Bundle}}}", "assetName": "{{{asset}}}"}""";

    /// <summary>
    /// An actor at <paramref name="position"/> with an animator on the strike controller and the components given
    /// as template text; its child "Hand" may be named by reference 2.
    /// </summary>
    public SceneObject Actor(string components, Vector3 position = default, string name = "Actor",
        Engine.Assets.IAssetResolver? assets = null)
    {
        var json = $$$"""
            {"root": {"name": "{{{name}}}", "components": [{"type": "Animator"}{{{(components.Length > 0 ? ", " : "")}}}{{{components}}} ],
              "children": [{"name": "Hand", "id": 2, "position": [0.5, 1, 0]}]}}
            """;
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), name + ".prefab", assets);
        Assert.Empty(read.Errors);
        var actor = EngineObject.Instantiate(read.Value!);
        actor.Transform.Position = position;
        actor.Get<Animator>()!.RuntimeAnimatorController = controller;
        return actor;
    }

    /// <summary>Instances out of every pool cache, summed.</summary>
    public static int SpawnedOut() => GameObjectPool.Instance.GetCaches().Sum(c => c.SpawnCount);

    public void FramesUntil(Func<bool> condition) => content.FramesUntil(condition);

    /// <summary>Steps until every template load has ended and every spawn has been taken, then a second more.</summary>
    public void Settle()
    {
        Engine.Frame();
        FramesUntil(() => GameObjectPool.Instance.GetCaches().All(c => !c.Loading));
        Engine.Advance(1f);
    }

    public void Dispose() => content.Dispose();

    private static void Template(BundleWriter writer, string name, string json) =>
        writer.Add(name + ".prefab", ContentDecoders.Template, nameof(Corvane.Engine.Assets.Template), Encoding.UTF8.GetBytes(json));
}
