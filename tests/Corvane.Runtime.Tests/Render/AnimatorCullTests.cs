/*
 * Checks that AnimatorCull disables an actor's animator when culled and, on unculling, enables it
 * and restores the state and parameters recorded earlier. Animated builds the animator from the
 * JSON controller on a child of the actor, and the tests then switch culling by hand without
 * running a frame.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.Render.Culling;

namespace Corvane.Runtime.Tests.Render;

/// <summary>An actor's animator switched off while culled and woken in the states and values it was first seen in.</summary>
public sealed class AnimatorCullTests : IDisposable
{
    /// <summary>
    /// The defaults of "mode" and "armed" are neither zero nor false, so a plain reset to empty
    /// values would fail the test.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [
            {"name": "speed", "type": "float"},
            {"name": "mode", "type": "int", "default": 3},
            {"name": "armed", "type": "bool", "default": true},
            {"name": "attack", "type": "trigger"}
          ],
          "layers": [
            {"name": "Base Layer", "defaultState": "Idle", "states": [{"name": "Idle"}, {"name": "Walk"}]}
          ]
        }
        """;

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The animator sits on a child, so AnimatorCull has to look below its own object. The empty
    /// error list proves the controller was read before a test relies on it.
    /// </summary>
    private static Animator Animated(SceneObject actor)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(actor.Transform);
        var animator = model.Add<Animator>();
        var errors = new ContentErrors("actor.controller");
        animator.RuntimeAnimatorController = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(Controller), errors, null);
        Assert.Empty(errors.All);
        return animator;
    }

    [Fact]
    public void Unculling_replays_the_recorded_state_and_parameter_values()
    {
        var actor = new SceneObject("Actor");
        var animator = Animated(actor);

        // The record is of the state the actor was in when first seen, not of the controller's default.
        animator.Play("Walk");
        var cull = actor.Add<AnimatorCull>();
        // The record is complete once this returns; the changes below must not enter it.
        Assert.Same(animator, cull.TryInitAnimator());

        // Each value now differs from the record, so what is read after unculling can only come
        // from the replay.
        animator.Play("Idle");
        animator.SetFloat("speed", 2f);
        animator.SetInteger("mode", 7);
        animator.SetBool("armed", false);
        cull.SetIsCulled(true);
        Assert.False(animator.Enabled);
        cull.SetIsCulled(false);

        Assert.True(animator.Enabled);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("mode"));
        Assert.True(animator.GetBool("armed"));
    }

    [Fact]
    public void An_animator_switched_off_before_culling_stays_off_and_no_animator_is_harmless()
    {
        var actor = new SceneObject("Actor");
        var animator = Animated(actor);
        // Off before the component is added, so unculling must not take it for an animator that
        // culling switched off.
        animator.Enabled = false;
        var cull = actor.Add<AnimatorCull>();

        cull.SetIsCulled(true);
        cull.SetIsCulled(false);

        var bare = new SceneObject("Bare").Add<AnimatorCull>();
        bare.SetIsCulled(true);
        bare.SetIsCulled(false);

        Assert.False(animator.Enabled);
        Assert.Null(bare.TryInitAnimator());
    }
}
