/*
 * Checks two kinds of singleton: plain objects made on first use, and components that get a scene
 * object of their own. Both belong to the running engine, so a new engine starts without the
 * previous one's instances. The nested types keep the tests from sharing instances.
 */
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Tests.Core;

public sealed class SingletonTests
{
    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        var first = Counted.Instance;

        Assert.Same(first, Counted.Instance);
        Assert.Equal(1, Counted.Made);
    }

    [Fact]
    public void A_component_singleton_gets_its_own_kept_object_and_a_new_one_after_destruction()
    {
        using var engine = new TestEngine();
        // A component added by hand does not register as the instance, so Instance still makes
        // another.
        var handMade = new SceneObject("Elsewhere").Add<Manager>();
        Assert.False(Manager.InstanceExisted);

        var manager = Manager.Instance;

        Assert.NotSame(handMade, manager);
        Assert.Equal("Manager", manager.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", manager.SceneObject.Scene!.Name);

        EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.False(Manager.InstanceExisted);
        var second = Manager.Instance;
        Assert.NotSame(manager, second);
        // The two are the hand-made component and the second manager; the destroyed one no longer
        // counts.
        Assert.Equal(2, SceneObject.FindComponents<Manager>().Count);

        // A stray one of the kind that goes leaves the manager in charge.
        EngineObject.DestroyImmediate(handMade.SceneObject);
        Assert.Same(second, Manager.Instance);
    }

    [Fact]
    public void Each_engine_has_its_own_managers_and_a_new_engine_finds_none_of_the_last_ones()
    {
        (Tally Plain, Keeper Component) first;
        // The instances are kept past the engine's disposal to compare them with those of the next
        // engine.
        using (new TestEngine())
            first = (Tally.Instance, Keeper.Instance);

        using var engine = new TestEngine();

        Assert.False(Keeper.InstanceExisted);
        Assert.NotSame(first.Plain, Tally.Instance);
        Assert.NotSame(first.Component, Keeper.Instance);
        Assert.Same(Tally.Instance, Tally.Instance);
    }

    private sealed class Counted : Singleton<Counted>
    {
        /// <summary>
        /// Counts constructor calls, so a second construction would show even if Instance returned
        /// the same object.
        /// </summary>
        public Counted() => Made++;

        public static int Made { get; private set; }
    }

    private sealed class Manager : ComponentSingleton<Manager>;

    private sealed class Tally : Singleton<Tally>;

    private sealed class Keeper : ComponentSingleton<Keeper>;
}
