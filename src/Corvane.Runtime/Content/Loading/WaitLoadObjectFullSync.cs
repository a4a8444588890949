using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// Loads one asset from its bundle synchronously, in the first poll that finds the bundle ready; an asset that the
/// bundle holds but cannot make fails the wait with the reason.
/// </summary>
public sealed class WaitLoadObjectFullSync : WaitLoadObject
{
    private readonly string assetBundleName;
    private readonly string assetName;
    private readonly Type assetType;
    private EngineObject? assetObj;

    public WaitLoadObjectFullSync(AssetBundleManager manager, string bundleName, string assetName, Type assetType)
    {
        AssetBundleManager = manager;
        assetBundleName = bundleName;
        this.assetName = assetName;
        this.assetType = assetType;
    }

    public AssetBundleManager AssetBundleManager { get; }

    public string AssetBundleName => assetBundleName;

    public override EngineObject? GetObject() => assetObj;

    protected override void Step()
    {
        if (AssetBundleManager.GetAssetBundle(assetBundleName) is not { } item)
            return;
        if (item.Error is not null)
        {
            End(item.Error);
            return;
        }

        assetObj = item.AssetBundle!.LoadAsset(assetName, assetType, out var error);
        Fail(error);
        Finish();
    }
}
