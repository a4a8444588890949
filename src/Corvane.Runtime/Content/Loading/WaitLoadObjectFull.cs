using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// Loads one asset from its bundle asynchronously, once the bundle and its dependencies are ready: reading starts at
/// once when they are, else in the poll that finds them so. An asset that the bundle holds but cannot make fails the
/// wait with the reason; one that it does not hold gives no object and no error.
/// </summary>
public class WaitLoadObjectFull : WaitLoadObject
{
    private readonly string assetBundleName;
    private readonly string assetName;
    private readonly Type assetType;
    private AssetRead read;
    private EngineObject? asset;

    public WaitLoadObjectFull(AssetBundleManager manager, string bundleName, string assetName, Type assetType)
    {
        AssetBundleManager = manager;
        assetBundleName = bundleName;
        this.assetName = assetName;
        this.assetType = assetType;

        // A bundle that is open already starts the read now; anything else waits for the first poll.
        if (manager.GetAssetBundle(bundleName) is { Error: null, AssetBundle: { } bundle })
            read = bundle.ReadAsset(assetName, assetType);
    }

    /// <summary>A wait that failed at birth: it is done at once, with the formatted text as its error.</summary>
    public WaitLoadObjectFull(string format, params object?[] args)
    {
        assetBundleName = "";
        assetName = "";
        assetType = typeof(EngineObject);
        End(string.Format(CultureInfo.InvariantCulture, format, args));
    }

    public string AssetBundleName => assetBundleName;

    /// <summary>The manager asked for the bundle; null for a wait that failed at birth.</summary>
    public AssetBundleManager? AssetBundleManager { get; }

    protected override bool HasStarted => read.IsBegun;

    /// <summary>The asset once made, for <see cref="Loaded"/>, which runs before the wait is done.</summary>
    protected EngineObject? Asset => asset;

    public override EngineObject? GetObject() => IsDone ? asset : null;

    protected override void Step()
    {
        if (!read.IsBegun && !TryBegin())
            return;

        // An asset that the bundle holds but cannot make is a failure; one it lacks is not.
        if (read.TryComplete(out asset, out var error))
            Conclude(error);
    }

    /// <summary>What follows a load that ended, failed or not, before the wait is done; nothing by default.</summary>
    protected virtual void Loaded()
    {
    }

    /// <summary>Starts reading once the bundle is ready; a bundle that failed ends the wait with its error.</summary>
    private bool TryBegin()
    {
        if (AssetBundleManager?.GetAssetBundle(assetBundleName) is not { } item)
            return false;
        if (item.Error is not null)
        {
            Conclude(item.Error);
            return false;
        }

        read = item.AssetBundle!.ReadAsset(assetName, assetType);
        return true;
    }

    private void Conclude(string? error)
    {
        Fail(error);
        if (!Abandoned)
            Loaded();
        Finish();
    }
}
