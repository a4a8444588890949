/*
 * Tests a cutscene controller on a small prefab whose placeholder actor can be replaced by a lent
 * role. The constructor builds a timeline of 2 s, instantiates the prefab, gives its director the
 * timeline and runs one frame; a test then usually lends the role with AddActor, plays, and steps
 * the engine by quarter seconds. AddActor looks up the track in the director's timeline, so the
 * timeline has to be set before it. The tests of the camera fog and of CGNext use only the engine
 * and the timeline from this setup.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Controls;
using Corvane.Runtime.World.Actors.Attach;
using Corvane.Runtime.World.Cameras;
using Corvane.Runtime.World.Cutscenes;

namespace Corvane.Runtime.Tests.World.Cutscenes;

public sealed class CutsceneTests : IDisposable
{
    /// <summary>
    /// A cutscene of 2 s: the placeholder "Stand In" on track "Role", which follows "Spot" a unit up; the camera on
    /// track "Camera"; a skip button, one option button, and a spark that follows the placeholder's hand.
    /// </summary>
    private const string Template = """
        {"root": {"name": "Cutscene", "id": 1, "components": [
          {"type": "CGController", "id": 2, "fields": {
            "skinBtn": {"ref": 11}, "operaBtns": [{"ref": 13}], "roleEffcts": [{"ref": 21}]}}],
         "children": [
          {"name": "Director", "id": 3, "components": [{"type": "TimelinePlayer", "fields": {"playOnAwake": false,
            "bindings": [{"track": "Role", "target": {"ref": 4}}, {"track": "Camera", "target": {"ref": 5}}]}}]},
          {"name": "Stand In", "id": 4, "components": [{"type": "AttachTransform", "fields": {
            "target": {"ref": 6}, "offset": [0, 1, 0]}}], "children": [{"name": "Hand", "id": 7}]},
          {"name": "Camera", "id": 5, "active": false},
          {"name": "Spot", "id": 6, "position": [5, 0, 0]},
          {"name": "Skip", "id": 10, "components": [{"type": "Button", "id": 11}]},
          {"name": "Option", "id": 12, "components": [{"type": "Button", "id": 13}]},
          {"name": "Spark", "id": 20, "components": [{"type": "AttachTransform", "id": 21, "fields": {"target": {"ref": 7}}}]}
        ]}}
        """;

    /// <summary>
    /// Field initializers run in textual order, so the engine exists before Role() makes scene
    /// objects. A step of 0.25 s is exact in binary: four frames are one second, and eight are the
    /// whole timeline.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.25f);
    private readonly Timeline timeline = new("intro");
    private readonly SceneObject cutscene;
    private readonly CGController controller;
    private readonly TimelinePlayer director;
    private readonly SceneObject role = Role();
    /// <summary>
    /// How often the end callback from CountEnds has run.
    /// </summary>
    private int ends;

    public CutsceneTests()
    {
        var arm = new AnimationClip("wave");
        // Each key holds x, y and z, so the arm's x goes from 0 to 4 over 2 s. It is twice the
        // play time, and the tests read it as a clock.
        arm.SetCurve(new ClipCurve("Arm", BoneProperty.Position, KeyInterpolation.Linear, [0f, 2f], [0f, 0f, 0f, 4f, 0f, 0f]));
        var roleTrack = new TimelineTrack("Role", TimelineTrackKind.Animation);
        roleTrack.Segments.Add(new TimelineSegment { Duration = 2, Clip = arm });
        // An activation track has no clip: it keeps its bound object active during the segment. It
        // also serves as the track that a role cannot be lent to.
        var cameraTrack = new TimelineTrack("Camera", TimelineTrackKind.Activation);
        cameraTrack.Segments.Add(new TimelineSegment { Duration = 2 });
        timeline.Add(roleTrack);
        timeline.Add(cameraTrack);
        timeline.Duration = 2;

        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(Template), "cutscene.prefab");
        // A mistake in the template shows up here with its message, not later as a missing object.
        Assert.Empty(read.Errors);
        cutscene = read.Value!.Instantiate();
        controller = cutscene.Get<CGController>()!;
        director = controller.GetPlayableDirector()!;
        // The prefab has playOnAwake off, so nothing plays before the timeline is in place.
        director.Timeline = timeline;
        engine.Frame();
    }

    public void Dispose() => engine.Dispose();

    private SceneObject StandIn => cutscene.Transform.Find("Stand In")!.SceneObject;

    private SceneObject Camera => cutscene.Transform.Find("Camera")!.SceneObject;

    private TimelineTrack RoleTrack => timeline.Tracks[0];

    /// <summary>A role with an arm, a hand, an LOD group and a level renderer, switched off until it is lent.</summary>
    private static SceneObject Role()
    {
        var role = new SceneObject("Role");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(role.Transform);
        // The role's hand lies at "Arm/Hand" and the placeholder's at "Hand", so moving the spark
        // over has to work by name, not by path.
        new SceneObject("Hand").Transform.SetParent(arm.Transform);
        var level = new SceneObject("Body_LOD1");
        level.Transform.SetParent(role.Transform);
        level.Add<SkinnedMeshRenderer>();
        role.Add<LODGroup>();
        // Starts inactive, so a test can tell whether lending switched it on.
        role.SetActive(false);
        return role;
    }

    private void CountEnds() => controller.SetPlayEndCallback(() => ends++);

    [Fact]
    public void A_lent_role_takes_the_stand_in_s_place_plays_its_track_and_comes_back_at_the_end()
    {
        CountEnds();
        var lent = controller.AddActor(role, "Role");
        var spark = cutscene.Transform.Find("Spark")!.SceneObject.Get<AttachTransform>()!;
        var follower = role.Get<AttachTransform>();
        // Read before Play: lending alone already switches off the LOD group and the renderer of
        // the lower level.
        var lodOff = (role.Get<LODGroup>()!.Enabled, role.Transform.Find("Body_LOD1")!.SceneObject.Get<SkinnedMeshRenderer>()!.Enabled);
        controller.Play();
        // Four frames are 1 s, so the arm stands at x = 4 × 1 / 2 = 2.
        engine.Frames(4);
        var during = (role.Transform.Find("Arm")!.LocalPosition.X, Camera.ActiveSelf, role.Transform.Position);
        // Nine frames are 2.25 s, just past the end at 2 s.
        engine.Frames(5);

        Assert.True(lent);
        Assert.Same(role, director.GetBinding(RoleTrack));
        // The role took over the placeholder's follow target and offset, which is why it stands at
        // (5, 1, 0) during play: Spot at x = 5, plus one unit up.
        Assert.Equal(("Spot", new Vector3(0, 1, 0)), (follower?.target?.Name, follower!.offset));
        Assert.Same(role.Transform.Find("Arm/Hand"), spark.target);
        Assert.Equal((false, false), lodOff);
        Assert.Equal((2f, true, new Vector3(5, 1, 0)), during);
        Assert.Equal(1, ends);
        // After the end the role stays active without its follower and with its LOD group on
        // again, while the placeholder stays off.
        Assert.False(StandIn.ActiveSelf);
        Assert.True(role.ActiveSelf);
        Assert.Null(role.Get<AttachTransform>());
        Assert.True(role.Get<LODGroup>()!.Enabled);
        Assert.False(Camera.ActiveSelf);
    }

    [Fact]
    public void Adding_nothing_by_an_empty_or_unknown_name_or_to_a_track_that_does_not_animate_binds_nothing()
    {
        // Refused in turn for a missing object, an empty name, a name without a track, and a track
        // of the activation kind.
        var results = new List<bool>
        {
            controller.AddActor(null, "Role"),
            controller.AddActor(role, ""),
            controller.AddActor(role, "Nobody"),
            controller.AddActor(role, "Camera"),
        };
        // Without a timeline there are no tracks to search, so even a good name is refused.
        director.Timeline = null;
        results.Add(controller.AddActor(role, "Role"));
        director.Timeline = timeline;
        controller.Play();
        controller.Stop();

        Assert.Equal([false, false, false, false, false], results);
        Assert.Same(StandIn, director.GetBinding(RoleTrack));
        // Role() adds no Animator, so a refused call can still leave one on the role, though it
        // neither binds nor activates it.
        Assert.NotNull(role.Get<Animator>());
        Assert.False(role.ActiveSelf);
        Assert.True(StandIn.ActiveSelf);
    }

    [Fact]
    public void Skip_ends_a_playing_cutscene_once_and_stop_never_calls_back()
    {
        CountEnds();
        // A click before the play must not count as an end; the count of one further down includes
        // this click.
        cutscene.Transform.Find("Skip")!.SceneObject.Get<Button>()!.OnClick.Invoke();
        controller.Play();
        engine.Frame();
        cutscene.Transform.Find("Skip")!.SceneObject.Get<Button>()!.OnClick.Invoke();
        // Only 1 s has passed since Play, so the timeline cannot have ended by itself and the one
        // end comes from the skip.
        engine.Frames(3);
        var skipped = ends;

        // Set again for the second play, so that a count still at 1 means Stop did not call back,
        // not that there was no callback to call.
        CountEnds();
        controller.Play();
        engine.Frame();
        controller.Stop();
        // Ten frames are 2.5 s, longer than the timeline, so a play that had gone on would have
        // been counted.
        engine.Frames(10);

        Assert.Equal(1, skipped);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void An_end_callback_that_sets_the_next_keeps_it_and_one_that_raises_is_logged_and_the_end_completes()
    {
        using var log = new LogCapture();
        var heard = new List<string>();
        controller.SetPlayEndCallback(() =>
        {
            heard.Add("first");
            // Set from inside the running callback: a controller that cleared its callback after
            // calling it would lose this one, and "second" would not be heard.
            controller.SetPlayEndCallback(() =>
            {
                heard.Add("second");
                throw new InvalidOperationException("the chained cutscene is missing");
            });
            controller.Play();
        });
        controller.AddActor(role, "Role");
        controller.Play();
        // Five seconds, enough for both runs of 2 s.
        engine.Frames(20);

        Assert.Equal(["first", "second"], heard);
        Assert.Contains(log.Entries, e => e.Text.Contains("the chained cutscene is missing", StringComparison.Ordinal));
        // The exception is logged and the end goes through all the same: the role is left active
        // and the director has stopped.
        Assert.True(role.ActiveSelf);
        Assert.False(director.IsPlaying);
    }

    [Fact]
    public void The_fade_is_triggered_once_in_the_first_frame_that_sees_its_time_left()
    {
        // Ten seconds with a fade of one second put the trigger at 10 - 1 = 9 s.
        timeline.Duration = 10;
        var fade = new SceneObject("Fade").Add<CameraFadeInAndOut>();
        fade.time = 1f;
        controller.needFadeOut = true;
        controller.Play();
        double? seenAtTrigger = null;
        // Forty frames cover the whole 10 s, so the loop also ends when no fade is triggered, and
        // the assertion then fails on null.
        for (var frame = 0; frame < 40 && seenAtTrigger is null; frame++)
        {
            // Read before the frame, because the trigger goes by the time the director had when
            // the frame began. Read afterwards, it would be a step later than 9.0.
            var seen = director.Time;
            engine.Frame();
            if (fade.Enabled)
                seenAtTrigger = seen;
        }

        Assert.Equal(9.0, seenAtTrigger);
        // The trigger clears the request, which keeps it from firing again in the second that is
        // left.
        Assert.False(controller.needFadeOut);
    }

    [Fact]
    public void Option_buttons_call_back_with_their_index_and_add_up_and_a_clear_keeps_them()
    {
        var heard = new List<int>();
        controller.SetOperaBtnCallback(0, heard.Add);
        controller.SetOperaBtnCallback(0, i => heard.Add(i + 10));
        // The prefab has one option button, so index 1 has no button; the call must pass without
        // an exception and add nothing to the list.
        controller.SetOperaBtnCallback(1, heard.Add);
        controller.AddActor(role, "Role");
        controller.Play();
        controller.Skip();
        // Added after the skip has ended the cutscene. One click then calls all three in the order
        // they were set, each with index 0: 0, 0 + 10, 0 + 20.
        controller.SetOperaBtnCallback(0, i => heard.Add(i + 20));
        cutscene.Transform.Find("Option")!.SceneObject.Get<Button>()!.OnClick.Invoke();

        Assert.Equal([0, 10, 20], heard);
    }

    [Fact]
    public void Muting_a_track_by_name_tells_at_the_next_play()
    {
        controller.AddActor(role, "Role");
        controller.Play();
        engine.Frames(2);
        controller.SetTrackMute("Role", true);
        engine.Frame();
        // Third frame, 0.75 s: the arm is at 2 × 0.75 = 1.5, so the mute has not touched the
        // running play.
        var stillPlaying = role.Transform.Find("Arm")!.LocalPosition.X;
        controller.Play();
        // An arm that was still animated would have left 0 after this quarter second.
        engine.Frame();

        Assert.True(RoleTrack.Muted);
        Assert.Equal(1.5f, stillPlaying, 4);
        Assert.Equal(0f, role.Transform.Find("Arm")!.LocalPosition.X, 4);
    }

    [Fact]
    public void The_camera_fog_applies_its_own_while_enabled_and_restores_the_scene_s_exactly()
    {
        RenderSettings.FogColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogStartDistance = 12.5f;
        RenderSettings.FogEndDistance = 99.25f;
        RenderSettings.FogDensity = 0.03f;
        var camera = new SceneObject("Cutscene Camera");
        // Off while the fields are filled, so that switching it on applies the finished values.
        camera.SetActive(false);
        var fog = camera.Add<CGCameraFog>();
        fog.color = new Color(0.9f, 0.8f, 0.7f, 1f);
        fog.start = 1f;
        fog.end = 20f;

        camera.SetActive(true);
        // Copied while the camera is on, because switching it off puts the scene's values back.
        var during = (RenderSettings.FogColor, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        camera.SetActive(false);

        Assert.Equal((new Color(0.9f, 0.8f, 0.7f, 1f), FogMode.Linear, 1f, 20f), during);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), RenderSettings.FogColor);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal((12.5f, 99.25f, 0.03f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
    }

    /// <summary>
    /// The limit is 0.0001 s before the end: 0.0002 s left is too much, 0.00005 s is near enough.
    /// </summary>
    [Theory]
    [InlineData(0.0002, false)]
    [InlineData(0.00005, true)]
    public void The_next_player_starts_only_when_the_current_is_held_within_a_ten_thousandth_of_its_end(
        double before, bool starts)
    {
        using var log = new LogCapture();
        var first = new SceneObject("First").Add<TimelinePlayer>();
        var second = new SceneObject("Second").Add<TimelinePlayer>();
        foreach (var player in new[] { first, second })
        {
            player.Timeline = timeline;
            // Hold keeps a player at its end instead of letting it finish, which is the state the
            // chain waits for.
            player.WrapMode = TimelineWrapMode.Hold;
        }

        var chain = new SceneObject("Chain").Add<CGNext>();
        chain.current = first;
        chain.next = second;
        first.Time = 2 - before;
        first.Play();
        // With time stopped the frame does not move the first player, so the distance under test
        // stays as set.
        Time.Scale = 0f;
        engine.Frame();

        Assert.Equal(starts, second.IsPlaying);
        // The hand-over also stops the first player: exactly one of the two is playing in either
        // case.
        Assert.Equal(!starts, first.IsPlaying);
        Assert.Equal(starts, log.Entries.Any(e => e.Text == "Play: Second"));
    }
}
