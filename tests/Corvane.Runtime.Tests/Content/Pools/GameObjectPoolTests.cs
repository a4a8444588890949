/*
 * Exercises GameObjectPool, which hands out copies of templates, parks the freed ones for reuse
 * and destroys them by count or by age. Each test runs on its own PoolFixture, which boots a game
 * with the "monsters" bundle and is disposed after the test. Instances come either from a template
 * loaded through the template pool or by identifier through SpawnAsset, whose wait finishes only
 * as frames run. A cache also holds its template, so several tests free their own user of the
 * template first and then watch when the bundle goes.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Tests.Content.Pools;

public sealed class GameObjectPoolTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    private static GameObjectPool Pool => GameObjectPool.Instance;

    [Fact]
    public void A_freed_instance_comes_back_active_under_the_new_parent_with_the_template_pose()
    {
        var template = pool.LoadTemplate("orc");
        var first = Pool.Spawn(template, null)!;
        // The pose is moved away from the stored position (1, 2, 3) and scale (2, 2, 2), so the
        // last assertion holds only if the second spawn writes the template's pose back.
        first.Transform.LocalPosition = new Vector3(9, 9, 9);
        first.Transform.LocalScale = Vector3.One;

        Pool.Free(first, destroy: false);
        Assert.False(first.ActiveInHierarchy);
        var camp = new SceneObject("Camp").Transform;
        var again = Pool.Spawn(template, camp)!;

        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(camp, again.Transform.Parent);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (again.Transform.LocalPosition, again.Transform.LocalScale));
    }

    [Fact]
    public void A_spawn_by_identifier_makes_its_instance_once_and_reuses_it_after_a_free()
    {
        var wait = Pool.SpawnAsset(PoolFixture.Bundle, "orc");
        pool.FramesUntil(() => !wait.KeepWaiting);
        var first = wait.Instance!;

        // Instance is read a second time because a getter that made a copy on every read would
        // give another object here.
        Assert.Same(first, wait.Instance);
        Assert.Equal(7, first.Get<PoolMarker>()!.Value);
        Pool.Free(first, destroy: false);
        Assert.Same(first, PoolFixture.Spawn(pool, "orc"));
    }

    [Fact]
    public void After_every_bundle_was_unloaded_at_once_a_spawn_by_identifier_loads_its_template_anew()
    {
        var first = PoolFixture.Spawn(pool, "orc");
        Pool.Free(first, destroy: false);

        // This destroys the template and the parked copy without going through the pools. The
        // asset manager and both pools must then drop their records before the next spawn, or it
        // could be met from entries whose objects are gone.
        Bundle.UnloadAll(unloadAllObjects: true);
        AssetManager.ForgetUnloadedBundles();
        Pool.ForgetDestroyed();
        PrefabPool.Instance.ForgetDestroyed();
        var again = PoolFixture.Spawn(pool, "orc");

        Assert.NotSame(first, again);
        Assert.True(first.IsDestroyed);
        Assert.Equal(7, again.Get<PoolMarker>()!.Value);
    }

    /// <summary>
    /// Orc carries no PoolStrategy, so the pool's own limit applies: of 20 freed, 16 stay and 4 go.
    /// Imp sets instancePoolCount to 3, so 2 of its 5 go.
    /// </summary>
    [Theory]
    [InlineData("orc", 20, 16)]
    [InlineData("imp", 5, 3)]
    public void Freeing_more_instances_than_the_cache_keeps_destroys_the_surplus(string name, int freed, int parked)
    {
        var template = pool.LoadTemplate(name);
        var instances = Enumerable.Range(0, freed).Select(_ => Pool.Spawn(template, null)!).ToList();

        foreach (var instance in instances)
            Pool.Free(instance, destroy: false);
        pool.Engine.Frame();

        Assert.Equal(parked, instances.Count(i => !i.IsDestroyed));
        // The survivors are the first ones freed, in order: a full cache turns the newcomer away
        // and does not push out an older instance.
        Assert.Equal(instances.Take(parked), instances.Where(i => !i.IsDestroyed));
    }

    /// <summary>
    /// Without a strategy the pool's default decides, 30 seconds or the 5 set here. Imp's own
    /// instanceReleaseAfterFree of 2 wins in both cases.
    /// </summary>
    [Theory]
    [InlineData("imp", null, 2f)]
    [InlineData("orc", null, 30f)]
    [InlineData("orc", 5f, 5f)]
    [InlineData("imp", 5f, 2f)]
    public void Parked_instances_expire_on_real_time_even_while_the_game_clock_stands_still(
        string name, float? poolDefault, float delay)
    {
        var instance = PoolFixture.Spawn(pool, name);
        // The default changes after the spawn, so the orc case of 5 seconds passes only if the
        // pool reads the delay later than that.
        if (poolDefault is { } seconds)
            Pool.DefaultReleaseAfterFree = seconds;
        Pool.Free(instance, destroy: false);
        Time.Scale = 0f;

        // The two checks sit on either side of the limit: with a delay of 2, the instance lives at
        // 1.9 seconds and is gone at 2.1.
        pool.Engine.Advance(delay - 0.1f);
        Assert.False(instance.IsDestroyed);
        pool.Engine.Advance(0.2f);
        Assert.True(instance.IsDestroyed);
    }

    /// <summary>
    /// A parked instance expires, its cache gives the template back, the template pool gives the bundle back after
    /// the template's delay, and the bundle goes with its objects a second later; at time scale 0 only the first
    /// step happens, as only it runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_template_whose_instances_are_all_gone_leaves_with_its_bundle(float timeScale, bool unloaded)
    {
        var instance = PoolFixture.Spawn(pool, "imp");
        var template = pool.LoadTemplate("imp");
        // Gives back the user that LoadTemplate counted, so that only the instance cache still
        // holds the template.
        PrefabPool.Instance.Free(template, destroy: false);
        Pool.Free(instance, destroy: false);
        Time.Scale = timeScale;

        var lasted = pool.SecondsUntil(() => template.IsDestroyed, 30f);

        Assert.True(instance.IsDestroyed);
        Assert.Equal(unloaded, template.IsDestroyed);
        // For imp, 2 seconds parked, 2 idle as a template and 1 for the bundle make 5; the other 2
        // leave room for the sweeps. At scale 0 the game time returned says nothing, so it is not
        // checked.
        if (unloaded)
            Assert.InRange(lasted, 5f, 7f);
    }

    [Fact]
    public void Frees_of_strangers_and_of_null_are_reported_and_strangers_are_destroyed()
    {
        var stranger = new SceneObject("Stranger");
        using var log = new LogCapture();

        Pool.Free(stranger, destroy: false);
        Pool.Free(null, destroy: false);
        pool.Engine.Frame();

        Assert.True(stranger.IsDestroyed);
        Assert.Equal(
            ["Try to free an instance Stranger not allocated by this pool.", "Try to free a null GameObject."],
            log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_spawn_of_an_identifier_without_a_template_fails_and_keeps_no_hold_on_the_bundle()
    {
        // Imp gives the bundle one known user. If the failed spawn kept a hold, freeing imp at the
        // end would not unload the bundle and the wait would run to its limit.
        var template = pool.LoadTemplate("imp");
        using var log = new LogCapture();
        var wait = Pool.SpawnAsset(PoolFixture.Id("ghost"));
        pool.FramesUntil(() => !wait.KeepWaiting);

        Assert.Equal("This asset: monsters: ghost is not a GameObject", wait.Error);
        Assert.Null(wait.Instance);
        Assert.Contains(log.Entries, e => e.Text == "This asset: monsters: ghost.prefab is not a GameObject");

        // The bundle goes once the one template that it really gave is freed.
        PrefabPool.Instance.Free(template, destroy: false);
        Assert.True(pool.SecondsUntil(() => template.IsDestroyed, 10f) < 10f);
    }

    [Fact]
    public void A_component_spawn_gives_the_copy_s_component_of_that_type()
    {
        var template = pool.LoadTemplate("orc");

        var marker = Pool.Spawn(template.Get<PoolMarker>()!, null)!;
        // The pool reports objects that it did not make, so an empty log after the free shows that
        // it knows the component's object as its own.
        using var log = new LogCapture();
        Pool.Free(marker.SceneObject, destroy: false);

        Assert.NotSame(template, marker.SceneObject);
        Assert.Equal(7, marker.Value);
        Assert.Empty(log.Entries);
    }
}
