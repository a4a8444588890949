/*
 * Checks that marked objects are shown near the main camera and hidden when far off or behind it.
 * The constructor puts a camera at the origin in a fresh engine, and Marked builds the object
 * under test from a prefab and returns it before any explicit sweep. A test then lets time pass,
 * calls UpdateCull on the shared manager, and reads whether the object is active. The
 * follow-camera test makes no such call and relies on CameraFollow to run the sweeps as frames
 * pass.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.World.Actors.Attach;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.Render;

public sealed class CameraCullObjTests : IDisposable
{
    private readonly TestEngine engine = new();

    public CameraCullObjTests()
    {
        // The main camera at the origin, looking along +z.
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Add<Camera>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The limit is exclusive: at 50 units with a distance of 50 the object is hidden, and with a
    /// distance of 0 it is hidden at 10 units too. An object exactly to the side, at (10, 0, 0),
    /// does not count as behind. With distanceOnly the direction is ignored, so (0, 0, -10) is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 50, false, true)]
    [InlineData(0f, 0f, 50f, 50, false, false)]
    [InlineData(0f, 0f, 10f, 0, false, false)]
    [InlineData(0f, 0f, -10f, 50, false, false)]
    [InlineData(0f, 0f, -10f, 50, true, true)]
    [InlineData(10f, 0f, 0f, 50, false, true)]
    public void A_marked_object_shows_only_near_the_main_camera_and_not_behind_it(
        float x, float y, float z, int distance, bool distanceOnly, bool shown)
    {
        var marked = Marked(new Vector3(x, y, z), distance, distanceOnly);

        engine.Advance(0.3f);
        CameraCullObjMgr.Instance.UpdateCull();

        Assert.Equal(shown, marked.ActiveSelf);
    }

    [Fact]
    public void The_follow_camera_drives_the_sweeps_at_most_five_times_a_second()
    {
        var rig = new SceneObject("Rig").Add<CameraFollow>();
        var marked = Marked(new Vector3(0, 0, 10), 50, false);
        engine.Advance(0.3f);
        Assert.True(marked.ActiveSelf);

        // Moved behind the camera, it is hidden only at the next sweep, a fifth of a second after the last.
        marked.Transform.Position = new Vector3(0, 0, -10);
        engine.Frames(2);
        Assert.True(marked.ActiveSelf);
        engine.Advance(0.2f);
        Assert.False(marked.ActiveSelf);

        // With the camera stopped no sweep runs: the object is back in front, yet half a second
        // later it is still hidden.
        rig.StopCameraUpdate = true;
        marked.Transform.Position = new Vector3(0, 0, 10);
        engine.Advance(0.5f);
        Assert.False(marked.ActiveSelf);
    }

    [Fact]
    public void On_an_asset_slot_only_the_slot_is_switched()
    {
        var marked = Marked(new Vector3(0, 0, 10), 50, false, slot: true);
        var attach = marked.Get<GameObjectAttach>()!;
        var states = new List<(bool, bool)> { (marked.ActiveSelf, attach.Enabled) };

        engine.Advance(0.3f);
        CameraCullObjMgr.Instance.UpdateCull();
        states.Add((marked.ActiveSelf, attach.Enabled));
        marked.Transform.Position = new Vector3(0, 0, 60);
        engine.Advance(0.3f);
        CameraCullObjMgr.Instance.UpdateCull();
        states.Add((marked.ActiveSelf, attach.Enabled));

        // The object stays active throughout; the sweep turns its GameObjectAttach on at 10 units
        // and off again at 60, past the limit of 50.
        Assert.Equal([(true, false), (true, true), (true, false)], states);
    }

    [Fact]
    public void An_object_registered_while_a_sweep_runs_is_reported_and_kept_without_breaking_the_sweep()
    {
        var first = Marked(new Vector3(0, 0, 10), 50, false);
        var lateObject = new SceneObject("Late");
        lateObject.SetActive(false);
        var late = lateObject.Add<CameraCullObj>();
        // The object is inactive here, so OnEnable runs when the sweep activates it, and
        // AddCullObj is then called in the middle of that sweep.
        first.Add<RegistersOnEnable>().Late = late;
        first.SetActive(false);
        var second = Marked(new Vector3(0, 0, 20), 50, false);
        using var log = new LogCapture();

        engine.Advance(0.3f);
        CameraCullObjMgr.Instance.UpdateCull();

        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "CameraCullObjMgr is updating!   Late");
    }

    private SceneObject Marked(Vector3 position, int distance, bool distanceOnly, bool slot = false)
    {
        var json = $$$"""
            {"root": {"name": "Lantern", "components": [{{{(slot ? "{\"type\": \"GameObjectAttach\"}, " : "")}}}{"type": "CameraCullObj",
              "fields": {"cullDistance": {{{distance.ToString(CultureInfo.InvariantCulture)}}},
                "onlyCullDistance": {{{(distanceOnly ? "true" : "false")}}}}}]}}
            """;
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "lantern.prefab");
        Assert.Empty(result.Errors);
        var marked = result.Value!.Instantiate();
        marked.Transform.Position = position;
        // One frame settles the starting state: an object without a slot is inactive before it is
        // first shown, and one with a slot stays active.
        engine.Frame();
        Assert.Equal(slot, marked.ActiveSelf);
        return marked;
    }

    /// <summary>Registers another marked object from within the sweep that shows this one.</summary>
    private sealed class RegistersOnEnable : Component
    {
        public CameraCullObj? Late { get; set; }

        protected override void OnEnable()
        {
            if (Late is not null)
                CameraCullObjMgr.Instance.AddCullObj(Late, Late.SceneObject.Name);
        }
    }
}
