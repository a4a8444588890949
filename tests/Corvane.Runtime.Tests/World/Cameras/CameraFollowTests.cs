/*
 * Checks CameraFollow: zoom and pitch limits, orbiting a target, ground and obstacle avoidance,
 * automatic yaw, pointer input and the field-of-view tween. The tests get a rig with a child
 * camera from the Rig method, drive it through its own methods or through simulated window input,
 * and compare distance, angle and position after some frames. Long runs of frames let the smoothed
 * motion settle before a final value is read.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Tweens;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class CameraFollowTests : IDisposable
{
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A pinch of 100 shortens the distance by 3. From 12 it lands on 9, and the listener hears 9
    /// twice. From 1.5 it reaches -1.5, which the listener hears before the clamp to 1 and the
    /// second call, so a listener must cope with values out of range.
    /// </summary>
    [Theory]
    [InlineData(12f, 9f, new[] { 9f, 9f })]
    [InlineData(1.5f, 1f, new[] { -1.5f, 1f })]
    public void A_pinch_zooms_within_the_limits_and_the_listener_first_hears_the_unclamped_distance(
        float from, float to, float[] heard)
    {
        var rig = Rig();
        rig.Distance = from;
        var seen = new List<float>();
        rig.SetDistanceChangeCallback(() => seen.Add(rig.Distance));

        rig.Pinch(100f);

        Assert.Equal(to, rig.Distance, 0.0001f);
        Assert.Equal(heard, seen.ToArray(), new Tolerant());
    }

    /// <summary>
    /// At pitch 15, the lowest, a drag of 10 zooms from 12 to 11.4. In the second row the distance
    /// is already at its minimum of 1, so nothing is left to change. In the third the pitch is 25,
    /// so the drag tilts by 5 to 20.
    /// </summary>
    [Theory]
    [InlineData(12f, 11.4f, 15f)]
    [InlineData(1f, 1f, 15f)]
    [InlineData(1f, 1f, 25f)]
    public void At_the_lowest_pitch_a_drag_up_zooms_in_before_it_tilts(float distance, float after, float pitch)
    {
        var rig = Rig();
        rig.ChangeAngle(pitch, 0f);
        rig.Distance = distance;

        rig.Swipe(0f, 10f);

        Assert.Equal(after, rig.Distance, 0.0001f);
        Assert.Equal(Math.Max(15f, pitch - 5f), rig.Angle.X, 0.0001f);
    }

    [Fact]
    public void A_new_target_moves_the_focal_point_at_once_and_the_rig_orbits_it_at_its_distance()
    {
        var rig = Rig();
        var role = new SceneObject("Role");
        role.Transform.Position = new Vector3(4, 1, 4);
        role.Transform.Rotation = Quaternion.FromEuler(0, 90, 0);
        rig.TargetOffset = new Vector3(0, 0, 1);

        rig.Target = role.Transform;
        // On assignment the offset (0, 0, 1) is turned with the target, by 90 degrees to (1, 0,
        // 0), giving x = 4 + 1 = 5. Assigning the same target again must not shift the point
        // further.
        Assert.Equal(5f, rig.FocalPoint!.Position.X, 0.001f);
        rig.Target = role.Transform;
        Assert.Equal(5f, rig.FocalPoint.Position.X, 0.001f);

        engine.Frames(200);
        // Over the following frames the focal point settles on the offset along the world axes,
        // (4, 1, 4) + (0, 0, 1), and not on the turned one used at assignment.
        var focus = new Vector3(4, 1, 5);
        Assert.Equal(focus, rig.FocalPoint.Position);
        Assert.Equal(12f, Vector3.Distance(rig.Transform.Position, focus), 0.01f);
        Assert.Equal(Vector3.Normalize(focus - rig.Transform.Position), rig.Transform.Forward.Normalized, new Near());
    }

    /// <summary>
    /// A pitch of -30 at distance 12 would put the rig 6 below its focal point. With a surface at
    /// 2.2 it ends 1.5 above that, at 3.7; with nothing below, it is held at the focal point's
    /// height of 0.
    /// </summary>
    [Theory]
    [InlineData(true, 3.7f)]
    [InlineData(false, 0f)]
    public void The_rig_keeps_clear_of_the_ground_and_never_drops_below_the_focal_point_over_nothing(
        bool ground, float least)
    {
        if (ground)
            WorldScene.Slab(GameLayers.WaterSurface, 2.2f, width: 200f, depth: 200f, name: "Lake");
        var rig = Rig();
        rig.MinPitchAngle = -30f;
        rig.ChangeAngle(-30f, 0f);
        rig.Target = new SceneObject("Role").Transform;

        engine.Frames(100);

        Assert.Equal(least, rig.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void The_rig_comes_in_front_of_an_obstacle_between_it_and_the_target_and_goes_back_out_once_it_is_gone()
    {
        var rig = Rig();
        // Just this one layer counts as an obstacle, so the nearer shed on another layer has to be
        // ignored.
        rig.ObstacleLayers = 1 << GameLayers.BigBuilding;
        rig.Target = new SceneObject("Role").Transform;
        engine.Frames(100);
        var behind = Vector3.Normalize(rig.Transform.Position - rig.FocalPoint!.Position);
        var wall = WorldScene.Slab(GameLayers.BigBuilding, 20f, width: 40f, depth: 1f, thickness: 40f, name: "Wall");
        // The slab is 1 deep and centred 6 from the focal point, so its near face is at 5.5. The
        // rig has to stop 0.4 before that face, at 5.1.
        wall.Transform.Position = rig.FocalPoint.Position + behind * 6f;
        wall.Transform.Rotation = Quaternion.LookRotation(behind);
        var ignored = WorldScene.Slab(GameLayers.SmallBuilding, 20f, width: 40f, depth: 1f, thickness: 40f, name: "Shed");
        ignored.Transform.Position = rig.FocalPoint.Position + behind * 3f;
        ignored.Transform.Rotation = Quaternion.LookRotation(behind);

        engine.Frame();
        var inFront = Vector3.Distance(rig.Transform.Position, rig.FocalPoint.Position);

        EngineObject.Destroy(wall.SceneObject);
        // Coming in front of the wall takes a single frame, going back out does not: after three
        // frames the rig must be on its way but short of the full 12.
        engine.Frames(3);
        var easing = Vector3.Distance(rig.Transform.Position, rig.FocalPoint.Position);
        engine.Frames(200);

        Assert.Equal(5.5f - 0.4f, inFront, 0.01f);
        Assert.InRange(easing, inFront + 0.01f, 11.9f);
        Assert.Equal(12f, Vector3.Distance(rig.Transform.Position, rig.FocalPoint.Position), 0.01f);
    }

    [Fact]
    public void With_automatic_yaw_a_target_walking_toward_the_camera_turns_it_at_25_degrees_a_second()
    {
        var rig = Rig();
        var role = new SceneObject("Role");
        rig.Target = role.Transform;
        rig.AutoRotation = true;
        engine.Frames(50);
        // Faces the target at the camera. The height is removed so that it turns about the
        // vertical axis only.
        role.Transform.Rotation = Quaternion.LookRotation(rig.Transform.Position with { Y = 0 } - Vector3.Zero);

        var before = rig.Angle.Y;
        engine.Advance(1f);

        // The absolute value leaves open which way round the camera goes; only the speed matters.
        Assert.Equal(25f, MathF.Abs(rig.Angle.Y - before), 1f);
    }

    /// <summary>
    /// Facing 30 and then -30 degrees keeps the same share along the view and flips only the side.
    /// The camera must hold its yaw for the next 10 frames, 0.2 s, and have turned the other way
    /// after a further 1.6 s.
    /// </summary>
    [Fact]
    public void A_target_whose_side_flips_with_little_change_along_its_facing_waits_before_the_camera_turns_back()
    {
        var rig = Rig();
        rig.ChangeAngle(45f, 0f);
        rig.AllowXRotation = false;
        var role = new SceneObject("Role");
        rig.Target = role.Transform;
        engine.Frames(200);
        rig.AutoRotation = true;

        // The camera is behind on -z; the role looks a little to one side, then a little to the other.
        role.Transform.Rotation = Quaternion.FromEuler(0, 30, 0);
        engine.Frame();
        var turning = rig.Angle.Y;
        role.Transform.Rotation = Quaternion.FromEuler(0, -30, 0);
        engine.Frames(10);
        Assert.Equal(turning, rig.Angle.Y, 0.001f);

        engine.Advance(1.6f);
        Assert.True(rig.Angle.Y < turning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_turns_the_camera_and_the_wheel_zooms_it_unless_they_are_over_the_ui(bool overUI)
    {
        new SceneObject("Gestures").Add<GestureHost>();
        // PointerOverUI is static, so both rows assign it, null included; otherwise a value left
        // by another test could decide the result.
        GestureEvents.PointerOverUI = overUI ? new AllUI() : null;
        var rig = Rig();
        rig.SceneObject.Add<CameraPointerInput>();
        engine.Frame();
        var input = engine.Host.Input;

        // Events arrive while a frame reads its input, as the window's do.
        Action? feed = null;
        // The negative order runs this ahead of the input systems with a higher order, so events
        // fed here are seen in the same frame.
        engine.Host.AddSystem(FramePhase.Input, () => feed?.Invoke(), order: -100);
        FrameWith(() =>
        {
            input.OnMouseMove(new Vector2(100, 100));
            input.OnMouseButton(MouseButton.Left, true);
        });
        // This move of 15 pixels only starts the swipe. The next one, 40 across and 20 down, does
        // the turning: yaw 10 + 20 = 30 and pitch 45 + 10 = 55.
        FrameWith(() => input.OnMouseMove(new Vector2(115, 100)));
        FrameWith(() => input.OnMouseMove(new Vector2(155, 80)));
        FrameWith(() =>
        {
            input.OnMouseButton(MouseButton.Left, false);
            input.OnWheel(new Vector2(0, 2));
        });

        // The swipe begins past the threshold; only the movement after it turns, 0.5 degrees a pixel.
        Assert.Equal(overUI ? 10f : 10f + 0.5f * 40f, rig.Angle.Y, 0.001f);
        Assert.Equal(overUI ? 45f : 45f + 0.5f * 20f, rig.Angle.X, 0.001f);
        // Two notches of 20 pixels at 0.03 each shorten the distance by 1.2, from 12 to 10.8.
        Assert.Equal(overUI ? 12f : 12f - 0.03f * 2 * GestureNotch, rig.Distance, 0.001f);

        // Clears the feed after its frame, so the events of one step are not sent again in the
        // next.
        void FrameWith(Action events)
        {
            feed = events;
            engine.Frame();
            feed = null;
        }
    }

    [Fact]
    public void The_field_of_view_tweens_to_its_end_and_the_caller_may_kill_the_tween()
    {
        var rig = Rig();

        var tween = rig.DOFieldOfView(65f, 1f);
        engine.Advance(0.5f);
        // Half way from the starting 45 to 65.
        Assert.Equal(55f, rig.FieldOfView, 0.5f);
        engine.Advance(0.6f);
        Assert.Equal(65f, rig.GetInChildren<Camera>()!.FieldOfView);
        Assert.False(tween.IsPlaying);

        rig.DOFieldOfView(45f, 1f).WithEase(Ease.Linear);
        // A quarter of the linear way from 65 back to 45 is 60. The range checked at the end
        // allows for a frame more or less.
        engine.Advance(0.25f);
        // Stops the tween from outside the rig. The field of view must stay where it was, neither
        // jumping to the end value nor moving on.
        Tweening.KillAll();
        var held = rig.FieldOfView;
        engine.Advance(1f);
        Assert.Equal(held, rig.FieldOfView);
        Assert.InRange(held, 59f, 61.5f);
    }

    /// <summary>
    /// The frame at the end lets the components start with the camera already below the rig, before
    /// a test sets angles or a target.
    /// </summary>
    private CameraFollow Rig()
    {
        var rig = new SceneObject("Rig").Add<CameraFollow>();
        var eye = new SceneObject("Eye");
        eye.Add<Camera>();
        eye.Transform.SetParent(rig.Transform, keepWorldPose: false);
        engine.Frame();
        return rig;
    }

    /// <summary>The pinch of one notch of the wheel, in the gesture layer's pixels.</summary>
    private const float GestureNotch = 20f;

    private sealed class AllUI : IPointerOverUI
    {
        public bool IsOverUI(int fingerIndex, Vector2 position) => true;
    }

    /// <summary>
    /// Equality within a tolerance has no matching hash, so the constant 0 keeps the rule that
    /// equal values share one.
    /// </summary>
    private sealed class Tolerant : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        public int GetHashCode(float obj) => 0;
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
