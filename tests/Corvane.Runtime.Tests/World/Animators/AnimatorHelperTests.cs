/*
 * Exercises the helper components that sit beside an Animator by running engine frames and reading
 * parameters and layer states back. Each test gets its animator from NewAnimator, whose controller
 * is parsed from the JSON in Controller, so the parameter and state names used in the tests must
 * match that text. The settings of AnimatorParameterGroup and AnimatorSynchronizer are private, so
 * the accessors hand out references through which the tests fill them. Read condenses an animator
 * into one tuple, which lets the preserver test compare parameters and both layers at once.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Runtime.Tests.World.Animators;

/// <summary>The animator helpers: parameter groups, trigger resets, synchronisers and keeping state while inactive.</summary>
public sealed class AnimatorHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// engine or objects. One frame advances time by 0.1 s.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.1f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The accessor returns a reference to the private field, so a test can assign through the
    /// call. The runtime binds it by the field's name and type: a renamed field still compiles here
    /// and throws MissingFieldException when the accessor is called. The same holds for the
    /// accessors below.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "animator")]
    private static extern ref Animator? GroupAnimator(AnimatorParameterGroup group);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "parameters")]
    private static extern ref AnimatorParameterGroup.Parameter[]? GroupParameters(AnimatorParameterGroup group);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "booleanParams")]
    private static extern ref string[]? BooleanParams(AnimatorSynchronizer synchronizer);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "integerParams")]
    private static extern ref string[]? IntegerParams(AnimatorSynchronizer synchronizer);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "floatParams")]
    private static extern ref string[]? FloatParams(AnimatorSynchronizer synchronizer);

    /// <summary>
    /// Four parameters of each kind, two layers of two clip-less states; "Guard" resets "attack" as it is entered and
    /// "block" as it is left, and "Rest" resets nothing on entry and "attack" on exit.
    /// </summary>
    private static AnimatorController Controller()
    {
        const string source = """
            {"parameters": [{"name": "speed", "type": "float", "default": 0.5}, {"name": "combo", "type": "int"},
                            {"name": "armed", "type": "bool"}, {"name": "attack", "type": "trigger"},
                            {"name": "block", "type": "trigger"}],
             "layers": [
               {"name": "Base", "states": [
                 {"name": "Idle"},
                 {"name": "Guard", "behaviours": [{"type": "AnimatorResetBehaviour",
                   "fields": {"enterResets": ["attack"], "exitResets": ["block"]}}]}]},
               {"name": "Upper", "states": [
                 {"name": "Rest", "behaviours": [{"type": "AnimatorResetBehaviour",
                   "fields": {"enterResets": [], "exitResets": ["attack"]}}]},
                 {"name": "Wave"}]}]}
            """;
        var errors = new ContentErrors("helpers.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), errors, null);
        // A misspelt key or type in the JSON should surface here, as a content error, and not
        // later as a puzzling parameter value.
        Assert.Empty(errors.All);
        return controller!;
    }

    /// <summary>
    /// The preserver can be added before or after the Animator, because components on one object
    /// may be set up in the order they were added. preserveFirst has an effect only together with
    /// preserve.
    /// </summary>
    private static Animator NewAnimator(string name = "Hero", bool preserve = false, bool preserveFirst = false)
    {
        var obj = new SceneObject(name);
        if (preserve && preserveFirst)
            obj.Add<PreserveAnimatorOnDisable>();
        var animator = obj.Add<Animator>();
        animator.RuntimeAnimatorController = Controller();
        if (preserve && !preserveFirst)
            obj.Add<PreserveAnimatorOnDisable>();
        return animator;
    }

    /// <summary>
    /// The fourth value is read from the "block" trigger. A layer in neither of its known states
    /// gives "?", so an unexpected state fails the comparison with a readable value.
    /// </summary>
    private static (float Speed, int Combo, bool Armed, bool Attack, string Base, string Upper) Read(Animator animator)
    {
        var baseState = animator.GetCurrentAnimatorStateInfo(0);
        var upperState = animator.GetCurrentAnimatorStateInfo(1);
        return (animator.GetFloat("speed"), animator.GetInteger("combo"), animator.GetBool("armed"),
            animator.GetBool("block"), baseState.IsName("Guard") ? "Guard" : baseState.IsName("Idle") ? "Idle" : "?",
            upperState.IsName("Wave") ? "Wave" : upperState.IsName("Rest") ? "Rest" : "?");
    }

    /// <summary>
    /// The two rows with the preserver differ only in the order of the components and must give the
    /// same result; the third row shows what is lost without it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Values_and_layer_states_survive_deactivation_only_with_the_preserver_and_triggers_never(
        bool preserve, bool preserveFirst)
    {
        var animator = NewAnimator(preserve: preserve, preserveFirst: preserveFirst);
        engine.Frame();
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("combo", 7);
        animator.SetBool("armed", true);
        animator.Play("Guard", 0);
        animator.Play("Wave", 1);
        animator.SetTrigger("block");
        engine.Frame();
        // Checking the values before deactivation proves that there was something to lose;
        // otherwise a failed Play or Set could pass for a reset.
        Assert.Equal((2.5f, 7, true, true, "Guard", "Wave"), Read(animator));

        animator.SceneObject.SetActive(false);
        engine.Frame();
        animator.SceneObject.SetActive(true);
        // This read comes before any frame has run, so the values must be back as soon as the
        // object is active. The read after the next frame shows that the first update does not
        // undo them.
        var restored = Read(animator);
        engine.Frame();

        // Without the preserver the animator falls back to the controller's defaults (speed 0.5,
        // the rest zero or false) and to the first state of each layer. "block" is false in both
        // cases, since a pending trigger is not carried over.
        var expected = preserve ? (2.5f, 7, true, false, "Guard", "Wave") : (0.5f, 0, false, false, "Idle", "Rest");
        Assert.Equal(expected, restored);
        Assert.Equal(expected, Read(animator));
    }

    [Fact]
    public void A_reset_behaviour_clears_its_triggers_on_entry_and_exit_and_an_empty_entry_list_resets_nothing()
    {
        var animator = NewAnimator();
        engine.Frame();

        animator.SetTrigger("attack");
        animator.SetTrigger("block");
        // Entering "Guard" clears "attack" but leaves "block", which is on its exit list only;
        // hence the pair (false, true) expected below.
        animator.Play("Guard", 0);
        engine.Frame();
        var inGuard = (animator.GetBool("attack"), animator.GetBool("block"));

        animator.Play("Idle", 0);
        engine.Frame();
        var leftGuard = animator.GetBool("block");

        // "Rest" was entered at the start with nothing to reset; leaving it resets "attack".
        animator.SetTrigger("attack");
        engine.Frame();
        // The extra frame shows that "attack" stays set while "Rest" merely runs, so its later
        // clearing can be put down to the exit.
        var stillSet = animator.GetBool("attack");
        animator.Play("Wave", 1);
        engine.Frame();

        Assert.Equal((false, true), inGuard);
        Assert.False(leftGuard);
        Assert.True(stillSet);
        Assert.False(animator.GetBool("attack"));
    }

    [Fact]
    public void A_parameter_group_waits_for_its_animator_and_writes_once_with_a_false_trigger_resetting()
    {
        var animator = NewAnimator();
        // The group is added while its animator is disabled, so that its wait can be observed:
        // three frames pass and "speed" still has its default of 0.5.
        animator.Enabled = false;
        var group = animator.SceneObject.Add<AnimatorParameterGroup>();
        GroupAnimator(group) = animator;
        // One entry for each kind of parameter, then a second one for "speed" whose type is the
        // raw number 2. The expected speed of 3, not 9, shows that this last entry writes nothing.
        GroupParameters(group) =
        [
            Parameter("speed", AnimatorParameterType.Float, floatValue: 3f),
            Parameter("combo", AnimatorParameterType.Int, intValue: 4),
            Parameter("armed", AnimatorParameterType.Bool, boolValue: true),
            Parameter("attack", AnimatorParameterType.Trigger, boolValue: false),
            Parameter("block", AnimatorParameterType.Trigger, boolValue: true),
            Parameter("speed", (AnimatorParameterType)2, floatValue: 9f),
        ];
        engine.Frames(3);
        Assert.Equal(0.5f, animator.GetFloat("speed"));

        animator.Enabled = true;
        // "attack" is set by hand first, so that the group's false trigger entry has something to
        // reset.
        animator.SetTrigger("attack");
        engine.Frame();
        var written = (animator.GetFloat("speed"), animator.GetInteger("combo"), animator.GetBool("armed"),
            animator.GetBool("attack"), animator.GetBool("block"));
        // A group that wrote again would bring "speed" back to 3 within these frames; it must stay
        // at 1.
        animator.SetFloat("speed", 1f);
        engine.Frames(3);

        Assert.Equal((3f, 4, true, false, true), written);
        Assert.Equal(1f, animator.GetFloat("speed"));
    }

    [Fact]
    public void A_synchronizer_copies_its_named_parameters_each_frame_and_stops_quietly_when_its_source_goes()
    {
        var source = NewAnimator("Source");
        var follower = NewAnimator("Follower");
        // The follower is inactive while the synchronizer is added and filled, so the component
        // first becomes active with its name lists and source already in place.
        follower.SceneObject.SetActive(false);
        var synchronizer = follower.SceneObject.Add<AnimatorSynchronizer>();
        BooleanParams(synchronizer) = ["armed"];
        IntegerParams(synchronizer) = ["combo"];
        FloatParams(synchronizer) = ["speed"];
        synchronizer.Source = source;
        follower.SceneObject.SetActive(true);

        source.SetFloat("speed", 4f);
        source.SetInteger("combo", 2);
        source.SetBool("armed", true);
        engine.Frame();
        var copied = (follower.GetFloat("speed"), follower.GetInteger("combo"), follower.GetBool("armed"));

        using var log = new LogCapture();
        EngineObject.Destroy(source.SceneObject);
        engine.Frame();
        // Were the synchronizer still copying, the next frame would overwrite this 8. It also
        // drops its name list once the source is gone, which the null check below confirms.
        follower.SetFloat("speed", 8f);
        engine.Frame();

        Assert.Equal((4f, 2, true), copied);
        Assert.Equal(8f, follower.GetFloat("speed"));
        Assert.Null(BooleanParams(synchronizer));
        Assert.Empty(log.OfKind(LogKind.Error).Concat(log.OfKind(LogKind.Exception)));
    }

    /// <summary>
    /// The ID is the hash of the name, as the animator computes it, so name and ID cannot drift
    /// apart in these entries.
    /// </summary>
    private static AnimatorParameterGroup.Parameter Parameter(string name, AnimatorParameterType type,
        float floatValue = 0f, int intValue = 0, bool boolValue = false)
    {
        return new AnimatorParameterGroup.Parameter
        {
            Name = name,
            ID = Animator.StringToHash(name),
            ParameterType = type,
            FloatValue = floatValue,
            IntegerValue = intValue,
            BooleanValue = boolValue,
        };
    }
}
