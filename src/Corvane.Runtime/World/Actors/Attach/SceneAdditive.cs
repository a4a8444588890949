using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Loads a scene beside the current one when enabled, and shows, hides and unloads its root objects with its own
/// life. Several that name one scene share it, since the scene is found by name.
/// </summary>
[Script("Game")]
public sealed class SceneAdditive : Component
{
    private const string SceneExtension = ".scene";

    [Stored] private AssetID sceneAsset;

    private bool loading;
    private Scene? scene;

    /// <summary>The scene's asset name without the scene-file extension.</summary>
    [Script]
    public string GetSceneName()
    {
        var name = sceneAsset.AssetName ?? "";
        return name.EndsWith(SceneExtension, StringComparison.Ordinal) ? name[..^SceneExtension.Length] : name;
    }

    [Script]
    public static void ActiveScene(Scene? scene, bool active)
    {
        if (scene is not { IsLoaded: true })
            return;
        foreach (var root in scene.GetRootObjects())
            root.SetActive(active);
    }

    protected override void OnEnable()
    {
        if (loading)
            return;
        if (!IsValid(scene))
            scene = SceneManager.GetScene(GetSceneName());
        if (IsValid(scene))
        {
            ActiveScene(scene, true);
            return;
        }

        loading = true;
        AssetManager.LoadLevel(sceneAsset, SceneLoadMode.Additive, OnLoaded);
    }

    protected override void OnDisable()
    {
        if (IsValid(scene))
            ActiveScene(scene, false);
    }

    protected override void OnDestroy()
    {
        if (IsValid(scene))
            SceneManager.UnloadAsync(scene!);
    }

    private static bool IsValid(Scene? scene) => scene is { IsLoaded: true };

    /// <summary>Runs after success and failure alike; a component destroyed meanwhile unloads what arrived.</summary>
    private void OnLoaded()
    {
        loading = false;
        scene = SceneManager.GetScene(GetSceneName());
        if (!IsValid(scene))
            return;
        if (IsDestroyed)
        {
            SceneManager.UnloadAsync(scene!);
            return;
        }

        ActiveScene(scene, Enabled && SceneObject.ActiveInHierarchy);
    }
}
