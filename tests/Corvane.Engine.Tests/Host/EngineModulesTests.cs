/*
 * Checks the per-engine table that holds one value per type: Get makes a missing value and returns
 * the same one afterwards, Find only looks, and Set stores or clears.
 */
namespace Corvane.Engine.Tests.Host;

public sealed class EngineModulesTests
{
    [Fact]
    public void Each_engine_makes_its_own_values_once_keeps_them_as_the_table_grows_and_leaves_none_to_the_next()
    {
        // Declared outside the block so that the next engine's value can be compared with it.
        First first;
        using (var engine = new TestEngine())
        {
            var modules = engine.Host.Modules;
            Assert.Same(modules, EngineModules.Current);
            first = modules.Get<First>();
            var second = modules.Get<Second>();
            modules.Set(new Third());
            var third = modules.Find<Third>();

            Assert.Same(first, modules.Get<First>());
            Assert.Same(second, modules.Get<Second>());
            Assert.Same(third, modules.Find<Third>());
            // Setting null empties the slot, after which Find gives null.
            modules.Set<Third>(null);
            Assert.Null(modules.Find<Third>());
        }

        using (var engine = new TestEngine())
        {
            // Must come before Get, which would make the value.
            Assert.Null(engine.Host.Modules.Find<First>());
            Assert.NotSame(first, engine.Host.Modules.Get<First>());
        }
    }

    [Fact]
    public void A_value_whose_constructor_makes_another_kind_keeps_both()
    {
        using var engine = new TestEngine();

        var outer = engine.Host.Modules.Get<Outer>();

        Assert.Same(outer.Inner, engine.Host.Modules.Find<Inner>());
        Assert.Same(outer, engine.Host.Modules.Get<Outer>());
    }

    private sealed class First;

    private sealed class Second;

    private sealed class Third;

    private sealed class Inner;

    private sealed class Outer
    {
        /// <summary>
        /// Runs while Get for Outer is still in progress, so the table gains an entry in the middle
        /// of that call.
        /// </summary>
        public Inner Inner { get; } = EngineModules.Current.Get<Inner>();
    }
}
