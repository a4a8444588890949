using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Assets;

/// <summary>
/// Frees the memory of assets that nothing uses any more. Live objects hold the assets they use in their fields;
/// bundles and the registry of objects hold loaded assets only weakly, so an asset that no live object reaches is
/// garbage, and collecting it lets its <see cref="NativeRelease"/> free what it holds outside managed memory.
/// </summary>
public static class AssetMemory
{
    /// <summary>
    /// Collects every asset that nothing reaches, never-swept ones aside, and frees their native memory on the main
    /// thread. The collection waits on a worker thread for the finalizers; the operation turns done in the frame
    /// after, once the releases have run. With no engine running it all happens inside this call.
    /// </summary>
    public static AsyncOperation UnloadUnused()
    {
        var sweep = new SweepOperation();
        if (EngineHost.Current is { } host)
            host.Track(sweep);
        else
            sweep.RunNow();
        return sweep;
    }

    /// <summary>
    /// Destroys one asset now. One loaded from a bundle is forgotten there too, so that loading it again from its
    /// still open bundle makes it afresh.
    /// </summary>
    public static void UnloadAsset(EngineObject? asset)
    {
        if (asset is null)
            return;
        Bundle.Forget(asset);
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>One full, blocking collection, with the finalizers that it queued run, and what they freed collected.</summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private sealed class SweepOperation : AsyncOperation
    {
        private Task? collection;
        private bool framePassed;

        public void RunNow()
        {
            Collect();
            Complete();
        }

        // The collection starts at the second poll, once a whole frame has passed: what that frame destroyed at its
        // end (the objects of a scene that a load replaced, say) is then unreachable, and not still held by the
        // scene while a collection on another thread looks.
        protected internal override void Poll()
        {
            if (!framePassed)
            {
                framePassed = true;
                return;
            }

            collection ??= Task.Run(Collect);
            if (collection.IsCompleted)
                Complete();
        }

        private void Complete()
        {
            NativeRelease.RunQueued();
            Bundle.ForgetCollectedAssets();
            Finish();
        }
    }
}
