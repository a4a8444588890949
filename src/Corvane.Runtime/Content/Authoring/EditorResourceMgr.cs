namespace Corvane.Runtime.Content.Authoring;

/// <summary>
/// The resource interface of the authoring tools. The player has no authoring database, so every member gives a
/// fixed answer, and its callers always find nothing there and go on to the bundles.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class EditorResourceMgr
{
    public static bool IsExistsAsset(string bundleName, string assetName) => false;

    public static SceneObject? LoadGameObject(string bundleName, string assetName) => null;

    public static EngineObject? LoadObject(string bundleName, string assetName, Type type) => null;

    public static bool LoadLevelSync(string bundleName, string sceneName, SceneLoadMode mode) => false;

    public static AsyncOperation? LoadLevelAsync(string bundleName, string sceneName, SceneLoadMode mode) => null;

    public static void CacheOrginalInstanceMapping(SceneObject instance, SceneObject template)
    {
    }

    public static void SweepOriginalInstanceIdMap()
    {
    }

    public static int GetOriginalInstanceId(SceneObject instance) => 0;

    public static string GetAssetPath(EngineObject asset) => "";

    public static void OutputAssetPathMap()
    {
    }

    /// <summary>Always true: nothing in the player limits which assets an object may load.</summary>
    public static bool IsCanLoadAssetInGameObj(SceneObject gameObject, string bundleName, string assetName) => true;
}
