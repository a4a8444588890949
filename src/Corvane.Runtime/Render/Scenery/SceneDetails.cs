/*
 * Checks by name, once at creation, whether the detail scene is already loaded, and otherwise asks
 * for an additive load that leaves the current scene in place.
 */
using System.Globalization;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Loads a scene of details additively when the main scene wakes, unless it is loaded already.</summary>
public sealed class SceneDetails : Component
{
    [Stored] private AssetID detailScene;

    public AssetID DetailScene { get => detailScene; set => detailScene = value; }

    protected override void OnCreate()
    {
        // The empty test must come first, as only a set ID may have its name read.
        if (detailScene.IsEmpty || IsLoaded(detailScene.AssetName!))
            return;
        AssetManager.LoadLevel(detailScene, SceneLoadMode.Additive);
    }

    private static bool IsLoaded(string assetName)
    {
        // The look-up takes the bare name: "Scenes/Town.scene" is sought as "Town".
        var scene = SceneManager.GetScene(Path.GetFileNameWithoutExtension(assetName));
        var valid = scene is not null;
        var loaded = scene is { IsLoaded: true };
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}, {1}", valid ? "True" : "False", loaded ? "True" : "False"));
        // A scene that is found but not yet loaded logs "True, False" and counts as not loaded.
        return valid && loaded;
    }
}
