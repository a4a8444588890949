/*
 * Checks that an actor can move the moments of its own timeline events while other actors on the
 * same controller keep theirs. Shared parses one controller from JSON, and Actor puts a retimer
 * with its entries on an inactive object and then activates it, which is when the retiming
 * happens. Results are read in two ways: the first test steps the engine and records when
 * listeners fire, and Times reads the moments held by the behaviours the animator returns.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Combat;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>Timeline events retimed per actor on a shared controller.</summary>
public sealed class ActorTimelineEventTests : IDisposable
{
    /// <summary>
    /// One step is 0.05 s, which on a one-second state is also 0.05 of normalized time, so an event
    /// may be heard up to 0.05 after its moment. The ranges asserted below rest on this.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.05f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Returns a reference to the field itself, so a test can replace the array. The field is found
    /// by its name at run time: renaming it still compiles and fails only when this is called.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "eventTimes")]
    private static extern ref EventTime[] EventTimes(ActorTimelineEvent retimer);

    /// <summary>A clip-less, one-second "Strike" state raising "hit" and "Hit" at half its length.</summary>
    private static AnimatorController Shared()
    {
        // The two names differ only in case, so a match that ignored case would move both and be
        // noticed.
        const string source = """
            {"layers": [{"states": [{"name": "Strike", "behaviours": [
              {"type": "AnimatorTimelineBehaviour", "fields": {"timelineEvents": [
                {"normalizedTime": 0.5, "action": {"eventName": "hit"}},
                {"normalizedTime": 0.5, "action": {"eventName": "Hit"}}]}}]}]}]}
            """;
        var errors = new ContentErrors("strike.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), errors, null);
        Assert.Empty(errors.All);
        return controller!;
    }

    /// <summary>An actor on the controller whose retimer holds the entries, enabled once they are in place.</summary>
    private static Animator Actor(string name, AnimatorController? controller, params (string Name, float Time)[] entries)
    {
        var actor = new SceneObject(name);
        // Inactive until the end, so the controller and the entries are already there when the
        // retimer is first enabled. Active from the start, it would be enabled before it had
        // either.
        actor.SetActive(false);
        var animator = actor.Add<Animator>();
        animator.RuntimeAnimatorController = controller;
        var retimer = actor.Add<ActorTimelineEvent>();
        EventTimes(retimer) = [.. entries.Select(e => new EventTime { EventName = e.Name, NormalizedTime = e.Time })];
        actor.SetActive(true);
        return animator;
    }

    /// <summary>
    /// Goes through the animator, not the controller's layers, so it shows this actor's times even
    /// where they differ from the authored ones.
    /// </summary>
    private static float[] Times(Animator animator, string eventName) =>
        [.. animator.GetBehaviours<AnimatorTimelineBehaviour>().SelectMany(b => b.TimelineEvents)
            .Where(e => e.EventName == eventName).Select(e => e.NormalizedTime)];

    [Fact]
    public void Two_actors_on_one_controller_fire_the_same_event_at_their_own_moments()
    {
        var controller = Shared();
        var early = Actor("Early", controller, ("hit", 0.3f));
        var late = Actor("Late", controller, ("hit", 0.7f));
        var plain = Actor("Plain", controller);
        var fired = new Dictionary<string, float>();
        // TryAdd keeps the first firing of each actor, so a later one could not overwrite the
        // moment under test.
        foreach (var animator in new[] { early, late, plain })
            animator.ListenEvent("hit", (_, info) => fired.TryAdd(animator.SceneObject.Name, info.NormalizedTime));

        // 18 steps make 0.9 s: past the latest event at 0.7 and short of the state's one-second
        // end.
        engine.Frames(18);

        Assert.InRange(fired["Early"], 0.3f, 0.35f);
        Assert.InRange(fired["Plain"], 0.5f, 0.55f);
        Assert.InRange(fired["Late"], 0.7f, 0.75f);

        // The authored behaviours, and the event whose name differs only in case, keep their times.
        Assert.Equal([0.5f], Times(early, "Hit"));
        var authored = controller.Layers[0].States[0].Behaviours.OfType<AnimatorTimelineBehaviour>().Single();
        Assert.All(authored.TimelineEvents, e => Assert.Equal(0.5f, e.NormalizedTime));
    }

    [Fact]
    public void A_repeated_name_is_one_error_naming_it_and_the_actor_and_retimes_nothing_while_empty_names_are_skipped()
    {
        using var log = new LogCapture();
        var controller = Shared();

        // The entry for "Hit" is valid by itself, yet the doubled "hit" cancels it too: both
        // events stay at 0.5.
        var twice = Actor("Twice", controller, ("Hit", 0.1f), ("hit", 0.2f), ("hit", 0.9f));
        var skipped = Actor("Skipped", controller, ("", 0.1f), ("hit", 0.2f));

        var error = Assert.Single(log.OfKind(LogKind.Error));
        Assert.Contains("\"hit\"", error.Text);
        Assert.Contains("Twice", error.Text);
        Assert.Equal([0.5f], Times(twice, "hit"));
        Assert.Equal([0.5f], Times(twice, "Hit"));
        Assert.Equal([0.2f], Times(skipped, "hit"));
    }

    [Fact]
    public void Without_a_controller_the_times_wait_for_the_next_enabling_and_stay_after_disabling()
    {
        var animator = Actor("Late", null, ("hit", 0.4f));
        var retimer = animator.Get<ActorTimelineEvent>()!;
        // Giving a controller to a retimer that is already enabled changes nothing yet; the entry
        // is applied when it is switched off and on again.
        animator.RuntimeAnimatorController = Shared();
        Assert.Equal([0.5f], Times(animator, "hit"));

        retimer.Enabled = false;
        retimer.Enabled = true;
        Assert.Equal([0.4f], Times(animator, "hit"));
        retimer.Enabled = false;
        Assert.Equal([0.4f], Times(animator, "hit"));
    }
}
