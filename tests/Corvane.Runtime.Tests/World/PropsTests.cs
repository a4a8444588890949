/*
 * Checks scene props frame by frame with a fixed step of a quarter second, so expected positions,
 * scales and angles are exact multiples of it. Private fields that the props offer no setter for
 * are written through accessors. Where start-up depends on such fields, the object is kept
 * inactive until they are set and then switched on.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Particles;
using Corvane.Runtime.World.Props;

namespace Corvane.Runtime.Tests.World;

/// <summary>Scene props that move along curves, wait, spin, keep their trails tidy and stretch a skill's circle.</summary>
public sealed class PropsTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.25f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Gives a reference to the private field, so it can be assigned. The name must match the field
    /// exactly, or the call fails at run time.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "delayTime")]
    private static extern ref float DelayTime(DelayAnimator delay);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "y")]
    private static extern ref float YawRate(SelfRotate rotate);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "originalSize")]
    private static extern ref Vector2 OriginalSize(Fazhen circle);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "animator")]
    private static extern ref Animator? CircleAnimator(Fazhen circle);

    [Fact]
    public void A_move_to_a_point_below_goes_up_by_the_distance_grows_to_full_size_and_calls_back_once()
    {
        var mover = new SceneObject("Mover").Add<CurveMove>();
        var calls = 0;

        // The target is 2 below, but the prop rises by that distance to y = 2. Two frames are half
        // the second, hence y = 1 and scale 0.5.
        mover.MoveTo(new Vector3(0f, -2f, 0f), 1f, () => calls++);
        engine.Frames(2);
        var halfway = (mover.Transform.LocalPosition, mover.Transform.LocalScale);
        engine.Frames(2);
        Assert.False(mover.IsMoveing());
        // Two more frames after the end show that the callback is not repeated.
        engine.Frames(2);

        Assert.Equal(new Vector3(0f, 1f, 0f), halfway.LocalPosition);
        Assert.Equal(new Vector3(0.5f), halfway.LocalScale);
        Assert.Equal(new Vector3(0f, 2f, 0f), mover.Transform.LocalPosition);
        Assert.Equal(Vector3.One, mover.Transform.LocalScale);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_stopped_move_keeps_where_it_reached_and_calls_nothing()
    {
        var mover = new SceneObject("Mover").Add<CurveMove>();
        var calls = 0;
        mover.Move(new Vector3(4f, 0f, 0f), 1f, () => calls++);
        engine.Frame();

        // One frame is a quarter of the move: x = 1 of 4 and scale 0.25. The five frames that
        // follow would have finished it, had it not stopped.
        mover.StopMove();
        engine.Frames(5);

        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.25f), mover.Transform.LocalScale);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_delayed_animator_wakes_after_frames_times_the_fixed_step_and_a_prop_spins_at_its_rate()
    {
        Time.FixedDelta = 0.25f;
        var prop = new SceneObject("Prop");
        // Inactive while it is built, so the components start with the delay and rate already in
        // place.
        prop.SetActive(false);
        var animator = prop.Add<Animator>();
        DelayTime(prop.Add<DelayAnimator>()) = 1f;
        YawRate(prop.Add<SelfRotate>()) = 90f;
        prop.SetActive(true);

        // Each frame counts 0.25 towards the delay of 1, so the animator is still off after three
        // frames and on after the fourth.
        engine.Frames(3);
        var third = animator.Enabled;
        engine.Frame();

        Assert.False(third);
        Assert.True(animator.Enabled);
        Assert.Equal(90f * 4 * 0.25f, prop.Transform.Rotation.EulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(3.9f, 1)]
    [InlineData(4f, 0)]
    public void A_refresh_clears_a_trail_only_after_a_jump_of_four_units(float jump, int left)
    {
        var effect = new SceneObject("Effect");
        effect.Transform.Position = new Vector3(10f, 0f, 0f);
        var trail = effect.Add<TrailRenderer>();
        var controller = effect.Add<TrailRendererController>();
        // This first refresh takes x = 10 as the reference, so the second is judged by the jump
        // alone. The limit is inclusive: 3.9 keeps the trail and 4 clears it.
        controller.RefreshTrailRender();
        // Points live far longer than the test and are added at any distance, so only a clear can
        // empty the trail.
        trail.Time = 100f;
        trail.MinVertexDistance = 0f;
        engine.Frames(2);

        effect.Transform.Position += new Vector3(jump, 0f, 0f);
        controller.RefreshTrailRender();

        // The exact number of points does not matter, so it is cut down to 0 for empty or 1 for
        // not.
        Assert.Equal(left, Math.Min(trail.PositionCount, 1));
    }

    [Fact]
    public void A_circle_scales_its_depth_on_two_axes_and_stretches_its_state_over_the_skill()
    {
        var errors = new ContentErrors("circle.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes("""
            {"layers": [{"name": "Base Layer", "defaultState": "Spin", "states": [{"name": "Spin"}]}]}
            """), errors, null);
        var holder = new SceneObject("Circle");
        holder.SetActive(false);
        var animator = holder.Add<Animator>();
        animator.RuntimeAnimatorController = controller;
        var circle = holder.Add<Fazhen>();
        OriginalSize(circle) = new Vector2(2f, 2f);
        CircleAnimator(circle) = animator;
        holder.SetActive(true);
        // Read after activation, when the animator is in its Spin state and can give its length.
        var length = animator.GetCurrentAnimatorStateInfo(0).Length;

        // The ratios to the original size are 4 / 2 = 2 for X and 2 / 2 = 1 for both Y and Z.
        circle.SetSize(new Vector2(4f, 2f));
        // Stretching the state over twice its length gives speed 0.5; half a length passed out of
        // two puts it at 0.25 of the state.
        circle.Play(length / 2f, length * 2f);

        Assert.Equal(new Vector3(2f, 1f, 1f), holder.Transform.LocalScale);
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.001f);

        // A skill of zero duration gives no speed to divide out, so the former speed stays.
        circle.Play(1f, 0f);
        Assert.Equal(0.5f, animator.Speed);
    }
}
