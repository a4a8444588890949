/*
 * Checks that the component pins an actor to a chosen state and moment only while
 * DeveloperMode.Enabled is true. The two clips slide the hand over separate ranges, 0 to 1 for
 * "stand" and 10 to 20 for "attack", so its local X alone tells which state is shown and how far
 * along it is.
 */
using Corvane.Engine.Animations;
using Corvane.Runtime.Tests.World;
using Corvane.Runtime.World.Combat;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>The authoring aid that holds an actor at one state and moment while the developer switch is on.</summary>
public sealed class AnimEffectDebugerTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.1f);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void With_the_switch_on_the_overlay_holds_the_named_state_at_its_moment_and_with_it_off_the_actor_plays_on()
    {
        var source = """
            {"layers": [{"defaultState": "stand", "states": [
              {"name": "stand", "clip": {"asset": "stand"}}, {"name": "attack", "clip": {"asset": "attack"}}]}]}
            """;
        var controller = ControllerFixture.Read(source, ("stand", ControllerFixture.Slide("stand", "Hand", 0f, 1f)),
            ("attack", ControllerFixture.Slide("attack", "Hand", 10f, 20f)));
        var hero = new SceneObject("Hero");
        var hand = new SceneObject("Hand").Transform;
        hand.SetParent(hero.Transform, keepWorldPose: false);
        hero.Add<Animator>().RuntimeAnimatorController = controller;
        var debugger = hero.Add<AnimEffectDebuger>();
        debugger.AnimName = "attack";
        // Halfway from 10 to 20 puts the hand at 15, the value expected below.
        debugger.AnimTime = 0.5f;

        engine.Frames(3);
        Assert.InRange(hand.LocalPosition.X, 0f, 1f);

        DeveloperMode.Enabled = true;
        engine.Frame();
        // Kept to compare with the position two frames later: a state that was merely entered at
        // this moment would have moved on.
        var held = hand.LocalPosition.X;
        engine.Frames(2);

        Assert.Equal(15f, held, 3);
        Assert.Equal(15f, hand.LocalPosition.X, 3);
    }
}
