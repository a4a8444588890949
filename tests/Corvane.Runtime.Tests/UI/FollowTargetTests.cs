/*
 * Drives a follow element through whole engine frames and compares where it lands with the
 * camera's own projection of the target. Two helpers build the scene: a tagged camera, and a label
 * that gets its target and canvas while inactive. The frame-based tests change the scene, call
 * engine.Frame and then read the label, because its position is brought up to date during the
 * frame. The remaining tests call the static CalculateScreenPosition directly and need no frame.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The framework's follow target: an element kept over a world object's screen point, after the updates.</summary>
public sealed class FollowTargetTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static Camera MainCamera()
    {
        var camera = new SceneObject("Main Camera").Add<Camera>();
        // The follow target is not handed a camera by these tests, so the tag is what marks this
        // one as the camera to find.
        camera.SceneObject.Tag = "MainCamera";
        return camera;
    }

    /// <summary>A label on an overlay canvas that follows <paramref name="target"/>, set up before it wakes.</summary>
    private static UIFollowTarget Label(Transform? target, Canvas? canvas)
    {
        var parent = UiParts.Overlay();
        var label = UiParts.Add<RectTransform>(parent, 5, 5, 20, 10, "Name");
        label.SceneObject.SetActive(false);
        var follow = label.SceneObject.Add<UIFollowTarget>();
        follow.Target = target;
        // A null argument means the label's own overlay canvas, so a test that wants no canvas at
        // all has to clear the property afterwards.
        follow.Canvas = canvas ?? parent;
        label.SceneObject.SetActive(true);
        return follow;
    }

    [Fact]
    public void An_element_follows_its_target_after_the_updates_and_goes_off_screen_when_it_is_behind()
    {
        var camera = MainCamera();
        var beast = new SceneObject("Beast").Transform;
        beast.Position = new Vector3(1f, 2f, 10f);
        var follow = Label(beast, null);
        engine.Frame();
        // The expected point comes from the camera itself, so the test does not depend on the
        // screen's size.
        var screen = camera.WorldToScreenPoint(beast.Position);
        Assert.Equal(screen.X, follow.Transform.Position.X, 3);
        Assert.Equal(screen.Y, follow.Transform.Position.Y, 3);

        // Moved by an update that runs after the label's would: the label still sees where it went this frame.
        beast.SceneObject.Add<Stepper>().Step = new Vector3(0f, 0f, -20f);
        // The step takes the beast from z = 10 to z = -10 within this frame, behind the camera,
        // which was not moved.
        engine.Frame();
        Assert.Equal(new Vector2(10000f, 10000f), new Vector2(follow.Transform.Position.X, follow.Transform.Position.Y));
    }

    /// <summary>Moves its object by <see cref="Step"/> in its update, once.</summary>
    private sealed class Stepper : Component
    {
        public Vector3 Step { get; set; }

        protected override void OnUpdate()
        {
            Transform.Position += Step;
            // Clearing the step keeps later frames from moving the object again.
            Step = Vector3.Zero;
        }
    }

    [Fact]
    public void Without_a_target_or_a_canvas_it_stays_and_a_new_main_camera_takes_over_the_next_frame()
    {
        var first = MainCamera();
        var beast = new SceneObject("Beast").Transform;
        beast.Position = new Vector3(0f, 0f, 10f);
        var lost = Label(null, null);
        var blind = Label(beast, null);
        blind.Canvas = null;
        // Both labels are built with the same offsets, so one start position serves for both.
        var start = lost.Transform.Position;
        engine.Frame();
        Assert.Equal(start, lost.Transform.Position);
        Assert.Equal(start, blind.Transform.Position);

        var follow = Label(beast, null);
        // This frame lets the label work with the first camera before that camera is destroyed.
        engine.Frame();
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = MainCamera();
        // From x = -3 the beast at x = 0 appears off centre, while the first camera saw it in the
        // centre, so a stale camera would fail the X check.
        second.Transform.Position = new Vector3(-3f, 0f, 0f);
        engine.Frame();
        Assert.Same(second, follow.Camera);
        Assert.Equal(second.WorldToScreenPoint(beast.Position).X, follow.Transform.Position.X, 3);
    }

    [Fact]
    public void On_a_world_canvas_the_point_lies_where_the_canvas_camera_sees_the_target_on_the_elements_plane()
    {
        var camera = MainCamera();
        var world = new SceneObject("Board").Add<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldCamera = camera;
        world.Transform.Position = new Vector3(0f, 0f, 5f);
        var element = UiParts.Add<RectTransform>(world, 0, 0, 1, 1, "Tag");
        element.Position = new Vector3(0f, 0f, 5f);

        // The camera sits at the origin and the element's plane is z = 5, so the ray to (2, 4, 10)
        // is cut at 5 / 10 of its length, giving (1, 2, 5).
        var point = UIFollowTarget.CalculateScreenPosition(new Vector3(2f, 4f, 10f), camera, world, element);

        // On the ray from the camera through the target, halfway there.
        Assert.Equal(1f, point.X, 3);
        Assert.Equal(2f, point.Y, 3);
        Assert.Equal(5f, point.Z, 3);
    }

    [Fact]
    public void A_missing_camera_canvas_or_rectangle_is_an_error_and_the_origin()
    {
        using var log = new LogCapture();
        var camera = MainCamera();
        var canvas = UiParts.Overlay();
        var rect = UiParts.Add<RectTransform>(canvas, 0, 0, 1, 1);

        Assert.Equal(Vector3.Zero, UIFollowTarget.CalculateScreenPosition(Vector3.One, null, canvas, rect));
        Assert.Equal(Vector3.Zero, UIFollowTarget.CalculateScreenPosition(Vector3.One, camera, null, rect));
        Assert.Equal(Vector3.Zero, UIFollowTarget.CalculateScreenPosition(Vector3.One, camera, canvas, null));
        // Three calls, each with a different argument missing, must log one error apiece.
        Assert.Equal(3, log.OfKind(LogKind.Error).Count());
    }
}
