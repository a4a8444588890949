/*
 * Exercises ScriptablePool, which shares loaded data assets, counts their users and drops idle
 * ones after thirty seconds of real time. Load and LoadsAtOnce both request the same loot asset;
 * the second tells whether the pool still held it by checking for a callback before any frame
 * runs. Both add a user, so a test must free the asset once for each successful call.
 */
using Corvane.Engine.Assets;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Tests.Content.Pools;

public sealed class ScriptablePoolTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    private static ScriptablePool Pool => ScriptablePool.Instance;

    private PoolLoot Load()
    {
        PoolLoot? loot = null;
        Pool.Load(PoolFixture.Id("loot.asset"), asset => loot = (PoolLoot?)asset);
        pool.FramesUntil(() => loot is not null);
        return loot!;
    }

    /// <summary>True when the asset came before the load returned, as it does for one the pool still holds.</summary>
    private static bool LoadsAtOnce()
    {
        // The flag is read with no frame in between. A false result still leaves a load under way.
        var called = false;
        Pool.Load(PoolFixture.Id("loot.asset"), _ => called = true);
        return called;
    }

    [Fact]
    public void A_loaded_asset_comes_at_once_to_a_second_load_and_free_with_destroy_unloads_only_the_last_user()
    {
        var loot = Load();
        Assert.Equal(5, loot.Gold);
        Assert.True(LoadsAtOnce());
        using var log = new LogCapture();

        // Load and LoadsAtOnce counted one user each, so these two frees are matched and the next
        // one is a stranger's.
        Pool.Free(loot, destroy: true);
        Pool.Free(loot, destroy: true);
        Assert.Empty(log.Entries);
        Pool.Free(loot, destroy: false);
        Pool.Free(null, destroy: false);
        Pool.Free(DataAsset.Create<PoolLoot>(), destroy: false);

        Assert.Equal(
            [
                "Try to free an instance loot not allocated by this pool.",
                "Try to free a null ScriptableObject.",
                "Try to free an instance PoolLoot not allocated by this pool.",
            ],
            log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void An_idle_asset_expires_after_thirty_seconds_of_real_time_while_the_game_clock_stands_still()
    {
        var loot = Load();
        Pool.Free(loot, destroy: false);
        Time.Scale = 0f;

        pool.Engine.Advance(29.5f);
        Assert.True(LoadsAtOnce());
        // The probe at 29.5 seconds took a user, and freeing it starts the idle time afresh, so a
        // further 30.5 seconds must pass before the asset is gone.
        Pool.Free(loot, destroy: false);
        pool.Engine.Advance(30.5f);

        Assert.False(LoadsAtOnce());
        Assert.Equal("loot", Load().Name);
    }

    /// <summary>
    /// Unlike template names, these gain no suffix and keep their case, so identifiers must carry
    /// the full name, as loot.asset does.
    /// </summary>
    [Fact]
    public void Data_asset_names_are_used_as_given() =>
        Assert.Equal("Loot.Asset", ScriptablePool.Data.ApplyNameRule("Loot.Asset"));
}
