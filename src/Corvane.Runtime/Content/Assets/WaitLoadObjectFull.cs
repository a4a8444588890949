using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Assets;

/// <summary>
/// Loads one asset from its bundle asynchronously, once the bundle and its dependencies are ready. An asset that the
/// bundle holds but cannot make fails the wait with the reason; one that it does not hold gives no object and no error.
/// </summary>
public class WaitLoadObjectFull : WaitLoadObject
{
    private readonly string assetBundleName;
    private readonly string assetName;
    private readonly Type assetType;

    public WaitLoadObjectFull(AssetBundleManager manager, string bundleName, string assetName, Type assetType)
    {
        AssetBundleManager = manager;
        assetBundleName = bundleName;
        this.assetName = assetName;
        this.assetType = assetType;
    }

    /// <summary>A wait that failed at birth: it is done at once, with the formatted text as its error.</summary>
    public WaitLoadObjectFull(string format, params object?[] args)
    {
        assetBundleName = "";
        assetName = "";
        assetType = typeof(EngineObject);
        Error = string.Format(CultureInfo.InvariantCulture, format, args);
    }

    public string AssetBundleName => assetBundleName;

    /// <summary>The manager asked for the bundle; null for a wait that failed at birth.</summary>
    public AssetBundleManager? AssetBundleManager { get; }

    /// <summary>The asset's load; null until started.</summary>
    protected AssetLoadOperation? Request { get; private set; }

    public override bool KeepWaiting => Request is not null ? !Request.IsDone : Error is null;

    public override bool Update()
    {
        if (AssetBundleManager?.GetAssetBundle(assetBundleName) is not { } item)
            return Error is null;
        if (item.Error is not null)
        {
            Fail(item.Error);
            return false;
        }

        Request = item.AssetBundle!.LoadAssetAsync(assetName, assetType);

        // An asset that the bundle holds but cannot make is a failure; one it lacks is not.
        Request.Completed += TakeError;
        return false;
    }

    private void TakeError(AsyncOperation operation) => Fail(((AssetLoadOperation)operation).Error);

    public override EngineObject? GetObject() => Request is { IsDone: true } ? Request.Asset : null;
}
