using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Login;

namespace Corvane.Runtime.DevTools.TestScene;

/// <summary>
/// The test-ground driver of the running game: the developer GUI's scene viewer has it added to a loaded map scene's
/// "Main" object. Templates come from the developer GUI's bundle loader; without an actor of its own it spawns the
/// standard role.
/// </summary>
public sealed class RuntimeSceneDriver : TestGroundDriver
{
    public const string DefaultActorBundle = "actors/role/1201001_prefab";
    public const string DefaultActorAsset = "1201001.prefab";

    protected override void OnCreate() => SetUp();

    protected override AssetID ChooseActor(AssetID held) =>
        held.IsEmpty ? new AssetID(DefaultActorBundle, DefaultActorAsset) : held;

    protected override SceneObject? Spawn(string bundleName, string assetName) =>
        RuntimeGUIResMgr.Instance.LoadPrefab(bundleName, assetName) is { } template ? Instantiate(template) : null;

    /// <summary>The root object's gesture child serves when there is one.</summary>
    protected override bool NeedsGestureHost() =>
        SceneObject.Find(nameof(GameRoot) + "/" + BootScene.GesturesChild) is null;
}
