/*
 * Exercises PrefabPool, which loads templates by identifier, counts their users and gives idle
 * ones back to their bundle. A load, a Retain and a copy's reference each count as a user; Free
 * takes one away, and the idle delay starts when none is left. Sweeps on the game clock then drop
 * the entry, and the bundle unloads a second later, which the tests see as the template being
 * destroyed. Log entries serve as a second probe, because the pool reports a free of an object
 * that it does not know.
 */
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Content.References;

namespace Corvane.Runtime.Tests.Content.Pools;

public sealed class PrefabPoolTests : IDisposable
{
    private readonly PoolFixture pool = new();

    public void Dispose() => pool.Dispose();

    /// <summary>
    /// The suffix test comes before the lower-casing and minds case: HERO.PREFAB does not end with
    /// .prefab, so it gains a second one. A null name counts as empty and leaves just the suffix.
    /// </summary>
    [Theory]
    [InlineData("Hero", "hero.prefab")]
    [InlineData("Hero.prefab", "hero.prefab")]
    [InlineData("HERO.PREFAB", "hero.prefab.prefab")]
    [InlineData(null, ".prefab")]
    public void Template_names_gain_the_suffix_unless_they_end_with_it_and_are_then_lower_cased(string? name, string looked) =>
        Assert.Equal(looked, PrefabPool.Template.ApplyNameRule(name));

    [Fact]
    public void Names_with_and_without_the_suffix_share_one_template_that_copies_with_its_parts()
    {
        var bare = pool.LoadTemplate("Orc");
        var suffixed = pool.LoadTemplate("orc.prefab");

        var copy = PrefabPool.Instance.Instantiate(bare)!;

        Assert.Same(bare, suffixed);
        Assert.True(bare.IsTemplate);
        Assert.Equal((7, "Club"), (copy.Get<PoolMarker>()!.Value, copy.Transform.GetChild(0).SceneObject.Name));
        Assert.Null(copy.Transform.Parent);
        // The stored orc lists only a PoolMarker, so this component was added by Instantiate; it
        // ties the copy to its template.
        Assert.NotNull(copy.Get<PrefabReferenceHolder>());
    }

    /// <summary>
    /// The template pool gives the bundle back once the idle delay has passed (sweeps are a second apart), and the
    /// bundle manager unloads it with its objects a second after that.
    /// </summary>
    [Theory]
    [InlineData("orc", null, 30f)]
    [InlineData("troll", null, 60f)]
    [InlineData("troll", 10f, 30f)]
    [InlineData("imp", null, 2f)]
    [InlineData("imp", 10f, 4f)]
    public void A_freed_template_is_unloaded_with_its_bundle_after_its_delay(string name, float? poolDefault, float delay)
    {
        // The pool's default sways even templates with a strategy. With it untouched, imp goes
        // after 2 seconds, the value of its instanceReleaseAfterFree; with 10 set, it goes after
        // 4, the value of its prefabReleaseAfterFree.
        var template = pool.LoadTemplate(name);
        if (poolDefault is { } seconds)
            PrefabPool.Instance.DefaultReleaseAfterFree = seconds;

        PrefabPool.Instance.Free(template, destroy: false);
        var lasted = pool.SecondsUntil(() => template.IsDestroyed, delay + 10f);

        Assert.True(template.IsDestroyed);
        // One second is the bundle's own delay and the other 1.5 allow for the sweeps, so a delay
        // of 2 must end between 3 and 4.5 seconds.
        Assert.InRange(lasted, delay + 1f, delay + 2.5f);
    }

    [Fact]
    public void Nothing_expires_while_the_game_clock_stands_still()
    {
        var template = pool.LoadTemplate("orc");
        PrefabPool.Instance.Free(template, destroy: false);

        Time.Scale = 0f;
        pool.Engine.Advance(100f);
        Assert.False(template.IsDestroyed);

        Time.Scale = 1f;
        // The idle time resumes where it stood: at most orc's 30 seconds plus 2.5 for sweep and
        // bundle remain. The lower bound shows that the 100 real seconds were not credited when
        // the clock restarted.
        Assert.InRange(pool.SecondsUntil(() => template.IsDestroyed, 40f), 0.1f, 32.5f);
    }

    [Fact]
    public void Free_with_destroy_takes_one_user_away_and_unloads_the_last_at_once()
    {
        var template = pool.LoadTemplate("orc");
        // The load counted one user and this adds a second, so the two frees with destroy below
        // match them and log nothing; the third finds no entry and is reported.
        Assert.True(PrefabPool.Instance.Retain(template));
        using var log = new LogCapture();

        PrefabPool.Instance.Free(template, destroy: true);
        PrefabPool.Instance.Free(template, destroy: true);
        Assert.Empty(log.Entries);
        PrefabPool.Instance.Free(template, destroy: false);
        PrefabPool.Instance.Free(null, destroy: false);

        Assert.Equal(
            ["Try to free an instance Orc not allocated by this pool.", "Try to free a null Prefab."],
            log.Entries.Select(e => e.Text));
        // The entry went with the last user, so Retain refuses the template. The object itself
        // goes with its bundle, for which 1.5 seconds are allowed.
        Assert.False(PrefabPool.Instance.Retain(template));
        pool.Engine.Advance(1.5f);
        Assert.True(template.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_load_of_a_cached_template_waits_for_the_queue_unless_it_is_synchronous(bool isSync, bool atOnce)
    {
        var template = pool.LoadTemplate("orc");
        SceneObject? given = null;

        PrefabPool.Instance.Load(PoolFixture.Id("orc"), t => given = t, isSync);
        // No frame has run yet, so only a callback made inside Load can have set the value. The
        // queued load calls back during the next frame, although its template is cached.
        Assert.Equal(atOnce, given is not null);
        pool.Engine.Frame();

        Assert.Same(template, given);
    }

    /// <summary>
    /// Seven loads queue behind a bundle already on the device: one plus one for the five waiting may run, then one
    /// plus one again for the five left, then one at a time, each once one before it has arrived.
    /// </summary>
    [Fact]
    public void Queued_loads_start_the_base_count_and_one_more_for_every_five_waiting()
    {
        var arrivals = new List<int>();
        foreach (var bat in PoolFixture.Bats.Take(7))
            PrefabPool.Instance.Load(PoolFixture.Id(bat), _ => arrivals.Add(Time.FrameCount), isSync: false);

        pool.FramesUntil(() => arrivals.Count == 7);

        // Bundles open on worker threads, so a batch may arrive over two frames; but the loads may never run ahead of
        // the budget: at most 2, 4, 5, 6 and then all 7 by the first, second, third and fourth frame with arrivals.
        int[] most = [2, 4, 5, 6, 7];
        var arrived = 0;
        // Arrivals are added as frames pass and GroupBy keeps the order of first appearance, so
        // the batches stand in time order.
        var frames = arrivals.GroupBy(frame => frame).Select(batch => batch.Count()).ToList();
        for (var i = 0; i < frames.Count; i++)
        {
            arrived += frames[i];
            // Slower arrival is accepted: batches of 1, 1 and 2 total 1, 2 and 4 against limits of
            // 2, 4 and 5. The index is clamped because loads may spread over more batches than the
            // table lists.
            Assert.True(arrived <= most[Math.Min(i, most.Length - 1)], $"{arrived} loads arrived by batch {i + 1}");
        }

        Assert.Equal(7, arrived);
    }

    /// <summary>
    /// At a hundred times speed each frame is one sweep. Freeing every template again afterwards shows which ones
    /// the pool no longer knows.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 12)]
    public void Idle_templates_are_unloaded_at_most_five_a_sweep(int sweeps, int unloaded)
    {
        var templates = PoolFixture.Bats.Select(pool.LoadTemplate).ToList();
        // A delay of 0 makes all twelve templates due at the first sweep, so only the limit of
        // five holds any back.
        PrefabPool.Instance.DefaultReleaseAfterFree = 0f;
        foreach (var template in templates)
            PrefabPool.Instance.Free(template, destroy: false);

        Time.Scale = 100f;
        pool.Engine.Frames(sweeps);
        using var log = new LogCapture();
        foreach (var template in templates)
            PrefabPool.Instance.Free(template, destroy: false);

        // A template still known is freed again without a message, so the messages count the
        // unloaded ones: 5, then 10, then the last 2 of the 12.
        Assert.Equal(unloaded, log.Entries.Count(e => e.Text.EndsWith(" not allocated by this pool.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_identifiers_of_one_template_count_against_the_later_entry()
    {
        var bare = PrefabPool.Instance.InternalLoad(PoolFixture.Id("orc"), isSync: false);
        pool.FramesUntil(() => !bare.KeepWaiting);
        using var log = new LogCapture();
        // This identifier gets an entry of its own although it leads to the same object, and the
        // pool logs that the prefab was already loaded.
        var full = PrefabPool.Instance.InternalLoad(PoolFixture.Id("orc.prefab"), isSync: false);
        pool.FramesUntil(() => !full.KeepWaiting);
        var template = full.LoadedObject!;

        // The object now leads to the later entry, which has one user. The first free uses that up
        // and the second is reported as a stranger, though the entry for the bare name was never
        // freed.
        PrefabPool.Instance.Free(template, destroy: true);
        PrefabPool.Instance.Free(template, destroy: true);

        Assert.Same(bare.LoadedObject, template);
        Assert.Equal(
            ["The prefab monsters: orc.prefab has been loaded.", "Try to free an instance Orc not allocated by this pool."],
            log.Entries.Select(e => e.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_holds_its_template_until_it_is_destroyed_with_no_explicit_free(bool destroyCopy)
    {
        var template = pool.LoadTemplate("orc");
        var copy = PrefabPool.Instance.Instantiate(template)!;

        // The same template again takes no second user.
        ReferenceDict.AddPrefabReference(copy, template);
        // Takes away the load's user and leaves the copy's as the last. Had the repeated reference
        // counted twice, destroying the copy would still leave a user and the template would stay.
        PrefabPool.Instance.Free(template, destroy: false);
        if (destroyCopy)
            EngineObject.Destroy(copy);
        pool.SecondsUntil(() => template.IsDestroyed, 40f);

        Assert.Equal(destroyCopy, template.IsDestroyed);
    }

    [Fact]
    public void A_record_whose_template_was_destroyed_retains_the_next_template_it_holds()
    {
        var loose = new SceneObject("Loose");
        var orc = pool.LoadTemplate("orc");
        Assert.True(ReferenceDict.AddPrefabReference(loose, orc).IsRetained);
        // The template dies while the record still points to it, so the record must notice this
        // before it takes the next one.
        EngineObject.DestroyImmediate(orc);
        var imp = pool.LoadTemplate("imp");

        ReferenceDict.AddPrefabReference(loose, imp);
        // This removes the user counted by the load, so the Retain below succeeds only if the
        // record took one of its own.
        PrefabPool.Instance.Free(imp, destroy: true);

        Assert.True(PrefabPool.Instance.Retain(imp));
    }

    [Fact]
    public void A_record_that_dies_without_its_holder_gives_the_template_back_through_the_release_queue()
    {
        var template = pool.LoadTemplate("imp");
        Forget(template);
        PrefabPool.Instance.Free(template, destroy: false);

        // The record's user is the last one left, and only its finalizer can give it back. The
        // collection must therefore come first; after it, imp's 2 seconds and the usual 1 to 2.5
        // apply.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.InRange(pool.SecondsUntil(() => template.IsDestroyed, 10f), 3f, 4.5f);
    }

    [Fact]
    public void Copies_of_a_template_the_pool_never_loaded_hold_it_without_a_user_and_free_nothing()
    {
        var template = SceneObject.CreateTemplate("Spark");
        using var log = new LogCapture();

        var copy = PrefabPool.Instance.Instantiate(template)!;
        EngineObject.Destroy(copy);
        // Two frames let the copy's destruction and any queued release run. A user given back by
        // mistake would add a log entry, which Assert.Single rules out.
        pool.Engine.Frames(2);
        PrefabPool.Instance.Instantiate(null);

        Assert.Equal("Spark(Clone)", copy.Name);
        Assert.Equal("Try to Instantiate a null Prefab.", Assert.Single(log.Entries).Text);
    }

    /// <summary>Retains the template through a record that nothing holds, kept out of the caller's frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Forget(SceneObject template) =>
        Assert.True(ReferenceDict.AddPrefabReference(new SceneObject("Loose"), template).IsRetained);
}
