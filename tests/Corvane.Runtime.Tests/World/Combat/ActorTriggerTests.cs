/*
 * Checks how an actor's triggers answer animator events with halts, effects and sounds. Raise
 * sends an event straight to the actor's dispatcher, so no state has to play. Halts change
 * Time.Scale before Raise returns, whereas pooled effects and sounds appear some frames later, so
 * those tests step the engine until a count is reached. Leaks are looked for in the counts of
 * playing triggers and of instances out of the pools.
 */
using Corvane.Engine.Animations;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Combat;
using Corvane.Runtime.World.Effects;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.World.Combat;

public sealed class ActorTriggerTests : IDisposable
{
    private readonly CombatFixture combat = new();

    public void Dispose() => combat.Dispose();

    /// <summary>
    /// The argument is the whole fields object with its own braces; the triple braces here only
    /// mark the insertion.
    /// </summary>
    private static string Triggers(string fields) => $$$"""{"type": "ActorTriggers", "fields": {{{fields}}} }""";

    /// <summary>
    /// The state is reported halfway through. The speed multiplier matters to effects, which take
    /// it as their playback speed.
    /// </summary>
    private static void Raise(SceneObject actor, string eventName, float speedMultiplier = 1f) =>
        actor.Get<AnimatorEventDispatcher>()!.DispatchEvent(eventName, "",
            new AnimatorStateInfo(0, 0, 0, 0.5f, 1f, 1f, speedMultiplier, false));

    /// <summary>
    /// An effect that is fading out still counts while its object is active; only inactive
    /// instances are left out.
    /// </summary>
    private static List<EffectControl> Playing() =>
        [.. SceneObject.FindComponents<EffectControl>().Where(e => e.SceneObject.ActiveInHierarchy)];

    [Fact]
    public void A_halt_reacts_inside_the_dispatch_and_the_later_of_two_sets_the_scale_until_the_first_runs_out()
    {
        var actor = combat.Actor(Triggers("""
            {"halts": [{"eventName": "a", "haltTime": 1, "slowDown": 0.5}, {"eventName": "b", "haltTime": 1, "slowDown": 0.2}]}
            """));

        Raise(actor, "a");
        Assert.Equal(0.5f, Time.Scale);
        combat.Engine.Advance(0.2f);
        Raise(actor, "b");
        Assert.Equal(0.2f, Time.Scale);
        // This is 1.1 s after "a", whose one second is over. Its end puts the scale back to 1
        // although "b" still has 0.1 s to run.
        combat.Engine.Advance(0.9f);
        Assert.Equal(1f, Time.Scale);
        // A marker value: the scale is already 1, so without it the end of "b", 1.2 s after "a",
        // could not be seen to write 1 again.
        Time.Scale = 0.7f;
        combat.Engine.Advance(0.2f);

        Assert.Equal(1f, Time.Scale);
        // A left time of -1 marks a halt that is not running.
        Assert.All(actor.Get<ActorTriggers>()!.Halts, h => Assert.Equal(-1f, h.LeftTime));
    }

    [Fact]
    public void A_switch_reaches_every_trigger_of_its_kind_and_a_disabled_container_ends_its_halts()
    {
        var actor = combat.Actor(Triggers("""
            {"halts": [{"eventName": "a", "haltTime": 5, "slowDown": 0.5}, {"eventName": "b", "haltTime": 5, "slowDown": 0.5},
                       {"eventName": "c", "haltTime": 0, "slowDown": 0.1}]}
            """));
        var triggers = actor.Get<ActorTriggers>()!;

        // The switch is written through to each halt's own flag, and an event that arrives while
        // it is off leaves the scale alone.
        triggers.EnableHalt = false;
        Assert.All(triggers.Halts, h => Assert.False(h.Enalbed));
        Raise(actor, "a");
        Assert.Equal(1f, Time.Scale);
        triggers.EnableHalt = true;
        // A halt time of zero never slows anything, even for a moment.
        Raise(actor, "c");
        Assert.Equal(1f, Time.Scale);
        Raise(actor, "b");
        Assert.Equal(0.5f, Time.Scale);

        // The halt from "b" has nearly all of its 5 s left, so only the disabling can bring the
        // scale back to 1.
        triggers.Enabled = false;
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_delayed_firing_keeps_the_event_s_target_ignores_a_later_switch_and_is_dropped_with_its_actor()
    {
        var fields = $$$"""
            {"effects": [{"eventName": "hit", "delay": 0.3, "playAtTarget": true, "effectAsset": {{{CombatFixture.IdText("spark")}}} }]}
            """;
        var actor = combat.Actor(Triggers(fields));
        var doomed = combat.Actor(Triggers(fields));
        var triggers = actor.Get<ActorTriggers>()!;
        var first = new SceneObject("First").Transform;
        first.Position = new Vector3(3, 0, 0);
        triggers.Target = first;
        doomed.Get<ActorTriggers>()!.Target = first;

        // This event comes while the switch is off and is lost; turning the switch on again does
        // not bring it back.
        triggers.EnableEffect = false;
        Raise(actor, "hit");
        triggers.EnableEffect = true;
        Raise(actor, "hit");
        Raise(doomed, "hit");
        // The firing already waiting must survive three changes: the switch goes off, the target
        // is replaced, and the other actor with a waiting firing is destroyed.
        triggers.EnableEffect = false;
        triggers.Target = new SceneObject("Second").Transform;
        EngineObject.Destroy(doomed);
        // 0.2 s is still inside the 0.3 s delay, so nothing may play yet.
        combat.Engine.Advance(0.2f);
        Assert.Empty(Playing());
        combat.FramesUntil(() => Playing().Count == 1);

        // The place comes from the target held when the event was raised, not from "Second", which
        // was set during the delay.
        Assert.Equal(first.Position, Playing()[0].Transform.Position);
    }

    [Fact]
    public void An_effect_plays_at_its_reference_at_the_state_speed_and_its_stop_event_ends_every_one_it_plays()
    {
        var actor = combat.Actor(Triggers($$$"""
            {"effects": [{"eventName": "cast", "stopEvent": "cancel", "referenceNode": {"ref": 2}, "isAttach": true,
                          "effectAsset": {{{CombatFixture.IdText("aura")}}} }]}
            """));
        var hand = actor.Transform.Find("Hand")!;

        // Three casts overlap, so one trigger has several instances to keep track of and to stop.
        for (var i = 0; i < 3; i++)
            Raise(actor, "cast", speedMultiplier: 1.5f);
        combat.FramesUntil(() => Playing().Count == 3);
        Assert.All(Playing(), e => Assert.Equal((hand, 1.5f), (e.Transform.Parent!, e.PlaybackSpeed)));

        // The stop starts a fade-out; the instances stay active for now, which is why Playing
        // still finds all three.
        Raise(actor, "cancel");
        Assert.Equal(3, Playing().Count(e => e.State == PlayState.Fadeouting));

        // A stop does not move the finish: duration and fade-out after the start.
        combat.Engine.Advance(5.5f);

        // Duration 5 plus fade-out 0.3 gives 5.3 s, which the 5.5 s step passes. The instances
        // must then be back in the pool and the trigger's own count at zero.
        Assert.Empty(Playing());
        Assert.Equal(0, CombatFixture.SpawnedOut());
        Assert.Equal(0, actor.Get<ActorTriggers>()!.Effects[0].PlayingCount);
    }

    [Fact]
    public void A_missing_template_a_failed_load_an_instance_that_is_no_effect_and_a_reference_gone_leak_nothing()
    {
        using var log = new LogCapture();
        var actor = combat.Actor(Triggers($$$"""
            {"effects": [{"eventName": "none"},
                         {"eventName": "fail", "effectAsset": {{{CombatFixture.IdText("nowhere")}}} },
                         {"eventName": "rock", "effectAsset": {{{CombatFixture.IdText("rock")}}} },
                         {"eventName": "gone", "referenceNode": {"ref": 2}, "effectAsset": {{{CombatFixture.IdText("spark")}}} }]}
            """));

        foreach (var name in new[] { "none", "fail", "rock", "gone" })
            Raise(actor, name);
        // Destroyed after the event but before any frame has run, so the "gone" effect has lost
        // its reference by the time its instance could be placed.
        EngineObject.Destroy(actor.Transform.Find("Hand")!.SceneObject);
        combat.Settle();

        Assert.Equal(0, CombatFixture.SpawnedOut());
        Assert.Empty(Playing());
        // The four raises together must log three warnings, no more and no fewer.
        Assert.Equal(3, log.OfKind(LogKind.Warning).Count());
    }

    [Fact]
    public void The_main_role_is_always_heard_and_other_actors_only_while_at_most_one_other_trigger_sound_plays()
    {
        var sound = Triggers($$$"""{"sounds": [{"eventName": "step", "audioAsset": {{{CombatFixture.IdText("beep.asset")}}} }]}""");
        var others = Enumerable.Range(0, 3).Select(_ => combat.Actor(sound + """, {"type": "ActorController"}""")).ToList();
        // The other actors are switched to minor roles explicitly, while the hero keeps the
        // default, which the test relies on being the main role.
        foreach (var other in others)
            other.Get<ActorController>()!.IsMainRole = false;
        var hero = combat.Actor(sound + """, {"type": "ActorController"}""");

        Raise(others[0], "step");
        Raise(others[1], "step");
        // The third step is raised only once two sounds count as playing. Raised earlier, it might
        // still find room under the limit.
        combat.FramesUntil(() => ActorTriggerSound.PlayingCount == 2);
        Raise(others[2], "step");
        Raise(hero, "step");
        combat.Engine.Frames(5);

        // Two from the first others and one from the hero: "others[0]" starts with none playing
        // and "others[1]" with one, but "others[2]" meets two and stays silent.
        Assert.Equal(3, AudioManager.Instance.ControllerCount);
        combat.Engine.Advance(0.5f);
        Assert.Equal(0, ActorTriggerSound.PlayingCount);
    }
}
