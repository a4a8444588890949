/*
 * Checks which assets a sweep by AssetMemory.UnloadUnused collects, and on which thread and how
 * often their native memory is released. The tests keep weak references made in helper methods,
 * run Sweep, then ask whether the target is gone. NativeAsset appends its name and thread to the
 * shared released list, which turns a release into something a test can compare. Dispose unloads
 * the bundles before it disposes the engine.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

public sealed class AssetMemoryTests : IDisposable
{
    /// <summary>
    /// Filled by the release callbacks; comparing the whole list catches a missing release, a
    /// repeated one and a wrong thread alike.
    /// </summary>
    private readonly List<(string Name, int Thread)> released = [];
    private readonly TestEngine engine = new();

    public void Dispose()
    {
        Bundle.UnloadAll(unloadAllObjects: true);
        engine.Dispose();
    }

    [Fact]
    public void The_sweep_takes_what_nothing_reaches_and_frees_its_native_memory_on_the_main_thread()
    {
        var held = new NativeAsset("held", released);
        var neverSwept = MakeNeverSwept(released);
        var dropped = MakeUnreached(released);

        Sweep();

        Assert.False(dropped.TryGetTarget(out _));
        // One entry only: held is still rooted by a local and "kept" is exempted by its hide flag,
        // so neither may have been released yet.
        Assert.Equal([("dropped", Log.MainThreadId)], released);
        Assert.False(held.IsMissing);
        Assert.True(IsListed(neverSwept));

        DestroyTarget(neverSwept);
        Sweep();
        Assert.False(neverSwept.TryGetTarget(out _));
        // Keeps held reachable through the second sweep, since its last other use comes before
        // that.
        GC.KeepAlive(held);
    }

    [Fact]
    public void A_bundle_holds_its_loaded_assets_only_weakly()
    {
        var bundle = Bundle.LoadFromMemory(BundleFixture.Build())!;
        var held = bundle.LoadAsset<TextAsset>("main")!;
        var dropped = LoadUnreached(bundle);

        Sweep();

        Assert.False(dropped.TryGetTarget(out _));
        // The live object is found again through the weak reference, while readme, just collected,
        // has to be loaded afresh from the open bundle.
        Assert.Same(held, bundle.LoadAsset<TextAsset>("main"));
        Assert.Equal("no extension at all", bundle.LoadAsset<TextAsset>("readme")!.Text);
    }

    [Fact]
    public void A_destroyed_asset_releases_at_once_and_only_once()
    {
        var asset = new NativeAsset("gone", released);

        EngineObject.DestroyImmediate(asset);
        // Gives a second release the chance to happen; it would show as a second entry in the
        // list.
        Sweep();

        Assert.Equal([("gone", Log.MainThreadId)], released);
    }

    private void Sweep()
    {
        // The operation completes as frames run, so waiting without stepping the engine would not
        // end it.
        var sweep = AssetMemory.UnloadUnused();
        engine.FramesUntil(() => sweep.IsDone, "the sweep");
    }

    // Made in methods of their own, so that no local of the test keeps them reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<NativeAsset> MakeUnreached(List<(string, int)> released) =>
        new(new NativeAsset("dropped", released));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<NativeAsset> MakeNeverSwept(List<(string, int)> released) =>
        new(new NativeAsset("kept", released) { HideFlags = HideFlags.DontUnloadUnusedAsset });

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsListed(WeakReference<NativeAsset> asset) =>
        asset.TryGetTarget(out var live) && !live.IsMissing && EngineObject.FindAll<NativeAsset>().Contains(live);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyTarget(WeakReference<NativeAsset> asset)
    {
        if (asset.TryGetTarget(out var live))
            EngineObject.DestroyImmediate(live);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadUnreached(Bundle bundle) => new(bundle.LoadAsset<TextAsset>("readme")!);

    /// <summary>An asset that holds something outside managed memory, and records on which thread it was freed.</summary>
    private sealed class NativeAsset : Asset
    {
        private readonly NativeRelease release;

        public NativeAsset(string name, List<(string, int)> released)
            : base(name)
        {
            // The release never captures the asset, so the two become unreachable together.
            release = new NativeRelease(() => released.Add((name, Environment.CurrentManagedThreadId)));
        }

        protected override void OnReleased() => release.Release();
    }
}
