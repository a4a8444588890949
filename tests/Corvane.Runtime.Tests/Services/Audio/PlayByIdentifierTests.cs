/*
 * Checks what playing by identifier does when the asset is of another kind or cannot be loaded.
 * The first case watches the scriptable pool to see that the asset was released, and the second
 * reads the captured log.
 */
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.Tests.Content.Pools;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Services.Audio;

public sealed class PlayByIdentifierTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    [Fact]
    public void A_loaded_asset_that_is_no_sound_effect_plays_nothing_and_is_given_back_so_that_it_expires()
    {
        var loaded = false;
        ScriptablePool.Instance.Load(PoolFixture.Id("loot.asset"), asset => (loaded, LoadedLoot) = (true, asset));
        pool.FramesUntil(() => loaded);
        // Giving the asset back without destroying it leaves it in the pool, so the play below
        // finds it already loaded.
        ScriptablePool.Instance.Free(LoadedLoot!, destroy: false);

        AudioManager.PlayAndForget(PoolFixture.Id("loot.asset"));
        pool.Engine.Frames(3);
        Assert.Equal(0, AudioManager.Instance.ControllerCount);
        // An asset still held by the failed play would outlast this wait and load at once.
        pool.Engine.Advance(31f);

        Assert.False(LoadsAtOnce());
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_identifier_and_the_error()
    {
        using var log = new LogCapture();

        AudioManager.PlayAndForget(PoolFixture.Bundle, "missing.asset");
        pool.FramesUntil(() => log.Entries.Count > 0);

        Assert.StartsWith($"PlayAndForget {new AssetID(PoolFixture.Bundle, "missing.asset")} failed: ", log.Entries[0].Text);
    }

    private static Engine.Assets.DataAsset? LoadedLoot { get; set; }

    /// <summary>
    /// Tells whether the asset is still pooled: the callback then runs before Load returns, while a
    /// fresh load calls back later.
    /// </summary>
    private static bool LoadsAtOnce()
    {
        var called = false;
        ScriptablePool.Instance.Load(PoolFixture.Id("loot.asset"), asset => (called, LoadedLoot) = (true, asset));
        return called;
    }
}
