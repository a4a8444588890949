using Corvane.Runtime.Content.Authoring;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.TestScene;

/// <summary>
/// The test-ground driver of scenes opened for authoring, placed in a scene by hand: it always spawns the authoring
/// role, loads templates through the authoring loader, and removes its own object when the scene was loaded inside the
/// running game, where <see cref="RuntimeSceneDriver"/> serves instead.
/// </summary>
/// <remarks>The player has no authoring loader, so here it spawns nothing.</remarks>
public sealed class SceneDriver : TestGroundDriver
{
    public const string ActorBundle = "actors/role/1101001_prefab";
    public const string Actor = "1101001.prefab";

    public SceneObject? Player { get => PlayerObject; set => PlayerObject = value; }

    protected override void OnCreate()
    {
        if (GameRoot.Instance is not null)
        {
            Destroy(SceneObject);
            return;
        }

        SetUp();
    }

    protected override AssetID ChooseActor(AssetID held) => new(ActorBundle, Actor);

    protected override SceneObject? Spawn(string bundleName, string assetName)
    {
        if (EditorResourceMgr.LoadGameObject(bundleName, assetName) is { } template)
            return Instantiate(template);
        Log.Error($"[SceneDriver] the authoring loader has no {bundleName}, {assetName}");
        return null;
    }

    protected override bool NeedsGestureHost() => true;
}
