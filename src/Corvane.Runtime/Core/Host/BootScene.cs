using Corvane.Engine.Assets;
using Corvane.Engine.Input.Gestures;
using Corvane.Runtime.Services.Bridges;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The boot scene, scene 0 of every package: the root object with its loading screen and its gesture host, the event
/// dispatcher and the SDK scheduler. Loading it starts the game, and a restart loads it again.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The root object's child that hosts the gesture events, which others find by the path "GameRoot/Gestures".</summary>
    public const string GesturesChild = "Gestures";

    private static readonly SceneCatalog catalog = new SceneCatalog().Add(Name, Build);

    /// <summary>Makes the boot scene loadable as scene 0 and loads it.</summary>
    public static void Load()
    {
        SceneManager.AddSource(catalog);
        SceneManager.Load(Name);
    }

    private static void Build(Scene scene)
    {
        new SceneObject(nameof(EventDispatcher)).Add<EventDispatcher>();
        new SceneObject(nameof(SdkScheduler)).Add<SdkScheduler>();

        // The root takes its template before it wakes: it looks for the loading screen in its creation hook.
        var root = new SceneObject(nameof(GameRoot));
        root.SetActive(false);
        root.Add<GameRoot>().LoadingPrefab = LoadingTemplate();
        var gestures = new SceneObject(GesturesChild);
        gestures.Transform.SetParent(root.Transform, keepWorldPose: false);
        gestures.Add<GestureHost>();
        root.SetActive(true);
    }

    private static Template LoadingTemplate() => new("Loading", SceneObject.CreateTemplate("Loading"));
}
