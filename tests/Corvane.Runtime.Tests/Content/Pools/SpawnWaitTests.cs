using System.Runtime.CompilerServices;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Tests.Content.Pools;

/// <summary>A spawn that waits on a template keeps it: no sweep between its making and its instance drops the cache.</summary>
public sealed class SpawnWaitTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    private static GameObjectPool Pool => GameObjectPool.Instance;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawn_on_a_template_with_nothing_out_gets_its_instance_however_many_sweeps_pass(bool queued)
    {
        var first = PoolFixture.Spawn(pool, "orc");
        Pool.Free(first, destroy: true);
        var queue = queued ? new InstantiateQueue() : null;

        // Made in the same frame, before any sweep sees the cache with nothing out, parked or loading.
        var wait = Pool.SpawnAssetWithQueue(PoolFixture.Id("orc"), queue, 0);
        pool.Engine.Frames(3);
        pool.FramesUntil(() => !wait.KeepWaiting);

        Assert.NotNull(wait.Instance);
        Assert.NotSame(first, wait.Instance);
        Assert.Equal(7, wait.Instance!.Get<PoolMarker>()!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_that_nobody_holds_any_more_lets_its_template_go(bool collected)
    {
        var first = PoolFixture.Spawn(pool, "imp");
        var template = pool.LoadTemplate("imp");
        PrefabPool.Instance.Free(template, destroy: false);
        Pool.Free(first, destroy: true);
        var kept = collected ? null : Pool.SpawnAsset(PoolFixture.Id("imp"));
        if (collected)
            SpawnAndForget();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        pool.SecondsUntil(() => template.IsDestroyed, 10f);

        Assert.Equal(collected, template.IsDestroyed);
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SpawnAndForget() => Pool.SpawnAsset(PoolFixture.Id("imp"));
}
