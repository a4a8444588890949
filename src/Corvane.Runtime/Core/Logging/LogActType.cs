namespace Corvane.Runtime.Core.Logging;

/// <summary>Switches for extra logging of asset work, by their bit numbers in <see cref="LogSystem"/>'s set.</summary>
public enum LogActType
{
    PrefabReferenceCount = 0,
    AssetBundleReferenceCount = 1,
    LoadAsset = 2,
    LoadIndependAssetBundle = 3,
    LoadDependAssetBundel = 4,
    UnloadAssetBundle = 5,
    LoadAssetBundleFromCache = 6,
    LoadAssetBundleComplete = 7,
    AsyncLoadPrefab = 8,
    AsyncLoadPrefabComplete = 9,
}
