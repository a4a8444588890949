/*
 * Checks what the engine reads from a component's type when it is added to an object: the
 * per-frame hooks it takes part in and the components it requires. The first test adds a Listener
 * by type, runs one frame and compares what its hooks wrote; the second adds types with [Requires]
 * and counts the companions. The small nested classes are the cases, built so that inherited,
 * overridden and overloaded members differ.
 */
namespace Corvane.Engine.Tests.Scenes;

/// <summary>What a component's type decides: the per-frame hooks it joins, and the components it brings with it.</summary>
public sealed class ComponentTypeTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> heard = [];

    public void Dispose() => engine.Dispose();

    public static TheoryData<Type, string[]> HooksByType => new()
    {
        { typeof(UpdatesInBase), ["base.update"] },
        { typeof(UpdatesAgain), ["again.update", "again.late"] },
        { typeof(UpdatesInBaseAndHides), ["base.update"] },
    };

    [Theory]
    [MemberData(nameof(HooksByType))]
    public void A_type_joins_the_hooks_that_it_or_a_base_below_the_component_overrides(Type type, string[] expected)
    {
        // Added through its Type and not a type parameter, so the theory can pass the class as
        // data; the cast needs each type in HooksByType to derive from Listener.
        var listener = (Listener)new SceneObject("listener").Add(type);
        listener.Heard = heard;

        engine.Frame();

        Assert.Equal(expected, heard);
    }

    [Theory]
    [InlineData(typeof(NeedsOne), 1, 0)]
    [InlineData(typeof(NeedsWhatItsBaseNeeds), 1, 0)]
    [InlineData(typeof(NeedsBoth), 1, 1)]
    public void Required_components_come_once_from_the_type_and_its_bases_for_every_object(
        Type type, int needed, int alsoNeeded)
    {
        // The second object shows that requirements are met again for a type the engine has
        // already seen.
        foreach (var name in new[] { "first", "second" })
        {
            var added = new SceneObject(name);
            added.Add(type);

            Assert.Equal(needed, added.GetAll<Needed>().Count);
            Assert.Equal(alsoNeeded, added.GetAll<AlsoNeeded>().Count);
        }
    }

    public abstract class Listener : Component
    {
        public List<string>? Heard { get; set; }

        /// <summary>
        /// Heard is set only after the add, so a hook that ran inside the add would be dropped
        /// here.
        /// </summary>
        protected void Write(string what) => Heard?.Add(what);
    }

    public class UpdatesInBase : Listener
    {
        protected override void OnUpdate() => Write("base.update");
    }

    public sealed class UpdatesAgain : UpdatesInBase
    {
        protected override void OnUpdate() => Write("again.update");

        protected override void OnLateUpdate() => Write("again.late");
    }

    /// <summary>Hides nothing that the engine calls: the hook it names is not the component's.</summary>
    public sealed class UpdatesInBaseAndHides : UpdatesInBase
    {
        /// <summary>
        /// An overload with its own signature, not an override: joining hooks by method name alone
        /// would list this type for late updates.
        /// </summary>
        public void OnLateUpdate(int times) => Write($"hidden.late {times}");
    }

    public sealed class Needed : Component;

    public sealed class AlsoNeeded : Component;

    [Requires(typeof(Needed))]
    public class NeedsOne : Component;

    public sealed class NeedsWhatItsBaseNeeds : NeedsOne;

    /// <summary>
    /// Needed is asked for here and again by NeedsOne, yet the test expects one of it.
    /// </summary>
    [Requires(typeof(AlsoNeeded), typeof(Needed))]
    public sealed class NeedsBoth : NeedsOne;
}
