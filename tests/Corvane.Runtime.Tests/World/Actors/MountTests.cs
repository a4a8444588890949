/*
 * Checks how ActorAttachment keeps a rider on a moving mount and lets it off again. Horse builds a
 * mount with an animated mount_point and Rider an attachment with its attach points put in
 * directly; tests mount, step the engine by 0.1 s and compare world positions and animator
 * parameters. While mounted, the rider is moved so that its seat, not its origin, lies on the
 * mount point. Rider runs one frame itself, so a horse built before it has already begun to bob.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Animations;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>A rider kept on its mount's animated seat after the animation, its jump steps, and getting off.</summary>
public sealed class MountTests : IDisposable
{
    /// <summary>
    /// Also enters the expected result of the jump step, so the engine and that sum cannot drift
    /// apart.
    /// </summary>
    private const float Step = 0.1f;

    private readonly TestEngine engine = new(step: Step);

    public void Dispose() => engine.Dispose();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "attachPoints")]
    private static extern ref Transform?[] AttachPoints(ActorAttachment attachment);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A controller of the parameters the mount logic reads and writes, and <paramref name="layers"/> layers.</summary>
    private static AnimatorController Controller(int layers, AnimationClip? clip = null)
    {
        var states = new List<string>();
        for (var i = 0; i < layers; i++)
        {
            // Only the first layer plays the clip. The fragment starts with a comma because it is
            // pasted after the state's name.
            var played = i == 0 && clip is not null ? """, "clip": {"asset": "bob"}""" : "";
            states.Add($$"""{"name": "L{{i}}", "weight": 1, "states": [{"name": "S"{{played}}}]}""");
        }

        // With two dollar signs single braces are plain JSON and only double braces insert a
        // value.
        var source = $$"""
            {"parameters": [{"name": "status", "type": "int"}, {"name": "speed", "type": "float"},
              {"name": "mount", "type": "bool"}, {"name": "MountDown", "type": "trigger"}],
             "layers": [{{string.Join(", ", states)}}]}
            """;
        return clip is null ? ControllerFixture.Read(source) : ControllerFixture.Read(source, ("bob", clip));
    }

    /// <summary>A horse whose saddle's "mount_point" bobs from 1 to 2 units up and back each second.</summary>
    private static (SceneObject Horse, Transform Point) Horse(Vector3 position)
    {
        var horse = new SceneObject("Horse");
        horse.Transform.Position = position;
        var saddle = new SceneObject("Saddle").Transform;
        saddle.SetParent(horse.Transform, keepWorldPose: false);
        var point = new SceneObject("mount_point").Transform;
        point.SetParent(saddle, keepWorldPose: false);
        var bob = new AnimationClip("bob") { WrapMode = WrapMode.Loop };
        // The path is relative to the horse, which carries the animator. Values are x, y, z for
        // each key: heights 1, 2 and 1 at 0, 0.5 and 1 s, so the point moves about 0.2 units a
        // frame.
        bob.SetCurve(new ClipCurve("Saddle/mount_point", BoneProperty.Position, KeyInterpolation.Linear, [0f, 0.5f, 1f],
            [0f, 1f, 0f, 0f, 2f, 0.5f, 0f, 1f, 0f]));
        horse.Add<Animator>().RuntimeAnimatorController = Controller(1, bob);
        return (horse, point);
    }

    /// <summary>A rider of <paramref name="points"/> attach points whose seat (index 8) is half a unit up.</summary>
    private (ActorAttachment Rider, Transform Seat) Rider(int points = 9, int layers = 1)
    {
        var rider = new SceneObject("Rider");
        // Kept inactive until the controller and attach points are set, so the attachment never
        // starts up with an empty array.
        rider.SetActive(false);
        var seat = new SceneObject("Seat").Transform;
        seat.SetParent(rider.Transform, keepWorldPose: false);
        seat.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rider.Add<Animator>().RuntimeAnimatorController = Controller(layers);
        var attachment = rider.Add<ActorAttachment>();
        var array = new Transform?[points];
        // AddMount seats by index 8 and AddFightMount by index 5. Shorter arrays leave the seat
        // out, which is how the fallback test gets a rider without one.
        if (points > 8)
            array[8] = seat;
        if (points > 5)
            array[5] = seat;
        AttachPoints(attachment) = array;
        rider.SetActive(true);
        engine.Frame();
        return (attachment, seat);
    }

    [Fact]
    public void The_seat_sits_on_the_animated_mount_point_in_the_same_frame_and_the_mount_runs_on_the_rider_s_pace()
    {
        var (horse, point) = Horse(new Vector3(3f, 0f, 4f));
        var (rider, seat) = Rider();
        var riderAnimator = rider.Get<Animator>()!;
        riderAnimator.SetInteger("status", 2);
        riderAnimator.SetFloat("speed", 1.5f);

        rider.AddMount(horse);
        Assert.True(riderAnimator.GetBool("mount"));
        var heights = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            engine.Frame();
            heights.Add(point.Position.Y);
            // Checked after each frame: placing the rider before the animation would leave the
            // seat about 0.2 units behind the point.
            Near(point.Position, seat.Position);
        }

        // Without this a point that never moved would pass the checks above. Heights can repeat
        // once the bob turns, so not all six need differ.
        Assert.True(heights.Distinct().Count() > 3, string.Join(", ", heights));
        var horseAnimator = horse.Get<Animator>()!;
        // The test sets these two only on the rider, so the horse can have them only by being
        // driven from the rider's animator.
        Assert.Equal((2, 1.5f), (horseAnimator.GetInteger("status"), horseAnimator.GetFloat("speed")));
        Assert.Same(horse, rider.GetMount());
    }

    [Fact]
    public void A_smooth_jump_step_moves_the_rider_one_frame_towards_its_target_and_the_next_frame_seats_it()
    {
        var (horse, point) = Horse(new Vector3(0f, 0f, 10f));
        var (rider, seat) = Rider();
        rider.AddMount(horse);

        // The target is the seat's offset from the rider, measured before the first frame, on the mount point.
        var target = new Vector3(0f, -0.5f, 0f) + point.LocalPosition;
        engine.Frame();
        var from = rider.Transform.LocalPosition;

        rider.JumpUp(2);
        engine.Frame();

        // The step covers five times the frame time, 0.1 * 5 = 0.5, so the rider goes half of the
        // way from where it was.
        Near(Vector3.Lerp(from, target, Step * 5f), rider.Transform.LocalPosition);
        // Ordinary seating has to be skipped in the frame of the jump, or it would overwrite the
        // step at once.
        Assert.True(Vector3.Distance(point.Position, seat.Position) > 0.1f);
        engine.Frame();
        Near(point.Position, seat.Position);

        // A step of 0 while mounted changes nothing.
        rider.JumpUp(0);
        engine.Frame();
        Near(point.Position, seat.Position);
    }

    [Fact]
    public void Nothing_to_ride_only_gets_off_and_a_mount_destroyed_under_the_rider_counts_as_none()
    {
        var (horse, _) = Horse(new Vector3(0f, 0f, 10f));
        var (rider, _) = Rider();
        rider.AddMount(horse);
        engine.Frame();

        rider.AddMount(null);
        Assert.False(rider.HasMount());
        // The horse stands ten units away, so zero shows that the rider's local pose was reset and
        // not carried over from the saddle.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (rider.Transform.LocalPosition, rider.Transform.LocalRotation));

        var (other, _) = Horse(new Vector3(5f, 0f, 0f));
        rider.AddMount(other);
        engine.Frame();
        EngineObject.Destroy(other);
        engine.Frame();
        // Taken once the mount is gone; the rider must outlive it and stay where it was left.
        var left = rider.Transform.Position;
        engine.Frames(3);

        Assert.False(rider.HasMount());
        Assert.Null(rider.GetMount());
        Assert.Equal(left, rider.Transform.Position);
        // Losing a mount must not block the next one, and the first horse can still be ridden
        // after the rider got off it.
        rider.AddMount(horse);
        Assert.True(rider.HasMount());
    }

    /// <summary>
    /// Each length is one short of the index its kind of mount needs: eight points end at index 7,
    /// five at index 4.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void Without_its_seat_point_the_rider_s_own_origin_goes_onto_the_mount_point(int points, bool fight)
    {
        var (horse, point) = Horse(new Vector3(2f, 0f, 2f));
        var (rider, _) = Rider(points);

        if (fight)
            rider.AddFightMount(horse);
        else
            rider.AddMount(horse);
        engine.Frames(2);

        Near(point.Position, rider.Transform.Position);
        // Asks for the first index past the end, which gives the rider's own transform and neither
        // null nor an exception.
        Assert.Same(rider.Transform, rider.GetAttachPoint(points));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Getting_off_clears_the_mount_flag_drops_the_upper_layers_and_fires_the_trigger_only_when_enabled(
        bool enabled, bool triggered)
    {
        var (horse, _) = Horse(Vector3.Zero);
        // Four layers give the indices 1 to 3 that are read below; index 1 is there to show that
        // it is spared.
        var (rider, _) = Rider(layers: 4);
        var animator = rider.Get<Animator>()!;
        animator.SetLayerWeight(2, 1f);
        animator.SetLayerWeight(3, 1f);
        // Has to be set before getting off, since it decides whether RemoveMount fires MountDown.
        rider.SetMountUpTriggerEnable(enabled);
        rider.AddMount(horse);
        engine.Frame();

        rider.RemoveMount();

        Assert.False(animator.GetBool("mount"));
        // The trigger is read before another frame, so no transition can have used it up.
        Assert.Equal(triggered, animator.GetBool("MountDown"));
        Assert.Equal((1f, 0f, 0f), (animator.GetLayerWeight(1), animator.GetLayerWeight(2), animator.GetLayerWeight(3)));
    }
}
