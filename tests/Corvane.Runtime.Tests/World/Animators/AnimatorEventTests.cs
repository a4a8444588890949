/*
 * Checks how animator states raise named events, and how listeners and waits receive them through
 * an AnimatorEventDispatcher. Controller reads a one-state controller from JSON, and NewAnimator
 * puts it on an object. Some tests then call a behaviour's OnStateEnter, OnStateUpdate or
 * OnStateExit by hand with times made by At, while one lets Animator.Update do the stepping.
 * Dispatcher tests leave the animator out and call DispatchEvent directly. The last test covers
 * looking up clips by name.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.World.Animators;

namespace Corvane.Runtime.Tests.World.Animators;

public sealed class AnimatorEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// engine and disposes it afterwards.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.1f);

    public void Dispose() => engine.Dispose();

    /// <summary>A controller whose clip-less, one-second "Strike" state raises "hit" at a normalised time.</summary>
    private static AnimatorController Controller(float eventTime, string extraBehaviour = "")
    {
        // The invariant culture keeps the decimal point; a culture that writes 0,5 would break the
        // JSON below.
        var time = eventTime.ToString(CultureInfo.InvariantCulture);
        // Three dollar signs make {{{ }}} the placeholder, so the double braces of the JSON stay
        // plain text.
        var source = $$$"""
            {"layers": [{"states": [{"name": "Strike", "behaviours": [
              {"type": "AnimatorTimelineBehaviour", "fields": {"timelineEvents": [
                {"normalizedTime": {{{time}}}, "action": {"eventName": "hit", "eventParam": "7"}}]}}{{{extraBehaviour}}}]}]}]}
            """;
        var errors = new ContentErrors("strike.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), errors, null);
        // A mistake in the JSON stops the test here, instead of showing up later as an event that
        // does not fire.
        Assert.Empty(errors.All);
        return controller!;
    }

    private static Animator NewAnimator(AnimatorController controller)
    {
        var animator = new SceneObject("Hero").Add<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The state loops, so the whole part of the time counts finished loops: 1.7 is 0.7 of the way
    /// through the second.
    /// </summary>
    private static AnimatorStateInfo At(float normalizedTime) =>
        new(Animator.StringToHash("Strike"), 0, 0, normalizedTime, 1f, 1f, 1f, Loop: true);

    /// <summary>
    /// With the event at 0.5, a step from 0.2 to 1.7 passes it twice and fires twice. A step to 3.7
    /// passes it four times but still fires only twice: once for the current loop and once to catch
    /// up. An event at 1.0 waits for the next loop, so 0.99 gives nothing and 1.05 fires it. One at
    /// 1.5 lies outside the loop and does not fire, while one at -0.5 is already due at the first
    /// update.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.2f, 0.6f, 0.9f, 1.1f, 1.7f }, new[] { 0, 1, 1, 1, 2 })]
    [InlineData(0.5f, new[] { 0.2f, 1.7f }, new[] { 0, 2 })]
    [InlineData(0.5f, new[] { 0.2f, 3.7f }, new[] { 0, 2 })]
    [InlineData(1.0f, new[] { 0.5f, 0.99f, 1.05f }, new[] { 0, 0, 1 })]
    [InlineData(1.5f, new[] { 0.2f, 1.7f, 2.9f }, new[] { 0, 0, 0 })]
    [InlineData(-0.5f, new[] { 0.2f, 1.7f }, new[] { 1, 2 })]
    public void A_timeline_event_fires_once_a_loop_with_one_catch_up_for_a_loop_it_skipped(
        float eventTime, float[] updates, int[] firedAfter)
    {
        var animator = NewAnimator(Controller(eventTime));
        var fired = 0;
        animator.ListenEvent("hit", (_, _) => fired++);
        var timeline = animator.GetBehaviours<AnimatorTimelineBehaviour>().Single();
        // Entering comes before the updates, as it does when an animator drives the state.
        timeline.OnStateEnter(animator, At(0f), 0);

        var seen = new List<int>();
        foreach (var time in updates)
        {
            timeline.OnStateUpdate(animator, At(time), 0);
            seen.Add(fired);
        }

        Assert.Equal(firedAfter, seen);
    }

    [Fact]
    public void The_animator_fires_an_event_at_half_twice_when_it_steps_from_0_2_to_1_7_with_its_parameter()
    {
        var animator = NewAnimator(Controller(0.5f));
        var heard = new List<(string Param, float Time)>();
        animator.ListenEvent("hit", (param, info) => heard.Add((param, info.NormalizedTime)));

        animator.Update(0.2f);
        Assert.Empty(heard);
        // The state lasts one second, so 0.2 + 1.5 seconds is a normalised time of 1.7. Both
        // firings report that time, the time of the update, and not the 0.5 and 1.5 at which the
        // event was due.
        animator.Update(1.5f);

        Assert.Equal([("7", 1.7f), ("7", 1.7f)], heard.Select(h => (h.Param, MathF.Round(h.Time, 3))));
    }

    [Fact]
    public void Names_are_exact_listeners_run_in_order_and_a_disposed_one_no_longer_hears()
    {
        var dispatcher = new SceneObject("Hero").Add<AnimatorEventDispatcher>();
        var heard = new List<string>();
        var first = dispatcher.ListenEvent("Hit", (p, _) => heard.Add("first " + p));
        dispatcher.ListenEvent("Hit", (p, _) => heard.Add("second " + p));

        dispatcher.DispatchEvent("hit", "a", default);
        dispatcher.DispatchEvent("Hit", "b", default);
        first.Dispose();
        dispatcher.DispatchEvent("Hit", "c", default);
        dispatcher.DispatchEvent("never heard of", "d", default);

        Assert.Equal(["first b", "second b", "second c"], heard);
    }

    [Fact]
    public void A_dispatch_from_a_listener_hears_its_own_arguments_and_dispatches_allocate_nothing()
    {
        var dispatcher = new SceneObject("Hero").Add<AnimatorEventDispatcher>();
        // Room for eight entries is reserved up front, so adding to the list does not allocate
        // while allocations are measured.
        var heard = new List<(string, float)>(8);
        dispatcher.ListenEvent("Hit", (p, info) =>
        {
            // The nested dispatch runs before the outer entry is recorded, so "inner" is heard
            // first, and the outer arguments must survive it. The test for "outer" stops the
            // recursion after one level.
            if (p == "outer")
                dispatcher.DispatchEvent("Hit", "inner", At(0.25f));
            heard.Add((p, info.NormalizedTime));
        });
        // A warm-up with the same nesting gets one-time costs, such as JIT compilation, out of the
        // way before measuring.
        dispatcher.DispatchEvent("Hit", "outer", At(0f));
        heard.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        dispatcher.DispatchEvent("Hit", "outer", At(0.75f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([("inner", 0.25f), ("outer", 0.75f)], heard);

        // Another object's first event, as a creature's first butt, allocates nothing either.
        var other = new SceneObject("Beast").Add<AnimatorEventDispatcher>();
        // Registering the listener creates a delegate, so it is done before the byte count is
        // read.
        other.ListenEvent("butt", (p, info) => heard.Add((p, info.NormalizedTime)));
        before = GC.GetAllocatedBytesForCurrentThread();
        other.DispatchEvent("butt", "once", At(0.5f));
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(("once", 0.5f), heard[^1]);
    }

    [Fact]
    public void A_wait_ends_after_the_next_dispatch_only_and_a_callback_wait_is_called_once()
    {
        var dispatcher = new SceneObject("Hero").Add<AnimatorEventDispatcher>();
        var early = dispatcher.WaitEvent("cast");
        var called = new List<string>();
        dispatcher.WaitEvent("cast", (p, _) => called.Add(p));
        Assert.True(early.KeepWaiting);

        dispatcher.DispatchEvent("cast", "one", default);
        // Made after "one" and before "two", so only the second dispatch can end this wait; the
        // wait made after "two" is still waiting at the end.
        var late = dispatcher.WaitEvent("cast");
        dispatcher.DispatchEvent("cast", "two", default);
        var latest = dispatcher.WaitEvent("cast");

        Assert.Equal((false, false, true), (early.KeepWaiting, late.KeepWaiting, latest.KeepWaiting));
        Assert.Equal(["one"], called);
    }

    [Fact]
    public void State_enter_and_exit_actions_raise_nothing_on_an_object_without_a_dispatcher_and_make_none()
    {
        // The text starts with a comma because it is appended after the timeline behaviour inside
        // the same JSON array.
        var exitAndEnter = """
            , {"type": "AnimatorStateBehaviour", "fields": {
                "enterActions": [{"eventName": "begin"}], "exitActions": [{"eventName": "end"}]}}
            """;
        var animator = NewAnimator(Controller(0.5f, exitAndEnter));
        var behaviour = animator.GetBehaviours<AnimatorStateBehaviour>().Single();

        behaviour.OnStateEnter(animator, At(0f), 0);
        Assert.Null(animator.Get<AnimatorEventDispatcher>());

        var heard = new List<string>();
        // Listening through the animator gives the object its dispatcher, so the same enter call
        // that was silent before is now heard.
        animator.ListenEvent("begin", (_, _) => heard.Add("begin"));
        animator.ListenEvent("end", (_, _) => heard.Add("end"));
        behaviour.OnStateEnter(animator, At(0f), 0);
        behaviour.OnStateExit(animator, At(1f), 0);
        Assert.Equal(["begin", "end"], heard);
    }

    [Fact]
    public void A_clip_is_found_by_name_first_of_its_name_through_an_override_and_not_without_a_controller()
    {
        var first = new AnimationClip("attack");
        var second = new AnimationClip("attack");
        var swapped = new AnimationClip("heavy");
        var assets = new ClipResolver { ["a"] = first, ["b"] = second };
        var source = """
            {"layers": [{"states": [{"name": "A", "clip": {"asset": "a"}}, {"name": "B", "clip": {"asset": "b"}}]}]}
            """;
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), new ContentErrors("c"), assets)!;
        var animator = new SceneObject("Hero").Add<Animator>();

        Assert.Null(animator.GetAnimationClip("attack"));
        animator.RuntimeAnimatorController = controller;
        // Both clips are named "attack"; the one used by the earlier state wins.
        Assert.Same(first, animator.GetAnimationClip("attack"));
        Assert.Null(animator.GetAnimationClip("Attack"));
        // The override is keyed by the name of the clip it replaces, so the lookup still asks for
        // "attack" and gets the clip named "heavy".
        animator.RuntimeAnimatorController = new AnimatorOverrideController(controller) { ["attack"] = swapped };
        Assert.Same(swapped, animator.GetAnimationClip("attack"));
    }

    private sealed class ClipResolver : Dictionary<string, EngineObject>, Engine.Assets.IAssetResolver
    {
        /// <summary>
        /// An unknown path gives null instead of throwing, and the requested type is not checked.
        /// </summary>
        public EngineObject? Resolve(string path, Type type) => TryGetValue(path, out var found) ? found : null;

        public string? PathOf(EngineObject asset) => null;
    }
}
