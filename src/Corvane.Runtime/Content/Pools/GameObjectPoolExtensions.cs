using System.Collections;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Pools;

/// <summary>The callback forms of the spawns by identifier, each a step-wise task of the scheduler.</summary>
public static class GameObjectPoolExtensions
{
    public static void SpawnAsset(this GameObjectPool pool, string bundle, string asset, Action<SceneObject?> complete) =>
        pool.SpawnAssetWithQueue(new AssetID(bundle, asset), null, 0, complete);

    public static void SpawnAsset(this GameObjectPool pool, AssetID assetID, Action<SceneObject?> complete) =>
        pool.SpawnAssetWithQueue(assetID, null, 0, complete);

    public static void SpawnAssetWithQueue(this GameObjectPool pool, string bundle, string asset,
        InstantiateQueue? queue, int priority, Action<SceneObject?> complete) =>
        pool.SpawnAssetWithQueue(new AssetID(bundle, asset), queue, priority, complete);

    /// <summary>Calls back with the instance, or with null when the template could not be had.</summary>
    public static void SpawnAssetWithQueue(this GameObjectPool pool, AssetID assetID, InstantiateQueue? queue,
        int priority, Action<SceneObject?> complete) =>
        Scheduler.RunCoroutine(Spawn(pool.SpawnAssetWithQueue(assetID, queue, priority), complete));

    private static IEnumerator Spawn(WaitSpawnGameObject wait, Action<SceneObject?> complete)
    {
        yield return wait;
        complete(wait.Error is null ? wait.Instance : null);
    }
}
