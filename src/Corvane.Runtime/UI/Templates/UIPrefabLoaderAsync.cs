using System.Collections;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.UI.Templates;

/// <summary>
/// Loads its template through the asset manager when enabled without an instance, and builds the instance below
/// itself. A failed load is logged and tried again at the next enabling; enabling again while a load runs starts no
/// second one.
/// </summary>
[Script("Game")]
public sealed class UIPrefabLoaderAsync : UIPrefabLoader
{
    [Stored] private AssetID prefab;

    private Routine? loading;

    [Script] public AssetID Prefab { get => prefab; set => prefab = value; }

    protected override void OnEnable()
    {
        if (instance.IsMissing && loading is not { IsRunning: true })
            loading = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var wait = AssetManager.LoadObject(prefab, typeof(SceneObject));
        yield return wait;
        loading = null;
        if (wait.GetObject() is SceneObject template)
            Build(template);
        else
            Log.Error($"UIPrefabLoaderAsync on {SceneObject.Name} could not load {prefab.BundleName}:{prefab.AssetName}: "
                      + (wait.Error ?? "no such template"), this);
    }
}
