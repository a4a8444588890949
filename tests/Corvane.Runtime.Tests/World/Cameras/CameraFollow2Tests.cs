/*
 * Checks how CameraFollow2 holds its distance, moves its focal point and keeps the camera above
 * the ground. Each test takes a rig with a child camera from the Rig method, gives it a target and
 * runs frames. The rig and the camera's own transform are returned separately because the ground
 * lift applies to the camera alone.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class CameraFollow2Tests : IDisposable
{
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_camera_starts_at_its_distance_and_stays_there()
    {
        var (rig, _) = Rig();
        rig.Target = new SceneObject("Role").Transform;

        engine.Frame();

        Assert.Equal(9f, Vector3.Distance(rig.Transform.Position, rig.FocalPoint!.Position), 0.001f);
    }

    [Fact]
    public void The_focal_point_closes_on_the_turned_offset_by_five_times_the_frame_time_each_frame()
    {
        var (rig, _) = Rig();
        var role = new SceneObject("Role");
        rig.TargetOffset = new Vector3(0, 0, 2);
        rig.Target = role.Transform;
        // Lets the focal point settle at (0, 0, 2), so the single frame after the turn starts from
        // a known place.
        engine.Frames(100);

        role.Transform.Rotation = Quaternion.FromEuler(0, 90, 0);
        engine.Frame();

        // One frame of 0.02 s covers a tenth of the way from (0, 0, 2) to (2, 0, 0).
        Assert.Equal(new Vector3(0.2f, 0, 1.8f), rig.FocalPoint!.Position, new Near());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_not_the_rig_is_lifted_half_a_unit_above_walkable_ground(bool ground)
    {
        var (rig, eye) = Rig();
        rig.MinPitchAngle = 0f;
        // Far more than the pitch range, so the drag ends at the minimum pitch of 0 and the rig is
        // level with its target at height 0.
        rig.Swipe(0f, 1000f);
        rig.Target = new SceneObject("Role").Transform;
        if (ground)
            WorldScene.Slab(GameLayers.Walkable, -0.2f, width: 200f, depth: 200f, name: "Ground");

        engine.Frames(100);

        // The ground's top is at -0.2, so the camera belongs at -0.2 + 0.5 = 0.3. Without ground
        // it stays at the rig's height.
        Assert.Equal(ground ? 0.3f : 0f, eye.Position.Y, 0.01f);
        Assert.Equal(0f, rig.Transform.Position.Y, 0.01f);
    }

    private (CameraFollow2 Rig, Transform Eye) Rig()
    {
        var rig = new SceneObject("Rig").Add<CameraFollow2>();
        var eye = new SceneObject("Eye");
        eye.Add<Camera>();
        eye.Transform.SetParent(rig.Transform, keepWorldPose: false);
        // Run once the camera is a child of the rig, so the rig's first frame already finds it.
        engine.Frame();
        return (rig, eye.Transform);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
