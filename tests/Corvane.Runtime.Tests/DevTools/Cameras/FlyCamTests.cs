/*
 * Tests a camera that flies along waypoints and the marker that supplies them. WaypointCam gathers
 * transforms into the static list WaypointCam.Waypoints when it is added to an object, so a route
 * has to be built before its marker is added. FlyCam picks its target from that list by
 * CurrentWaypoint, turns towards it and moves along its own forward direction each frame. The
 * expected distances rest on an engine step of 0.02 seconds a frame.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Runtime.DevTools.Cameras;

namespace Corvane.Runtime.Tests.DevTools.Cameras;

public sealed class FlyCamTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_waypoints_are_the_markers_own_object_then_its_active_descendants_depth_first()
    {
        var route = Node("Route", Vector3.Zero);
        var first = Node("First", Vector3.One, route);
        var nested = Node("Nested", Vector3.One, first);
        var off = Node("Off", Vector3.One, route);
        Node("Below off", Vector3.One, off);
        var last = Node("Last", Vector3.One, route);
        // Switched off before the marker is added, because the list is gathered then. The child
        // below it is left out too, although it was not switched off itself.
        off.SceneObject.SetActive(false);

        route.SceneObject.Add<WaypointCam>();

        Assert.Equal([route, first, nested, last], WaypointCam.Waypoints!);
    }

    [Fact]
    public void With_the_defaults_it_flies_10_units_a_second_and_takes_the_next_waypoint_within_10_units()
    {
        var route = Node("Route", new Vector3(0, 0, 25));
        Node("Far", new Vector3(0, 0, 400), route);
        route.SceneObject.Add<WaypointCam>();
        var camera = new SceneObject("Camera").Add<FlyCam>();

        // At 0.2 units a frame, 50 frames reach z 10 and 70 reach z 14, still 11 short of the
        // waypoint at 25. After 80 frames z is 16, clear of the limit at 15, so rounding on the
        // very frame of the change does not matter.
        engine.Frames(50);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), camera.Transform.Position) < 1e-3f);
        engine.Frames(20);
        Assert.Equal(0, camera.CurrentWaypoint);
        engine.Frames(10);
        Assert.Equal(1, camera.CurrentWaypoint);
    }

    [Fact]
    public void It_turns_towards_the_waypoint_by_the_slerp_factor_of_each_frame()
    {
        var route = Node("Route", new Vector3(100, 0, 0));
        route.SceneObject.Add<WaypointCam>();
        var camera = new SceneObject("Camera").Add<FlyCam>();
        // 5 * 0.02 seconds makes a factor of 0.1, hence 9 of the 90 degrees.
        camera.RotateSpeed = 5f;

        engine.Frame();

        // A tenth of the way from facing +z to facing +x, then 0.2 units along the new forward.
        Assert.Equal(9f, camera.Transform.Rotation.EulerAngles.Y, 1e-3f);
        Assert.Equal(0.2f, camera.Transform.Position.Length(), 1e-5f);
    }

    [Fact]
    public void Waypoints_destroyed_with_their_scene_are_passed_over_and_with_none_alive_the_camera_stays_put()
    {
        var route = Node("Route", new Vector3(0, 0, 50));
        var kept = Node("Kept", new Vector3(0, 0, -50), route);
        route.SceneObject.Add<WaypointCam>();
        // Freed from its parent, this node outlives the route, and the list goes on holding both:
        // the destroyed one at index 0, the live one at 1.
        kept.SetParent(null);
        EngineObject.DestroyImmediate(route.SceneObject);
        var camera = new SceneObject("Camera").Add<FlyCam>();
        // Turns all the way in one frame.
        camera.RotateSpeed = 50f;
        using var log = new LogCapture();

        // 25 frames of 0.2 units towards z -50 make -5, so no frame is lost on the destroyed
        // waypoint.
        engine.Frames(25);
        Assert.Equal(1, camera.CurrentWaypoint);
        Assert.Equal(-5f, camera.Transform.Position.Z, 1e-3f);

        EngineObject.DestroyImmediate(kept.SceneObject);
        engine.Frame();
        // Taken one frame after the last waypoint has gone, so the test asks only that the camera
        // stays still from then on.
        var stopped = camera.Transform.Position;
        engine.Frames(10);

        Assert.Equal(stopped, camera.Transform.Position);
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [Fact]
    public void An_index_past_a_shortened_list_goes_back_to_the_first_waypoint()
    {
        Node("Route", new Vector3(0, 0, 500)).SceneObject.Add<WaypointCam>();
        var camera = new SceneObject("Camera").Add<FlyCam>();
        // Only index 0 exists. The camera has to go back to it and still move in that same frame,
        // which the 0.2 units below show.
        camera.CurrentWaypoint = 3;

        engine.Frame();

        Assert.Equal(0, camera.CurrentWaypoint);
        Assert.Equal(0.2f, camera.Transform.Position.Z, 1e-5f);
    }

    [Fact]
    public void A_template_carries_both_with_their_fields()
    {
        var json = """
            {"root": {"name": "Flight", "components": [
              {"type": "WaypointCam", "fields": {"WaypointsColor": [0, 1, 0, 1], "draw": false}},
              {"type": "FlyCam", "fields": {"currentWaypoint": 0, "rotateSpeed": 2, "moveSpeed": 3, "magnitudeMax": 4}}]}}
            """;

        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "flight.prefab");

        Assert.Empty(result.Errors);
        // Making the instance wakes the marker, which fills the list with its own transform.
        var flight = result.Value!.Instantiate();
        var marker = flight.Get<WaypointCam>()!;
        var camera = flight.Get<FlyCam>()!;
        Assert.Equal((new Color(0, 1, 0, 1), false), (marker.WaypointsColor, marker.Draw));
        Assert.Equal((2f, 3f, 4f), (camera.RotateSpeed, camera.MoveSpeed, camera.MagnitudeMax));
        Assert.Equal([flight.Transform], WaypointCam.Waypoints!);
    }

    private static Transform Node(string name, Vector3 position, Transform? parent = null)
    {
        var node = new SceneObject(name).Transform;
        // Position is in world space and is set after the parent, so a node stands where the test
        // puts it, wherever its parent is.
        node.SetParent(parent);
        node.Position = position;
        return node;
    }
}
