using Corvane.Engine.Assets.Bundles;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>One bundle being opened, by a load task or at once; the bundle manager's items read it.</summary>
public sealed class WaitLoadAssetBundle : Wait
{
    private readonly AssetBundleLoadTask? task;
    private readonly Bundle? assetBundle;

    public WaitLoadAssetBundle(AssetBundleLoadTask task) => this.task = task;

    /// <summary>Over a bundle that was opened synchronously.</summary>
    public WaitLoadAssetBundle(Bundle assetBundle) => this.assetBundle = assetBundle;

    public override bool KeepWaiting => task?.Error is null && AssetBundle is null;

    public string? Error => task?.Error;

    public Bundle? AssetBundle => assetBundle ?? task?.AssetBundle;
}
